using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

/// <summary>
/// Calls with typed values: the values go straight into the message (no array, no boxing), and a call
/// to all runs the sender's own handler from the bytes just written, as every receiver reads them.
/// Outside a room they take the object path (nothing is sent then; the values are only checked and run here).
/// </summary>
public sealed partial class NetClient
{
    // One set per nesting level: a handler run locally may send another call to all before the other
    // components of its entity have read the first call's values.
    private readonly List<(byte[] Buffer, CallArguments Arguments)> _localCalls = [];
    private int _localDepth;
    private int _typedPayloadStart;

    public void Call<T1>(NetViewCore view, string handler, CallTarget target, T1 a1)
    {
        if (!BeginTypedCall(view, handler, target, 1)) { Call(view, handler, target, new object?[] { a1 }); return; }
        ValueCodec.Write(_writer, a1);
        if (!EndTypedCall(view, handler, target, 1)) Invoke(view, handler, new object?[] { a1 }, Local.Actor);
    }

    public void Call<T1, T2>(NetViewCore view, string handler, CallTarget target, T1 a1, T2 a2)
    {
        if (!BeginTypedCall(view, handler, target, 2)) { Call(view, handler, target, new object?[] { a1, a2 }); return; }
        ValueCodec.Write(_writer, a1);
        ValueCodec.Write(_writer, a2);
        if (!EndTypedCall(view, handler, target, 2)) Invoke(view, handler, new object?[] { a1, a2 }, Local.Actor);
    }

    public void Call<T1, T2, T3>(NetViewCore view, string handler, CallTarget target, T1 a1, T2 a2, T3 a3)
    {
        if (!BeginTypedCall(view, handler, target, 3)) { Call(view, handler, target, new object?[] { a1, a2, a3 }); return; }
        ValueCodec.Write(_writer, a1);
        ValueCodec.Write(_writer, a2);
        ValueCodec.Write(_writer, a3);
        if (!EndTypedCall(view, handler, target, 3)) Invoke(view, handler, new object?[] { a1, a2, a3 }, Local.Actor);
    }

    public void Call<T1, T2, T3, T4>(NetViewCore view, string handler, CallTarget target, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!BeginTypedCall(view, handler, target, 4)) { Call(view, handler, target, new object?[] { a1, a2, a3, a4 }); return; }
        ValueCodec.Write(_writer, a1);
        ValueCodec.Write(_writer, a2);
        ValueCodec.Write(_writer, a3);
        ValueCodec.Write(_writer, a4);
        if (!EndTypedCall(view, handler, target, 4)) Invoke(view, handler, new object?[] { a1, a2, a3, a4 }, Local.Actor);
    }

    public void Call<T1, T2, T3, T4, T5>(NetViewCore view, string handler, CallTarget target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (!BeginTypedCall(view, handler, target, 5)) { Call(view, handler, target, new object?[] { a1, a2, a3, a4, a5 }); return; }
        ValueCodec.Write(_writer, a1);
        ValueCodec.Write(_writer, a2);
        ValueCodec.Write(_writer, a3);
        ValueCodec.Write(_writer, a4);
        ValueCodec.Write(_writer, a5);
        if (!EndTypedCall(view, handler, target, 5)) Invoke(view, handler, new object?[] { a1, a2, a3, a4, a5 }, Local.Actor);
    }

    /// <summary>The message up to its values, with the checks of the object path; false outside a room.</summary>
    private bool BeginTypedCall(NetViewCore view, string handler, CallTarget target, int count)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!CanSendInRoom)
        {
            return false;
        }
        if (handler.Length == 0 || handler.Length > NetLimits.MaxHandlerNameLength)
        {
            throw new ArgumentException($"Handler name \"{handler}\" must have 1 to {NetLimits.MaxHandlerNameLength} characters.");
        }
        if (view.ViewId == 0)
        {
            throw new InvalidOperationException($"Call \"{handler}\" on a view that has no id yet (not registered or created).");
        }
        _typedPayloadStart = WriteCallHeader(view, handler, target);
        _writer.WriteByte((byte)count);
        return true;
    }

    /// <summary>Sends the call and runs it here when it goes to all; false when the sender's own values do
    /// not read back (a non-finite float, which the room refuses): the handler then gets them as they were sent.</summary>
    private bool EndTypedCall(NetViewCore view, string handler, CallTarget target, int count)
    {
        int payload = _writer.Length - _typedPayloadStart;
        if (payload > NetLimits.MaxCallPayloadBytes)
        {
            throw new ArgumentException($"Call \"{handler}\" encodes to {payload} bytes; the limit is {NetLimits.MaxCallPayloadBytes}.");
        }
        var message = _writer.Span;
        // The values are copied out before the send: the writer is reused by whatever the handler sends.
        var local = target != CallTarget.Others ? LocalCallSlot(payload - 1) : default;
        if (local.Buffer is not null)
        {
            message.Slice(_typedPayloadStart + 1, payload - 1).CopyTo(local.Buffer);
        }
        Send(Delivery.Reliable);
        if (local.Buffer is null)
        {
            return true;
        }
        if (!local.Arguments.Reset(local.Buffer, 0, payload - 1, count, _findPlayer))
        {
            return false;
        }
        _localDepth++;
        try
        {
            InvokeReceived(view, handler, local.Arguments, Local.Actor);
        }
        finally
        {
            _localDepth--;
        }
        return true;
    }

    private (byte[] Buffer, CallArguments Arguments) LocalCallSlot(int bytes)
    {
        while (_localCalls.Count <= _localDepth)
        {
            _localCalls.Add((new byte[256], new CallArguments()));
        }
        var slot = _localCalls[_localDepth];
        if (slot.Buffer.Length < bytes)
        {
            slot = (new byte[Math.Max(bytes, slot.Buffer.Length * 2)], slot.Arguments);
            _localCalls[_localDepth] = slot;
        }
        return slot;
    }
}
