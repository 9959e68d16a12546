using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

public sealed partial class NetClient
{
    private readonly StateWriter _stateWriter = new();
    private readonly StateReader _stateReader = new();
    private long _lastStateAt;

    /// <summary>
    /// Every send tick, the views this peer controls write their state; the entries go out in
    /// sequenced messages kept below the packet size (a view's state is at most
    /// <see cref="NetLimits.MaxStateBytesPerView"/> bytes).
    /// </summary>
    private void SendStateIfDue(long now)
    {
        if (!CanSendInRoom || SendRate <= 0 || now - _lastStateAt < 1000 / SendRate)
        {
            return;
        }
        _lastStateAt = now;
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
            int size = _stateWriter.Wire.Length;
            if (size == 0)
            {
                continue;
            }
            if (size > NetLimits.MaxStateBytesPerView)
            {
                Log.Error($"State of {view} is {size} bytes; the limit is {NetLimits.MaxStateBytesPerView}. Not sent.");
                continue;
            }
            if (count > 0 && _writer.Length + 6 + size > NetLimits.MaxStateMessageBytes)
            {
                _writer.PatchUShort(countOffset, (ushort)count);
                Send(Delivery.Sequenced);
                count = 0;
            }
            if (count == 0)
            {
                _writer.Reset();
                _writer.WriteType(MessageType.State);
                countOffset = _writer.Length;
                _writer.WriteUShort(0);
                _writer.WriteInt(ServerTime);
            }
            _writer.WriteInt(view.ViewId);
            _writer.WriteUShort((ushort)size);
            _writer.WriteBytes(_stateWriter.Wire.Span);
            count++;
        }
        if (count > 0)
        {
            _writer.PatchUShort(countOffset, (ushort)count);
            Send(Delivery.Sequenced);
        }
    }
}
