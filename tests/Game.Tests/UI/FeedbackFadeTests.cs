using Shooter.Engine.UI;

namespace Shooter.Game.Tests.UI;

public class FeedbackFadeTests
{
    /// <summary>Runs the fade on a probe image and records every alpha the routine writes.</summary>
    private static List<float> Passes(float hold, float step, out float seconds)
    {
        using var f = new MatchUiFixture();
        var alphas = new List<float>();
        var image = f.Ui.Hitmarker!;
        float startedAt = 0, lastAt = 0;
        f.Peer.Do(() =>
        {
            startedAt = f.Peer.World.Time.Time;
            f.Ui.StartRoutine(Record(f.Ui.ShowTimedImageFadeOut(image, hold, step), image, alphas, () => lastAt = f.Peer.World.Time.Time));
        });
        f.Harness.RunFor(hold + 102 * step + 1);
        seconds = lastAt - startedAt;
        return alphas;
    }

    /// <summary>Steps the fade and notes the alpha after each of its yields.</summary>
    private static System.Collections.IEnumerator Record(System.Collections.IEnumerator fade, UiImage image, List<float> alphas, Action done)
    {
        bool first = true;
        while (fade.MoveNext())
        {
            if (!first) alphas.Add(image.Color.a);
            first = false;
            yield return fade.Current;
        }
        done();
    }

    [Fact]
    public void A_step_of_a_tenth_makes_eleven_passes_after_the_hold()
    {
        var alphas = Passes(1f, 0.1f, out float seconds);
        Assert.Equal(11, alphas.Count);
        Assert.Equal(1f, alphas[0]);
        Assert.InRange(alphas[^1], -0.01f, 0.01f);
        Assert.InRange(seconds, 2.1f - 0.05f, 2.1f + 0.1f); // 1 s hold, 11 waits of 0.1 s
    }

    [Fact]
    public void The_level_fade_step_of_a_hundredth_makes_a_hundred_and_two_passes()
    {
        var alphas = Passes(0.1f, 0.01f, out _);
        Assert.Equal(102, alphas.Count);
        Assert.InRange(alphas[^1], -0.011f, -0.009f);
    }

    [Fact]
    public void The_kill_marker_is_shown_before_it_fades()
    {
        using var f = new MatchUiFixture();
        Assert.False(f.Ui.HitmarkerKill!.Entity.ActiveSelf);
        f.Peer.Do(f.Ui.DoHitMarkerKill);
        Assert.True(f.Ui.HitmarkerKill.Entity.ActiveSelf);
        Assert.Equal(1f, f.Ui.HitmarkerKill.Color.a);
        f.Harness.RunFor(2.3f);
        Assert.InRange(f.Ui.HitmarkerKill.Color.a, -0.01f, 0.01f);
        Assert.True(f.Ui.HitmarkerKill.Entity.ActiveSelf); // stays active at about zero alpha
    }
}
