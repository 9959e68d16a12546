namespace Shooter.Engine;

/// <summary>What the app was started with, handed to the game's bootstrap.</summary>
public sealed record GameOptions
{
    /// <summary>Room server to join as host and port; null starts the embedded one.</summary>
    public string? ServerHost { get; init; }
    public int ServerPort { get; init; }

    /// <summary>Port the embedded server opens to the LAN; null keeps it on loopback.</summary>
    public int? ListenPort { get; init; }

    public string Profile { get; init; } = "default";

    /// <summary>Nickname from the command line; null keeps the stored one.</summary>
    public string? Nickname { get; init; }

    /// <summary>Show the touch control set on desktop.</summary>
    public bool Touch { get; init; }

    /// <summary>Input comes from a script, not from a person.</summary>
    public bool Autoplay { get; init; }
}
