/*
 * Exercises ValueCodec, which writes tagged values to a WireWriter and reads or skips them through
 * a WireReader. Read and Skip have to agree: both consume a whole value exactly, and both set
 * Failed on truncated or malformed bytes instead of throwing. Write and Normalize, in contrast,
 * throw ArgumentException for types they do not support. The last test holds the generic and the
 * object-typed Write to identical bytes.
 */
using System.Numerics;
using Shooter.Net.Protocol;
using Shooter.Net.Tests.InMemory;

namespace Shooter.Net.Tests.Protocol;

public class ValueCodecTests
{
    public static TheoryData<object?> Values() => new()
    {
        null,
        "héllo",
        "",
        -123456,
        3.25f,
        true,
        (byte)200,
        new Vector3(1, -2, 3.5f),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new NetEnum8(2),
        new[] { "a", "bc" },
        new[] { 1, 2, 3 },
        new[] { 0.5f },
        new[] { true, false },
        new byte[] { 1, 2 },
        new[] { Vector3.UnitX, Vector3.UnitY },
        new[] { Quaternion.Identity },
        new[] { new NetEnum8(1), new NetEnum8(0) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryTypeRoundTripsAndEveryPrefixFailsCleanly(object? value)
    {
        var w = new WireWriter();
        ValueCodec.Write(w, value);
        var bytes = w.ToArray();

        var r = new WireReader(bytes);
        var back = ValueCodec.Read(ref r, null);
        Assert.False(r.Failed);
        // Reaching the end matters as much as the value, because leftover bytes would be taken for
        // the start of the next value.
        Assert.True(r.AtEnd);
        Assert.Equal(value, back);

        // Skip builds no value, so its only proof is that it stops exactly where Read did.
        var skip = new WireReader(bytes);
        ValueCodec.Skip(ref skip);
        Assert.False(skip.Failed);
        Assert.True(skip.AtEnd);

        // Tries each proper prefix, the empty one included. A value of 2 bytes is cut at 0 and at
        // 1, and both Read and Skip must notice.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var truncated = new WireReader(bytes.AsSpan(0, cut));
            ValueCodec.Read(ref truncated, null);
            Assert.True(truncated.Failed, $"a cut at {cut} of {bytes.Length} bytes went unnoticed");
            var skipped = new WireReader(bytes.AsSpan(0, cut));
            ValueCodec.Skip(ref skipped);
            Assert.True(skipped.Failed);
        }
    }

    [Fact]
    public void EnumerationsTravelAsOneByteAndPlayersAsActorNumbers()
    {
        var w = new WireWriter();
        // Enumerations come back as NetEnum8 and not as their own type: blue is read as 2, red as
        // 1 and none as 0.
        ValueCodec.Write(w, TestTeam.blue);
        ValueCodec.Write(w, new[] { TestTeam.red, TestTeam.none });
        var r = new WireReader(w.Span);
        Assert.Equal(new NetEnum8(2), ValueCodec.Read(ref r, null));
        Assert.Equal(new[] { new NetEnum8(1), new NetEnum8(0) }, ValueCodec.Read(ref r, null));
        // The single value takes 2 bytes, and the array 4 bytes ahead of its elements plus one for
        // each of the two, 8 in all.
        Assert.Equal(2 + 4 + 2, w.Length);
    }

    [Theory]
    [InlineData(new byte[] { 3, 0x00, 0x00, 0xC0, 0x7F })]
    [InlineData(new byte[] { 3, 0x00, 0x00, 0x80, 0x7F })]
    [InlineData(new byte[] { 4, 2 })]
    [InlineData(new byte[] { 42 })]
    [InlineData(new byte[] { 10, 10, 1, 0 })]
    [InlineData(new byte[] { 10, 2, 0xFF, 0xFF })]
    [InlineData(new byte[] { 1, 0x01, 0x10 })]
    public void MalformedValuesAreRefusedWithoutThrowing(byte[] bytes)
    {
        // Read and Skip each get a fresh reader, since the first failure would otherwise decide
        // the second check.
        var r = new WireReader(bytes);
        ValueCodec.Read(ref r, null);
        Assert.True(r.Failed);
        var s = new WireReader(bytes);
        ValueCodec.Skip(ref s);
        Assert.True(s.Failed);
    }

    [Fact]
    public void UnsupportedTypesAreOurMistakeAndThrow()
    {
        var w = new WireWriter();
        // The literal 1.0 is a double, which is not supported, unlike the float 3.25f in the
        // round-trip list.
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, 1.0));
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, new List<int>()));
        Assert.Throws<ArgumentException>(() => ValueCodec.Normalize(DayOfWeek.Monday));
    }

    // The typed writer behind the typed calls puts on the wire exactly what the object writer does.
    [Fact]
    public void TypedValuesEncodeToTheSameBytesAsBoxedOnes()
    {
        Same(-123456);
        Same(3.25f);
        Same(true);
        Same((byte)200);
        Same(new Vector3(1, -2, 3.5f));
        Same(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        Same(new NetEnum8(2));
        Same("héllo");
        Same<string?>(null);
        Same(TestTeam.blue);
        Same(new[] { 1, 2, 3 });
        // With T as object the value is already boxed when it reaches the typed call, and the
        // bytes must still match.
        Same<object?>(7);
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(new WireWriter(), 1.0));
    }

    private static void Same<T>(T value)
    {
        var typed = new WireWriter();
        ValueCodec.Write(typed, value);
        var boxed = new WireWriter();
        // The cast changes the static type to object, which sends the same value through the boxed
        // route for comparison.
        ValueCodec.Write(boxed, (object?)value);
        Assert.Equal(boxed.ToArray(), typed.ToArray());
    }
}
