/*
 * Round-trips positions, rotations and ranged floats through Quantize's pack and unpack methods
 * and checks the error, the clamping and the refusals. Two rules run through the tests: bad input
 * to a packer throws ArgumentException, while a position or rotation code that no writer makes
 * only turns its TryUnpack call false. Random inputs come from fixed seeds, so a failure can be
 * repeated.
 */
using System.Numerics;

namespace Shooter.Net.Tests.Protocol;

public class QuantizeTests
{
    [Fact]
    public void PositionsWithinTheBoundsComeBackWithinAMillimetre()
    {
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            // Next stays one unit inside the bounds, so clamping cannot add to the error measured
            // here.
            var p = new Vector3(Next(random), Next(random), Next(random));
            Assert.True(Quantize.TryUnpackPosition(Quantize.PackPosition(p), out var back));
            var off = Vector3.Abs(p - back);
            // The limit applies to the worst single axis, not to the length of the error vector.
            Assert.True(MathF.Max(off.X, MathF.Max(off.Y, off.Z)) <= 0.0006f, $"{p} came back as {back}");
        }
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1) * (Quantize.PositionRange - 1);

    /// <summary>
    /// The two ends differ: the low bound itself can be packed, but the highest value that comes
    /// back is 0.001 below the high bound. So 5000 returns as PositionRange - 0.001 and -5000 as
    /// exactly -PositionRange.
    /// </summary>
    [Theory]
    [InlineData(5000f, Quantize.PositionRange - 0.001f)]
    [InlineData(-5000f, -Quantize.PositionRange)]
    [InlineData(float.MaxValue, Quantize.PositionRange - 0.001f)]
    [InlineData(Quantize.PositionRange + 0.0004f, Quantize.PositionRange - 0.001f)]
    [InlineData(-Quantize.PositionRange, -Quantize.PositionRange)]
    public void OutOfBoundsPositionsClampAndNeverWrap(float coordinate, float expected)
    {
        Assert.True(Quantize.TryUnpackPosition(Quantize.PackPosition(new Vector3(0, coordinate, 0)), out var back));
        Assert.Equal(expected, back.Y, 0.0005f);
        // X must stay zero, which shows that a clamped Y does not spill into its neighbour in the
        // packed code.
        Assert.Equal(0f, back.X, 0.0005f);
    }

    [Fact]
    public void RotationsComeBackWithinAQuarterOfADegree()
    {
        var random = new Random(9);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1,
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1));
            Assert.True(Quantize.TryUnpackRotation(Quantize.PackRotation(q), out var back));
            // The angle between two rotations is 2·acos|dot|; a dot of 0.999999 gives about 0.16
            // degrees. Abs is needed because q and -q turn alike, and Clamp because rounding can
            // push the dot past 1, where Acos gives NaN.
            float degrees = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(q, back)), 0, 1)) * 180 / MathF.PI;
            Assert.True(degrees < 0.25f, $"{q} came back {degrees} degrees off");
        }
        // Unnormalised and negated rotations are the same rotation.
        Assert.True(Quantize.TryUnpackRotation(Quantize.PackRotation(new Quaternion(0, 0, 0, -3)), out var identity));
        // The input normalises to (0, 0, 0, -1), whose dot with the identity is -1, hence the Abs.
        Assert.True(MathF.Abs(Quaternion.Dot(identity, Quaternion.Identity)) > 0.9999f);
    }

    [Theory]
    [InlineData(float.NaN, 0, 0, 1)]
    [InlineData(0, float.PositiveInfinity, 0, 1)]
    [InlineData(0, 0, 0, 0)]
    public void UnusableRotationsAreRefused(float x, float y, float z, float w) =>
        Assert.Throws<ArgumentException>(() => Quantize.PackRotation(new Quaternion(x, y, z, w)));

    [Fact]
    public void NonFinitePositionsAndRangedValuesAreRefused()
    {
        Assert.Throws<ArgumentException>(() => Quantize.PackPosition(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => Quantize.PackPosition(new Vector3(0, float.NegativeInfinity, 0)));
        Assert.Throws<ArgumentException>(() => Quantize.PackRanged(float.NaN, -1, 1));
        // Equal ends leave a range of no width to scale by, so this is refused even though every
        // number is finite.
        Assert.Throws<ArgumentException>(() => Quantize.PackRanged(0, 1, 1));
    }

    [Theory]
    [InlineData(-2f, -2f)]
    [InlineData(7f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void RangedValuesClampAndRoundTrip(float value, float expected) =>
        Assert.Equal(expected, Quantize.UnpackRanged(Quantize.PackRanged(value, -2, 2), -2, 2), 0.0001f);

    [Fact]
    public void CodesNoWriterMakesAreOutOfRange()
    {
        Assert.False(Quantize.TryUnpackPosition(1UL << 63, out _));
        // All three sent components at their largest: no normalised rotation has them.
        Assert.False(Quantize.TryUnpackRotation(0xFFFFFFFC, out _));
    }
}
