using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// How a dead body comes to lie, on every peer: clear of walls and in one piece, so the dead
// player's view of it (and everyone else's) shows a body, not a wall or the sky.
public sealed class DeadBodyTests
{
    private static AvatarRig Rig(MatchPeer on, MatchPeer whose) => on.PlayerCopy(whose)!.GetComponent<AvatarRig>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_falls_backwards_unless_a_wall_stands_behind_it_then_forwards_on_every_peer(bool wallBehind)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        h.RunFor(0.5f);
        if (wallBehind)
        {
            // The same wall in both worlds: a map box a metre behind Ann.
            var annRoot = ann.PlayerCopy(ann)!.Transform;
            var back = Vector3.Normalize(-annRoot.Forward with { Y = 0 });
            var at = annRoot.Position + back * 1f;
            foreach (var p in peers)
                p.Do(() =>
                {
                    var wall = Entity.Create("TestWall");
                    wall.Transform.Position = at;
                    wall.Transform.Rotation = Rotations.LookRotation(back, Vector3.UnitY);
                    wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 6f, 0.4f));
                });
            h.Step(2);
        }
        bob.SendDamage(ann, 150, "Pistol");
        h.RunFor(1.5f);
        foreach (var p in peers)
        {
            var rig = Rig(p, ann);
            Assert.True(rig.IsDead);
            Assert.Equal(wallBehind, rig.FallsForward);
            // Lying down on the side it fell to: the chest is well away from the feet on that side.
            var root = p.PlayerCopy(ann)!.Transform;
            var fromFeet = rig.Bones!.Chest.Position - rig.Bones.Body.Parent!.Position;
            float along = Vector3.Dot(fromFeet with { Y = 0 }, Vector3.Normalize(root.Forward with { Y = 0 }));
            Assert.True(wallBehind ? along > 0.8f : along < -0.8f, $"{p}: the chest lies {along:0.00} m along the facing");
        }
    }

    [Fact]
    public void A_body_that_died_looking_up_lets_go_of_its_aim_and_lies_in_one_piece()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        // Ann looks straight up: her chest leans back after its look target.
        var parts = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!;
        var look = parts.WeaponHolder!.Transform;
        ann.Do(() =>
        {
            look.LocalRotation = Rotations.Euler(-85f, 0f, 0f);
            parts.Look!.Init(parts.Transform, look);
        });
        h.RunFor(0.5f);
        bob.SendDamage(ann, 150, "Pistol");
        h.RunFor(1.5f);
        foreach (var p in peers)
        {
            var bones = Rig(p, ann).Bones!;
            Assert.True(Quaternion.Dot(bones.Chest.LocalRotation, Quaternion.Identity) is > 0.999f or < -0.999f,
                $"{p}: the chest still turns {bones.Chest.LocalRotation}");
            // Not folded into the ground: the head lies at about the chest's height, above the floor.
            Assert.True(bones.Chest.Position.Y > -0.05f, $"{p}: the chest at {bones.Chest.Position} is under the floor");
        }
    }
}
