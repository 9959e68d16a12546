using Shooter.Game.UI;
using Shooter.Testing.Match;
using static Shooter.Game.Tests.Vehicles.TestMatch;

namespace Shooter.Game.Tests.GameTypes;

// The test type plays like deathmatch, but a dead player goes back to the spawn menu and stays dead
// until the spawn button is pressed.
public sealed class TestGameTypeTests
{
    [Fact]
    public void ADeadPlayerReturnsToTheSpawnMenuAndSpawnsOnlyWithTheButton()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Ann", "Bob", "Cid"]);
        h.SpawnAll(peers);
        var bob = peers[1];
        var first = bob.GameManager.LocalPlayerEntity;
        peers[0].SendDamage(bob, 999, "Pistol");
        h.RunFor(bob.GameManager.RespawnDelay + 0.5f);
        var ui = bob.Do(() => InGameUI.instance!);
        Assert.True(ui.DMSpawnMenu!.ActiveSelf);
        Assert.False(bob.GameManager.IsAlive);
        h.RunFor(3f);
        // Still dead, no new player made for Bob anywhere.
        Assert.False(bob.GameManager.IsAlive);
        Assert.All(peers, p => Assert.Null(p.PlayerCopy(bob)));
        bob.Do(() => ui.SpawnButton());
        h.RunFor(0.5f);
        Assert.True(bob.GameManager.IsAlive);
        Assert.NotSame(first, bob.GameManager.LocalPlayerEntity);
        Assert.False(ui.DMSpawnMenu.ActiveSelf);
        Assert.False(bob.Do(() => Player.PlayerInputManager.instance!.FreezePlayerControls));
        Assert.All(peers, p => Assert.NotNull(p.PlayerCopy(bob)));
    }
}
