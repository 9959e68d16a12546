using Shooter.Net;

namespace Shooter.Testing;

/// <summary>
/// Hands one stream's state straight to a reader in the same process, bytes and all, as the room
/// service would deliver it: for tests of a stream's form (what survives the trip, what it costs).
/// </summary>
public sealed class StateLoopback
{
    private readonly StateWriter _writer = new();
    private readonly StateReader _reader = new();

    /// <summary>Bytes of the last state passed.</summary>
    public int Bytes { get; private set; }

    /// <summary>Whether the last read ran past the state or read a value of another type.</summary>
    public bool ReadFailed => _reader.Failed;

    /// <summary>Writes <paramref name="from"/>'s state and has <paramref name="read"/> read it; returns its size in bytes.</summary>
    public int Pass(IStateStream from, Action<StateReader> read, int sentAt = 0) => Pass(from.WriteState, read, sentAt);

    public int Pass(IStateStream from, IStateStream to, int sentAt = 0) => Pass(from.WriteState, to.ReadState, sentAt);

    public int Pass(Action<StateWriter> write, Action<StateReader> read, int sentAt = 0)
    {
        _writer.Wire.Reset();
        write(_writer);
        var bytes = _writer.Wire.ToArray();
        Bytes = bytes.Length;
        _reader.Reset(bytes, 0, bytes.Length, sentAt);
        read(_reader);
        return Bytes;
    }
}
