namespace Shooter.Net;

/// <summary>The room the local peer is in.</summary>
public sealed class NetRoom
{
    private readonly NetClient _client;

    internal NetRoom(NetClient client, string name, int maxPlayers, bool isOpen, bool isVisible, string[] lobbyKeys)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        LobbyKeys = lobbyKeys;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; }
    public bool IsVisible { get; }
    public IReadOnlyList<string> LobbyKeys { get; }
    public int PlayerCount => _client.Players.Count;

    /// <summary>The room properties (read-only copy).</summary>
    public PropertyTable Properties { get; } = new(readOnly: true);

    /// <summary>The scene the host has loaded, as room state for synchronised scene loading (null before any).</summary>
    public string? HostScene { get; internal set; }

    /// <summary>Writes room properties: the local copy changes and the notification fires at once, then every other peer is told.</summary>
    public void SetProperties(PropertyTable changes) => _client.SetRoomProperties(changes);

    public void SetProperty(string key, object? value) => SetProperties(new PropertyTable { [key] = value });

    /// <summary>Adds to a whole-number property in the server's order; see <see cref="NetClient.AddToRoomProperty"/>.</summary>
    public bool AddToProperty(string key, int delta, Action<PropertyAddResult>? confirmed = null,
        int fallback = 0, int min = int.MinValue, int max = int.MaxValue) =>
        _client.AddToRoomProperty(key, delta, confirmed, fallback, min, max);

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
