using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Content.UI;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Content.Vehicles;

// The seated HUD: a panel at the bottom right (beside the joystick in touch mode) with the vehicle,
// seat, speed and occupants, the keys along the bottom, and the gun's readiness above the centre for
// the gunner.
public static class VehicleHudBuilder
{
    public static VehicleHud Build(World world)
    {
        using var _ = world.Construct();
        var root = UiKit.Canvas("VehicleHUD", sortOrder: 11);
        var hud = root.AddComponent<VehicleHud>();
        var panel = UiKit.Fill(root, "VehicleHUDPanel").Hidden();
        hud.Panel = panel;

        // With the touch set the joystick holds the bottom-left corner: the panel sits to its right. On
        // the desktop the chat lines and the chat field hold the bottom left, and the ammunition panel's
        // corner is free in a seat.
        var box = world.Host.TouchMode
            ? UiKit.Panel(panel, "Vehicle", Anchors.BottomLeft, new Vector2(280, -56), new Vector2(330, 176), UiTheme.Panel)
            : UiKit.Panel(panel, "Vehicle", Anchors.BottomRight, new Vector2(-24, -56), new Vector2(330, 176), UiTheme.Panel);
        box.PointerHit = false;
        hud.TitleText = UiKit.Label(box.Entity, "Title", "", UiTheme.Body, UiTheme.Accent, Anchors.TopLeft, new Vector2(16, 8), new Vector2(300, 30), TextAlign.MiddleLeft);
        hud.SpeedText = UiKit.Label(box.Entity, "Speed", "0 km/h", UiTheme.Hud, UiTheme.Text, Anchors.TopLeft, new Vector2(16, 40), new Vector2(300, 44), TextAlign.MiddleLeft);
        hud.SeatsText = UiKit.Label(box.Entity, "Seats", "", UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(16, 88), new Vector2(300, 84), TextAlign.UpperLeft);

        // On its own dark backing: the road and the sky behind it are as light as the text.
        hud.KeysText = UiKit.Label(panel, "Keys", "", UiTheme.Small, UiTheme.Text, Anchors.Bottom, new Vector2(0, -16), new Vector2(900, 28), TextAlign.MiddleCenter);
        hud.KeysText.Backing = UiTheme.LineBacking;
        hud.GunText = UiKit.Label(panel, "Gun", "MAIN GUN READY", UiTheme.Body, UiTheme.Good, Anchors.Center, new Vector2(0, 60), new Vector2(400, 30), TextAlign.MiddleCenter);
        // A small sight for the seat cameras.
        hud.Sight = UiKit.Label(panel, "Sight", "+", UiTheme.Hud, UiTheme.Text.WithAlpha(0.8f), Anchors.Center, Vector2.Zero, new Vector2(40, 40), TextAlign.MiddleCenter).GetComponent<UiRect>();
        return hud;
    }
}
