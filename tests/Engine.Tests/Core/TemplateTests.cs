/*
 * Checks templates, which wrap a builder function and produce a fresh entity tree on each Create.
 * The shared RocketTemplate is registered by name in a world or used directly, and Rocket records
 * in its creation hook what it could already see. From that the tests confirm that building and
 * placing come before the hooks, that copies are independent, and which world a copy belongs to.
 */
using System.Numerics;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Rocket : Component
    {
        public float Speed;
        public Transform? Trail;
        /// <summary>
        /// Snapshots taken in OnCreate; reading the live values later could not show whether they
        /// were set before the hook.
        /// </summary>
        public Vector3 PositionAtCreate;
        public float SpeedAtCreate;

        protected override void OnCreate()
        {
            PositionAtCreate = Transform.Position;
            SpeedAtCreate = Speed;
        }
    }

    private static readonly Template RocketTemplate = new("Rocket", () =>
    {
        var root = Entity.Create("Rocket");
        var trail = Entity.Create("Trail", root);
        trail.Transform.LocalPosition = new Vector3(0, 0, -1);
        var r = root.AddComponent<Rocket>();
        r.Speed = 30; // set after adding: the creation hook still sees it
        r.Trail = trail.Transform;
        return root;
    });

    [Fact]
    public void ACopyIsPlacedAndWiredBeforeItsCreationHooksRun()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        peer.World.Templates.Register(RocketTemplate);
        var launcher = peer.Do(() => Entity.Create("Launcher"));
        launcher.Transform.Position = new Vector3(10, 0, 0);

        var copy = peer.World.Templates.Create("Rocket", new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0))!;
        var rocket = copy.GetComponent<Rocket>()!;
        Assert.Equal(new Vector3(1, 2, 3), rocket.PositionAtCreate);
        Assert.Equal(30, rocket.SpeedAtCreate);
        Assert.Same(copy.Transform.GetChild(0), rocket.Trail);
        // The trail sits at local (0, 0, -1). Turned 90 degrees about Y that becomes (-1, 0, 0),
        // and added to (1, 2, 3) it gives (0, 2, 3), within rounding.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 3), rocket.Trail!.Position) < 1e-4f);

        // Two copies are independent trees.
        var second = peer.Do(() => RocketTemplate.Create(launcher));
        Assert.Same(launcher.Transform, second.Transform.Parent);
        // No position is passed, so the copy sits at its parent's origin.
        Assert.Equal(new Vector3(10, 0, 0), second.Transform.Position);
        Assert.NotSame(rocket.Trail, second.GetComponent<Rocket>()!.Trail);
    }

    [Fact]
    public void UnknownTemplatesAreLoggedAndCopiesCanBeDestroyedLater()
    {
        using var h = new WorldHarness(0.1f);
        var peer = h.AddWorld();
        peer.World.Templates.Register(RocketTemplate);
        // Registering a name twice throws, whereas creating from an unknown name logs an error and
        // returns null.
        Assert.Throws<InvalidOperationException>(() => peer.World.Templates.Register(RocketTemplate));
        peer.ExpectLog(LogLevel.Error, "Template \"Missile\" is not registered");
        Assert.Null(peer.World.Templates.Create("Missile", Vector3.Zero, Quaternion.Identity));

        var copy = peer.World.Templates.Create("Rocket", Vector3.Zero, Quaternion.Identity)!;
        copy.Destroy(0.5f);
        // Four steps of 0.1 s reach 0.4 s, short of the 0.5 s delay; the fifth step completes it.
        h.Step(4);
        Assert.False(copy.IsDestroyed);
        h.Step();
        Assert.True(copy.IsDestroyed);
        // The destroyed tree keeps its links, so the child can still be reached and is seen to be
        // destroyed as well.
        Assert.True(copy.Transform.ChildCount == 1 && copy.Transform.GetChild(0).Entity.IsDestroyed);
    }

    [Fact]
    public void TemplatesBuildIntoTheWorldTheyAreCreatedIn()
    {
        using var h = new WorldHarness();
        var a = h.AddWorld("a");
        var b = h.AddWorld("b");
        // Without a world argument the copy goes into the current one, set here by Do; the
        // overload below names its world and needs no Do.
        var inA = a.Do(() => RocketTemplate.Create());
        var inB = RocketTemplate.Create(b.World, Vector3.One, Quaternion.Identity);
        Assert.Same(a.World, inA.World);
        Assert.Same(b.World, inB.World);
        Assert.Contains(inB, b.World.Entities);
        Assert.DoesNotContain(inB, a.World.Entities);
    }
}
