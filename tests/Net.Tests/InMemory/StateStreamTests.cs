/*
 * Runs two clients in one room, one owning an entity and the other watching it, and checks when
 * states are written, which arrive and what times they carry. Streaming builds the pair: one
 * ValueStream on the owner's view counts writes, another on the watcher's copy of that view
 * records reads. Tests set Value, advance the service's clock step by step and compare those
 * records. The last test adds a raw peer whose bad states must not disturb this traffic.
 */
using System.Numerics;
using Shooter.Net.Protocol;
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>The compact state stream: its schedule, its sends when nothing changes, and the server's checks.</summary>
public class StateStreamTests
{
    /// <summary>Writes a value the test sets; reading records each state with its send time.</summary>
    private sealed class ValueStream : IStateStream
    {
        /// <summary>
        /// Travels as the X coordinate, which ReadState records, and also as the yaw, so a change
        /// alters both parts of the state.
        /// </summary>
        public float Value;
        public int Writes;
        public List<(int SentAt, float Value, long ReadAt)> Reads { get; } = [];
        /// <summary>
        /// Set only on the receiving side, to stamp arrivals with the service's clock; without it
        /// ReadAt is 0.
        /// </summary>
        public Func<long>? Now;

        public void WriteState(StateWriter writer)
        {
            Writes++;
            writer.WritePosition(new Vector3(Value, 1, 2));
            writer.WriteRotation(Quaternion.CreateFromYawPitchRoll(Value, 0, 0));
        }

        /// <summary>
        /// Reads in the order WriteState wrote. Failed is checked after both reads, so a state that
        /// breaks off in its second part is not recorded either.
        /// </summary>
        public void ReadState(StateReader reader)
        {
            var p = reader.ReadPosition();
            reader.ReadRotation();
            if (!reader.Failed)
            {
                Reads.Add((reader.SentAt, p.X, Now?.Invoke() ?? 0));
            }
        }
    }

    /// <summary>
    /// The settle in the middle is needed: the second peer must have received the creation before
    /// FindView can return its copy. The caller owns the room and disposes it.
    /// </summary>
    private static (Room Room, ValueStream Mine, ValueStream Theirs) Streaming()
    {
        var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var mine = room[0].Create("Turret");
        room.Settle();
        var a = new ValueStream();
        mine.Views[0].Stream = a;
        var b = new ValueStream { Now = () => room.Service.Clock.NowMs };
        room[1].Client.FindView(mine.InstanceId)!.Stream = b;
        return (room, a, b);
    }

    /// <summary>
    /// None of these frame times divides 50 ms evenly. A schedule that restarted from each late
    /// send would write every 66 ms at 33 ms a frame, about 45 times in three seconds instead of
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(16)]
    [InlineData(33)]
    public void TwentyStatesASecondAtAnyFrameRate(int frameMs)
    {
        var (room, mine, _) = Streaming();
        using var _ = room;
        int before = mine.Writes;
        for (int t = 0; t < 3000; t += frameMs)
        {
            mine.Value += 0.01f;
            room.Service.Step(frameMs);
        }
        // 3000 ms at 50 ms a state is 60; one either way allows for where the window starts within
        // a tick.
        Assert.InRange(mine.Writes - before, 59, 61);
    }

    [Fact]
    public void AnUnchangedStateGoesOutOnceASecondSoALostUpdateIsRepairedWithinASecond()
    {
        var (room, mine, theirs) = Streaming();
        using var _ = room;
        mine.Value = 3;
        for (int i = 0; i < 10; i++)
        {
            room.Service.Step(50);
        }
        // Pretend everything so far was lost on the way.
        theirs.Reads.Clear();
        long from = room.Service.Clock.NowMs;
        for (int i = 0; i < 60; i++)
        {
            room.Service.Step(50);
        }
        // 60 steps of 50 ms cover three seconds, so one state a second gives three, or four when
        // one falls on the window's edge.
        Assert.InRange(theirs.Reads.Count, 3, 4);
        Assert.All(theirs.Reads, r => Assert.Equal(3f, r.Value, 0.001f));
        // Starting the list with the window's start bounds the wait for the first state as well as
        // the gaps between states.
        var times = theirs.Reads.Select(r => r.ReadAt).Prepend(from).ToList();
        Assert.All(times.Zip(times.Skip(1)), gap => Assert.InRange(gap.Second - gap.First, 0, NetClient.FullStateIntervalMs + 50));
    }

    [Fact]
    public void AMoveAfterAPauseStartsFromTheUnchangedStateOneTickEarlier()
    {
        var (room, mine, theirs) = Streaming();
        using var _ = room;
        mine.Value = 1;
        for (int i = 0; i < 12; i++)
        {
            room.Service.Step(50);
        }
        theirs.Reads.Clear();
        mine.Value = 2;
        room.Service.Step(50);
        room.Service.Step(50);
        // The old value is sent again just ahead of the new one. Without it, the state before the
        // 2 would be an older send, and the move would seem to have begun back then.
        Assert.Equal([1f, 2f], theirs.Reads.Take(2).Select(r => MathF.Round(r.Value, 3)));
        // The unchecked subtraction stays right when the int send time wraps: from 2147483640 to
        // -2147483606 is still 50.
        Assert.InRange(unchecked(theirs.Reads[1].SentAt - theirs.Reads[0].SentAt), 48, 52);
    }

    [Fact]
    public void BadStatesAreDroppedWithAStrikeAndOthersStreamOn()
    {
        var (room, mine, theirs) = Streaming();
        using var _ = room;
        var raw = new RawPeer(room.Service);
        raw.Hello();
        raw.Send(RawMessages.JoinRoom("R"));
        room.Settle();
        // The raw peer joined last, so it is taken to hold the highest actor number.
        int attacker = room[0].Client.Players.Max(p => p.Actor);
        // An id inside the raw peer's own block, so the creation is accepted: with a block of
        // 1000, actor 3 would get 3001.
        var attackerView = attacker * NetLimits.ViewIdBlock + 1;
        raw.Send(RawMessages.Create(attackerView, "Turret"));
        room.Settle();
        var watcher = new ValueStream();
        room[1].Client.FindView(attackerView)!.Stream = watcher;
        long rejected = room.Service.Server.RejectedMessages;

        // Four states, each breaking a different rule: a bad position, a bad rotation, an unknown
        // value tag, and a view id in the sender's own block that was not created.
        raw.SendSequenced(RawMessages.State(attacker, attackerView, w => { w.WriteByte((byte)ValueTag.Position); w.WriteULong(1UL << 63); }));
        raw.SendSequenced(RawMessages.State(attacker, attackerView, w => { w.WriteByte((byte)ValueTag.Rotation); w.WriteUInt(0xFFFFFFFC); }));
        raw.SendSequenced(RawMessages.State(attacker, attackerView, w => { w.WriteByte(99); }));
        raw.SendSequenced(RawMessages.State(attacker, attacker * NetLimits.ViewIdBlock + 50, 1f));
        mine.Value = 9;
        for (int i = 0; i < 4; i++)
        {
            room.Service.Step(50);
        }
        var warnings = ((CapturingNetLog)room.Service.ServerLog).Warnings;
        Assert.Contains(warnings, w => w.Contains("out-of-range position"));
        Assert.Contains(warnings, w => w.Contains("out-of-range rotation"));
        Assert.Contains(warnings, w => w.Contains("value tag 99"));
        Assert.Contains(warnings, w => w.Contains("unknown in"));
        // Each bad state is counted once, measured from the number taken after setup. Four strikes
        // leave the peer connected, as the last check shows.
        Assert.Equal(rejected + 4, room.Service.Server.RejectedMessages);
        Assert.Empty(watcher.Reads);
        Assert.Equal(9f, theirs.Reads[^1].Value, 0.001f);
        Assert.False(raw.Disconnected);
    }
}
