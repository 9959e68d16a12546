using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;

namespace Shooter.App.Demo;

/// <summary>
/// Walks the demo camera with WASD and turns it with the mouse while the right button is held, or all
/// the time in look mode (L toggles: raw mouse look with the engine-drawn pointer still clickable).
/// </summary>
internal sealed class DemoLook : Component
{
    private float _yaw;
    private float _pitch;

    protected override void OnStart()
    {
        var euler = Transform.EulerAngles;
        _yaw = euler.Y;
        _pitch = euler.X > 180f ? euler.X - 360f : euler.X;
    }

    protected override void OnUpdate()
    {
        var input = Input;
        if (input.GetKeyDown(Key.L))
        {
            var locked = input.CursorLock == CursorMode.Locked;
            input.CursorLock = locked ? CursorMode.Free : CursorMode.Locked;
            input.CursorVisible = true;
        }
        if (input.CursorLock == CursorMode.Locked || input.GetMouseButton(MouseButton.Right))
        {
            _yaw += input.GetAxis(Axes.MouseX) * 5f;
            _pitch = Math.Clamp(_pitch - input.GetAxis(Axes.MouseY) * 5f, -80f, 80f);
            Transform.Rotation = Rotations.Euler(_pitch, _yaw, 0f);
        }
        var move = new Vector3(input.GetAxis(Axes.Horizontal), 0f, input.GetAxis(Axes.Vertical));
        if (move != Vector3.Zero)
        {
            var flat = Rotations.Euler(0f, _yaw, 0f);
            Transform.Position += Vector3.Transform(move, flat) * (5f * Time.DeltaTime);
        }
    }
}
