using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.UI;

/// <summary>Keeps a world-space label parallel to the view plane of the main camera.</summary>
public sealed class CameraFacingBillboard : Component
{
    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var r = camera.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
    }
}
