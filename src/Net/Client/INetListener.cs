namespace Shooter.Net;

/// <summary>
/// The client's notifications. Implement the ones you need (the others default to nothing) and
/// register with <see cref="NetClient.AddListener"/>. They run on the main thread, from the
/// client's dispatch between frames, except the property-change and local-call ones that the local
/// peer causes, which run at once inside the call that caused them.
/// </summary>
public interface INetListener
{
    /// <summary>The server welcomed this client.</summary>
    void OnServerConnected() { }

    /// <summary>The client is in the lobby (after connecting, and again after leaving a room).</summary>
    void OnLobbyEntered() { }

    void OnRoomListChanged(IReadOnlyList<RoomListing> rooms) { }

    /// <summary>The local peer has joined a room (created or joined); the room's properties arrived before this.</summary>
    void OnRoomEntered() { }

    void OnCreateRoomFailed(RoomError error, string message) { }
    void OnJoinRoomFailed(RoomError error, string message) { }
    void OnJoinRandomFailed(RoomError error, string message) { }

    /// <summary>The local peer has left its room.</summary>
    void OnRoomLeft() { }

    void OnPeerJoined(NetPlayer player) { }

    /// <summary>Another peer left; its entities are already destroyed.</summary>
    void OnPeerLeft(NetPlayer player) { }

    /// <summary>Room properties changed; <paramref name="changed"/> holds the changed keys and their new values.</summary>
    void OnRoomPropertiesChanged(PropertyTable changed) { }

    void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed) { }

    void OnHostChanged(NetPlayer newHost) { }

    void OnDisconnected(DisconnectCause cause) { }
}
