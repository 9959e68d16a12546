namespace Shooter.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>A room server to join instead of the embedded one, as host and port.</summary>
    public string? Server { get; init; }

    /// <summary>Port on which the embedded server listens for the LAN; null keeps it on loopback only.</summary>
    public int? Listen { get; init; }

    public string Profile { get; init; } = "default";
    public string? Name { get; init; }
    public bool Touch { get; init; }
    public string? Autoplay { get; init; }
    public string? Screenshot { get; init; }
    public int Frames { get; init; } = 60;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int FrameRateCap { get; init; } = 60;
    public bool Mute { get; init; }
    public bool Antialias { get; init; }
    /// <summary>The demo scene to open instead of the game ("yard" or "widgets"), or null.</summary>
    public string? Demo { get; init; }
}
