/*
 * Checks adds to a room property that the server works out, so that adds made at the same time are
 * not lost. Peers call AddToRoomProperty with a delta, a callback, a fallback and a range; the
 * server takes the stored value, or the fallback if that is unusable, and answers with the
 * previous and the new value. The tests settle the room and then compare the callback's result
 * with the property on every peer. Messages the real client would not build are written by RawAdd
 * and sent by a raw peer.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Server;
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>Adds to a whole-number room property, done in the server's order.</summary>
public class PropertyAddTests
{
    private const string Key = "teamredscore";

    /// <summary>
    /// Both adds leave before either is answered. If each peer wrote its own sum instead, both
    /// would write 9 and one point would be lost; added on the server they give 8 + 1 + 1 = 10.
    /// </summary>
    [Fact]
    public void AddsFromSeveralPeersAtOnceAllCountAndEachRequesterHearsItsOwnResult()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        room[0].Client.Room!.SetProperty(Key, 8);
        room.Settle();
        var results = new List<(int Peer, PropertyAddResult Result)>();
        room[1].Client.AddToRoomProperty(Key, 1, r => results.Add((1, r)));
        room[2].Client.AddToRoomProperty(Key, 1, r => results.Add((2, r)));
        // Nothing changes locally before the server has answered.
        Assert.Equal(8, room[1].Client.Room!.Properties.GetInt(Key));
        room.Settle();

        Assert.All(room.Peers, p => Assert.Equal(10, p.Client.Room!.Properties.GetInt(Key)));
        Assert.Equal(2, results.Count);
        // One add was first: the two requesters saw 8 -> 9 and 9 -> 10, never both 9.
        Assert.Equal([(8, 9), (9, 10)], results.Select(r => (r.Result.Previous, r.Result.Value)).Order());
        Assert.All(results, r => Assert.True(r.Result.Applied));
        Assert.Contains($"room props {Key}", room[0].Events.Lines);
    }

    [Theory]
    [InlineData("garbage", 4, 5)]     // not a number: the requester's fallback
    [InlineData(-3, 4, 5)]            // below the range
    [InlineData(2_000_000, 4, 5)]     // above the range
    [InlineData(2.5f, 4, 5)]          // a float is not a whole number
    [InlineData(null, 0, 1)]          // missing
    [InlineData(7, 4, 8)]             // a good value is the base
    public void AStoredValueThatIsNoUsableIntegerCountsAsTheFallback(object? stored, int fallback, int expected)
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        // Writing null removes a key, so that row stands for a property that is not there.
        room[0].Client.Room!.SetProperty(Key, stored);
        room.Settle();
        PropertyAddResult? result = null;
        Assert.True(room[1].Client.AddToRoomProperty(Key, 1, r => result = r, fallback, 0, 1_000_000));
        room.Settle();
        // The add is 1, so the previous value must be expected - 1. For "garbage" that is the
        // fallback 4, giving 5; for the stored 7 it is 7 itself, giving 8.
        Assert.Equal(new PropertyAddResult(Key, true, expected - 1, expected), result);
        Assert.All(room.Peers, p => Assert.Equal(expected, p.Client.Room!.Properties.GetInt(Key)));
    }

    [Fact]
    public void AnAddLeavingTheRangeIsRefusedAndChangesNothing()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        room[0].Client.Room!.SetProperty(Key, 10);
        room.Settle();
        PropertyAddResult? result = null;
        // 10 + 1 = 11 leaves the range 0 to 10. The answer is marked as not applied and carries
        // the unchanged 10 as both previous and new value.
        room[1].Client.AddToRoomProperty(Key, 1, r => result = r, 0, 0, 10);
        room.Settle();
        Assert.Equal(new PropertyAddResult(Key, false, 10, 10), result);
        Assert.All(room.Peers, p => Assert.Equal(10, p.Client.Room!.Properties.GetInt(Key)));
        Assert.Contains(room[1].Log.Warnings, w => w.Contains("refused an add", StringComparison.Ordinal));
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("leaving 0..10", StringComparison.Ordinal));
        // Not a strike: the peer is still connected and served.
        room[1].Client.AddToRoomProperty(Key, -1, null, 0, 0, 10);
        room.Settle();
        Assert.All(room.Peers, p => Assert.Equal(9, p.Client.Room!.Properties.GetInt(Key)));
    }

    /// <summary>
    /// Peer 1 sends the add first and the write second, and the server keeps that order. The late
    /// answer to the add must not put the sum back over the 0 that peer 1 already shows.
    /// </summary>
    [Fact]
    public void AWriteSentAfterAnAddIsTheValueThatStaysEverywhere()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        room[1].Client.AddToRoomProperty(Key, 3);
        room[1].Client.Room!.SetProperty(Key, 0);
        room.Settle();
        Assert.All(room.Peers, p => Assert.Equal(0, p.Client.Room!.Properties.GetInt(Key)));
    }

    /// <summary>
    /// Two kinds of failure are kept apart: being outside a room returns false and logs a warning,
    /// while arguments that are wrong in themselves throw. A fallback of -1 lies outside 0 to 5,
    /// and an empty key is not accepted.
    /// </summary>
    [Fact]
    public void OutsideARoomNothingIsSentAndOurOwnBadArgumentsThrow()
    {
        using var room = new Room(1);
        Assert.False(room[0].Client.AddToRoomProperty(Key, 1));
        Assert.Contains(room[0].Log.Warnings, w => w.Contains("not in a room", StringComparison.Ordinal));
        room.CreateAndJoin();
        Assert.Throws<ArgumentOutOfRangeException>(() => room[0].Client.AddToRoomProperty(Key, 1, null, fallback: -1, min: 0, max: 5));
        Assert.Throws<ArgumentException>(() => room[0].Client.AddToRoomProperty("", 1));
    }

    /// <summary>
    /// Builds the message field by field because the real client throws on a fallback outside its
    /// range and so could not send an inverted one. With truncated set, the final max is left out
    /// and the reader runs out of bytes.
    /// </summary>
    private static byte[] RawAdd(string key, int delta, int fallback, int min, int max, bool truncated = false)
    {
        var w = new WireWriter();
        w.WriteType(MessageType.AddToRoomProperty);
        w.WriteInt(7);
        w.WriteString(key);
        w.WriteInt(delta);
        w.WriteInt(fallback);
        w.WriteInt(min);
        if (!truncated) w.WriteInt(max);
        return w.ToArray();
    }

    [Theory]
    [InlineData(5, 0, false)]      // range upside down
    [InlineData(0, 5, true)]       // message cut short
    public void AHostileAddIsRejectedChangesNothingAndRepeatedItDisconnects(int min, int max, bool truncated)
    {
        using var room = new Room(1);
        room.CreateAndJoin();
        room[0].Client.Room!.SetProperty(Key, 3);
        room.Settle();
        var raw = new RawPeer(room.Service);
        raw.Hello();
        raw.Send(RawMessages.JoinRoom("R"));
        for (int i = 0; i < 4; i++) { room.Service.Step(); raw.Poll(); }
        // Makes sure the raw peer really is in the room; otherwise the adds could be refused for
        // that reason and the test would prove nothing.
        Assert.Equal(2, room[0].Client.Players.Count);
        for (int i = 0; i < ServerOptions.DefaultMaxStrikes + 1; i++)
        {
            // A delta of 1000 makes a wrongly applied add easy to see: the stored 3 would become
            // 1003.
            raw.Send(RawAdd(Key, 1000, 2, min, max, truncated));
        }
        for (int i = 0; i < 4; i++) { room.Service.Step(); raw.Poll(); }
        Assert.True(raw.Disconnected);
        room.Settle();
        Assert.Equal(3, room[0].Client.Room!.Properties.GetInt(Key));
        Assert.True(room[0].Client.InRoom);
    }
}
