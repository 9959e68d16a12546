using System.Collections;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

public sealed partial class InGameUI
{
    public void DoHitMarker()
    {
        if (Hitmarker is not null) StartRoutine(ShowTimedImageFadeOut(Hitmarker, 1f, 0.1f));
    }

    public void DoHitMarkerKill()
    {
        if (HitmarkerKill is null) return;
        HitmarkerKill.Entity.SetActive(true);
        StartRoutine(ShowTimedImageFadeOut(HitmarkerKill, 1f, 0.1f));
    }

    /// <summary>The hurt flash; its length is fixed, whatever <paramref name="TimeToShow"/> says.</summary>
    public void DoHitscreen(float TimeToShow)
    {
        if (Hitscreen is not null) StartRoutine(ShowTimedImageFadeOut(Hitscreen, 1f, 0.1f));
    }

    public void LevelFadeIn()
    {
        if (LevelFadeInImage is not null) StartRoutine(ShowTimedImageFadeOut(LevelFadeInImage, 0.1f, 0.01f));
    }

    /// <summary>
    /// Shows the image at full alpha, holds it, then lowers the alpha by one step per wait until it
    /// has passed zero. Several runs on one image may overlap; each writes on its own passes.
    /// </summary>
    public IEnumerator ShowTimedImageFadeOut(UiImage FadeImage, float TimeBeforeStartFade, float TimeStep)
    {
        FadeImage.Color = FadeImage.Color with { a = 1f };
        yield return new WaitSeconds(TimeBeforeStartFade);
        // One wait for every step: a hit marker per hit should not cost a dozen objects.
        var step = new WaitSeconds(TimeStep);
        for (float f = 1f; f >= -TimeStep; f -= TimeStep)
        {
            FadeImage.Color = FadeImage.Color with { a = f };
            yield return step;
        }
    }
}
