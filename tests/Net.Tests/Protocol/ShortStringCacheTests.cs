/*
 * Compares ShortStringCache with a plain UTF-8 decode: the text must be equal for every input, and
 * short repeats must also return the same string instance. A second test fills the cache past its
 * capacity to show that its size stops there while decoding goes on.
 */
using System.Text;
using Shooter.Net.Protocol;

namespace Shooter.Net.Tests.Protocol;

public class ShortStringCacheTests
{
    public static TheoryData<byte[]> Texts => new()
    {
        Encoding.UTF8.GetBytes("Normal"),
        Encoding.UTF8.GetBytes("Wasser über Kopf"),
        Encoding.UTF8.GetBytes(new string('x', ShortStringCache.MaxChars)),
        Encoding.UTF8.GetBytes(new string('y', ShortStringCache.MaxChars + 1)),
        new byte[] { 0x41, 0xC3, 0x28, 0xFF, 0x42 }, // invalid UTF-8: replacement characters, as a plain decode gives
        Array.Empty<byte>(),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void DecodesExactlyAsAPlainDecodeAndHandsBackTheSameInstanceForShortRepeats(byte[] utf8)
    {
        var cache = new ShortStringCache();
        var expected = Encoding.UTF8.GetString(utf8);

        var first = cache.Get(utf8);
        var again = cache.Get(utf8);

        Assert.Equal(expected, first);
        Assert.Equal(expected, again);
        // The length is counted in UTF-8 bytes, so the MaxChars + 1 text is checked for equal
        // content only.
        if (utf8.Length <= ShortStringCache.MaxChars) Assert.Same(first, again);
    }

    [Fact]
    public void AFloodOfNewStringsStopsGrowingItAtItsCapacityButStillDecodes()
    {
        var cache = new ShortStringCache();
        for (int i = 0; i < ShortStringCache.Capacity * 3; i++)
            Assert.Equal($"s{i}", cache.Get(Encoding.UTF8.GetBytes($"s{i}")));

        Assert.Equal(ShortStringCache.Capacity, cache.Count);
        var early = Encoding.UTF8.GetBytes("s1");
        // Repeats of an early string still share one instance after the flood.
        Assert.Same(cache.Get(early), cache.Get(early));
    }
}
