using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>
/// The hit markers', the hurt flash's and the level cover's fades without a routine each: a routine
/// per hit made an iterator, its waits and a handle (about 150 bytes a hit, every hit of a firefight).
/// Each fade runs the steps of <see cref="InGameUI.ShowTimedImageFadeOut"/>, one per frame that is
/// due: alpha 1, the hold, then 1, 1 - step, ... while above -step, a step apart. Fades on one image
/// may overlap, each writing on its own passes, as the routines did. A fixed pool: when every run is
/// busy, the oldest gives way (the newer one on its image is the one a player sees).
/// </summary>
public sealed class ImageFades : Component
{
    public const int Capacity = 16;

    private struct Run
    {
        public UiImage? Image;
        public double DueAt;
        public double StartedAt;
        public float Step;
        public float F;
        public bool Holding;
    }

    private readonly Run[] _runs = new Run[Capacity];

    /// <summary>Shows the image at full alpha, holds it, then fades it in steps.</summary>
    public void Start(UiImage image, float hold, float step)
    {
        double now = Time.TimeAsDouble;
        int slot = 0;
        for (int i = 0; i < _runs.Length; i++)
        {
            if (_runs[i].Image is null) { slot = i; break; }
            if (_runs[i].StartedAt < _runs[slot].StartedAt) slot = i;
        }
        image.Color = image.Color with { a = 1f };
        _runs[slot] = new Run { Image = image, DueAt = now + hold, StartedAt = now, Step = step, F = 1f, Holding = true };
    }

    /// <summary>Fades still running (tests).</summary>
    public int Running
    {
        get
        {
            int n = 0;
            foreach (var r in _runs) if (r.Image is not null) n++;
            return n;
        }
    }

    protected override void OnUpdate()
    {
        double now = Time.TimeAsDouble;
        for (int i = 0; i < _runs.Length; i++)
        {
            ref var run = ref _runs[i];
            if (run.Image is null || now < run.DueAt) continue;
            if (run.Image.IsDestroyed)
            {
                run = default;
                continue;
            }
            if (run.Holding) run.Holding = false;
            else run.F -= run.Step;
            if (run.F < -run.Step)
            {
                run = default;
                continue;
            }
            run.Image.Color = run.Image.Color with { a = run.F };
            run.DueAt = now + run.Step;
        }
    }
}
