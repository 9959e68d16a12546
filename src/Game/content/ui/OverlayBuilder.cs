/*
 * Builds the panels that can appear over any screen: loading, error message, quit question and
 * frame statistics. They hang under a persistent parent on one canvas and start hidden. Build
 * returns the loading and error parts for the caller to show and fill, while the quit question and
 * the statistics are driven by components on the canvas. Both pop-ups share the Dialog layout and
 * add their own buttons and keys.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The loading screen and the error pop-up the match manager shows; both start hidden.</summary>
public sealed record Overlay(Entity LoadingPanel, UiImage LoadImage, Entity ErrorMessagePanel, UiText ErrorMessageText);

public static class OverlayBuilder
{
    /// <summary>Builds the overlay under <paramref name="persistentParent"/>, on a canvas above every screen.</summary>
    public static Overlay Build(Entity persistentParent)
    {
        // Stays open until Build returns, so it also covers the two helper calls near the end.
        using var _ = persistentParent.World.Construct();
        var canvas = Entity.Create("Overlay", persistentParent);
        canvas.AddComponent<UiRect>();
        // The main menu's canvas uses 0, so 100 puts these panels above it.
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = 100);

        var loading = UiKit.FillPanel(canvas, "LoadingPanel", UiTheme.Backdrop).Entity;
        var image = UiKit.FillPanel(loading, "LoadImage", UiTheme.Backdrop);
        image.Sprite = UiTextures.Gradient(UiTheme.PanelLight, UiTheme.Backdrop);
        UiKit.Label(loading, "Caption", "LOADING", UiTheme.Title, UiTheme.Accent, Anchors.Center, new Vector2(0, -20), new Vector2(600, 80), TextAlign.MiddleCenter);
        UiKit.Label(loading, "Hint", "Joining the match...", UiTheme.Body, UiTheme.TextDim, Anchors.Center, new Vector2(0, 44), new Vector2(600, 36), TextAlign.MiddleCenter);
        loading.SetActive(false);

        var (error, box, text) = Dialog(canvas, "ErrorMessagePanel", new Vector2(560, 230), UiTheme.Bad, "SOMETHING WENT WRONG", "ErrorMessageText");
        // Closing just deactivates the panel; the text remains until the next message replaces it.
        UiKit.Button(box, "Ok", "OK", Anchors.Bottom, new Vector2(0, -20), new Vector2(200, 48), () => error.SetActive(false), UiTheme.Accent);
        // Enter and Escape close it too.
        error.AddComponent<ModalPopup>();
        error.SetActive(false);
        BuildQuitQuestion(canvas);
        BuildFrameStats(canvas);

        return new Overlay(loading, image, error, text);
    }

    private static void BuildFrameStats(Entity canvas)
    {
        var panel = UiKit.Panel(canvas, "FrameStats", Anchors.TopRight, new Vector2(-12, 12), new Vector2(330, 56), UiTheme.Shadow).Entity;
        panel.GetComponent<UiImage>()!.PointerHit = false;
        var text = UiKit.Label(panel, "Text", "", UiTheme.Small, UiTheme.Text, Anchors.TopLeft, new Vector2(10, 4), new Vector2(314, 50));
        text.Shadow = true;
        // On the canvas because the panel starts inactive: a component on the panel would be
        // switched off with it and could not bring it back.
        canvas.AddComponent<FrameStatsOverlay>(o =>
        {
            o.Panel = panel;
            o.Text = text;
        });
        panel.SetActive(false);
    }

    // A box in the middle of a dimmed screen: a band and a title in the accent colour, then a text that wraps.
    private static (Entity Panel, Entity Box, UiText Text) Dialog(Entity canvas, string name, Vector2 size, Color accent, string title, string textName)
    {
        var panel = UiKit.FillPanel(canvas, name, UiTheme.Shadow).Entity;
        var box = UiKit.Panel(panel, "Box", Anchors.Center, Vector2.Zero, size, UiTheme.Panel).Entity;
        UiKit.Panel(box, "Band", Anchors.Top, Vector2.Zero, new Vector2(size.X, 6), accent).PointerHit = false;
        // Leaves 30 on each side, so a 560-wide box has 500 for text. The text area ends at y 142,
        // above the buttons, which start at 162 in the error box and 170 in the quit question.
        var width = size.X - 60;
        UiKit.Label(box, "Title", title, UiTheme.Body, accent, Anchors.Top, new Vector2(0, 22), new Vector2(width, 32), TextAlign.MiddleCenter);
        var text = UiKit.Label(box, textName, "", UiTheme.Body, UiTheme.Text, Anchors.Top, new Vector2(0, 62), new Vector2(width, 80), TextAlign.MiddleCenter);
        text.Wrap = true;
        return (panel, box, text);
    }

    // "N players are connected to your server": asked before the hosting game quits.
    private static void BuildQuitQuestion(Entity canvas)
    {
        var (panel, box, text) = Dialog(canvas, "QuitQuestion", new Vector2(600, 240), UiTheme.Accent, "QUIT THE GAME?", "QuestionText");
        // Created before the buttons because they call its methods. It sits on the canvas, so it
        // remains active while its panel is hidden.
        var question = canvas.AddComponent<QuitQuestion>(q =>
        {
            q.Panel = panel;
            q.QuestionText = text;
        });
        UiKit.Button(box, "QuitAnyway", "QUIT ANYWAY", Anchors.BottomLeft, new Vector2(30, -20), new Vector2(250, 50), question.QuitAnyway, UiTheme.Bad);
        UiKit.Button(box, "Stay", "STAY", Anchors.BottomRight, new Vector2(-30, -20), new Vector2(250, 50), question.Stay, UiTheme.Accent);
        // Enter quits, Escape stays.
        panel.AddComponent<ModalPopup>(m =>
        {
            // The keys use the same two methods as the buttons, so both ways of answering behave
            // alike.
            m.OnConfirm = question.QuitAnyway;
            m.OnCancel = question.Stay;
        });
        panel.SetActive(false);
    }
}
