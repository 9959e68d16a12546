using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// The panel a dead player sees: who killed them, with what, and the countdown. It sits at the bottom
/// centre (in touch mode centred between the joystick and the buttons), so the body the death camera
/// looks at stays in view, and keeps clear of the kill feed, the chat lines and every touch control
/// (the HUD it would meet is hidden while dead).
/// </summary>
internal static class DeathScreenBuilder
{
    /// <summary>Touch mode takes a smaller panel: between the thumbs' controls there is less room.</summary>
    public static Vector2 PanelSize(bool touchMode) => touchMode ? new Vector2(360, 112) : new Vector2(460, 124);

    // The touch set's joystick ends 260 from the left edge and its button column starts 402 (330 and
    // a 72 button) from the right, whatever the screen's shape: halfway between them is 71 left of
    // the middle, so there the panel keeps clear of both on any screen from 5:4 to the widest phones.
    private const float TouchBandShift = (260f - 402f) / 2f;

    public static DeathScreen Build(Entity root, bool touchMode)
    {
        var size = PanelSize(touchMode);
        float inner = size.X - 20;
        int heading = touchMode ? UiTheme.Heading - 4 : UiTheme.Heading;
        int body = touchMode ? UiTheme.Body - 2 : UiTheme.Body;
        var panel = UiKit.Panel(root, "DeathScreen", Anchors.Bottom, new Vector2(touchMode ? TouchBandShift : 0, -24), size, UiTheme.Panel);
        panel.PointerHit = false;
        var e = panel.Entity;
        var bar = UiKit.Panel(e, "Accent", Anchors.Top, Vector2.Zero, new Vector2(size.X, 4), UiTheme.Accent);
        bar.PointerHit = false;
        float row = touchMode ? 34 : 40;
        var headline = UiKit.Label(e, "Headline", "", heading, UiTheme.Text, Anchors.Top, new Vector2(0, 10), new Vector2(inner, row), TextAlign.MiddleCenter);
        headline.Wrap = false;
        // The killer's name arrives in a colour tag; the name itself is escaped.
        headline.RichText = true;
        var source = UiKit.Label(e, "Source", "", body, UiTheme.TextDim, Anchors.Top, new Vector2(0, 10 + row), new Vector2(inner, 28), TextAlign.MiddleCenter);
        source.RichText = false;
        source.Wrap = false;
        var countdown = UiKit.Label(e, "Countdown", "", body, UiTheme.Text, Anchors.Top, new Vector2(0, 44 + row), new Vector2(inner, 30), TextAlign.MiddleCenter);
        countdown.RichText = false;
        countdown.Wrap = false;
        // The component sits on the canvas root, so it keeps checking while its panel is hidden.
        return root.AddComponent<DeathScreen>(d =>
        {
            d.Panel = e;
            d.HeadlineText = headline;
            d.SourceText = source;
            d.CountdownText = countdown;
            d.AccentBar = bar;
            d.HeadlineMaxSize = heading;
            d.HeadlineWidth = inner;
        });
    }
}
