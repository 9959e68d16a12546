using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>
/// Slides a menu panel with the open and close clips of a clip player: in from an offset while
/// the open clip plays, out while the close clip plays, at rest otherwise.
/// </summary>
public sealed class MenuSlide : Component
{
    public ClipPlayer? player;
    public UiRect? target;
    public Vector2 restPosition;
    public Vector2 offset = new(60, 0);

    protected override void OnUpdate()
    {
        if (player is null || target is null) return;
        var open = player[MainMenuUI.OpenClip];
        var close = player[MainMenuUI.CloseClip];
        float away = 0;
        if (open is { IsPlaying: true }) away = 1 - Ease(open.NormalizedTime);
        else if (close is { IsPlaying: true }) away = Ease(close.NormalizedTime);
        target.Position = restPosition + offset * away;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return 1 - (1 - t) * (1 - t);
    }

    /// <summary>Adds the clip player with both menu clips and the slide that follows them.</summary>
    public static ClipPlayer Attach(Entity host, UiRect target, float seconds = 0.22f)
    {
        var player = host.AddComponent<ClipPlayer>();
        player.AddClip(new MotionClip(MainMenuUI.OpenClip, seconds));
        player.AddClip(new MotionClip(MainMenuUI.CloseClip, seconds));
        var rest = target.Position;
        host.AddComponent<MenuSlide>(s =>
        {
            s.player = player;
            s.target = target;
            s.restPosition = rest;
        });
        return player;
    }
}
