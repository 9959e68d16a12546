using Raylib_cs;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>Settings of the desktop window.</summary>
public sealed record WindowSettings(string Title, int Width = 1280, int Height = 720, bool Resizable = true, bool VSync = true, int FrameRateCap = 60, bool Hidden = false, bool Antialias = false);

/// <summary>
/// The native window. Opening it with no display crashes the process inside native code, so callers
/// check <see cref="Shooter.Engine.Rendering.DisplayCheck"/> first.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    public RaylibWindow(WindowSettings settings)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = settings.Antialias ? ConfigFlags.Msaa4xHint : 0;
        if (settings.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (settings.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        _open = Raylib_cs.Raylib.IsWindowReady();
        if (!_open)
        {
            throw new InvalidOperationException($"the window '{settings.Title}' {settings.Width}x{settings.Height} did not open");
        }
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (pause menu); F12 would drop screenshots in the working folder.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, settings.FrameRateCap));
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();
    public bool Focused => Raylib_cs.Raylib.IsWindowFocused();

    /// <summary>Seconds the last frame took, as measured by the window.</summary>
    public float FrameTime => Raylib_cs.Raylib.GetFrameTime();

    public void SetFrameRateCap(int fps) => Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, fps));

    public void BeginFrame() => Raylib_cs.Raylib.BeginDrawing();

    public void EndFrame() => Raylib_cs.Raylib.EndDrawing();

    /// <summary>Writes what is on screen now to a PNG; the folder is created when missing.</summary>
    public bool Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Shapes and text wait in Raylib's batch until the frame ends; read the pixels after them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            return Raylib_cs.Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
