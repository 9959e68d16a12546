using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.UI;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// The dead player's own view: it still hangs on the falling body's head, but it backs up from the
// body and looks down at it instead of riding a body that falls over backwards into the sky.
public sealed class DeathCameraTests
{
    private static PlayerParts Parts(MatchPeer p) => p.PlayerCopy(p)!.GetComponent<PlayerParts>()!;
    private static DeathCamera Camera(MatchPeer p) => p.PlayerCopy(p)!.GetComponent<DeathCamera>()!;

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    [Fact]
    public void After_a_suicide_the_view_looks_down_at_the_own_body_from_above_and_the_body_shows()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        h.SpawnAll(peers);
        var controller = ann.PlayerCopy(ann)!.GetComponent<PlayerThirdPersonController>()!;
        ann.SendDamage(ann, 999, "World", selfInflicted: true);
        h.RunFor(2f);

        var eye = Parts(ann).Camera!.Transform;
        var focus = Camera(ann).Focus!.Position;
        Assert.True(Camera(ann).IsActive);
        Assert.True(eye.Position.Y > focus.Y + 1.5f, $"the eye at {eye.Position} is not above the body at {focus}");
        Assert.True(eye.Forward.Y < -0.3f, $"the view {eye.Forward} does not look down");
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(focus - eye.Position)) > 0.99f, "the view is not on the body");
        // The death handling still hangs the view on the avatar's head collider.
        Assert.Same(controller.PlayerThirdPersonColliders[7].Transform, controller.PlayerCamera!.Parent);
        // Its owner sees its own body now, though never hits it.
        Assert.All(controller.ThirdPersonRenderers, r => Assert.True(r.Enabled));
        Assert.All(controller.PlayerThirdPersonColliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void The_view_backs_away_from_a_living_killer_so_the_killer_stands_beyond_the_body()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        var killerAt = ann.PlayerCopy(bob)!.Transform.Position;
        var bodyAt = ann.PlayerCopy(ann)!.Transform.Position;
        bob.SendDamage(ann, 150, "Pistol");
        h.RunUntil(() => Camera(ann).IsActive, "Ann's death camera");
        Assert.True(Vector3.Dot(Camera(ann).AwayDirection, Flat(bodyAt - killerAt)) > 0.95f);
        h.RunFor(2f);
        var eye = Parts(ann).Camera!.Transform;
        // Looking from the far side of the body toward the killer.
        Assert.True(Vector3.Dot(Flat(eye.Forward), Flat(killerAt - eye.Position)) > 0.9f);
        Assert.True(eye.Forward.Y < 0f);
    }

    // Where a point shows in the view, -1..1 each way, y up (16:9).
    private static Vector2 OnScreen(Transform eye, float fieldOfView, Vector3 point)
    {
        var d = point - eye.Position;
        float depth = Vector3.Dot(d, eye.Forward);
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector2(Vector3.Dot(d, eye.Right) / (depth * t * 16f / 9f), Vector3.Dot(d, eye.Up) / (depth * t));
    }

    // Killed by another player next to a wall, the body falls forwards toward the view's side and
    // used to lie at the bottom of the picture, half under the death panel, the view right over
    // its head. Every part of it shows above the panel, and the killer stays in the picture.
    [Theory]
    [InlineData(6f, false)]
    [InlineData(15f, false)]
    [InlineData(6f, true)]
    [InlineData(15f, true)]
    public void The_body_shows_above_the_death_panel_and_the_killer_in_the_picture(float killerDistance, bool boxedIn)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        // On the open south yard of the Dockyard, Bob north of Ann, facing each other.
        var annFeet = new Vector3(-6f, 0.05f, -25f);
        ann.StandAt(annFeet);
        bob.StandAt(annFeet + new Vector3(0, 0, killerDistance));
        ann.Do(() => ann.PlayerCopy(ann)!.Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        bob.Do(() => bob.PlayerCopy(bob)!.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        h.RunUntil(() => Vector3.Distance(ann.PlayerCopy(bob)!.Transform.Position, bob.PlayerCopy(bob)!.Transform.Position) < 0.3f, "Bob where Ann sees him");
        if (boxedIn)
        {
            // Containers close behind her and on both sides: the view has to come in close.
            ann.Do(() =>
            {
                foreach (var (at, size) in new[] { (new Vector3(0, 2, -1.6f), new Vector3(6, 4, 0.4f)), (new Vector3(-1.6f, 2, 0), new Vector3(0.4f, 4, 6)), (new Vector3(1.6f, 2, 0), new Vector3(0.4f, 4, 6)) })
                {
                    var wall = Entity.Create("TestWall");
                    wall.Transform.Position = annFeet + at;
                    wall.AddComponent<BoxCollider>(b => b.Size = size);
                }
            });
            h.Step(2);
        }
        bob.SendDamage(ann, 150, "Pistol");
        h.RunUntil(() => Camera(ann).IsActive, "Ann's death camera");
        h.RunFor(2.5f);

        var camera = Parts(ann).Camera!;
        var eye = camera.Transform;
        // The panel's top edge, as a share of the 720-unit screen height.
        float panelTop = -1f + 2f * (DeathScreenBuilder.PanelSize.Y + 24f) / 720f;
        var body = ann.PlayerCopy(ann)!.GetComponent<PlayerThirdPersonController>()!.PlayerThirdPersonColliders;
        foreach (var part in body)
        {
            var at = OnScreen(eye, camera.FieldOfView, part.Transform.Position);
            Assert.True(at.Y > panelTop + 0.05f && at.Y < 0.95f && MathF.Abs(at.X) < 0.95f,
                $"{part.Entity.Name} of the body shows at {at}, the panel's top at {panelTop:0.00} (killer {killerDistance} m away)");
        }
        // Boxed in, the only side with room is the killer's, so he is behind the view.
        if (boxedIn) return;
        var killer = OnScreen(eye, camera.FieldOfView, ann.PlayerCopy(bob)!.Transform.Position + new Vector3(0, 0.6f, 0));
        Assert.True(MathF.Abs(killer.X) < 0.9f && killer.Y < 0.9f && killer.Y > panelTop, $"Bob's head shows at {killer}");
    }

    [Fact]
    public void A_wall_on_the_preferred_side_sends_the_view_to_a_side_with_room()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        h.SpawnAll(peers);
        var root = ann.PlayerCopy(ann)!.Transform;
        var right = Flat(Vector3.Cross(Vector3.UnitY, Parts(ann).Camera!.Transform.Forward));
        ann.Do(() =>
        {
            var wall = Entity.Create("TestWall");
            wall.Transform.Position = root.Position + right * 1.2f;
            wall.Transform.Rotation = Rotations.LookRotation(right, Vector3.UnitY);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(8f, 8f, 0.4f));
        });
        h.Step(2);
        ann.SendDamage(ann, 999, "World", selfInflicted: true);
        h.RunFor(2f);

        Assert.True(Vector3.Dot(Camera(ann).AwayDirection, right) < 0.5f, $"the view backed toward the wall ({Camera(ann).AwayDirection})");
        var eye = Parts(ann).Camera!.Transform.Position;
        var toEye = eye - root.Position;
        bool blocked = ann.Do(() => Physics.Raycast(root.Position, Vector3.Normalize(toEye), toEye.Length()));
        Assert.False(blocked, $"a wall stands between where Ann stood and the view at {eye}");
    }

    [Theory]
    // Boxes around where Ann dies, in her own space (x right of her view, z ahead): centre, size and a
    // turn in degrees toward her right. The view backs away to her right (no killer).
    [InlineData("in a corner", "0.9,1.5,0 0.4,3,6|0,1.5,-0.9 6,3,0.4")]
    [InlineData("under a low roof", "0,2.45,0 12,0.3,12")]
    [InlineData("in a narrow alley", "0.85,2,0 0.3,4,20|-0.85,2,0 0.3,4,20")]
    [InlineData("in a narrow alley under a roof", "0.85,1.5,0 0.3,3,20|-0.85,1.5,0 0.3,3,20|0,3.1,0 2,0.2,20")]
    [InlineData("beside a wall closing in at a slant on the side it backs away to", "3.974,2,-0.008 8,4,0.2 8")]
    [InlineData("in a box just taller than her", "0.75,1.5,0 0.3,3,1.8|-0.75,1.5,0 0.3,3,1.8|0,1.5,0.75 1.8,3,0.3|0,1.5,-0.75 1.8,3,0.3|0,2.25,0 1.8,0.3,1.8")]
    public void Walls_and_roofs_close_around_the_body_never_come_into_the_picture(string what, string boxes)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        h.SpawnAll(peers);
        ann.StandAt(new Vector3(-6f, 0.05f, -22f));
        h.RunFor(0.3f);
        var root = ann.PlayerCopy(ann)!.Transform;
        var feet = root.Position - new Vector3(0, Shooter.Game.Content.Players.PlayerBuilder.FeetToRoot, 0);
        var forward = Flat(Parts(ann).Camera!.Transform.Forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        ann.Do(() =>
        {
            foreach (var box in boxes.Split('|'))
            {
                var parts = box.Split(' ').Select(v => v.Split(',').Select(float.Parse).ToArray()).ToArray();
                var wall = Entity.Create("TestWall");
                wall.Transform.Position = feet + right * parts[0][0] + Vector3.UnitY * parts[0][1] + forward * parts[0][2];
                float turn = parts.Length > 2 ? parts[2][0] * MathF.PI / 180f : 0f;
                wall.Transform.Rotation = Rotations.LookRotation(forward * MathF.Cos(turn) + right * MathF.Sin(turn), Vector3.UnitY);
                wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(parts[1][0], parts[1][1], parts[1][2]));
            }
        });
        h.Step(2);
        ann.SendDamage(ann, 999, "World", selfInflicted: true);
        for (int frame = 0; frame < 150; frame++)
        {
            h.Step();
            var eye = Parts(ann).Camera!.Transform.Position;
            var near = ann.Do(() =>
            {
                var found = new List<Component>();
                Physics.OverlapSphere(eye, NearCorners, found, Solid, TriggerQuery.Ignore);
                return string.Join(", ", found.Select(c => c.Entity.Name));
            });
            Assert.True(near.Length == 0, $"{what}: {frame} frames after the death the view at {eye} has {near} in its picture");
        }
    }

    // The corners of the player camera's near plane (0.05 m) at a 90 degree field of view in a 21:9 window.
    private const float NearCorners = 0.13f;

    private static readonly int Solid = PhysicsLayers.GetMask("Default", "Ground", "Prop", "Vehicle");

    [Fact]
    public void Dead_in_a_seat_the_view_comes_back_outside_the_vehicle_looking_at_the_body()
    {
        using var h = new MatchHarness();
        var peers = Vehicles.TestMatch.Start(h, ["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.RunFor(0.5f);
        h.SpawnAll(peers);
        h.RunFor(0.3f);
        Vehicles.TestMatch.Enter(h, bob, Vehicles.TestMatch.VehiclesOf(bob)[0]);
        h.RunFor(1.2f);
        Assert.True(bob.GameManager.InVehicle);
        ann.SendDamage(bob, 999, "Pistol");
        h.RunFor(2f);

        // The seat's camera went with the seat; the player's own view is the one left, on the body.
        var cameras = bob.Do(() => bob.World.FindComponents<Engine.Rendering.Camera>()).Where(c => c.Enabled && c.Entity.ActiveInHierarchy).ToList();
        var eye = Assert.Single(cameras).Transform;
        Assert.Same(Parts(bob).Camera!.Transform, eye);
        var focus = Camera(bob).Focus!.Position;
        Assert.True(eye.Position.Y > focus.Y + 0.5f, $"the eye at {eye.Position} is not above the body at {focus}");
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(focus - eye.Position)) > 0.99f, "the view is not on the body");
    }

    public static TheoryData<string, Vector3?, Vector3, Vector3, Vector3> Sides => new()
    {
        // what, killer, view forward, body forward -> the side the view backs away to
        { "away from the killer", new Vector3(0, 1, 10), Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ },
        { "a killer straight above gives no side", new Vector3(0, 9, 0), Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX },
        { "no killer: right of the view", null, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitZ },
        { "looking straight down: right of the body", null, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_side_comes_from_the_killer_then_the_view_then_the_body(string what, Vector3? killer, Vector3 view, Vector3 body, Vector3 expected)
    {
        var side = DeathCamera.AwayFrom(killer, Vector3.Zero, view, body);
        Assert.True(Vector3.Distance(expected, side) < 1e-4f, $"{what}: {side}");
    }
}
