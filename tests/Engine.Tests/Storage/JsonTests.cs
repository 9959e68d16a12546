/*
 * Checks that Json writes a plain object compactly, reads it back, and turns bad text into a false
 * result with an error message instead of an exception.
 */
namespace Shooter.Engine.Tests.Storage;

public class JsonTests
{
    public sealed class Inventory
    {
        public int Money;
        public List<int> Cases = new();
        public string Name { get; set; } = "";
    }

    [Fact]
    public void PlainRecordsRoundTripCompactlyWithTheirFieldNames()
    {
        var inv = new Inventory { Money = 250, Cases = { 1, 3 }, Name = "x" };
        var text = Json.Write(inv);
        // The property comes before the fields in the output, although it is declared last.
        Assert.Equal("{\"Name\":\"x\",\"Money\":250,\"Cases\":[1,3]}", text);
        Assert.True(Json.TryRead<Inventory>(text, out var back, out _));
        Assert.Equal(250, back.Money);
        Assert.Equal(new[] { 1, 3 }, back.Cases);
    }

    /// <summary>
    /// The text null is valid JSON but yields no object, so it counts as a failure too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"Money\": \"lots\"}")]
    [InlineData("{\"Money\": 1")]
    [InlineData("\u0000\u0001garbage")]
    public void BadTextIsAFailureNotAnException(string text)
    {
        Assert.False(Json.TryRead<Inventory>(text, out _, out var error));
        Assert.NotEmpty(error);
        Assert.Null(Json.ReadOrDefault<Inventory>(text));
    }
}
