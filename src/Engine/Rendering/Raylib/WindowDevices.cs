using Shooter.Engine.Audio;
using Shooter.Engine.Input;
using Shooter.Engine.UI;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>
/// Plugs the window's devices into a world: its input, its host, its sound device, and a render hook
/// that draws the 3D view and then the interface. Attach before the first scene loads.
/// </summary>
public sealed class WindowDevices
{
    private readonly RaylibGraphics _graphics;
    private readonly RenderFrame _frame = new();
    private readonly UiDrawList _ui = new();

    public WindowDevices(World world, RaylibGraphics graphics, IInput input, RaylibAppHost host, IAudioDevice audio)
    {
        _graphics = graphics;
        world.Input = input;
        world.Host = host;
        world.SetService(audio);
        var ui = UiSystem.Of(world);
        ui.Metrics = graphics.Metrics;
        ui.ClickClip ??= ClipSynth.UiClick();
        world.AddFrameHook(FramePhase.Render, Render);
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes => _graphics.DrawnMeshes;

    private void Render(World world)
    {
        RenderScene.Of(world).Build(_frame);
        if (world.Host.QualityLevel == 0)
        {
            _frame.Particles.Clear();
        }
        _graphics.DrawScene(_frame);
        UiSystem.Of(world).BuildDrawList(_ui);
        _graphics.DrawUi(_ui);
    }
}
