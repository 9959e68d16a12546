using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Players;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// The first-person view never reaches into a wall it stands against: the capsule keeps the eye 0.35 m
// from any wall and the lean tips it at most 0.19 m sideways, which leaves the near plane's corners out.
public sealed class FirstPersonViewClearanceTests
{
    // The corners of the player camera's near plane (0.05 m) at a 90 degree field of view in a 21:9 window.
    private const float NearCorners = 0.13f;

    private static readonly int Solid = PhysicsLayers.GetMask("Default", "Ground", "Prop", "Vehicle");

    [Theory]
    [InlineData("leaning right into a wall on the right", 1f, Key.E)]
    [InlineData("leaning left into a wall on the left", -1f, Key.Q)]
    public void LeaningIntoAWallKeepsThePictureOutOfIt(string what, float side, Key lean)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        h.SpawnAll(peers);
        ann.StandAt(new Vector3(-6f, 0.05f, -22f));
        h.RunFor(0.3f);
        var root = ann.PlayerCopy(ann)!.Transform;
        var camera = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!.Camera!.Transform;
        var forward = Vector3.Normalize(camera.Forward with { Y = 0 });
        var right = Vector3.Cross(Vector3.UnitY, forward);
        // The wall's face touches the capsule.
        ann.Do(() =>
        {
            var wall = Entity.Create("TestWall");
            wall.Transform.Position = root.Position + right * side * (PlayerBuilder.Radius + 0.15f) + Vector3.UnitY;
            wall.Transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 4f, 4f));
        });
        var eyeBefore = camera.Position;
        ann.Test.Input.Hold(lean);
        h.RunFor(1f);
        var eye = camera.Position;
        Assert.True(Vector3.Dot(eye - eyeBefore, right * side) > 0.1f, $"{what}: the view did not lean ({eyeBefore} to {eye})");
        var near = ann.Do(() =>
        {
            var found = new List<Component>();
            Physics.OverlapSphere(eye, NearCorners, found, Solid, TriggerQuery.Ignore);
            return string.Join(", ", found.Select(c => c.Entity.Name));
        });
        Assert.True(near.Length == 0, $"{what}: the view at {eye} has {near} in its picture");
        ann.Test.Input.Release(lean);
    }
}
