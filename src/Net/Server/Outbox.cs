using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net.Server;

/// <summary>
/// What the server has for one receiver since its last flush, packed into batches: everything
/// reliable in sending order in one, the states in another. A batch goes out when it is full and
/// at every flush (each time the server wakes), so nothing waits for a tick. Reused for the whole
/// connection: steady-state sends allocate nothing.
/// </summary>
internal sealed class Outbox
{
    /// <summary>Largest batch; below the path's packet size, so a batch is one datagram.</summary>
    public const int MaxBatchBytes = NetLimits.MaxStateMessageBytes;

    private readonly WireWriter _reliable = new(MaxBatchBytes + 64);

    /// <summary>States only (see <see cref="AddState"/>); nothing else is sequenced.</summary>
    private readonly WireWriter _states = new(MaxBatchBytes + 64);
    private ushort _statesBase;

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
    public void AddState(IServerTransport transport, int connection, int sender, ushort sentAt, int viewId, ReadOnlySpan<byte> state)
    {
        if (_states.Length + 16 + state.Length > MaxBatchBytes)
        {
            Send(transport, connection, _states, Delivery.Sequenced);
        }
        if (_states.Length == 0)
        {
            _states.WriteType(MessageType.StateRelayed);
            _states.WriteUShort(sentAt);
            _statesBase = sentAt;
        }
        _states.WriteVarUInt((uint)sender);
        _states.WriteVarInt((short)(sentAt - _statesBase));
        _states.WriteVarInt(unchecked(viewId - sender * NetLimits.ViewIdBlock));
        _states.WriteVarUInt((uint)state.Length);
        _states.WriteBytes(state);
    }

    public void Flush(IServerTransport transport, int connection)
    {
        Send(transport, connection, _reliable, Delivery.Reliable);
        Send(transport, connection, _states, Delivery.Sequenced);
    }

    public void Clear()
    {
        _reliable.Reset();
        _states.Reset();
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
