using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Player;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The parts of the touch control set other builders wire to.</summary>
internal sealed record TouchControls(InputMobile Set, OpenChat Chat);

/// <summary>
/// The touch control set. It exists in every match scene: the pause, reload and chat buttons show
/// on every platform (reload and on-foot pause are read only from them); the joystick, look area
/// and the other buttons show in touch mode. Everything but pause and chat sits under one
/// "PlayControls" node that shows only while there is a player to control (<see cref="PlayControlsInPlay"/>).
/// </summary>
internal static class TouchControlsBuilder
{
    public static TouchControls Build(Entity root, bool touchMode)
    {
        var touchSet = UiKit.Fill(root, "TouchControls");
        var controls = touchSet.AddComponent<InputMobile>();
        touchSet.AddComponent<PlayControlsInPlay>();
        controls.pause = Square(touchSet, "Pause", "II", Anchors.TopLeft, new Vector2(20, 20), new Vector2(56, 48));
        // Our addition: hold to see the scoreboard (also on the spawn menus and the end screen).
        controls.scoreboard = Square(touchSet, "Scoreboard", "SCORE", Anchors.TopLeft, new Vector2(180, 20), new Vector2(96, 48));
        controls.scoreboard.Entity.SetActive(touchMode);
        var set = UiKit.Fill(touchSet, "PlayControls").Hidden();
        controls.playControls = set;

        var look = UiKit.Node(set, "LookArea", Anchors.TopRight, Vector2.Zero, new Vector2(640, 720));
        look.GetComponent<UiRect>()!.AnchorMin = new Vector2(0.5f, 0);
        look.GetComponent<UiRect>()!.AnchorMax = new Vector2(1, 1);
        look.GetComponent<UiRect>()!.Size = Vector2.Zero;
        look.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        look.AddComponent<UiImage>().Color = Color.Clear;
        controls.rotate = look.AddComponent<FixedTouchField>();
        look.SetActive(touchMode);

        controls.joystick = Joystick(set, touchMode);
        controls.fire = Round(set, "Fire", "FIRE", Anchors.BottomRight, new Vector2(-60, -150), 130, touchMode, drag: true);
        controls.jump = Round(set, "Jump", "JUMP", Anchors.BottomRight, new Vector2(-60, -300), 84, touchMode);
        // Vehicles (our addition): use gets in and out.
        controls.use = Round(set, "Use", "USE", Anchors.BottomRight, new Vector2(-330, -310), 72, touchMode);

        // The buttons that only act on foot; in a seat they give their places to the seat buttons.
        var onFoot = UiKit.Fill(set, "OnFootControls");
        controls.onFootControls = onFoot;
        controls.aim = Round(onFoot, "Aim", "AIM", Anchors.BottomRight, new Vector2(-210, -190), 84, touchMode, toggle: true);
        controls.down = Round(onFoot, "Crouch", "DUCK", Anchors.BottomRight, new Vector2(-170, -300), 72, touchMode, toggle: true);
        controls.changeWeapon = Round(onFoot, "Swap", "SWAP", Anchors.BottomRight, new Vector2(-330, -130), 72, touchMode);
        controls.reload = Round(onFoot, "Reload", "R", Anchors.BottomRight, new Vector2(-330, -40), 64, true);
        controls.fireMode = Round(onFoot, "FireMode", "MODE", Anchors.BottomRight, new Vector2(-330, -220), 64, touchMode);

        // While seated: the seat keys where MODE and SWAP were, the camera where AIM was, all under
        // the right thumb and clear of the kill feed at the top right.
        var seats = UiKit.Fill(set, "SeatControls").Hidden();
        controls.seatControls = seats;
        controls.firstSeat = Round(seats, "Seat1", "SEAT 1", Anchors.BottomRight, new Vector2(-330, -216), 80, true);
        controls.secondSeat = Round(seats, "Seat2", "SEAT 2", Anchors.BottomRight, new Vector2(-330, -120), 80, true);
        controls.changeCamera = Round(seats, "Camera", "CAM", Anchors.BottomRight, new Vector2(-210, -190), 84, true);

        var chatEntity = UiKit.Node(touchSet, "ChatButton", Anchors.TopLeft, new Vector2(86, 20), new Vector2(84, 48));
        chatEntity.AddComponent<UiImage>().Color = UiTheme.Panel;
        UiKit.FillLabel(chatEntity, "Label", "CHAT", UiTheme.Small, UiTheme.Text);
        var chat = chatEntity.AddComponent<OpenChat>();
        return new TouchControls(controls, chat);
    }

    private static FixedButton Round(Entity set, string name, string caption, Vector2 anchor, Vector2 position, int diameter,
        bool shown, bool drag = false, bool toggle = false)
    {
        var e = UiKit.Node(set, name, anchor, position, new Vector2(diameter, diameter));
        var image = e.AddComponent<UiImage>();
        image.Sprite = UiTextures.Disc(96, UiTheme.TouchButton, Color.White.WithAlpha(0.45f));
        UiKit.FillLabel(e, "Label", caption, diameter > 100 ? UiTheme.Body : UiTheme.Small, UiTheme.Text);
        var button = e.AddComponent<FixedButton>(b =>
        {
            b.FixedTouchField = drag;
            b.OnlyUp = toggle;
            // AIM and DUCK stay on after the finger lifts: they light up while on.
            if (toggle)
            {
                b.ToggleImage = image;
                b.ToggleOnTint = UiTheme.Accent;
            }
        });
        e.SetActive(shown);
        return button;
    }

    private static FixedButton Square(Entity set, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = UiKit.Node(set, name, anchor, position, size);
        e.AddComponent<UiImage>().Color = UiTheme.Panel;
        UiKit.FillLabel(e, "Label", caption, UiTheme.Body, UiTheme.Text);
        return e.AddComponent<FixedButton>();
    }

    private static ScreenJoystick Joystick(Entity set, bool shown)
    {
        var e = UiKit.Node(set, "Joystick", Anchors.BottomLeft, new Vector2(60, -60), new Vector2(200, 200));
        e.AddComponent<UiImage>().Sprite = UiTextures.Disc(128, new Color(1, 1, 1, 0.10f), Color.White.WithAlpha(0.35f));
        var thumb = UiKit.Node(e, "Thumb", Anchors.Center, Vector2.Zero, new Vector2(84, 84));
        thumb.AddComponent<UiImage>().Sprite = UiTextures.Disc(96, new Color(1, 1, 1, 0.35f), Color.White.WithAlpha(0.6f));
        thumb.GetComponent<UiImage>()!.PointerHit = false;
        var stick = e.AddComponent<ScreenJoystick>(j => j.Thumb = thumb.GetComponent<UiRect>());
        e.SetActive(shown);
        return stick;
    }
}
