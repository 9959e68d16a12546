using Shooter.Engine;
using Shooter.Engine.Platform;
using Shooter.Engine.UI;
using Shooter.Game.Content.Vehicles;

namespace Shooter.Game.Tests.UI;

public sealed class SeatedHudLayoutTests
{
    // On the desktop the seated panel sat at the bottom left, over the chat lines and the field a
    // chat line is typed into. Seated, at the usual window shapes, it keeps clear of the chat, the
    // kill feed, the key line along the bottom and the gunner's readiness line, and stays on screen.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_desktop_seated_panel_keeps_clear_of_the_chat_and_the_feed(int width, int height)
    {
        using var f = new MatchUiFixture(touch: false);
        f.Peer.Do(() => ((HeadlessHost)f.Peer.World.Host).SetResolution(width, height, fullScreen: false));
        var seatHud = f.Peer.Do(() => VehicleHudBuilder.Build(f.Peer.World));
        // The seated HUD as shown in a seat; its own update (which hides it on foot) is held.
        seatHud.Enabled = false;
        seatHud.Panel!.SetActive(true);
        f.Peer.Do(() =>
        {
            for (int i = 0; i < 6; i++) f.Game.AddKillFeedEntry("Alexandria" + i, "Light Machine Gun", "Bartholomew" + i);
        });
        var chatField = f.Ui.ChatTypePanel!;
        chatField.SetActive(true);
        f.Step(2);
        ScreenRect Of(Entity e) => e.GetComponent<UiRect>()!.ScreenRect;
        var panel = Of(seatHud.Panel.Transform.Find("Vehicle")!.Entity);
        var others = new (string Name, ScreenRect Rect)[]
        {
            ("chat lines", Of(f.Ui.ChatPanel!.Entity)),
            ("chat field", Of(chatField)),
            ("kill feed", Of(f.Ui.KillfeedPanel!.Entity)),
            ("key line", Of(seatHud.KeysText!.Entity)),
            ("gun line", Of(seatHud.GunText!.Entity)),
        };
        foreach (var (name, rect) in others)
        {
            var overlap = panel.Intersect(rect);
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{width}x{height}: the seated panel {panel} overlaps the {name} {rect}");
        }
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"{width}x{height}: the seated panel {panel} is off screen");
    }
}
