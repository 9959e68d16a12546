namespace Shooter.Net.Protocol;

/// <summary>One message type per operation. Client-to-server types are below 100, server-to-client above.</summary>
internal enum MessageType : byte
{
    Hello = 1,
    Ping = 2,
    SetNickname = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinRandom = 6,
    LeaveRoom = 7,
    SetRoomProperties = 8,
    SetPlayerProperties = 9,
    Call = 10,
    RemoveBufferedCalls = 11,
    Create = 12,
    Destroy = 13,
    DestroyAllOf = 14,
    SetOwner = 15,
    State = 16,
    SetScene = 17,
    AddToRoomProperty = 18,

    Welcome = 101,
    Refused = 102,
    Pong = 103,
    RoomList = 104,
    RoomOpFailed = 105,
    RoomJoined = 106,
    PeerJoined = 107,
    PeerLeft = 108,
    HostChanged = 109,
    RoomPropertiesChanged = 110,
    PlayerPropertiesChanged = 111,
    CallRelayed = 112,
    Created = 113,
    Destroyed = 114,
    OwnerChanged = 115,
    StateRelayed = 116,
    SceneChanged = 117,
    LeftRoom = 118,
    NicknameChanged = 119,
    PropertiesAck = 120,
    CreateRefused = 121,
    NotBuffered = 122,
    RoomPropertyAdded = 123,

    /// <summary>The server's measured round trip of every peer in the room: a count, then actor and milliseconds.</summary>
    RoundTrips = 124,

    /// <summary>A handler name's number in the room's table: the number, then the name.</summary>
    HandlerNamed = 126,

    /// <summary>Several server messages for one receiver: each a variable-length size and the message.</summary>
    Batch = 125,
}

/// <summary>Which room operation a failure reply answers.</summary>
internal enum RoomOp : byte
{
    Create = 1,
    Join = 2,
    JoinRandom = 3,
}
