namespace Shooter.Net;

/// <summary>The client's connection state; <c>ToString()</c> gives the names the status line shows.</summary>
public enum NetConnectionState
{
    /// <summary>Not connected (after a disconnect, a lost connection or a refused connect).</summary>
    Disconnected,

    /// <summary>Connect called; waiting for the transport and the server's welcome.</summary>
    Connecting,

    /// <summary>Welcomed by the server; in the lobby or in a room.</summary>
    Connected,

    /// <summary>Disconnect called and not finished yet.</summary>
    Disconnecting,

    /// <summary>A fresh client that has never connected.</summary>
    InitializingApplication,
}

/// <summary>Why a connection ended (given with the disconnected notification).</summary>
public enum DisconnectCause
{
    None,

    /// <summary>This client called Disconnect.</summary>
    ClientRequest,

    /// <summary>The server could not be reached.</summary>
    ConnectFailed,

    /// <summary>Nothing arrived for longer than the timeout.</summary>
    Timeout,

    /// <summary>The server closed the connection (shutdown, or this peer sent too many bad messages).</summary>
    ServerClosedConnection,

    /// <summary>The server refused the connection (protocol version, full server, bad hello).</summary>
    Refused,

    /// <summary>The socket failed.</summary>
    NetworkError,
}

/// <summary>Why a room operation failed.</summary>
public enum RoomError
{
    None,
    NameTaken,
    NotFound,
    Full,
    Closed,
    NoRoomAvailable,
    InvalidRequest,
    TooManyRooms,
    AlreadyInRoom,
    NotConnected,
}

/// <summary>Who receives a call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every peer; the sender's own handler runs at once, inside the send.</summary>
    All = 0,

    /// <summary>Every other peer.</summary>
    Others = 1,

    /// <summary>As <see cref="All"/>, and kept in the room for peers that join later, in sending order.</summary>
    AllBuffered = 2,
}
