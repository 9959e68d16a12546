/*
 * Checks a seeded random generator through its observable properties: range ends, repeatability
 * and even spread. The seeds are fixed, so each run draws the same numbers and the statistical
 * bounds cannot fail now and then.
 */
using System.Numerics;

namespace Shooter.Engine.Tests.Mathematics;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void IntegerRangesExcludeTheUpperBoundAndReachEveryOtherValue(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Each value was already inside min to max - 1, so this many distinct ones means none was
        // missed: -2 to 2 must give 4.
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(4, r.Range(4, 4));
        // An empty or reversed range gives min instead of throwing.
        Assert.Equal(4, r.Range(4, 1));
    }

    [Fact]
    public void FloatRangesStayInsideBothEnds()
    {
        var r = new RandomSource(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(-1.5f, 2.5f);
            Assert.InRange(v, -1.5f, 2.5f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Each 0.01 end is 1/400 of the width of 4, so about 50 of the 20000 draws should land
        // there.
        Assert.True(lo < -1.49f && hi > 2.49f);
        Assert.Equal(1f, r.Range(1f, 1f));
    }

    [Fact]
    public void SameSeedSameSequenceAndShapesAreInRange()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        for (int i = 0; i < 500; i++)
        {
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.Equal(1f, a.OnUnitSphere.Length(), 4);
            Assert.Equal(1f, a.RotationUniform.Length(), 4);
        }
        // Uniform rotations spread the forward axis over the whole sphere.
        var mean = Vector3.Zero;
        for (int i = 0; i < 4000; i++) mean += Vector3.Transform(Vector3.UnitZ, a.RotationUniform);
        // Even directions cancel out: 4000 unit vectors average a length near 1/sqrt(4000), about
        // 0.016, while a bias would stay well above that.
        Assert.True((mean / 4000).Length() < 0.05f);
    }
}
