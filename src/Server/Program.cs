/*
 * Turns the command line into a checked Settings record and runs the room server on it until a
 * stop signal. Main passes Serve to Run, which builds the options and lets PlainCommandLine parse
 * them; a parse error ends there with exit code 2, without reaching Serve. Serve tries the port,
 * starts the ServerHost, blocks on an event that the signal handlers set, and then stops the host.
 * It returns 0 after such a stop and 1 when the port or the start fails.
 */
using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Shooter.CommandLine;
using Shooter.Net.Server;
using Shooter.Net.Transport.Udp;

namespace Shooter.Server;

/// <summary>The stand-alone room server: binds UDP, logs connections, rooms and rejected messages, stops cleanly on Ctrl-C or SIGTERM.</summary>
public static class Program
{
    public const int DefaultPort = 7777;

    /// <summary>
    /// Serve takes a Settings, so this picks the overload that passes every setting on, not the one
    /// with address and port only.
    /// </summary>
    public static int Main(string[] args) => Run(args, Serve);

    /// <summary>What the command line asked for, checked.</summary>
    public sealed record Settings(IPAddress Bind, int Port, int MaxPerAddress, int Sockets, int MaxPeers);

    /// <summary>Checks <paramref name="args"/> and calls <paramref name="serve"/>; a bad option gets one line, a hint and exit code 2.</summary>
    public static int Run(string[] args, Func<IPAddress, int, int> serve, TextWriter? output = null, TextWriter? error = null) =>
        Run(args, settings => serve(settings.Bind, settings.Port), output, error);

    /// <summary>As above, with every setting.</summary>
    public static int Run(string[] args, Func<Settings, int> serve, TextWriter? output = null, TextWriter? error = null) =>
        PlainCommandLine.Run(Build(serve), args, output, error);

    /// <summary>The server's options; <paramref name="run"/> gets them checked.</summary>
    public static RootCommand Build(Func<Settings, int> run)
    {
        // The range starts at 1: port 0, which the transport reads as "any free port", is refused
        // here.
        var port = PlainCommandLine.WholeNumber("--port", "UDP port to listen on.", DefaultPort, 1, 65535, "PORT");
        var perAddress = PlainCommandLine.WholeNumber("--max-per-address",
            "Connections one address may hold (raise it for load tests from one machine).",
            Shooter.Net.NetLimits.MaxConnectionsPerAddress, 1, Shooter.Net.NetLimits.MaxPeersPerServer, "N");
        var maxPeers = PlainCommandLine.WholeNumber("--max-peers",
            "Connections the server holds; the next one is told the server is full.",
            Shooter.Net.NetLimits.MaxPeersPerServer, 1, Shooter.Net.NetLimits.MaxPeersPerServer, "N");
        // A default does not pass through ParseWhole's range check, so SocketsFor itself has to
        // stay within 1 to MaxSockets.
        int defaultSockets = ServerOptions.SocketsFor(Environment.ProcessorCount);
        var sockets = PlainCommandLine.WholeNumber("--sockets",
            "UDP sockets sharing the port, each with its own network threads (Linux; one elsewhere). About a thousand players per socket.",
            defaultSockets, 1, UdpServerTransport.MaxSockets, "N");
        var bind = new Option<string>("--bind")
        {
            Description = "IPv4 address to bind (0.0.0.0 for every interface, 127.0.0.1 for this machine only).",
            HelpName = "ADDRESS",
            DefaultValueFactory = _ => "0.0.0.0",
        };
        bind.Validators.Add(result =>
        {
            string? value = result.GetValueOrDefault<string>();
            if (!PlainCommandLine.IsDottedQuad(value))
            {
                result.AddError($"--bind must be an IPv4 address, got '{PlainCommandLine.Shorten(value ?? "")}'");
            }
        });
        var root = new RootCommand("Room server of the shooter: lobby, rooms and relay over UDP.") { port, bind, maxPeers, perAddress, sockets };
        // Four of the five arguments are plain ints, so a swapped pair would still compile: keep
        // them in the record's order, here and where Serve takes the record apart.
        root.SetAction(parsed => run(new Settings(IPAddress.Parse(parsed.GetValue(bind)!), parsed.GetValue(port), parsed.GetValue(perAddress), parsed.GetValue(sockets), parsed.GetValue(maxPeers))));
        return root;
    }

    private static int Serve(Settings settings)
    {
        var (bind, port, maxPerAddress, sockets, maxPeers) = settings;
        var log = new TimestampedConsoleLog();
        // The check releases the port before the host binds it, so another process can still take
        // it in between; the catch below handles that case.
        if (UdpPortCheck.Problem(bind, port) is { } problem)
        {
            log.Error($"Could not start: {problem}.");
            return 1;
        }
        ServerHost host;
        try
        {
            host = ServerHost.Start(bind, port, new ServerOptions
            {
                Log = log, StatsIntervalMs = 60_000, MaxConnectionsPerAddress = maxPerAddress, Sockets = sockets, MaxPeers = maxPeers,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // UdpServerTransport.Start reports a failed bind as InvalidOperationException.
            // Exceptions of other types are not caught here.
            log.Error($"Could not start on {bind}:{port}: {e.Message}");
            return 1;
        }
        log.Info($"Listening on udp {bind}:{host.Port} ({host.Sockets} {(host.Sockets == 1 ? "socket" : "sockets")}). Ctrl-C stops.");

        // Several handlers may set this for one Ctrl-C; setting it again changes nothing.
        using var stop = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) =>
        {
            // Without Cancel the runtime would end the process at once, and host.Stop below would
            // not run.
            e.Cancel = true;
            stop.Set();
        };
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        // Both registrations last until Serve returns, so a second signal while the host is
        // stopping is cancelled too.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        stop.Wait();

        log.Info("Stopping: closing every connection.");
        host.Stop();
        log.Info($"Stopped. {host.Server.RejectedMessages} messages rejected, {host.Server.KickedPeers} peers disconnected for misbehaviour.");
        return 0;
    }
}
