using System.Numerics;
using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

public sealed partial class NetClient
{
    private readonly Dictionary<int, NetViewCore> _views = [];
    private readonly GoneViews _goneViews = new();

    /// <summary>The room's handler table as announced: number n is entry n - 1 (null while a gap is unannounced).</summary>
    private readonly List<string?> _handlerNames = [];
    private readonly Dictionary<string, int> _handlerNumbers = new(StringComparer.Ordinal);
    private readonly CallArguments _callArguments = new();
    private readonly Dictionary<int, NetCreation> _creations = [];
    private readonly List<NetCreation> _scratchCreations = [];
    private readonly List<NetViewCore> _buildViews = [];
    private readonly Dictionary<int, int> _sceneViewOwners = [];
    private readonly List<(byte[] Data, Delivery Delivery)> _deferred = [];
    private NetCreation? _building;
    private bool _deferSends;
    private int _nextViewOffset = 1;

    /// <summary>Builds the entities of remote creations; the bridge sets it to the template registry.</summary>
    public INetEntityFactory? EntityFactory { get; set; }

    /// <summary>
    /// A fresh view. Made during a factory build, it belongs to that creation and gets the next id
    /// of it at once; made elsewhere, register it with <see cref="RegisterSceneView"/>.
    /// </summary>
    public NetViewCore NewView()
    {
        var view = new NetViewCore(this);
        if (_building is { } creation)
        {
            view.ViewId = creation.InstanceId + _buildViews.Count;
            view.OwnerActor = creation.OwnerActor;
            view.Creation = creation;
            _views[view.ViewId] = view;
            _goneViews.Remove(view.ViewId);
            _buildViews.Add(view);
        }
        return view;
    }

    /// <summary>True while the entity factory builds a creation; views made now belong to it.</summary>
    public bool IsBuildingCreation => _building is not null;

    public NetViewCore? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    public IReadOnlyCollection<NetCreation> Creations => _creations.Values;

    /// <summary>
    /// Registers a view placed in a scene under its fixed id (1 to <see cref="NetLimits.ViewIdBlock"/> - 1);
    /// the room owns it. False when another live view holds the id (a duplicate singleton about to
    /// destroy itself): the first keeps receiving.
    /// </summary>
    public bool RegisterSceneView(NetViewCore view, int viewId)
    {
        if (viewId <= 0 || viewId >= NetLimits.ViewIdBlock)
        {
            throw new ArgumentOutOfRangeException(nameof(viewId), viewId, $"Scene view ids lie between 1 and {NetLimits.ViewIdBlock - 1}.");
        }
        view.ViewId = viewId;
        view.OwnerActor = SceneViewOwner(viewId);
        if (_views.TryGetValue(viewId, out var existing) && !ReferenceEquals(existing, view))
        {
            Log.Info($"Scene view id {viewId} is held by another view already; the new one only sends.");
            return false;
        }
        _views[viewId] = view;
        _goneViews.Remove(viewId);
        return true;
    }

    /// <summary>The owner the room has given a scene view (0 unless it was handed away).</summary>
    private int SceneViewOwner(int viewId) => _sceneViewOwners.GetValueOrDefault(viewId);

    /// <summary>Forgets a view whose entity is gone (scene views and created ones alike).</summary>
    public void UnregisterView(NetViewCore view)
    {
        if (_views.TryGetValue(view.ViewId, out var v) && ReferenceEquals(v, view))
        {
            _views.Remove(view.ViewId);
            _goneViews.Add(view.ViewId);
        }
    }

    /// <summary>
    /// Sends a call by handler name. To all: the sender's own handler runs at once, inside this
    /// call, after the message is on its way (so calls made by that handler follow it everywhere).
    /// </summary>
    public void Call(NetViewCore view, string handler, CallTarget target, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(handler);
        args ??= [null];
        if (handler.Length == 0 || handler.Length > NetLimits.MaxHandlerNameLength)
        {
            throw new ArgumentException($"Handler name \"{handler}\" must have 1 to {NetLimits.MaxHandlerNameLength} characters.");
        }
        if (args.Length > NetLimits.MaxCallArguments)
        {
            throw new ArgumentException($"Call \"{handler}\" has {args.Length} values; the limit is {NetLimits.MaxCallArguments}.");
        }
        if (view.ViewId == 0)
        {
            throw new InvalidOperationException($"Call \"{handler}\" on a view that has no id yet (not registered or created).");
        }
        if (CanSendInRoom)
        {
            int payloadStart = WriteCallHeader(view, handler, target);
            _writer.WriteByte((byte)args.Length);
            foreach (var a in args)
            {
                ValueCodec.Write(_writer, a);
            }
            if (_writer.Length - payloadStart > NetLimits.MaxCallPayloadBytes)
            {
                throw new ArgumentException($"Call \"{handler}\" encodes to {_writer.Length - payloadStart} bytes; the limit is {NetLimits.MaxCallPayloadBytes}.");
            }
            Send(Delivery.Reliable);
        }
        else
        {
            foreach (var a in args)
            {
                if (!ValueCodec.IsSupported(a))
                {
                    throw new ArgumentException($"Call \"{handler}\": values of type {a!.GetType().Name} cannot travel over the network.");
                }
            }
        }
        if (target != CallTarget.Others)
        {
            Invoke(view, handler, args, Local.Actor);
        }
    }

    /// <summary>Starts a call message up to its values; returns where the values begin.</summary>
    private int WriteCallHeader(NetViewCore view, string handler, CallTarget target)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.Call);
        _writer.WriteVarUInt((uint)view.ViewId);
        _writer.WriteByte((byte)target);
        // By its number once the room has announced one; by name until then.
        if (_handlerNumbers.TryGetValue(handler, out int number))
        {
            _writer.WriteVarUInt((uint)number);
        }
        else
        {
            _writer.WriteVarUInt(0);
            _writer.WriteString(handler);
        }
        return _writer.Length;
    }

    /// <summary>Removes every buffered call of this view from the room, so later joiners no longer receive them.</summary>
    public void RemoveBufferedCalls(NetViewCore view)
    {
        if (!CanSendInRoom)
        {
            return;
        }
        _writer.Reset();
        _writer.WriteType(MessageType.RemoveBufferedCalls);
        _writer.WriteInt(view.ViewId);
        Send(Delivery.Reliable);
    }

    /// <summary>
    /// The actor whose call is running now (the local actor for a call to all run at once), 0 outside
    /// a call: handlers that only the view's creator may send check it.
    /// </summary>
    public int CallSenderActor { get; private set; }

    /// <summary>Runs a received call with its values where they lie (typed targets box nothing).</summary>
    private void InvokeReceived(NetViewCore view, string handler, CallArguments args, int sender) => Run(view, handler, args, null, sender);

    private void Invoke(NetViewCore view, string handler, object?[] args, int sender) => Run(view, handler, null, args, sender);

    // Runs a call, typed or boxed, as the given sender; a missing or failing handler is logged, never thrown.
    private void Run(NetViewCore view, string handler, CallArguments? typed, object?[]? boxed, int sender)
    {
        if (view.Target is null)
        {
            _dropLog.Report(sender, _clock.NowMs, $"Dropped call \"{handler}\" on view {view.ViewId} from actor {sender}: the view has no handlers.");
            return;
        }
        int outer = CallSenderActor;
        CallSenderActor = sender;
        try
        {
            string? error;
            bool ran = typed is not null ? view.Target.TryInvoke(handler, typed, out error) : view.Target.TryInvoke(handler, boxed!, out error);
            if (!ran)
            {
                _dropLog.Report(sender, _clock.NowMs, $"Dropped call \"{handler}\" on view {view.ViewId} from actor {sender}: {error}.");
            }
        }
        catch (Exception e)
        {
            _dropLog.Report(sender, _clock.NowMs, $"Call \"{handler}\" on view {view.ViewId} from actor {sender} threw: {e}");
        }
        finally
        {
            CallSenderActor = outer;
        }
    }

    /// <summary>
    /// Creates an entity network-wide from a template, owned by the local peer or (host only) by the
    /// room. The factory builds it at once; views made with <see cref="NewView"/> during the build get
    /// their ids immediately, and calls sent from the build reach the others after the creation.
    /// </summary>
    public NetCreation Create(string template, Vector3 position, Quaternion rotation, bool roomOwned = false)
    {
        if (!InRoom)
        {
            throw new InvalidOperationException($"Cannot create '{template}' network-wide: not in a room (state {State}).");
        }
        if (roomOwned && !IsHost)
        {
            throw new InvalidOperationException($"Only the host creates room-owned entities; actor {Local.Actor} is not the host ({HostActor}).");
        }
        if (template.Length == 0 || template.Length > NetLimits.MaxTemplateNameLength)
        {
            throw new ArgumentException($"Template name \"{template}\" must have 1 to {NetLimits.MaxTemplateNameLength} characters.");
        }
        if (_building is not null)
        {
            throw new InvalidOperationException($"Cannot create '{template}' while {_building} is being built.");
        }
        if (_nextViewOffset + NetLimits.MaxViewsPerCreation >= NetLimits.ViewIdBlock)
        {
            throw new InvalidOperationException($"Actor {Local.Actor} has used up its view ids in this room.");
        }
        var creation = new NetCreation(Local.Actor * NetLimits.ViewIdBlock + _nextViewOffset, template, position, rotation,
            roomOwned ? 0 : Local.Actor, Local.Actor);
        _deferSends = true;
        try
        {
            if (!Build(creation))
            {
                throw new ArgumentException($"Template '{template}' could not be built by the entity factory.");
            }
            _nextViewOffset += Math.Max(1, creation.Views.Count);
            _writer.Reset();
            _writer.WriteType(MessageType.Create);
            _writer.WriteInt(creation.InstanceId);
            _writer.WriteUShort((ushort)creation.Views.Count);
            _writer.WriteString(template);
            _writer.WriteVector3(position);
            _writer.WriteQuaternion(rotation);
            _writer.WriteBool(roomOwned);
            _writer.WriteInt(_sceneEpoch);
            if (CanSendInRoom)
            {
                _transport.Send(_writer.Span, Delivery.Reliable);
            }
        }
        finally
        {
            _deferSends = false;
            FlushDeferred();
        }
        return creation;
    }

    /// <summary>Runs the factory for a local or remote creation; false (and nothing left behind) when it fails.</summary>
    private bool Build(NetCreation creation)
    {
        var factory = EntityFactory;
        if (factory is null)
        {
            Log.Error($"Cannot build {creation}: no entity factory is set on the network client.");
            return false;
        }
        _building = creation;
        _buildViews.Clear();
        IReadOnlyList<NetViewCore>? views;
        try
        {
            views = factory.Build(creation);
        }
        catch (Exception e)
        {
            Log.Error($"Building {creation} threw: {e}");
            views = null;
        }
        finally
        {
            _building = null;
        }
        bool ok = views is not null && views.Count <= NetLimits.MaxViewsPerCreation && views.Count == _buildViews.Count
            && views.All(v => _buildViews.Contains(v));
        if (!ok)
        {
            if (views is not null)
            {
                Log.Error($"Building {creation}: the factory must create each view with NewView during the build ({views.Count} returned, {_buildViews.Count} made).");
            }
            foreach (var v in _buildViews)
            {
                UnregisterView(v);
            }
            creation.Views = [];
            if (views is not null)
            {
                try
                {
                    factory.Destroy(creation);
                }
                catch (Exception e)
                {
                    Log.Error($"Destroying the failed {creation} threw: {e}");
                }
            }
            return false;
        }
        creation.Views = [.. views!];
        _creations[creation.InstanceId] = creation;
        return true;
    }

    private void FlushDeferred()
    {
        foreach (var (data, delivery) in _deferred)
        {
            _transport.Send(data, delivery);
        }
        _deferred.Clear();
    }

    /// <summary>Destroys a created entity on every peer; the owner or the host may.</summary>
    public void Destroy(NetCreation creation)
    {
        if (!_creations.ContainsKey(creation.InstanceId))
        {
            return;
        }
        if (creation.OwnerActor != Local.Actor && !IsHost)
        {
            Log.Warning($"Cannot destroy {creation}: actor {Local.Actor} is neither its owner nor the host.");
            return;
        }
        DestroyLocally(creation);
        if (CanSendInRoom)
        {
            _writer.Reset();
            _writer.WriteType(MessageType.Destroy);
            _writer.WriteInt(creation.InstanceId);
            Send(Delivery.Reliable);
        }
    }

    /// <summary>Destroys every entity owned by <paramref name="player"/> on every peer (the player itself or the host may).</summary>
    public void DestroyAllOf(NetPlayer player)
    {
        if (!player.IsLocal && !IsHost)
        {
            Log.Warning($"Cannot destroy the entities of {player}: only that peer or the host may.");
            return;
        }
        DestroyOwnedLocally(player.Actor);
        if (CanSendInRoom)
        {
            _writer.Reset();
            _writer.WriteType(MessageType.DestroyAllOf);
            _writer.WriteInt(player.Actor);
            Send(Delivery.Reliable);
        }
    }

    /// <summary>
    /// Asks for <paramref name="view"/> to be handed to <paramref name="actor"/> (0 = the room). In a
    /// room the change takes effect on every peer, this one included, when the server confirms it
    /// (one round trip later); a request this peer may not make is not sent. Outside a room it
    /// applies at once.
    /// </summary>
    public void TransferOwnership(NetViewCore view, int actor)
    {
        if (actor < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(actor), actor, "Actor numbers are 0 (the room) or positive.");
        }
        if (view.OwnerActor == actor)
        {
            return;
        }
        if (!InRoom)
        {
            view.OwnerActor = actor;
            return;
        }
        if (!CanSendInRoom || view.ViewId == 0 || !MayRequestOwner(view, actor))
        {
            return;
        }
        _writer.Reset();
        _writer.WriteType(MessageType.SetOwner);
        _writer.WriteInt(view.ViewId);
        _writer.WriteInt(actor);
        Send(Delivery.Reliable);
    }

    /// <summary>The server's ownership rules as this peer knows the room; see the server's OwnershipRules.</summary>
    private bool MayRequestOwner(NetViewCore view, int actor)
    {
        int current = view.OwnerActor;
        if (current == Local.Actor)
        {
            return true;
        }
        if (current != 0)
        {
            return false;
        }
        if (IsHost)
        {
            return true;
        }
        return actor == Local.Actor && view.Creation is { } creation && (creation.IsRoomOwned || creation.CreatorActor == Local.Actor);
    }

    private void DestroyLocally(NetCreation creation)
    {
        _creations.Remove(creation.InstanceId);
        foreach (var v in creation.Views)
        {
            UnregisterView(v);
        }
        try
        {
            EntityFactory?.Destroy(creation);
        }
        catch (Exception e)
        {
            Log.Error($"Destroying {creation} threw: {e}");
        }
    }

    private void DestroyOwnedLocally(int actor)
    {
        _scratchCreations.Clear();
        foreach (var c in _creations.Values)
        {
            if (c.OwnerActor == actor)
            {
                _scratchCreations.Add(c);
            }
        }
        foreach (var c in _scratchCreations)
        {
            DestroyLocally(c);
        }
        _scratchCreations.Clear();
    }

    private void DestroyAllCreationsLocally()
    {
        _scratchCreations.Clear();
        _scratchCreations.AddRange(_creations.Values);
        foreach (var c in _scratchCreations)
        {
            DestroyLocally(c);
        }
        _scratchCreations.Clear();
    }

    /// <summary>Forgets created entities without destroying them (a scene load destroys them itself).</summary>
    private void ForgetCreations()
    {
        foreach (var c in _creations.Values)
        {
            foreach (var v in c.Views)
            {
                UnregisterView(v);
            }
        }
        _creations.Clear();
    }
}
