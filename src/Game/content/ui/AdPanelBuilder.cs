/*
 * Builds the ad panel's widget tree in code and wires it to the AdPanel component that runs it.
 * The root carries the behaviour and the sound source, while everything drawn hangs under one
 * content entity that the panel receives. Widgets come first because the component needs
 * references to them, and the finished panel is then published through the ad service, where other
 * code can reach it.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Ads;
using Shooter.Game.Content.Economy;

namespace Shooter.Game.Content.UI;

// The full-window ad panel of the menu: a house ad for the shop's best case, a countdown, a
// progress bar and the close button. Registered with the world's ad service.
internal static class AdPanelBuilder
{
    public static AdPanel Build(World world)
    {
        var root = UiKit.Canvas("AdPanel", sortOrder: 60, fitWhole: true);
        root.AddComponent<AdInitialize>();
        var content = UiKit.Fill(root, "AdContent");
        UiKit.FillPanel(content, "AdCover", new Color(0.02f, 0.02f, 0.03f, 1f));
        var art = UiKit.Panel(content, "AdArt", Anchors.Center, new Vector2(0, -20), new Vector2(1100, 540), Color.White);
        art.Sprite = UiTextures.Gradient(new Color(0.42f, 0.16f, 0.55f), new Color(0.95f, 0.55f, 0.12f));
        art.PointerHit = false;

        var kind = UiKit.Label(content, "AdKind", "ADVERTISEMENT", UiTheme.Small, UiTheme.Text, Anchors.TopLeft, new Vector2(110, 50), new Vector2(400, 30));
        UiKit.Label(art.Entity, "AdHeadline", "THE ELITE CASE", UiTheme.Title, Color.White, Anchors.Top, new Vector2(0, 70), new Vector2(1000, 80), TextAlign.MiddleCenter);
        UiKit.Label(art.Entity, "AdLine", "Dragon Scale, Gold Leaf, Crimson Scales. Now in the Armory.", UiTheme.Heading, Color.White,
            Anchors.Top, new Vector2(0, 150), new Vector2(1000, 50), TextAlign.MiddleCenter);
        var caseIcon = UiKit.Panel(art.Entity, "AdCase", Anchors.Center, new Vector2(0, 50), new Vector2(220, 220), Color.White);
        // Takes the last case in the catalogue, which must not be empty. The headline and the line
        // below it are fixed text, so reordering the cases changes the picture but not the words.
        caseIcon.Sprite = EconomyCatalogue.Cases[^1].icon;
        caseIcon.PreserveAspect = true;
        caseIcon.PointerHit = false;
        var countdown = UiKit.Label(content, "AdCountdown", "", UiTheme.Heading, UiTheme.Text, Anchors.TopRight, new Vector2(-230, 40), new Vector2(320, 50), TextAlign.MiddleRight);
        var footer = UiKit.Label(content, "AdFooter", "", UiTheme.Heading, UiTheme.Accent, Anchors.Bottom, new Vector2(0, -40), new Vector2(900, 40), TextAlign.MiddleCenter);
        var bar = UiKit.Panel(content, "AdBar", Anchors.Bottom, new Vector2(0, -18), new Vector2(1100, 10), UiTheme.PanelLight);
        bar.PointerHit = false;
        // Starts at the bar's full width of 1100 and is anchored to its left end. Keep the two
        // widths equal if either changes.
        var fill = UiKit.Panel(bar.Entity, "AdBarFill", Anchors.Left, Vector2.Zero, new Vector2(1100, 10), UiTheme.Accent);
        fill.PointerHit = false;
        // Made without a click handler; the button is passed to AdPanel below.
        var close = UiKit.Button(content, "AdClose", "SKIP", Anchors.TopRight, new Vector2(-90, 40), new Vector2(130, 50), null);
        // Escape acts as the close button when it is offered; Enter does nothing.
        content.AddComponent<Shooter.Game.UI.ModalPopup>(p =>
        {
            p.OnConfirm = () => { };
            p.OnCancel = () =>
            {
                // Going through the button's own click gives Escape the same result as the
                // pointer. While the button is inactive, Escape does nothing, so it cannot end the
                // ad early.
                if (close.Entity.ActiveSelf) close.Click();
            };
        });

        // A spatial blend of zero makes the reward sound equally loud wherever the listener
        // stands.
        var audio = root.AddComponent<Engine.Audio.SoundSource>(a => a.SpatialBlend = 0f);
        var panel = root.AddComponent<AdPanel>(p =>
        {
            p.audioSource = audio;
            p.rewardClip = Audio.EconomyClips.Reward;
            p.content = content;
            p.kindText = kind;
            p.countdownText = countdown;
            p.footerText = footer;
            p.progress = fill;
            p.closeButton = close;
            p.closeText = close.Entity.GetComponentInChildren<UiText>();
        });
        // Published last, so the service never holds a half-wired panel. Building again for the
        // same world replaces the reference.
        AdService.Of(world).Panel = panel;
        return panel;
    }
}
