using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// An entity's network view: its owner, calls by handler name to a target group, and the state
/// stream of the entity's components that implement <see cref="IStateStream"/>. A view placed in a
/// scene sets <see cref="ViewId"/> before it is created; views of templates created through
/// <see cref="Networking"/> get their ids from the creation.
/// </summary>
public sealed class NetView : Component, IStateStream
{
    /// <summary>Fixed id of a view placed in a scene (1 to 99999); 0 for views of network-created templates.</summary>
    public int ViewId;

    private readonly List<IStateStream> _streams = [];
    private ComponentCallTarget? _target;
    private NetClient? _client;

    /// <summary>The network side of the view; null when the world has no client or the view was never given an id.</summary>
    public NetViewCore? Core { get; private set; }

    public int OwnerActor => Core?.OwnerActor ?? 0;
    public NetPlayer? Owner => Core?.Owner;
    public bool IsRoomOwned => OwnerActor == 0;

    /// <summary>While false the view sends no state at all (a dead player's copy stands still for everyone).</summary>
    public bool Streaming = true;

    /// <summary>The local peer controls this view (owner, or room-owned and the local peer is the host). Without a network, always true.</summary>
    public bool IsMine => Core?.IsMine ?? true;

    protected override void OnCreate()
    {
        _client = Networking.ClientOf(World);
        if (Core is not null || _client is null)
        {
            return;
        }
        if (_client.IsBuildingCreation)
        {
            AttachCore(_client.NewView());
        }
        else if (ViewId > 0)
        {
            var core = _client.NewView();
            _client.RegisterSceneView(core, ViewId);
            AttachCore(core);
        }
    }

    internal NetViewCore AttachCore(NetViewCore core)
    {
        Core = core;
        ViewId = core.ViewId;
        core.Tag = this;
        core.Target = _target ??= new ComponentCallTarget(Entity);
        core.Stream = this;
        return core;
    }

    protected override void OnDestroy()
    {
        if (Core is not null)
        {
            Core.Client.UnregisterView(Core);
        }
    }

    /// <summary>
    /// Calls <paramref name="handler"/> on this view's entity on the target peers. To all: runs here at
    /// once, inside this call. Without a network, calls to all run locally and calls to others do nothing.
    /// </summary>
    public void Call(string handler, CallTarget target, params object?[] args)
    {
        if (Core is not null)
        {
            Core.Call(handler, target, args);
            return;
        }
        if (target == CallTarget.Others)
        {
            return;
        }
        _target ??= new ComponentCallTarget(Entity);
        if (!_target.TryInvoke(handler, args ?? [null], out string? error))
        {
            Log.Error($"Dropped call \"{handler}\" on {Entity.Name}: {error}.");
        }
    }

    // The same call with typed values: in a room nothing is boxed and no array is made (the steady
    // frame's calls: shots, footsteps, damage). Without a network they run as the call above.
    public void Call<T1>(string handler, CallTarget target, T1 a1)
    {
        if (Core is not null) Core.Call(handler, target, a1);
        else Call(handler, target, new object?[] { a1 });
    }

    public void Call<T1, T2>(string handler, CallTarget target, T1 a1, T2 a2)
    {
        if (Core is not null) Core.Call(handler, target, a1, a2);
        else Call(handler, target, new object?[] { a1, a2 });
    }

    public void Call<T1, T2, T3>(string handler, CallTarget target, T1 a1, T2 a2, T3 a3)
    {
        if (Core is not null) Core.Call(handler, target, a1, a2, a3);
        else Call(handler, target, new object?[] { a1, a2, a3 });
    }

    public void Call<T1, T2, T3, T4>(string handler, CallTarget target, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (Core is not null) Core.Call(handler, target, a1, a2, a3, a4);
        else Call(handler, target, new object?[] { a1, a2, a3, a4 });
    }

    public void Call<T1, T2, T3, T4, T5>(string handler, CallTarget target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (Core is not null) Core.Call(handler, target, a1, a2, a3, a4, a5);
        else Call(handler, target, new object?[] { a1, a2, a3, a4, a5 });
    }

    /// <summary>Removes this view's buffered calls from the room: later joiners no longer receive them.</summary>
    public void RemoveBufferedCalls()
    {
        if (Core is not null)
        {
            Core.Client.RemoveBufferedCalls(Core);
        }
    }

    public void TransferOwnership(NetPlayer? player) => Core?.TransferOwnership(player);

    public void TransferOwnership(int actor) => Core?.TransferOwnership(actor);

    void IStateStream.WriteState(StateWriter writer)
    {
        if (!Streaming) return;
        CollectStreams();
        foreach (var s in _streams)
        {
            s.WriteState(writer);
        }
    }

    void IStateStream.ReadState(StateReader reader)
    {
        CollectStreams();
        foreach (var s in _streams)
        {
            s.ReadState(reader);
        }
    }

    /// <summary>The entity's stream components, in component order (looked up each tick: components come and go).</summary>
    private void CollectStreams()
    {
        _streams.Clear();
        var components = Entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IStateStream s && !ReferenceEquals(s, this) && !components[i].IsDestroyed)
            {
                _streams.Add(s);
            }
        }
    }
}
