using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The in-play HUD: health, weapon and ammo, use hint, crosshair, timer and team scores, hit feedback.</summary>
internal static class HudBuilder
{
    /// <summary>Half the width of the clock with the team scores beside it, in the top middle.</summary>
    public const float TopCentreHalfWidth = 220;

    private static Entity OwnMark(Entity scoreBox)
    {
        var mark = UiKit.Panel(scoreBox, "Own", Anchors.Bottom, new Vector2(0, 6), new Vector2(84, 4), UiTheme.Text);
        mark.PointerHit = false;
        return mark.Entity.Hidden();
    }

    /// <summary>In touch mode the health box moves to the top left, clear of the joystick.</summary>
    public static void Build(Entity root, InGameUI ui, bool touchMode)
    {
        var hurt = UiKit.FillPanel(root, "Hitscreen", new Color(0.75f, 0.05f, 0.05f, 0));
        hurt.Sprite = UiTextures.Vignette(128, 72, new Color(0.8f, 0.05f, 0.05f, 1));
        hurt.PointerHit = false;
        // Under the on-screen buttons (pause, chat, score, the touch set): over them it dimmed them
        // for a second after every hit.
        hurt.Entity.Transform.SetAsFirstSibling();
        ui.Hitscreen = hurt;

        var hud = UiKit.Fill(root, "PlayerHUD").Hidden();
        ui.PlayerHUDPanel = hud;

        // Health, bottom left.
        var health = touchMode
            ? UiKit.Panel(hud, "Health", Anchors.TopLeft, new Vector2(20, 80), new Vector2(210, 64), UiTheme.Panel)
            : UiKit.Panel(hud, "Health", Anchors.BottomLeft, new Vector2(24, -24), new Vector2(210, 64), UiTheme.Panel);
        health.PointerHit = false;
        UiKit.Label(health.Entity, "Cross", "+", 40, UiTheme.Good, Anchors.Left, new Vector2(14, 0), new Vector2(40, 60));
        ui.PlayerHealthText = UiKit.Label(health.Entity, "Value", "100", UiTheme.Hud + 6, UiTheme.Text, Anchors.Left, new Vector2(58, 0), new Vector2(140, 60));

        // Weapon and ammo, bottom right.
        var weapon = UiKit.Panel(hud, "Weapon", Anchors.BottomRight, new Vector2(-24, -24), new Vector2(300, 84), UiTheme.Panel);
        weapon.PointerHit = false;
        ui.WeaponNameText = UiKit.Label(weapon.Entity, "Name", "", UiTheme.Small, UiTheme.TextDim, Anchors.TopRight, new Vector2(-16, 6), new Vector2(270, 26), TextAlign.MiddleRight);
        ui.WeaponCurrentMagazineAmmoText = UiKit.Label(weapon.Entity, "Magazine", "", 40, UiTheme.Text, Anchors.BottomRight, new Vector2(-96, -6), new Vector2(150, 48), TextAlign.MiddleRight);
        ui.WeaponReserveClipsText = UiKit.Label(weapon.Entity, "Reserve", "", UiTheme.Body, UiTheme.TextDim, Anchors.BottomRight, new Vector2(-16, -10), new Vector2(76, 40), TextAlign.MiddleRight);
        ui.WeaponFireModeText = UiKit.Label(weapon.Entity, "FireMode", "", UiTheme.Small, UiTheme.Accent, Anchors.BottomLeft, new Vector2(16, -12), new Vector2(90, 30), TextAlign.MiddleLeft);

        ui.PlayerUseText = UiKit.Label(hud, "UseHint", "", UiTheme.Body, UiTheme.Accent, Anchors.Center, new Vector2(0, 70), new Vector2(600, 32), TextAlign.MiddleCenter);

        // Crosshair and hit markers at the centre.
        var crosshair = UiKit.Node(hud, "Crosshair", Anchors.Center, Vector2.Zero, new Vector2(30, 30));
        var crosshairImage = crosshair.AddComponent<UiImage>();
        crosshairImage.PointerHit = false;
        crosshair.AddComponent<SimpleCrosshair>(c => c.Configure(new Crosshair { size = 10, thickness = 3, gap = 5, color = new Color(0.45f, 1f, 0.4f, 1f) }, crosshairImage));
        ui.Crosshair = crosshair;

        var marker = UiKit.Panel(root, "Hitmarker", Anchors.Center, Vector2.Zero, new Vector2(28, 28), Color.White.WithAlpha(0));
        marker.Sprite = UiTextures.HitMarker(28, 3, Color.White);
        marker.PointerHit = false;
        ui.Hitmarker = marker;

        var killMarker = UiKit.Panel(root, "HitmarkerKill", Anchors.Center, Vector2.Zero, new Vector2(40, 40), UiTheme.Bad.WithAlpha(0));
        killMarker.Sprite = UiTextures.HitMarker(40, 4, Color.White);
        killMarker.PointerHit = false;
        killMarker.Entity.SetActive(false);
        ui.HitmarkerKill = killMarker;

        // Match clock and team scores, top centre.
        // The team scores sit beside the clock, clear of it.
        var holder = UiKit.Node(root, "TimerScore", Anchors.Top, new Vector2(0, 14), new Vector2(2 * TopCentreHalfWidth, 56)).Hidden();
        ui.TimerScoreHolder = holder;
        // Wide enough for "Unlimited" at the size the unlimited clock uses.
        var clock = UiKit.Panel(holder, "Clock", Anchors.Top, Vector2.Zero, new Vector2(250, 56), UiTheme.Panel);
        clock.PointerHit = false;
        ui.IngameTimerText = UiKit.FillLabel(clock.Entity, "Timer", "0:00", UiTheme.Hud, UiTheme.Text);
        var red = UiKit.Panel(holder, "RedScore", Anchors.TopLeft, new Vector2(0, 6), new Vector2(84, 44), UiTheme.RedTeam).Entity.Hidden();
        ui.RedTeamScoreText = UiKit.FillLabel(red, "Value", "0", UiTheme.Heading, UiTheme.Text);
        var blue = UiKit.Panel(holder, "BlueScore", Anchors.TopRight, new Vector2(0, 6), new Vector2(84, 44), UiTheme.BlueTeam).Entity.Hidden();
        ui.BlueTeamScoreText = UiKit.FillLabel(blue, "Value", "0", UiTheme.Heading, UiTheme.Text);
        ui.TeamScoreTexts.Add(red);
        ui.TeamScoreTexts.Add(blue);
        // Which of the two is the player's own: a bar under it.
        holder.AddComponent<OwnTeamMark>(m =>
        {
            m.RedMark = OwnMark(red);
            m.BlueMark = OwnMark(blue);
        });

        // The gun game's step under the clock; the gun game shows it.
        var step = UiKit.Panel(holder, "GunGameStep", Anchors.Top, new Vector2(0, 60), new Vector2(420, 32), UiTheme.Panel).Entity.Hidden();
        step.GetComponent<UiImage>()!.PointerHit = false;
        ui.GunGameStepText = UiKit.FillLabel(step, "Value", "", UiTheme.Small + 2, UiTheme.Accent);
        // After a kill the last step's weapon stays in hand: the line under it says how to draw the new one.
        var hint = UiKit.Panel(holder, "GunGameHint", Anchors.Top, new Vector2(0, 96), new Vector2(420, 28), UiTheme.Panel).Entity.Hidden();
        hint.GetComponent<UiImage>()!.PointerHit = false;
        ui.GunGameHintText = UiKit.FillLabel(hint, "Value", "", UiTheme.Small, UiTheme.Text);
    }
}
