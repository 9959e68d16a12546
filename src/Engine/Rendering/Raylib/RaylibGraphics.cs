using Shooter.Engine.UI;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>The drawing side of the window: the 3D pass and the font, created once the window is open.</summary>
public sealed class RaylibGraphics : IDisposable
{
    private readonly RaylibSceneRenderer _scene;
    private readonly RaylibUiRenderer _ui;
    private readonly GpuTextures _textures = new();

    public RaylibGraphics(Action<string> log)
    {
        Font = new RaylibFont(log);
        _scene = new RaylibSceneRenderer(Font, _textures, log);
        _ui = new RaylibUiRenderer(Font, _textures);
    }

    internal RaylibFont Font { get; }

    /// <summary>Text measurement with the window's font, for the interface layout.</summary>
    public IFontMetrics Metrics => Font;

    public void DrawUi(UiDrawList list)
    {
        _ui.Draw(list);
        _textures.EndFrame();
    }

    public int DrawnMeshes => _scene.DrawnMeshes;

    public void DrawScene(RenderFrame frame) =>
        _scene.Draw(frame, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    public void Dispose()
    {
        _scene.Dispose();
        _textures.Dispose();
        Font.Dispose();
    }
}
