using System.Numerics;
using Shooter.Testing;

namespace Shooter.Net.Tests.InMemory;

/// <summary>
/// A room in steady play costs the room server no allocation: relaying states and calls, batching
/// them per receiver, and its once-a-second housekeeping (strikes, lobbies, round trips).
/// </summary>
[Collection(AllocationCounts.Name)]
public class ServerAllocationTests
{
    private const int FrameMs = 50;

    private sealed class Pose : IStateStream
    {
        private float _t;

        public void WriteState(StateWriter writer)
        {
            _t += 0.05f;
            writer.WritePose(new Vector3(_t, 1, 2), Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
        }

        public void ReadState(StateReader reader) => reader.ReadPose();
    }

    [Fact]
    public void Steady_room_play_allocates_nothing_on_the_server()
    {
        using var room = new Room(5);
        room.CreateAndJoin(null, 1, 2, 3);
        // Peer 4 stays in the lobby, so the server keeps a lobby to push lists to and later forgets.
        var views = Enumerable.Range(0, 4).Select(i => room[i].Create("Turret").Views[0]).ToList();
        foreach (var v in views)
        {
            v.Stream = new Pose();
        }
        var service = room.Service;
        int frame = 0;
        // The server's own bytes over a number of frames; the clients between its updates are not counted.
        long Frames(int count)
        {
            long bytes = 0;
            for (int end = frame + count; frame < end; frame++)
            {
                if (frame % 20 == 0)
                {
                    foreach (var v in views)
                    {
                        v.Call("Step", CallTarget.Others, frame);
                    }
                }
                service.Clock.Advance(FrameMs);
                long before = GC.GetAllocatedBytesForCurrentThread();
                service.Server.Update();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                foreach (var client in service.Clients)
                {
                    client.Update();
                }
            }
            return bytes;
        }
        // Two seconds to learn the handler numbers and grow every list to its size, then windows of four
        // seconds counted: four housekeeping turns each, two of them with round trips.
        Frames(40);
        long serverBytes = AllocationWindows.Least(1, bytes => bytes[0] += Frames(80))[0];
        Assert.True(service.Server.StatesRelayed > 80 * 4 * 3 / 2, $"only {service.Server.StatesRelayed} states relayed");
        Assert.Contains(room[1].Calls, c => c.EndsWith("Step 100", StringComparison.Ordinal));
        Assert.True(serverBytes == 0, $"the server allocated {serverBytes} bytes in 80 steady updates");
    }
}
