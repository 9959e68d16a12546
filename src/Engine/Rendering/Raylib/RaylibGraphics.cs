namespace Shooter.Engine.Rendering.Raylib;

/// <summary>The drawing side of the window: the 3D pass and the font, created once the window is open.</summary>
public sealed class RaylibGraphics : IDisposable
{
    private readonly RaylibSceneRenderer _scene;

    public RaylibGraphics(Action<string> log)
    {
        Font = new RaylibFont(log);
        _scene = new RaylibSceneRenderer(Font, log);
    }

    internal RaylibFont Font { get; }

    public int DrawnMeshes => _scene.DrawnMeshes;

    public void DrawScene(RenderFrame frame) =>
        _scene.Draw(frame, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    public void Dispose()
    {
        _scene.Dispose();
        Font.Dispose();
    }
}
