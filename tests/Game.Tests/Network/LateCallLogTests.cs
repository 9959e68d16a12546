using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Network;

// A player's entity goes (its respawn removes the old body) while another peer's shot at it is still
// on its way: every match has this race. The harness fails the test on any error or warning, so the
// late call must reach the log only as an info line.
public sealed class LateCallLogTests
{
    [Fact]
    public void DamageArrivingAfterTheVictimsEntityWentIsAnInfoLineNotAnError()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        var body = bob.PlayerCopy(bob)!;
        // The same frame: Ann's shot leaves, and Bob's peer removes his body network-wide.
        ann.SendDamage(bob, 10, "Pistol");
        bob.Do(() => Networking.Destroy(body));
        h.RunUntil(() => ann.PlayerCopy(bob) is null, "Bob's body gone on Ann's peer too");
        h.Step(3);

        var line = Assert.Single(bob.Log.Lines, l => l.Message.Contains("\"ApplyPlayerDamage\"", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("was gone here", line.Message);
    }
}
