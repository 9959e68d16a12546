using System.Collections;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

public sealed partial class InGameUI
{
    public void DoHitMarker()
    {
        if (Hitmarker is not null) Fade(Hitmarker, 1f, 0.1f);
    }

    public void DoHitMarkerKill()
    {
        if (HitmarkerKill is null) return;
        HitmarkerKill.Entity.SetActive(true);
        Fade(HitmarkerKill, 1f, 0.1f);
    }

    /// <summary>The hurt flash; its length is fixed, whatever <paramref name="TimeToShow"/> says.</summary>
    public void DoHitscreen(float TimeToShow)
    {
        if (Hitscreen is not null) Fade(Hitscreen, 1f, 0.1f);
    }

    public void LevelFadeIn()
    {
        if (LevelFadeInImage is not null) Fade(LevelFadeInImage, 0.1f, 0.01f);
    }

    // The fades of the feedback images run without a routine each (ImageFades), the same steps as
    // ShowTimedImageFadeOut below, which stays for anyone who wants the routine itself.
    private void Fade(UiImage image, float hold, float step) =>
        (GetComponent<ImageFades>() ?? AddComponent<ImageFades>()).Start(image, hold, step);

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
