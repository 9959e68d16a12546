using System.Net;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;
using Shooter.Net.Server;
using Shooter.Net.Transport.Udp;

namespace Shooter.App;

/// <summary>
/// The room server the app plays on: the embedded one on 127.0.0.1 (or open to the LAN with
/// --listen), or the one named by --server; and the world's client connected to it.
/// </summary>
internal sealed class NetworkSetup : IDisposable
{
    private readonly ServerHost? _server;
    private readonly NetClient _client;

    private NetworkSetup(ServerHost? server, NetClient client)
    {
        _server = server;
        _client = client;
    }

    /// <summary>Null, with a message for the user, when the embedded server cannot bind its port.</summary>
    public static NetworkSetup? Start(World world, AppOptions options, out string? problem)
    {
        problem = null;
        ServerHost? server = null;
        string host;
        int port;
        if (options.Server is { } address && AppCommandLine.TrySplitEndpoint(address, out var h, out var p))
        {
            (host, port) = (h, p);
        }
        else
        {
            try
            {
                server = options.Listen is { } listen ? ServerHost.Start(IPAddress.Any, listen) : ServerHost.StartLocal();
            }
            catch (System.Net.Sockets.SocketException e)
            {
                problem = $"The embedded room server could not open UDP port {options.Listen}: {e.Message}";
                return null;
            }
            (host, port) = ("127.0.0.1", server.Port);
            world.Log.Info(options.Listen is null
                ? $"embedded room server on 127.0.0.1:{server.Port}"
                : $"embedded room server open to the LAN on port {server.Port}");
        }
        var client = NetworkBridge.Attach(world, new NetClient(new UdpClientTransport(host, port)));
        return new NetworkSetup(server, client);
    }

    public void Dispose()
    {
        _client.Dispose();
        _server?.Dispose();
    }
}
