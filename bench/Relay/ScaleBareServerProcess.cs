namespace Shooter.Bench.Relay;

// The baseline server of `server-scale`, in its own process: the bare LiteNetLib relay with the room
// server's library settings, CRC32C and sockets sharing the port, each peer's group its room.
// Answers "ALLOC" like the room server's process (no room loop: its field is 0; relayed counts the
// unreliable and sequenced messages handed on, the state stream's); stops on "QUIT" or the end of its input.
internal static class ScaleBareServerProcess
{
    public static int Run(string[] args)
    {
        using var server = new BareRelayServer(new BareRelayOptions
        {
            Crc = true,
            RoomServerSettings = true,
            Sockets = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
            StampSender = true,
        });
        Console.WriteLine($"PORT {server.Port}");
        Console.Out.Flush();
        while (Console.ReadLine() is { } line)
        {
            switch (line.Trim())
            {
                case "ALLOC":
                    Console.WriteLine(FormattableString.Invariant(
                        $"ALLOC {GC.GetTotalAllocatedBytes(precise: false)} 0 {server.StatesRelayed} {GC.CollectionCount(0)} {GC.GetTotalPauseDuration().TotalMilliseconds:F1} {server.Received}"));
                    Console.Out.Flush();
                    break;
                case "QUIT":
                    return 0;
            }
        }
        return 0;
    }
}
