using System.Diagnostics;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Player;

namespace Shooter.Bench.Physics;

/// <summary>
/// What hiding enemy name tags behind cover costs a frame: the sight check for the 15 other players of
/// the 16-player match scene, all taken as enemies in range (the most a frame can ask), against the
/// former check of the same lines (one ray from the eye, no vehicles, no ray back) in interleaved rounds.
/// The viewer and the enemies are given the scene's two vehicles to ride, so the vehicle filter runs too.
/// Then what keeps a seat's third-person camera off walls a frame: one sphere swept 7 m from the rig,
/// against a ray along the same line. Left out: finding the camera, the label's range test and the team
/// test (team mates cost no ray), the camera's easing.
/// </summary>
internal static class SightBench
{
    private const int RoundCount = 9;
    private const int Frames = 2000;
    private const float HeadClearance = 0.15f;

    private static readonly int FormerMask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop);

    public static int Run()
    {
        using var world = new World(new WorldOptions { Name = "sight-bench", LogToConsole = false });
        var scene = new MatchScene(world);
        using var scope = world.Enter();
        for (var i = 0; i < 100; i++)
        {
            scene.Animate();
            scene.Scene.StepAndDeliver();
        }
        var vehicles = world.FindComponents<RigidBody>().Where(b => b.Entity.Name.StartsWith("vehicle", StringComparison.Ordinal)).ToArray();
        var feet = scene.AvatarRoots.Select(a => a.Transform.Position).ToArray();
        Console.WriteLine($"sight: name tags of {feet.Length} enemies a frame in the 16-player match scene, median of {RoundCount} interleaved rounds of {Frames} frames (spread)");
        // Eye and heads at standing height among the boxes (most lines blocked: the ray back runs only for
        // the clear ones), then all lifted above the boxes (every line clear: both rays every time).
        Measure("among the boxes", world, scene, new Vector3(0, 1.6f, 0), [.. feet.Select(f => f + new Vector3(0, 1.7f, 0))], vehicles[0], vehicles[1]);
        Measure("all in the open", world, scene, new Vector3(0, 8f, 0), [.. feet.Select(f => f + new Vector3(0, 8f, 0))], vehicles[0], vehicles[1]);
        MeasureSeatCamera(world, scene, vehicles[0]);
        return 0;
    }

    // From 200 rig positions among the boxes, up and back along a seat camera's line (7 m, rising 2 m).
    private static void MeasureSeatCamera(World world, MatchScene scene, RigidBody own)
    {
        var random = new Random(5);
        var pivots = new Vector3[200];
        var lines = new Vector3[pivots.Length];
        for (int i = 0; i < pivots.Length; i++)
        {
            pivots[i] = new Vector3((float)(random.NextDouble() * 160 - 80), 1.2f, (float)(random.NextDouble() * 160 - 80));
            float yaw = (float)(random.NextDouble() * Math.Tau);
            lines[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * 6.8f, 2f, MathF.Cos(yaw) * 6.8f));
        }
        var clock = new Stopwatch();
        int pulled = 0;
        var allocated = new List<long>();
        var cast = Rounds.Interleave(RoundCount, () =>
        {
            pulled = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int f = 0; f < Frames; f++)
            {
                int i = f % pivots.Length;
                if (ViewClearance.Room(world, pivots[i], lines[i], 7.1f, own: own) < 7.1f) pulled++;
            }
            clock.Stop();
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            return clock.Elapsed.TotalMicroseconds / Frames;
        }, () =>
        {
            clock.Restart();
            for (int f = 0; f < Frames; f++)
            {
                int i = f % pivots.Length;
                scene.Scene.Raycast(pivots[i], lines[i], out _, 7.1f, ViewClearance.WallMask, TriggerQuery.Ignore, own);
            }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds / Frames;
        });
        Console.WriteLine($"  seat camera      {Figure.Of(cast[0]).Text("0.00", "us")} a frame  ratio {Figure.Ratio(cast[0], cast[1]).Text("0.00")} to a ray along the same line ({Figure.Of(cast[1]).Text("0.00", "us")})"
            + $"   pulled in {100.0 * pulled / Frames:0}% of the time   {allocated.Skip(1).Sum()} B allocated after the warm-up round ({allocated[0]} B in it)");
    }

    private static void Measure(string what, World world, MatchScene scene, Vector3 eye, Vector3[] heads, RigidBody viewerRides, RigidBody ownerRides)
    {
        var clock = new Stopwatch();
        int seen = 0, formerSeen = 0;
        long allocated = 0;
        var sight = Rounds.Interleave(RoundCount, () =>
        {
            seen = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (var f = 0; f < Frames; f++)
                for (var i = 0; i < heads.Length; i++)
                    if (NameTagSight.InSight(world, eye, heads[i], viewerRides, ownerRides)) seen++;
            clock.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            return clock.Elapsed.TotalMicroseconds / Frames;
        }, () =>
        {
            formerSeen = 0;
            clock.Restart();
            for (var f = 0; f < Frames; f++)
            {
                for (var i = 0; i < heads.Length; i++)
                {
                    var to = heads[i] - eye;
                    float distance = to.Length();
                    if (!scene.Scene.Raycast(eye, to / distance, out _, distance - HeadClearance, FormerMask)) formerSeen++;
                }
            }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds / Frames;
        });
        Console.WriteLine($"  {what,-16} {Figure.Of(sight[0]).Text("0.0", "us")} a frame  ratio {Figure.Ratio(sight[0], sight[1]).Text("0.00")} to the former one-ray check ({Figure.Of(sight[1]).Text("0.0", "us")})"
            + $"   {seen / Frames} of {heads.Length} in sight (former {formerSeen / Frames})   {allocated} B allocated in all");
    }
}
