namespace Shooter.Net;

/// <summary>The handle of one peer in the room (or of the local peer before it joins one).</summary>
public sealed class NetPlayer
{
    private readonly NetClient _client;

    internal NetPlayer(NetClient client, int actor, string nickname, bool isLocal)
    {
        _client = client;
        Actor = actor;
        Nickname = nickname;
        IsLocal = isLocal;
    }

    /// <summary>Number in the room, from 1 in join order; 0 for the local peer outside a room.</summary>
    public int Actor { get; internal set; }

    public string Nickname { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>This peer's round trip to the server in milliseconds as the server measures it (refreshed every two seconds; 0 until known).</summary>
    public int RoundTripMs { get; internal set; }

    /// <summary>The lowest actor number present in the room.</summary>
    public bool IsHost => Actor != 0 && _client.InRoom && _client.HostActor == Actor;

    /// <summary>A slot the game fills (the player's entity); never sent anywhere.</summary>
    public object? Tag { get; set; }

    /// <summary>This peer's player properties (read-only copy; missing keys read as absent).</summary>
    public PropertyTable Properties { get; } = new(readOnly: true);

    /// <summary>Writes player properties: the local copy changes and the notification fires at once, then every other peer is told.</summary>
    public void SetProperties(PropertyTable changes) => _client.SetPlayerProperties(this, changes);

    public void SetProperty(string key, object? value) => SetProperties(new PropertyTable { [key] = value });

    public override string ToString() => $"#{Actor} '{Nickname}'";
}
