/*
 * Serves every client of one in-memory network from a single inbox, which keeps their events in
 * the order they were sent. Poll turns a connect event into a numbered connection, and later
 * events are matched to that number by the client object that sent them. Send and Disconnect go
 * the other way, from number to client, and put events into that client's inbox for its own Poll.
 */
namespace Shooter.Net.Transport.InMemory;

public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork _network;
    private readonly Queue<InMemoryEvent> _inbox = new();
    private readonly Dictionary<int, InMemoryClientTransport> _clients = [];
    /// <summary>
    /// The reverse of _clients; both change together, and a client missing here counts as
    /// disconnected.
    /// </summary>
    private readonly Dictionary<InMemoryClientTransport, int> _ids = [];

    internal InMemoryServerTransport(InMemoryNetwork network) => _network = network;

    internal void Enqueue(InMemoryEvent e) => _inbox.Enqueue(e);

    public void Poll(IServerTransportHandler handler)
    {
        // Fixes the batch: if three events wait and a handler causes a fourth, that one stays for
        // the next Poll.
        int count = _inbox.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _inbox.Dequeue();
            switch (e.Kind)
            {
                case InMemoryEventKind.Connected:
                {
                    int id = _network.NextConnectionId();
                    _clients[id] = e.From!;
                    _ids[e.From!] = id;
                    // Queued before the handler runs, so whatever the handler sends from
                    // OnConnected reaches the client after its own connected event.
                    e.From!.Enqueue(new InMemoryEvent(InMemoryEventKind.Connected, null, null, default, default));
                    handler.OnConnected(id, $"memory:{id}");
                    break;
                }
                case InMemoryEventKind.Disconnected:
                    // Fails when the server had already dropped this client, so the handler gets
                    // no callback for it.
                    if (_ids.Remove(e.From!, out int gone))
                    {
                        _clients.Remove(gone);
                        handler.OnDisconnected(gone, e.Cause);
                    }
                    break;
                case InMemoryEventKind.Data:
                    try
                    {
                        // Packets still queued from a dropped client are skipped, but their
                        // buffers go back to the pool below.
                        if (_ids.TryGetValue(e.From!, out int from))
                        {
                            handler.OnReceived(from, e.Data.AsSpan(0, e.Length), e.Delivery);
                        }
                    }
                    finally
                    {
                        e.Release(_network.Packets);
                    }
                    break;
            }
        }
    }

    public void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_clients.TryGetValue(connection, out var client))
        {
            client.Enqueue(InMemoryEvent.Packet(_network.Packets, null, data, delivery));
        }
    }

    /// <summary>
    /// Tells only the client; the server's own handler gets no OnDisconnected for a connection
    /// closed here.
    /// </summary>
    public void Disconnect(int connection)
    {
        if (_clients.Remove(connection, out var client))
        {
            _ids.Remove(client);
            client.Enqueue(new InMemoryEvent(InMemoryEventKind.Disconnected, null, null, default, DisconnectCause.ServerClosedConnection));
        }
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
        foreach (var client in _clients.Values)
        {
            client.Enqueue(new InMemoryEvent(InMemoryEventKind.Disconnected, null, null, default, DisconnectCause.ServerClosedConnection));
        }
        _clients.Clear();
        _ids.Clear();
        // Later Connect calls now fail, and the network can create another server transport.
        _network.ServerClosed();
    }
}
