using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

public sealed partial class NetClient
{
    /// <summary>A view whose state did not change is still sent this often, so a lost update never leaves a stale pose for long.</summary>
    public const int FullStateIntervalMs = 1000;

    private readonly StateWriter _stateWriter = new();
    private readonly StateReader _stateReader = new();
    private long _lastStateTick = long.MinValue;

    /// <summary>
    /// On each send tick (ticks of the server's clock, so 20 per second is 20 per second at any frame
    /// rate, and every peer of a room sends in the same few milliseconds, which lets the server pack
    /// a room's states for each receiver together), the views this peer controls write their state; a state equal to the last one sent is
    /// left out unless a second has passed. Entries go out in sequenced messages below the packet
    /// size: a byte count, the low 16 bits of the server time, then per view its id (relative to
    /// this peer's block), the length and the tagged values.
    /// </summary>
    private void SendStateIfDue(long now)
    {
        if (!CanSendInRoom || SendRate <= 0)
        {
            return;
        }
        double period = 1000.0 / SendRate;
        long tick = (long)((uint)ServerTime / period);
        if (tick == _lastStateTick)
        {
            return;
        }
        _lastStateTick = tick;
        int countOffset = 0;
        int count = 0;
        foreach (var view in _views.Values)
        {
            if (view.Stream is null || !view.IsMine)
            {
                continue;
            }
            _stateWriter.Wire.Reset();
            try
            {
                view.Stream.WriteState(_stateWriter);
            }
            catch (Exception e)
            {
                Log.Error($"Writing the state of {view} threw: {e}");
                continue;
            }
            var state = _stateWriter.Wire.Span;
            if (state.Length == 0)
            {
                continue;
            }
            if (state.Length > NetLimits.MaxStateBytesPerView)
            {
                Log.Error($"State of {view} is {state.Length} bytes; the limit is {NetLimits.MaxStateBytesPerView}. Not sent.");
                continue;
            }
            var send = view.ShouldSend(state, now);
            if (send == StateSend.Skip)
            {
                continue;
            }
            int needed = 10 + state.Length + (send == StateSend.AfterPause ? 10 + view.LastSentState.Length : 0);
            if (count > 0 && (_writer.Length + needed > NetLimits.MaxStateMessageBytes || count >= byte.MaxValue - 1))
            {
                _writer.Span[countOffset..][0] = (byte)count;
                SendStateMessage();
                count = 0;
            }
            if (count == 0)
            {
                _writer.Reset();
                _writer.WriteType(MessageType.State);
                countOffset = _writer.Length;
                _writer.WriteByte(0);
                _writer.WriteUShort(unchecked((ushort)ServerTime));
            }
            int viewDelta = unchecked(view.ViewId - Local.Actor * NetLimits.ViewIdBlock);
            if (send == StateSend.AfterPause)
            {
                WriteStateEntry(viewDelta, (int)Math.Round(period), view.LastSentState);
                count++;
            }
            WriteStateEntry(viewDelta, 0, state);
            view.Remember(state, now);
            count++;
        }
        if (count > 0)
        {
            _writer.Span[countOffset..][0] = (byte)count;
            SendStateMessage();
        }
    }

    /// <summary>One entry: the view (relative to this peer's block) with a flag bit for an age, the age in ms when flagged, the length, the values.</summary>
    private void WriteStateEntry(int viewDelta, int ageMs, ReadOnlySpan<byte> state)
    {
        _writer.WriteVarInt(viewDelta * 2 + (ageMs > 0 ? 1 : 0));
        if (ageMs > 0)
        {
            _writer.WriteVarUInt((uint)ageMs);
        }
        _writer.WriteVarUInt((uint)state.Length);
        _writer.WriteBytes(state);
    }

    private void SendStateMessage() => Send(Delivery.Sequenced);

    /// <summary>A full server time from its low 16 bits, taking the nearest to this peer's estimate.</summary>
    private int ExpandServerTime(ushort low) => unchecked(ServerTime + (short)(low - (ushort)ServerTime));
}
