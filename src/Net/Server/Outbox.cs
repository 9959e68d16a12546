using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net.Server;

/// <summary>
/// What the server has for one receiver since its last flush, packed into batches: everything
/// reliable in sending order in one, the states in another. The reliable batch goes out when it is
/// full and at every flush (each time the server wakes), so no call waits. The state batch goes out
/// when it is full, when it holds a state from every other peer of the room, or a few milliseconds
/// after its first state (see <see cref="ServerOptions.StateHoldMs"/>): the room's states of one
/// tick arrive spread over the senders' frames, and one datagram for all of them costs a receiver
/// a third of what one per wake did. Reused for the whole connection: steady-state sends allocate
/// nothing.
/// </summary>
internal sealed class Outbox
{
    /// <summary>Largest batch; below the path's packet size, so a batch is one datagram.</summary>
    public const int MaxBatchBytes = NetLimits.MaxStateMessageBytes;

    private readonly WireWriter _reliable = new(MaxBatchBytes + 64);

    /// <summary>States only (see <see cref="AddState"/>); nothing else is sequenced.</summary>
    private readonly WireWriter _states = new(MaxBatchBytes + 64);
    private ushort _statesBase;
    private int _stateEntries;
    private long _statesSince;

    /// <summary>Listed among the server's outboxes to flush.</summary>
    public bool Listed { get; set; }

    /// <summary>Adds one message; a message too big for a batch goes out alone (after what is queued, keeping the order).</summary>
    public void Add(IServerTransport transport, int connection, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (delivery == Delivery.Sequenced)
        {
            transport.Send(connection, message, delivery);
            return;
        }
        var batch = _reliable;
        if (message.Length + 3 > MaxBatchBytes)
        {
            Send(transport, connection, batch, delivery);
            transport.Send(connection, message, delivery);
            return;
        }
        if (batch.Length + 3 + message.Length > MaxBatchBytes)
        {
            Send(transport, connection, batch, delivery);
        }
        if (batch.Length == 0)
        {
            batch.WriteType(MessageType.Batch);
        }
        batch.WriteVarUInt((uint)message.Length);
        batch.WriteBytes(message);
    }

    /// <summary>
    /// Adds one view's state to the receiver's state batch (a states-relayed message with the
    /// entries of every sender): after the low 16 bits of the first entry's send time, per entry
    /// the sender, its send time as a difference to that, the view relative to the sender's block,
    /// the length and the values.
    /// </summary>
    public void AddState(IServerTransport transport, int connection, int sender, ushort sentAt, int viewId, ReadOnlySpan<byte> state, long now)
    {
        if (_states.Length + 16 + state.Length > MaxBatchBytes)
        {
            SendStates(transport, connection);
        }
        if (_states.Length == 0)
        {
            _states.WriteType(MessageType.StateRelayed);
            _states.WriteUShort(sentAt);
            _statesBase = sentAt;
            _statesSince = now;
        }
        _stateEntries++;
        _states.WriteVarUInt((uint)sender);
        _states.WriteVarInt((short)(sentAt - _statesBase));
        _states.WriteVarInt(unchecked(viewId - sender * NetLimits.ViewIdBlock));
        _states.WriteVarUInt((uint)state.Length);
        _states.WriteBytes(state);
    }

    /// <summary>States wait to go out.</summary>
    public bool HoldsStates => _stateEntries > 0;

    /// <summary>When the held states are due at the latest, in the server clock's milliseconds.</summary>
    public long StatesDueAt(int holdMs) => _statesSince + holdMs;

    /// <summary>Sends everything now.</summary>
    public void Flush(IServerTransport transport, int connection)
    {
        Send(transport, connection, _reliable, Delivery.Reliable);
        SendStates(transport, connection);
    }

    /// <summary>
    /// Sends the reliable batch, and the states when <paramref name="roomSenders"/> states are in
    /// (one from every other peer of the room, as far as a count tells) or their hold is over.
    /// Returns whether states still wait.
    /// </summary>
    public bool Flush(IServerTransport transport, int connection, long now, int holdMs, int roomSenders)
    {
        Send(transport, connection, _reliable, Delivery.Reliable);
        if (_stateEntries > 0 && (_stateEntries >= roomSenders || now >= _statesSince + holdMs))
        {
            SendStates(transport, connection);
        }
        return _stateEntries > 0;
    }

    /// <summary>Forgets the held states (the receiver left the room they came from).</summary>
    public void DropStates()
    {
        _states.Reset();
        _stateEntries = 0;
    }

    public void Clear()
    {
        _reliable.Reset();
        DropStates();
    }

    private void SendStates(IServerTransport transport, int connection)
    {
        Send(transport, connection, _states, Delivery.Sequenced);
        _stateEntries = 0;
    }

    private static void Send(IServerTransport transport, int connection, WireWriter batch, Delivery delivery)
    {
        if (batch.Length > 0)
        {
            transport.Send(connection, batch.Span, delivery);
            batch.Reset();
        }
    }
}
