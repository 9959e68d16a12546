using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>Refreshes the server list whenever the lobby's room list changes while the list page is open.</summary>
public sealed class ServerListAutoRefresh : Component, INetListener
{
    public MainMenuUI? menu;

    private NetClient? _client;

    protected override void OnEnable()
    {
        _client = Networking.ClientOf(World);
        _client?.AddListener(this);
        menu?.DisplayServerList();
    }

    protected override void OnDisable()
    {
        _client?.RemoveListener(this);
        _client = null;
    }

    public void OnRoomListChanged(IReadOnlyList<RoomListing> rooms) => menu?.DisplayServerList();
}
