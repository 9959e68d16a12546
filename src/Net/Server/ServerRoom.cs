namespace Shooter.Net.Server;

/// <summary>One room: its peers in join order, properties, buffer of calls and the entities created in it.</summary>
internal sealed class ServerRoom(string name, string gameVersion, int maxPlayers, bool visible, bool open, string[] lobbyKeys)
{
    public string Name { get; } = name;
    public string GameVersion { get; } = gameVersion;
    public int MaxPlayers { get; } = maxPlayers;
    public bool Visible { get; } = visible;
    public bool Open { get; } = open;
    public string[] LobbyKeys { get; } = lobbyKeys;
    public RawProperties Properties { get; } = new();

    public List<ServerPeer> Peers { get; } = [];
    public int NextActor { get; set; } = 1;
    public int HostActor { get; set; }

    /// <summary>The host's current scene, as room state for synchronised loading ("" before any).</summary>
    public string Scene { get; set; } = "";

    /// <summary>Counts scene changes; creations made in an older scene are refused.</summary>
    public int SceneEpoch { get; set; }

    /// <summary>Buffered calls in sending order, each kept as the exact message a joiner receives.</summary>
    public CallBuffer Buffer { get; } = new();

    /// <summary>Creations in creation order (replayed to joiners in this order).</summary>
    public List<ServerCreation> Creations { get; } = [];

    /// <summary>Every view of every creation, by view id.</summary>
    public Dictionary<int, ServerCreation> ViewIndex { get; } = [];

    /// <summary>The room's table of handler names: number n is entry n - 1. Names are never renumbered while the room lives.</summary>
    public List<string> HandlerNames { get; } = [];

    public Dictionary<string, int> HandlerNumbers { get; } = new(StringComparer.Ordinal);

    /// <summary>Live creations per creating actor (each peer's share is counted here).</summary>
    public Dictionary<int, int> CreationsBy { get; } = [];

    /// <summary>Owners of scene views that were handed away from the room.</summary>
    public Dictionary<int, int> SceneViewOwners { get; } = [];

    public bool IsFull => Peers.Count >= MaxPlayers;

    public ServerPeer? FindActor(int actor)
    {
        foreach (var p in Peers)
        {
            if (p.Actor == actor)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Current owner of a view (0 = the room), or null when the room knows no such view.</summary>
    public int? OwnerOf(int viewId)
    {
        if (viewId > 0 && viewId < NetLimits.ViewIdBlock)
        {
            return SceneViewOwners.GetValueOrDefault(viewId);
        }
        return ViewIndex.TryGetValue(viewId, out var c) ? c.ViewOwners[viewId - c.InstanceId] : null;
    }

    public void SetOwner(int viewId, int owner)
    {
        if (viewId > 0 && viewId < NetLimits.ViewIdBlock)
        {
            if (owner == 0)
            {
                SceneViewOwners.Remove(viewId);
            }
            else
            {
                SceneViewOwners[viewId] = owner;
            }
        }
        else if (ViewIndex.TryGetValue(viewId, out var c))
        {
            c.ViewOwners[viewId - c.InstanceId] = owner;
        }
    }

    public override string ToString() => $"room '{Name}' ({GameVersion}, {Peers.Count}/{MaxPlayers})";
}

internal readonly record struct BufferedCall(int ViewId, int SenderActor, byte[] Message);

/// <summary>A room's buffered calls in sending order, with each sender's count and size kept as they come and go.</summary>
internal sealed class CallBuffer : IEnumerable<BufferedCall>
{
    private readonly List<BufferedCall> _calls = [];
    private readonly Dictionary<int, (int Count, int Bytes)> _bySender = [];

    public int Count => _calls.Count;

    public (int Count, int Bytes) Of(int sender) => _bySender.GetValueOrDefault(sender);

    public void Add(BufferedCall call)
    {
        _calls.Add(call);
        var (count, bytes) = Of(call.SenderActor);
        _bySender[call.SenderActor] = (count + 1, bytes + call.Message.Length);
    }

    public void RemoveAll(Predicate<BufferedCall> match)
    {
        _calls.RemoveAll(c =>
        {
            bool remove = match(c);
            if (remove)
            {
                var (count, bytes) = Of(c.SenderActor);
                if (count <= 1)
                {
                    _bySender.Remove(c.SenderActor);
                }
                else
                {
                    _bySender[c.SenderActor] = (count - 1, bytes - c.Message.Length);
                }
            }
            return remove;
        });
    }

    public List<BufferedCall>.Enumerator GetEnumerator() => _calls.GetEnumerator();
    IEnumerator<BufferedCall> IEnumerable<BufferedCall>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>An entity created in the room, kept for replay to joiners until it is destroyed.</summary>
internal sealed class ServerCreation(int instanceId, int viewCount, int ownerActor, int creatorActor, byte[] message)
{
    public int InstanceId { get; } = instanceId;

    /// <summary>Views it reserves ids for (at least one: the instance id itself).</summary>
    public int ViewSlots { get; } = Math.Max(1, viewCount);
    public int OwnerActor { get; } = ownerActor;
    public int CreatorActor { get; } = creatorActor;

    /// <summary>The created message a joiner receives.</summary>
    public byte[] Message { get; } = message;

    public int[] ViewOwners { get; } = Enumerable.Repeat(ownerActor, Math.Max(1, viewCount)).ToArray();
}
