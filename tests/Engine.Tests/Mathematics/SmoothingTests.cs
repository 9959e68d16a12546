/*
 * Checks damped smoothing by running it frame by frame, feeding each result and the velocity held
 * by reference into the next call. Scalars, vectors and angles must all settle on their target.
 */
using System.Numerics;

namespace Shooter.Engine.Tests.Mathematics;

public class SmoothingTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(5f, -5f, 0.1f, 0.02f)]
    [InlineData(0f, 1f, 1f, 0.05f)]
    public void ReachesTheTargetWithoutOvershoot(float from, float to, float smoothTime, float dt)
    {
        float v = 0, x = from;
        // Six smooth times, about 108 frames for 0.3 s at 60 a second.
        int frames = (int)(smoothTime * 6 / dt);
        for (int i = 0; i < frames; i++)
        {
            float next = Smoothing.Damp(x, to, ref v, smoothTime, dt);
            Assert.True(MathF.Abs(next - to) <= MathF.Abs(x - to) + 1e-5f, "moved away from the target");
            // The sign makes one test serve both directions: going from 5 to -5, a next of -4
            // gives -1 * -1 = 1, not yet past.
            Assert.True(Math.Sign(to - from) * (to - next) >= -1e-5f, "overshot");
            x = next;
        }
        Assert.Equal(to, x, 2);
    }

    [Fact]
    public void MaxSpeedLimitsTheStepAndVectorsBehaveLikeFloats()
    {
        float v = 0;
        float x = Smoothing.Damp(0, 100, ref v, 0.1f, 0.1f, maxSpeed: 10);
        // 10 units a second for 0.1 s allows a step of 1.
        Assert.True(x <= 1.0001f);
        var vel = Vector3.Zero;
        var p = Vector3.Zero;
        for (int i = 0; i < 200; i++) p = Smoothing.Damp(p, new Vector3(1, 2, 3), ref vel, 0.2f, 0.02f);
        Assert.True(Vector3.Distance(p, new Vector3(1, 2, 3)) < 1e-3f);
        float av = 0;
        float angle = 350;
        for (int i = 0; i < 200; i++) angle = Smoothing.DampAngle(angle, 10, ref av, 0.1f, 0.02f);
        Assert.Equal(0f, Mathx.DeltaAngle(angle, 10), 2);
        Assert.True(angle > 350); // went the short way, through 360
    }
}
