using Shooter.Engine;
using Shooter.Engine.Platform;
using Shooter.Engine.UI;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.UI;

public sealed class TouchLayoutTests
{
    // A thumb on one button must never land on another: every shown control of the touch set,
    // the seat buttons included, keeps clear of the others.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_two_shown_touch_controls_overlap(bool seated)
    {
        using var f = new MatchUiFixture(touch: true);
        f.Playing();
        f.Controls.ShowSeated(seated);
        f.Step(2);
        var shown = f.Controls.Entity.GetComponentsInChildren<FixedButton>()
            .Where(b => b.Entity.ActiveInHierarchy)
            .Select(b => (b.Entity.Name, Rect: b.Entity.GetComponent<UiRect>()!.Rect))
            .ToList();
        Assert.Contains(shown, b => b.Name == "Use");
        Assert.Contains(shown, b => b.Name == (seated ? "Seat1" : "FireMode"));
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var overlap = shown[i].Rect.Intersect(shown[j].Rect);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0,
                    $"{shown[i].Name} {shown[i].Rect} overlaps {shown[j].Name} {shown[j].Rect}");
            }
    }

    // The seat buttons used to sit in a row under the kill feed and covered its third line. On foot
    // and seated, at the window sizes players use (a 4:3 window, the usual 16:9 ones, a wide
    // phone), no touch control covers a kill-feed line (six of them up), the match clock or
    // another control, and the seated HUD's panel keeps off the joystick and the buttons.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2340, 1080)]
    public void Touch_controls_keep_clear_of_the_kill_feed_the_clock_and_each_other(int width, int height)
    {
        using var f = new MatchUiFixture(touch: true);
        f.Playing();
        f.Peer.Do(() => ((HeadlessHost)f.Peer.World.Host).SetResolution(width, height, fullScreen: false));
        f.Ui.TimerScoreHolder!.SetActive(true);
        // The seated HUD as shown in a seat; its own update (which hides it on foot) is held.
        var seatHud = f.Peer.Do(() => VehicleHudBuilder.Build(f.Peer.World));
        seatHud.Enabled = false;
        f.Peer.Do(() =>
        {
            for (int i = 0; i < 6; i++) f.Game.AddKillFeedEntry("Alexandria" + i, "Light Machine Gun", "Bartholomew" + i);
        });
        foreach (bool seated in new[] { false, true })
        {
            f.Controls.ShowSeated(seated);
            seatHud.Panel!.SetActive(seated);
            f.Step(2);
            var controls = new List<(string Name, ScreenRect Rect)>();
            var others = new List<(string Name, ScreenRect Rect)>();
            void Add(List<(string, ScreenRect)> to, Entity e, string name)
            {
                if (e.ActiveInHierarchy) to.Add((name, e.GetComponent<UiRect>()!.Rect));
            }
            foreach (var b in f.Controls.Entity.GetComponentsInChildren<FixedButton>()) Add(controls, b.Entity, b.Entity.Name);
            Add(controls, f.Controls.joystick!.Entity, "Joystick");
            Add(controls, f.Peer.World.Find("ChatButton")!, "ChatButton");
            if (seated) Add(controls, seatHud.Panel.Transform.Find("Vehicle")!.Entity, "seated HUD panel");
            Add(others, f.Peer.World.Find("Clock")!, "Clock");
            var lines = f.Ui.KillfeedPanel!;
            Assert.Equal(6, lines.ChildCount);
            for (int i = 0; i < lines.ChildCount; i++) Add(others, lines.GetChild(i).Entity, $"feed line {i + 1}");
            Assert.Contains(controls, r => r.Name == (seated ? "Camera" : "Swap"));
            Assert.DoesNotContain(controls, r => r.Name == (seated ? "Swap" : "Camera"));

            string where = $"{width}x{height}, {(seated ? "seated" : "on foot")}";
            for (int i = 0; i < controls.Count; i++)
            {
                for (int j = i + 1; j < controls.Count; j++) AssertApart(where, controls[i], controls[j]);
                foreach (var other in others) AssertApart(where, controls[i], other);
            }
        }
    }

    private static void AssertApart(string where, (string Name, ScreenRect Rect) a, (string Name, ScreenRect Rect) b)
    {
        var overlap = a.Rect.Intersect(b.Rect);
        Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{where}: {a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
    }
}
