/*
 * Turns each client notification into one short line of text and keeps the lines in the order they
 * came. Each test peer registers one with its client on construction, so the list starts before
 * the peer connects, and tests clear it when they need only later events.
 */
namespace Shooter.Net.Tests.InMemory;

/// <summary>Writes every notification as one line, so a test can compare whole sequences.</summary>
internal sealed class RecordingListener : INetListener
{
    public List<string> Lines { get; } = [];

    public void OnServerConnected() => Lines.Add("connected");
    public void OnLobbyEntered() => Lines.Add("lobby");
    public void OnRoomListChanged(IReadOnlyList<RoomListing> rooms) => Lines.Add($"rooms {string.Join(",", rooms.Select(r => r.Name))}");
    public void OnRoomEntered() => Lines.Add("joined");
    /// <summary>
    /// Only the error kind is kept; the message text is dropped, so tests don't depend on its
    /// wording.
    /// </summary>
    public void OnCreateRoomFailed(RoomError error, string message) => Lines.Add($"create failed {error}");
    public void OnJoinRoomFailed(RoomError error, string message) => Lines.Add($"join failed {error}");
    public void OnJoinRandomFailed(RoomError error, string message) => Lines.Add($"random failed {error}");
    public void OnRoomLeft() => Lines.Add("left");
    public void OnPeerJoined(NetPlayer player) => Lines.Add($"peer joined {player.Actor}");
    public void OnPeerLeft(NetPlayer player) => Lines.Add($"peer left {player.Actor}");
    /// <summary>
    /// Lists the changed keys without their values, in the order the table gives them.
    /// </summary>
    public void OnRoomPropertiesChanged(PropertyTable changed) => Lines.Add($"room props {string.Join(",", changed.Keys)}");
    public void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed) => Lines.Add($"player props {player.Actor} {string.Join(",", changed.Keys)}");
    public void OnHostChanged(NetPlayer newHost) => Lines.Add($"host {newHost.Actor}");
    public void OnDisconnected(DisconnectCause cause) => Lines.Add($"disconnected {cause}");
}
