/*
 * Spawns Ann's player in a match of two and compares the parts switched on in her world with those
 * on the copy in Bob's. Waiting for the copy comes first, because Bob's side can only be read once
 * it exists.
 */
using Shooter.Engine.Rendering;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

/// <summary>What the spawn steps switch on: everything on the owner's copy, nothing on the others'.</summary>
public sealed class SpawnStepsTests
{
    [Fact]
    public void The_owner_gets_movement_camera_and_owner_parts_the_other_peer_a_bare_copy()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        ann.Do(() => ann.GameManager.SpawnPlayer("none"));
        h.RunUntil(() => bob.Do(() => bob.World.FindComponents<PlayerParts>(includeInactive: true).Length) == 1, "Bob has Ann's player");
        h.RunFor(0.3f);

        var mine = ann.GameManager.LocalPlayerEntity!.GetComponent<PlayerParts>()!;
        Assert.True(mine.Movement!.Enabled && mine.Mover!.Enabled);
        Assert.True(mine.WeaponHolder!.ActiveSelf);
        Assert.True(mine.Legs!.ActiveSelf);
        // Assert.All passes on an empty list, so this line keeps the next one from passing without
        // checking a component.
        Assert.NotEmpty(mine.OwnerComponents);
        Assert.All(mine.OwnerComponents, c => Assert.True(c.Enabled, $"{c} is still off"));
        Assert.False(ann.GameManager.SceneCamera!.ActiveSelf);
        // Camera.Main is read inside Do because the answer depends on the peer: Ann gets her
        // player's camera, and Bob must not get the one on his copy.
        Assert.Same(mine.Camera, ann.Do(() => Camera.Main));

        var theirs = bob.Do(() => bob.World.FindComponents<PlayerParts>(includeInactive: true).Single());
        // With the or inside Assert.False, both parts have to be off.
        Assert.False(theirs.Movement!.Enabled || theirs.Mover!.Enabled);
        Assert.False(theirs.WeaponHolder!.ActiveSelf);
        Assert.False(theirs.Legs!.ActiveSelf);
        Assert.All(theirs.OwnerComponents, c => Assert.False(c.Enabled, $"{c} runs on a copy"));
        // Bob still looks through his scene camera: Ann's camera is not his.
        Assert.NotSame(theirs.Camera, bob.Do(() => Camera.Main));
        Assert.True(bob.GameManager.SceneCamera!.ActiveSelf);

        // The vehicle seat switches the owner's own camera off and on again.
        ann.Do(() => ann.GameManager.SetPlayerCameraActiveState(false));
        // The camera's entity is switched, not the component, so ActiveSelf is what shows the
        // change.
        Assert.False(mine.Camera!.Entity.ActiveSelf);
        ann.Do(() => ann.GameManager.SetPlayerCameraActiveState(true));
        Assert.True(mine.Camera!.Entity.ActiveSelf);
    }
}
