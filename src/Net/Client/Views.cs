using System.Numerics;

namespace Shooter.Net;

/// <summary>
/// The network side of one view: its id, its owner, where its calls are handled and where its
/// state stream is written and read. The engine bridge wraps it in the view component.
/// </summary>
public sealed class NetViewCore
{
    internal NetViewCore(NetClient client)
    {
        Client = client;
    }

    public NetClient Client { get; }

    /// <summary>Unique in the room; ids below <see cref="NetLimits.ViewIdBlock"/> are views placed in scenes.</summary>
    public int ViewId { get; internal set; }

    /// <summary>Owner's actor number; 0 = the room (controlled by the host).</summary>
    public int OwnerActor { get; internal set; }

    public NetPlayer? Owner => Client.FindPlayer(OwnerActor);

    public bool IsRoomOwned => OwnerActor == 0;

    /// <summary>The local peer controls this view: it owns it, or the room owns it and the local peer is the host (or is alone, outside a room).</summary>
    public bool IsMine => OwnerActor == 0 ? Client.IsHost || !Client.InRoom : OwnerActor == Client.Local.Actor;

    /// <summary>Runs calls by handler name; the bridge points it at the entity's components.</summary>
    public ICallTarget? Target { get; set; }

    /// <summary>Writes and reads the per-tick state stream; null when the view streams nothing.</summary>
    public IStateStream? Stream { get; set; }

    /// <summary>The creation this view came with, or null for a view placed in a scene.</summary>
    public NetCreation? Creation { get; internal set; }

    /// <summary>Whatever the bridge hangs on the view (its component).</summary>
    public object? Tag { get; set; }

    public void Call(string handler, CallTarget target, params object?[] args) => Client.Call(this, handler, target, args);

    // Typed values: nothing boxed, no array (see NetClient's typed calls).
    public void Call<T1>(string handler, CallTarget target, T1 a1) => Client.Call(this, handler, target, a1);
    public void Call<T1, T2>(string handler, CallTarget target, T1 a1, T2 a2) => Client.Call(this, handler, target, a1, a2);
    public void Call<T1, T2, T3>(string handler, CallTarget target, T1 a1, T2 a2, T3 a3) => Client.Call(this, handler, target, a1, a2, a3);
    public void Call<T1, T2, T3, T4>(string handler, CallTarget target, T1 a1, T2 a2, T3 a3, T4 a4) => Client.Call(this, handler, target, a1, a2, a3, a4);
    public void Call<T1, T2, T3, T4, T5>(string handler, CallTarget target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Client.Call(this, handler, target, a1, a2, a3, a4, a5);

    /// <summary>Removes every buffered call of this view from the room.</summary>
    public void RemoveBufferedCalls() => Client.RemoveBufferedCalls(this);

    /// <summary>Asks for the view to go to another actor, or to the room with 0; in a room it changes when the server confirms.</summary>
    public void TransferOwnership(int actor) => Client.TransferOwnership(this, actor);

    public void TransferOwnership(NetPlayer? player) => TransferOwnership(player?.Actor ?? 0);

    public override string ToString() => $"view {ViewId} (owner {OwnerActor})";

    private byte[]? _lastState;
    private int _lastLength;
    private long _lastSentMs = long.MinValue;
    private bool _paused;
    private bool _repeated;

    /// <summary>The last state sent (valid after <see cref="ShouldSend"/> said so).</summary>
    internal ReadOnlySpan<byte> LastSentState => _lastState.AsSpan(0, _lastLength);

    /// <summary>
    /// Whether <paramref name="state"/> goes out this tick: not when it equals the last one sent
    /// (the quantised values are the threshold), unless a full second has passed. A state that
    /// stopped changing goes out twice first, so receivers see it stand still rather than carry
    /// on the last movement. When it changes
    /// after such a pause, the unchanged state goes first, stamped one tick earlier, so receivers
    /// see the move start now and do not blend it over the whole pause. Call
    /// <see cref="Remember"/> after sending.
    /// </summary>
    internal StateSend ShouldSend(ReadOnlySpan<byte> state, long nowMs)
    {
        _lastState ??= new byte[NetLimits.MaxStateBytesPerView];
        bool same = _lastSentMs != long.MinValue && state.Length == _lastLength && state.SequenceEqual(_lastState.AsSpan(0, _lastLength));
        if (same && _repeated && nowMs - _lastSentMs < NetClient.FullStateIntervalMs)
        {
            _paused = true;
            return StateSend.Skip;
        }
        return !same && _paused ? StateSend.AfterPause : StateSend.Send;
    }

    internal void Remember(ReadOnlySpan<byte> state, long nowMs)
    {
        _repeated = _lastSentMs != long.MinValue && state.SequenceEqual(_lastState.AsSpan(0, _lastLength));
        state.CopyTo(_lastState);
        _lastLength = state.Length;
        _lastSentMs = nowMs;
        _paused = false;
    }

    /// <summary>Forgets what was sent (ownership came back, a new room): the next tick sends in full.</summary>
    internal void ForgetSentState()
    {
        _lastSentMs = long.MinValue;
        _paused = false;
        _repeated = false;
    }
}

internal enum StateSend : byte
{
    Skip,
    Send,

    /// <summary>Changed after a pause: the last state sent goes first, one tick earlier.</summary>
    AfterPause,
}

/// <summary>Runs a call on the receiving peer's copy of a view.</summary>
public interface ICallTarget
{
    /// <summary>
    /// Runs <paramref name="handler"/> with <paramref name="args"/> when a handler of that name takes
    /// exactly these values; otherwise returns false with the reason in <paramref name="error"/>.
    /// </summary>
    bool TryInvoke(string handler, object?[] args, out string? error);

    /// <summary>
    /// A received call, its values still on the wire: a target that knows its handlers' parameter
    /// types reads them with <see cref="CallArguments.Get{T}"/> and boxes nothing. By default the
    /// values are boxed into an array for the call above.
    /// </summary>
    bool TryInvoke(string handler, CallArguments args, out string? error) => TryInvoke(handler, args.ToArray(), out error);
}

/// <summary>The owner writes its observed state each send tick; the other peers read it in the same order.</summary>
public interface IStateStream
{
    void WriteState(StateWriter writer);
    void ReadState(StateReader reader);
}

/// <summary>One entity created network-wide from a template.</summary>
public sealed class NetCreation
{
    internal NetCreation(int instanceId, string template, Vector3 position, Quaternion rotation, int ownerActor, int creatorActor)
    {
        InstanceId = instanceId;
        Template = template;
        Position = position;
        Rotation = rotation;
        OwnerActor = ownerActor;
        CreatorActor = creatorActor;
    }

    /// <summary>Identifies the creation in the room; also the view id of its first view.</summary>
    public int InstanceId { get; internal set; }
    public string Template { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    /// <summary>0 when the room owns it (it survives its creator; the host controls it).</summary>
    public int OwnerActor { get; }
    public int CreatorActor { get; }
    public bool IsRoomOwned => OwnerActor == 0;

    public IReadOnlyList<NetViewCore> Views { get; internal set; } = [];

    /// <summary>Whatever the factory built (the entity); the service only hands it back on destruction.</summary>
    public object? Entity { get; set; }

    public override string ToString() => $"creation {InstanceId} '{Template}' owner {OwnerActor}";
}

/// <summary>Builds and removes entities by template name; the engine bridge implements it with the template registry.</summary>
public interface INetEntityFactory
{
    /// <summary>
    /// Builds the template at the creation's pose and returns its views in a fixed order (create
    /// each with <see cref="NetClient.NewView"/>); null when the template is unknown.
    /// </summary>
    IReadOnlyList<NetViewCore>? Build(NetCreation creation);

    void Destroy(NetCreation creation);
}

/// <summary>Loads scenes for synchronised scene loading; the bridge calls <see cref="NetClient.SceneLoadFinished"/> afterwards.</summary>
public interface ISceneLoader
{
    void LoadScene(string sceneName);
}
