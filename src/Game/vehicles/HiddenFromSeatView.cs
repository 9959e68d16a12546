using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Vehicles;

/// <summary>
/// On a seat camera: parts of the vehicle that this camera's view should not show (the turret's
/// gun a hand's breadth from the driver's head) are not drawn while it is on. Only the seated
/// player's own peer turns that camera on, so everyone else still sees them.
/// </summary>
public sealed class HiddenFromSeatView : Component
{
    public MeshVisual[] Parts = [];

    protected override void OnEnable() => Show(false);

    protected override void OnDisable() => Show(true);

    private void Show(bool shown)
    {
        foreach (var part in Parts)
            if (part is not null) part.Enabled = shown;
    }
}
