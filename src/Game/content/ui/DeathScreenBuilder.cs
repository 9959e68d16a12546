using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// The panel a dead player sees: who killed them, with what, and the countdown. It sits at the bottom
/// centre, so the body the death camera looks at stays in view, and keeps clear of the kill feed and
/// the chat lines; the HUD and the touch controls that act on the player are hidden while dead.
/// </summary>
internal static class DeathScreenBuilder
{
    public static Vector2 PanelSize => new(460, 124);

    public static DeathScreen Build(Entity root)
    {
        var size = PanelSize;
        float inner = size.X - 20;
        var panel = UiKit.Panel(root, "DeathScreen", Anchors.Bottom, new Vector2(0, -24), size, UiTheme.Panel);
        panel.PointerHit = false;
        var e = panel.Entity;
        var bar = UiKit.Panel(e, "Accent", Anchors.Top, Vector2.Zero, new Vector2(size.X, 4), UiTheme.Accent);
        bar.PointerHit = false;
        float row = 40;
        var headline = UiKit.Label(e, "Headline", "", UiTheme.Heading, UiTheme.Text, Anchors.Top, new Vector2(0, 10), new Vector2(inner, row), TextAlign.MiddleCenter);
        headline.Wrap = false;
        // The killer's name arrives in a colour tag; the name itself is escaped.
        headline.RichText = true;
        var source = UiKit.Label(e, "Source", "", UiTheme.Body, UiTheme.TextDim, Anchors.Top, new Vector2(0, 10 + row), new Vector2(inner, 28), TextAlign.MiddleCenter);
        source.RichText = false;
        source.Wrap = false;
        var countdown = UiKit.Label(e, "Countdown", "", UiTheme.Body, UiTheme.Text, Anchors.Top, new Vector2(0, 44 + row), new Vector2(inner, 30), TextAlign.MiddleCenter);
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
            d.HeadlineMaxSize = UiTheme.Heading;
            d.HeadlineWidth = inner;
        });
    }
}
