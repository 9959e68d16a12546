/*
 * Carries one client's messages to and from the server transport by passing events between two
 * in-process queues. Connect and Send put events straight into the server's inbox, and the
 * server's replies wait in this end's inbox until Poll hands them to the handler. Nothing is
 * locked, so both ends must be driven without overlapping calls.
 */
namespace Shooter.Net.Transport.InMemory;

public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork _network;
    private readonly Queue<InMemoryEvent> _inbox = new();
    /// <summary>
    /// Set by Connect before the server has accepted, so packets sent at once queue behind the
    /// connect event.
    /// </summary>
    private InMemoryServerTransport? _server;

    internal InMemoryClientTransport(InMemoryNetwork network) => _network = network;

    /// <summary>Bytes delivered to this end so far (what the server sent it).</summary>
    public long BytesReceived { get; private set; }

    /// <summary>Bytes this end has sent so far.</summary>
    public long BytesSent { get; private set; }

    internal void Enqueue(InMemoryEvent e) => _inbox.Enqueue(e);

    public void Connect()
    {
        _inbox.Clear();
        _server = _network.Server;
        if (_server is null)
        {
            // A failed connect is reported through the next Poll, not by an exception here.
            _inbox.Enqueue(new InMemoryEvent(InMemoryEventKind.Disconnected, null, null, default, DisconnectCause.ConnectFailed));
            return;
        }
        _server.Enqueue(new InMemoryEvent(InMemoryEventKind.Connected, this, null, default, default));
    }

    public void Disconnect()
    {
        _server?.Enqueue(new InMemoryEvent(InMemoryEventKind.Disconnected, this, null, default, DisconnectCause.ClientRequest));
        _server = null;
        // Drops undelivered events, so a local disconnect brings no OnDisconnected callback.
        _inbox.Clear();
    }

    public void Poll(IClientTransportHandler handler)
    {
        int count = _inbox.Count;
        // A handler may empty the inbox by disconnecting: with three events waiting, doing so on
        // the first ends the loop after one.
        for (int i = 0; i < count && _inbox.Count > 0; i++)
        {
            var e = _inbox.Dequeue();
            switch (e.Kind)
            {
                case InMemoryEventKind.Connected: handler.OnConnected(); break;
                case InMemoryEventKind.Disconnected:
                    // Cleared before the callback, so a handler that reconnects there keeps its
                    // new link.
                    _server = null;
                    handler.OnDisconnected(e.Cause);
                    break;
                case InMemoryEventKind.Data:
                    BytesReceived += e.Length;
                    try
                    {
                        handler.OnReceived(e.Data.AsSpan(0, e.Length), e.Delivery);
                    }
                    finally
                    {
                        e.Release(_network.Packets);
                    }
                    break;
            }
        }
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_server is null)
        {
            return;
        }
        BytesSent += data.Length;
        _server.Enqueue(InMemoryEvent.Packet(_network.Packets, this, data, delivery));
    }

    public void Flush()
    {
    }

    public void Dispose() => Disconnect();
}
