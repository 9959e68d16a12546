/*
 * Drives a ClipPlayer on a single entity with fixed steps of 0.05 s and reads back the transform,
 * weights and clip times. The Player helper registers three clips whose poses are simple functions
 * of time, so each expected height can be worked out by hand from the number of steps.
 */
using System.Numerics;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private static ClipPlayer Player(TestWorld peer) => peer.Do(() =>
        Entity.Create("Camera").AddComponent<ClipPlayer>(p =>
        {
            // The height is minus the clip time, so LocalPosition.Y shows directly which moment of
            // the clip was applied.
            p.AddClip(new MotionClip("Land", 0.2f, ClipWrap.Once, t => new ClipPose(new Vector3(0, -t, 0), Quaternion.Identity)));
            p.AddClip(new MotionClip("Idle", 1f, ClipWrap.Loop, _ => new ClipPose(new Vector3(0, 1, 0), Quaternion.Identity)));
            p.AddClip(new MotionClip("Reload", 1.5f));
        }));

    [Fact]
    public void AOnceClipPlaysForItsLengthAndDrivesTheTransform()
    {
        using var h = new WorldHarness(0.05f);
        var peer = h.AddWorld();
        var p = Player(peer);
        Assert.True(p.Play("Land"));
        // Two steps make 0.1 s, half of the 0.2 s clip, hence a height of -0.1; two more reach the
        // end.
        h.Step(2);
        Assert.True(p.IsPlaying("Land"));
        Assert.Equal(-0.1f, p.Transform.LocalPosition.Y, 4);
        h.Step(2);
        Assert.False(p.IsPlaying("Land"));
        Assert.Equal(-0.2f, p.Transform.LocalPosition.Y, 4); // the last pose stays
        Assert.False(p.IsPlayingAny);
    }

    [Fact]
    public void CrossFadeBlendsWeightsAndStopsTheOldClip()
    {
        using var h = new WorldHarness(0.05f);
        var peer = h.AddWorld();
        var p = Player(peer);
        p.Play("Idle");
        h.Step();
        p.CrossFade("Reload", 0.2f);
        h.Step(2);
        // After 0.1 s of a 0.2 s fade both weights are 0.5. At 0.2 s the old clip stops, and
        // Reload has advanced by the whole fade time.
        Assert.Equal(0.5f, p["Reload"]!.Weight, 3);
        Assert.Equal(0.5f, p["Idle"]!.Weight, 3);
        Assert.True(p.IsPlaying("Idle") && p.IsPlaying("Reload"));
        h.Step(2);
        Assert.False(p.IsPlaying("Idle"));
        Assert.True(p.IsPlaying("Reload"));
        Assert.Equal(0.2f, p["Reload"]!.Time, 3);
    }

    [Fact]
    public void StopRewindSetTimeAndSample()
    {
        using var h = new WorldHarness(0.05f);
        var peer = h.AddWorld();
        var p = Player(peer);
        p.Play("Land");
        p.SetTime("Land", 0.15f);
        // No step runs in this test, so the pose has to be applied by Sample itself.
        p.Sample();
        Assert.Equal(-0.15f, p.Transform.LocalPosition.Y, 4);
        p.Rewind("Land");
        Assert.Equal(0f, p["Land"]!.Time);
        p.Stop();
        Assert.False(p.IsPlaying("Land"));
        Assert.True(p.Sample("Land", 0.05f)); // a frame of a clip that is not playing
        Assert.Equal(-0.05f, p.Transform.LocalPosition.Y, 4);
        // The expected warning is announced before the call that logs it.
        peer.ExpectLog(LogLevel.Warning, "Clip \"Nope\" is not on the clip player");
        Assert.False(p.Play("Nope"));
    }
}
