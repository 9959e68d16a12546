using System.Numerics;
using Shooter.Engine.Rendering;
using Shooter.Engine.Rendering.Raylib;

namespace Shooter.App;

/// <summary>Opens the window and runs the main loop until the window closes or the screenshot is taken.</summary>
public static class AppRunner
{
    public const int NoDisplayExitCode = 3;

    public static int Run(AppOptions options)
    {
        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"));
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }
        using var window = new RaylibWindow(new WindowSettings("Shooter", options.Width, options.Height, FrameRateCap: options.FrameRateCap));
        using var graphics = new RaylibGraphics(Console.WriteLine);
        var frame = new RenderFrame();
        var count = 0;
        while (!window.CloseRequested)
        {
            frame.Clear();
            frame.HasCamera = true;
            frame.Camera = new CameraView(new Vector3(0, 2, -6), Quaternion.Identity, 60, 0.1f, 300, new Color(0.6f, 0.7f, 0.8f));
            frame.Meshes.Add(new MeshDraw(Mesh.Box, Matrix4x4.CreateRotationY(count * 0.02f) * Matrix4x4.CreateTranslation(0, 1, 0), Color.Orange, null, false));
            window.BeginFrame();
            graphics.DrawScene(frame);
            window.EndFrame();
            count++;
            if (options.Screenshot is not null && count >= options.Frames)
            {
                return window.Screenshot(options.Screenshot) ? 0 : 1;
            }
        }
        return 0;
    }
}
