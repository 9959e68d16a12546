using System.Numerics;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// Two players put in one place stay where they are until one walks out, which is free. Each peer sees
// the other's copy late, so pushing its own player out of that copy made both chase each other's copies
// across the map (about 5 m/s for as long as they overlapped).
public sealed class PlayerOverlapTests
{
    private sealed class Forward : IPlayerCommandSource
    {
        public void Fill(ref PlayerCommand command) => command.InputY = 1;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, 0.25f)]
    public void PlayersInOnePlaceStayPutUntilOneWalksOutFreely(float dx, float dz)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        h.SpawnAll(peers);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        var point = new Vector3(-6f, 0.05f, -22f);
        ann.StandAt(point + new Vector3(0, 0, 6));
        bob.StandAt(point);
        cid.StandAt(point + new Vector3(dx, 0, dz));
        h.RunFor(0.5f);
        var start = (Bob: bob.PlayerCopy(bob)!.Transform.Position, Cid: cid.PlayerCopy(cid)!.Transform.Position);
        var track = new List<(Vector3 Bob, Vector3 Cid)>();
        string Track() => string.Join(" ", track.Select(t => $"({t.Bob.X:F2},{t.Bob.Y:F2},{t.Bob.Z:F2})/({t.Cid.X:F2},{t.Cid.Y:F2},{t.Cid.Z:F2})"));
        for (int i = 0; i < 6; i++)
        {
            h.RunFor(0.5f);
            track.Add((bob.PlayerCopy(bob)!.Transform.Position, cid.PlayerCopy(cid)!.Transform.Position));
        }
        Assert.All(track, t => Assert.True(Vector3.Distance(t.Bob, start.Bob) < 0.05f && Vector3.Distance(t.Cid, start.Cid) < 0.05f, "moved: " + Track()));

        // Cid walks out (both look the same way, so straight through where Bob stands) and Bob stays.
        cid.Do(() => PlayerInputManager.instance!.CommandSource = new Forward());
        h.RunFor(1f);
        var walked = cid.PlayerCopy(cid)!.Transform.Position;
        Assert.True(Vector2.Distance(new(walked.X, walked.Z), new(start.Cid.X, start.Cid.Z)) > 2f, $"Cid walked only to {walked}");
        Assert.InRange(walked.Y, start.Cid.Y - 0.1f, start.Cid.Y + 0.1f);
        Assert.True(Vector3.Distance(bob.PlayerCopy(bob)!.Transform.Position, start.Bob) < 0.05f, "Bob was pushed");
    }
}
