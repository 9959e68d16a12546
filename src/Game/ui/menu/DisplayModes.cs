using Shooter.Engine.Platform;

namespace Shooter.Game.UI;

/// <summary>A screen resolution in pixels.</summary>
public readonly record struct ScreenResolution(int Width, int Height);

/// <summary>
/// The window sizes the settings offer. The window layer cannot enumerate the monitor's modes, so
/// the list is the common desktop sizes, smallest first, with the current size added when missing.
/// </summary>
public static class DisplayModes
{
    private static readonly ScreenResolution[] Common =
    [
        new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440),
    ];

    public static ScreenResolution[] Supported(IAppHost host)
    {
        var current = new ScreenResolution(host.ScreenWidth, host.ScreenHeight);
        var list = new List<ScreenResolution>(Common);
        if (!list.Contains(current) && current.Width > 0 && current.Height > 0)
        {
            list.Add(current);
            list.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        }
        return list.ToArray();
    }
}
