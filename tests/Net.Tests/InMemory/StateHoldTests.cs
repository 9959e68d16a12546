using System.Numerics;
using Shooter.Net.Protocol;
using Shooter.Net.Server;
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>
/// The server holds a receiver's states briefly so one datagram carries the room's states of a
/// tick: at once when every other peer's state is in, after the hold otherwise; calls never wait.
/// </summary>
public class StateHoldTests
{
    private const int FrameMs = 2;

    /// <summary>Streams a position; records the clock at each write.</summary>
    private sealed class Stream(Func<long> now) : IStateStream
    {
        public bool On = true;
        public List<long> WrittenAt { get; } = [];

        public void WriteState(StateWriter writer)
        {
            WrittenAt.Add(now());
            writer.WritePosition(new Vector3(WrittenAt.Count, 0, 0));
        }

        public void ReadState(StateReader reader) => reader.ReadPosition();
    }

    /// <summary>Two streaming peers and a raw observer in one room; the observer sees the server's datagrams as sent.</summary>
    private static (Room Room, Stream[] Streams, RawPeer Observer) Streaming()
    {
        var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var observer = new RawPeer(room.Service);
        observer.Hello();
        observer.Send(RawMessages.JoinRoom("R"));
        var streams = new Stream[2];
        for (int i = 0; i < 2; i++)
        {
            var creation = room[i].Create("Turret");
            streams[i] = new Stream(() => room.Service.Clock.NowMs);
            creation.Views[0].Stream = streams[i];
        }
        for (int i = 0; i < 10; i++)
        {
            room.Service.Step(FrameMs);
            observer.Poll();
        }
        Assert.Equal(3, room[0].Client.Players.Count);
        return (room, streams, observer);
    }

    /// <summary>Steps until the observer got a relayed-states message; returns its entry count and when it came.</summary>
    private static (int Entries, long At) NextStates(Room room, RawPeer observer)
    {
        for (int i = 0; i < 200; i++)
        {
            room.Service.Step(FrameMs);
            int before = observer.Received.Count;
            observer.Poll();
            for (int m = before; m < observer.Received.Count; m++)
            {
                if (observer.Received[m][0] == (byte)MessageType.StateRelayed)
                {
                    return (Entries(observer.Received[m]), room.Service.Clock.NowMs);
                }
            }
        }
        throw new TimeoutException("No states reached the observer.");
    }

    private static int Entries(byte[] message)
    {
        var r = new WireReader(message);
        r.ReadByte();
        r.ReadUShort();
        int entries = 0;
        while (!r.AtEnd && !r.Failed)
        {
            r.ReadVarUInt();
            r.ReadVarInt();
            r.ReadVarInt();
            r.Skip((int)r.ReadVarUInt());
            entries++;
        }
        Assert.False(r.Failed);
        return entries;
    }

    [Fact]
    public void TheRoomsStatesOfATickGoOutTogetherAtOnce()
    {
        var (room, streams, observer) = Streaming();
        using var _ = room;
        NextStates(room, observer);
        for (int tick = 0; tick < 5; tick++)
        {
            var (entries, at) = NextStates(room, observer);
            Assert.Equal(2, entries);
            long written = Math.Max(streams[0].WrittenAt[^1], streams[1].WrittenAt[^1]);
            // Written in one step, read by the server in the next, sent in that same step.
            Assert.InRange(at - written, 0, FrameMs);
        }
    }

    [Fact]
    public void AStateWithoutTheRestOfItsRoomWaitsTheHoldThenGoesAlone()
    {
        var (room, streams, observer) = Streaming();
        using var _ = room;
        // Only peer 0 keeps streaming: peer 1's entity goes quiet (an unchanged state still goes
        // out once a second, so it is removed).
        room[1].Client.Destroy(room[1].Client.Creations.Single(c => c.CreatorActor == room[1].Client.Local.Actor));
        for (int i = 0; i < 10; i++)
        {
            room.Service.Step(FrameMs);
            observer.Poll();
        }
        for (int tick = 0; tick < 5; tick++)
        {
            var (entries, at) = NextStates(room, observer);
            Assert.Equal(1, entries);
            long held = at - streams[0].WrittenAt[^1];
            Assert.InRange(held, ServerOptions.DefaultStateHoldMs, ServerOptions.DefaultStateHoldMs + 2 * FrameMs);
        }
    }

    [Fact]
    public void ACallDoesNotWaitForHeldStates()
    {
        var (room, _, observer) = Streaming();
        using var _ = room;
        var view = room[0].Client.Creations.Single(c => c.CreatorActor == room[0].Client.Local.Actor).Views[0];
        observer.Received.Clear();
        view.Call("Step", CallTarget.Others, 7);
        // Sent in this step's client update, read by the server in the next step, out at its end.
        room.Service.Step(FrameMs);
        room.Service.Step(FrameMs);
        observer.Poll();
        Assert.Contains(observer.Received, m => m[0] == (byte)MessageType.CallRelayed);
    }
}
