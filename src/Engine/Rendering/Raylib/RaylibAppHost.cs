/*
 * Answers the world's questions about its desktop host and carries out its requests. Screen size
 * and full screen are read from Raylib on each call instead of being stored, so the window must be
 * open by then. Quit only raises a flag that stays set; closing the window is left to whoever
 * reads it. A refused or failed address ends in the log.
 */
using System.Diagnostics;
using Shooter.Engine.Platform;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>The desktop window as the world's host: size, full screen, quitting, opening addresses.</summary>
public sealed class RaylibAppHost : IAppHost
{
    private readonly Action<string> _log;

    public RaylibAppHost(bool touchMode, Action<string> log)
    {
        TouchMode = touchMode;
        _log = log;
    }

    /// <summary>
    /// A system that is neither Windows nor macOS counts as Linux.
    /// </summary>
    public PlatformKind Platform =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
        : PlatformKind.LinuxDesktop;

    public bool TouchMode { get; }
    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    public bool FullScreen
    {
        get => Raylib_cs.Raylib.IsWindowFullscreen();
        set
        {
            // Raylib only offers a toggle, so setting the current state again would flip it to the
            // opposite.
            if (value != FullScreen)
            {
                Raylib_cs.Raylib.ToggleFullscreen();
            }
        }
    }

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> QualityNames { get; } = ["Low", "Medium", "High"];

    /// <summary>Low draws no particles; the other levels draw everything.</summary>
    public int QualityLevel
    {
        get => _quality;
        // Out-of-range levels go to the nearest end instead of failing: -1 becomes 0 and 7 becomes
        // 2.
        set => _quality = Math.Clamp(value, 0, QualityNames.Count - 1);
    }

    private int _quality = 2;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        // A request for 100x100 becomes 320x240. The size is set before full screen is switched.
        width = Math.Clamp(width, 320, 7680);
        height = Math.Clamp(height, 240, 4320);
        Raylib_cs.Raylib.SetWindowSize(width, height);
        FullScreen = fullScreen;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens web addresses only, through the desktop's opener, never through a shell.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log($"open address: refused '{url}' (only http and https addresses open)");
            return;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            // As a list entry the address stays one argument, whatever characters it holds.
            start.ArgumentList.Add(uri.AbsoluteUri);
            // Start may return null. Dispose releases only the process handle; the browser keeps
            // running.
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log($"open address: could not start the browser for {uri.AbsoluteUri} ({e.Message})");
        }
    }
}
