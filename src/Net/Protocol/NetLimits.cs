namespace Shooter.Net;

/// <summary>
/// Every size and count the service accepts. Both ends use the same numbers, so a peer that
/// stays inside them is never refused, and the server can reject anything outside them cheaply.
/// </summary>
public static class NetLimits
{
    public const int MaxGameVersionLength = 32;
    public const int MaxNicknameLength = 32;
    public const int MaxRoomNameLength = 64;
    public const int MaxPropertyKeyLength = 32;
    public const int MaxHandlerNameLength = 64;

    /// <summary>Handler names one room numbers; past it a name travels with each of its calls.</summary>
    public const int MaxHandlerNamesPerRoom = 1024;
    public const int MaxTemplateNameLength = 64;
    public const int MaxSceneNameLength = 64;

    /// <summary>Longest string value inside a property or a call, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 1024;

    /// <summary>Most elements in one array value.</summary>
    public const int MaxArrayLength = 256;

    /// <summary>Most keys in one property write, and in one stored property table.</summary>
    public const int MaxPropertyCount = 64;

    /// <summary>Largest encoded property table, per write and per stored table.</summary>
    public const int MaxPropertyBytes = 8 * 1024;

    public const int MaxCallArguments = 16;

    /// <summary>Largest encoded argument list of one call.</summary>
    public const int MaxCallPayloadBytes = 2 * 1024;

    /// <summary>Largest state one view writes per send tick.</summary>
    public const int MaxStateBytesPerView = 256;

    /// <summary>Largest state batch; kept below the UDP MTU because sequenced messages do not fragment.</summary>
    public const int MaxStateMessageBytes = 900;

    /// <summary>Largest message of any kind the server reads.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    public const int MaxRoomsPerServer = 1000;
    public const int MaxPeersPerServer = 4000;
    public const int MaxPeersPerRoom = 64;

    /// <summary>
    /// Each peer's share of its room's buffer: a normal match, where every equip and every seat
    /// change is buffered, stays far below it. A call over the share is relayed but not kept. The
    /// shares bound a room's (and the server's) memory whatever its peers send, and one peer using
    /// up its share leaves everyone else's untouched.
    /// </summary>
    public const int MaxBufferedCallsPerPeer = 1024;

    /// <summary>Bytes of buffered calls one peer may keep in its room.</summary>
    public const int MaxBufferedBytesPerPeer = 96 * 1024;

    /// <summary>Live creations one peer may have made in its room (room-owned ones count for their creator).</summary>
    public const int MaxCreationsPerPeer = 256;
    public const int MaxViewsPerCreation = 64;
    public const int MaxListedKeys = 8;

    /// <summary>Rooms in one room-list message; more are left off (the list stays one modest message).</summary>
    public const int MaxListedRooms = 200;

    /// <summary>Encoded listed properties per room in the room list; keys past it are left off.</summary>
    public const int MaxListedBytesPerRoom = 256;

    /// <summary>UDP connections from one address; keeps one host from taking every slot.</summary>
    public const int MaxConnectionsPerAddress = 64;

    /// <summary>
    /// View ids are handed out in blocks of this size per actor (actor × block + n), so peers allocate
    /// ids without asking the server; block 0 holds the views placed in scenes.
    /// </summary>
    public const int ViewIdBlock = 100_000;

    /// <summary>Highest actor number a room hands out; beyond it the room takes no more joiners.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewIdBlock - 1;
}
