namespace Shooter.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]     // clamped before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]  // linear tangents give a straight line
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]      // clamped after the last key
    public void LinearTangentsAndClampedEnds(float t, float expected)
    {
        var c = new Curve(
            new CurveKey(0, 0, 1, 1),
            new CurveKey(1, 1, 1, -1),
            new CurveKey(2, 0, -1, -1));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void FlatTangentsEaseAndInfiniteTangentsStep()
    {
        var ease = Curve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(5f, ease.Evaluate(1), 4);
        Assert.True(ease.Evaluate(0.2f) < 1f); // slow start
        var step = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 3));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
        Assert.Equal(0f, new Curve().Evaluate(3));
        // Keys are kept in time order whatever order they are added in.
        var c = new Curve(new CurveKey(2, 4), new CurveKey(0, 0));
        Assert.Equal(0f, c.Keys[0].Time);
    }
}
