using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

/// <summary>Auto-assignment in a room of four peers, reading the real team lists.</summary>
public sealed class AutoAssignMatchTests
{
    private static Team Parse(char c) => c switch { 'r' => Team.red, 'b' => Team.blue, _ => Team.none };

    /// <summary>Ann, Bob and Cid take the given teams; Dee starts in <paramref name="dee"/> and presses auto-assign.</summary>
    [Theory]
    [InlineData("nbb", 'n', "red")]     // 0 red, 2 blue
    [InlineData("rrn", 'n', "blue")]    // 2 red, 0 blue
    [InlineData("rrb", 'n', "blue")]    // 2 red, 1 blue
    [InlineData("rbb", 'n', "red")]     // 1 red, 2 blue
    [InlineData("rbn", 'n', null)]      // 1 red, 1 blue: no team is picked
    [InlineData("rbn", 'r', null)]      // Dee's red from the last map is not counted: 1 red, 1 blue, no pick
    [InlineData("rrb", 'r', "blue")]    // others 2 red, 1 blue: Dee's own red does not matter
    [InlineData("rbb", 'b', "red")]
    public void Dee_spawns_once_in_the_team_the_counts_pick(string others, char dee, string? expected)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid", "Dee"]);
        for (int i = 0; i < 3; i++)
        {
            var team = Parse(others[i]);
            var peer = peers[i];
            peer.Do(() => peer.Client.Local.SetPlayerTeam(team));
        }
        var deePeer = peers[3];
        deePeer.Do(() => deePeer.Client.Local.SetPlayerTeam(Parse(dee)));
        h.Step(5);
        // On the end screen spawning is closed: auto-assign does nothing, like the team buttons.
        deePeer.Do(() => deePeer.GameManager.CanSpawn = false);
        var closed = deePeer.Do(() => deePeer.World.FindComponents<NetView>().Length);
        deePeer.Do(() => InGameUI.instance!.AutoAssign());
        h.Step(3);
        Assert.Equal(closed, deePeer.Do(() => deePeer.World.FindComponents<NetView>().Length));
        deePeer.Do(() => deePeer.GameManager.CanSpawn = true);

        var before = deePeer.Do(() => deePeer.World.FindComponents<NetView>().Length);
        deePeer.Do(() => InGameUI.instance!.AutoAssign());
        h.Step(3);
        var created = deePeer.Do(() => deePeer.World.FindComponents<NetView>().Length) - before;

        if (expected is null)
        {
            Assert.Equal(0, created);
            return;
        }
        Assert.Equal(1, created);
        Assert.Equal(expected, deePeer.Client.Local.GetPlayerTeam().ToString());
    }
}
