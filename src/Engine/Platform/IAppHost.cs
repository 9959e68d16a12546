namespace Shooter.Engine.Platform;

public enum PlatformKind { LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone }

/// <summary>The app around a world: platform, window size, quitting and opening addresses. The app implements it.</summary>
public interface IAppHost
{
    PlatformKind Platform { get; }

    /// <summary>Touch control set in use (a phone, or the desktop's touch mode).</summary>
    bool TouchMode { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool FullScreen { get; set; }

    /// <summary>Asks the window for a size; the app may refuse or clamp.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Names of the graphics quality levels, lowest first.</summary>
    IReadOnlyList<string> QualityNames { get; }

    /// <summary>Index into <see cref="QualityNames"/>; the renderer reads it.</summary>
    int QualityLevel { get; set; }

    /// <summary>Asks the app to quit after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens an address in the device's browser.</summary>
    void OpenUrl(string url);
}

/// <summary>The host of a world without a window (tests, servers): records requests instead of acting on them.</summary>
public sealed class HeadlessHost : IAppHost
{
    private readonly List<string> _openedUrls = new();

    public PlatformKind Platform { get; set; } = PlatformKind.LinuxDesktop;
    public bool TouchMode { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool FullScreen { get; set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FullScreen = fullScreen;
    }

    public IReadOnlyList<string> QualityNames { get; set; } = new[] { "Low", "Medium", "High" };

    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, Math.Max(0, QualityNames.Count - 1));
    }

    private int _quality = 2;

    public void Quit() => QuitRequested = true;

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public void OpenUrl(string url) => _openedUrls.Add(url);
}
