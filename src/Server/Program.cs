using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Shooter.Net.Server;

namespace Shooter.Server;

/// <summary>The stand-alone room server: binds UDP, logs connections, rooms and rejected messages, stops cleanly on Ctrl-C or SIGTERM.</summary>
public static class Program
{
    public const int DefaultPort = 7777;

    public static int Main(string[] args)
    {
        var port = new Option<int>("--port")
        {
            Description = "UDP port to listen on.",
            DefaultValueFactory = _ => DefaultPort,
        };
        port.Validators.Add(result =>
        {
            int value = result.GetValueOrDefault<int>();
            if (value is < 1 or > 65535)
            {
                result.AddError($"--port must lie between 1 and 65535; got {value}.");
            }
        });
        var bind = new Option<string>("--bind")
        {
            Description = "IPv4 address to bind (0.0.0.0 for every interface, 127.0.0.1 for this machine only).",
            DefaultValueFactory = _ => "0.0.0.0",
        };
        bind.Validators.Add(result =>
        {
            string? value = result.GetValueOrDefault<string>();
            if (!IPAddress.TryParse(value, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
            {
                result.AddError($"--bind must be an IPv4 address; got '{value}'.");
            }
        });
        var root = new RootCommand("Room server of the shooter: lobby, rooms and relay over UDP.") { port, bind };
        root.SetAction(parsed => Run(IPAddress.Parse(parsed.GetValue(bind)!), parsed.GetValue(port)));
        return root.Parse(args).Invoke();
    }

    private static int Run(IPAddress bind, int port)
    {
        var log = new TimestampedConsoleLog();
        ServerHost host;
        try
        {
            host = ServerHost.Start(bind, port, new ServerOptions { Log = log, StatsIntervalMs = 60_000 });
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            log.Error($"Could not start on {bind}:{port}: {e.Message}");
            return 1;
        }
        log.Info($"Listening on udp {bind}:{host.Port}. Ctrl-C stops.");

        using var stop = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        stop.Wait();

        log.Info("Stopping: closing every connection.");
        host.Stop();
        log.Info($"Stopped. {host.Server.RejectedMessages} messages rejected, {host.Server.KickedPeers} peers disconnected for misbehaviour.");
        return 0;
    }
}
