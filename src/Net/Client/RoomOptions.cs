namespace Shooter.Net;

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    /// <summary>Player limit; 0 means the server's limit (<see cref="NetLimits.MaxPeersPerRoom"/>).</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>Listed in the lobby's room list and eligible for random joins.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Accepts joiners.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Room properties the room starts with.</summary>
    public PropertyTable Properties { get; set; } = new();

    /// <summary>Room property keys published in the lobby's room list, in this order.</summary>
    public string[] LobbyKeys { get; set; } = [];
}

/// <summary>One entry of the lobby's room list.</summary>
public sealed class RoomListing
{
    internal RoomListing(string name, int playerCount, int maxPlayers, bool isOpen, PropertyTable properties)
    {
        Name = name;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        Properties = properties;
    }

    public string Name { get; }
    public int PlayerCount { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; }

    /// <summary>The lobby-listed room properties, in the listed order.</summary>
    public PropertyTable Properties { get; }

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers} {Properties}";
}
