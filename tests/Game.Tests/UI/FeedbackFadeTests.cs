using Shooter.Testing;
using Shooter.Engine.UI;
using Shooter.Game.UI;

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

// The feedback images fade without a routine per hit (a routine made an iterator, its waits and a
// handle every hit): the same passes as the routine, overlapping fades each on their own passes, and
// a firefight's hits and hurts allocate nothing.
[Collection(Shooter.Testing.AllocationCounts.Name)]
public class FeedbackFadeWithoutRoutinesTests
{
    // Alpha 7 is never written: it marks "no pass since the last look".
    private const float NoPass = 7f;

    private static (List<float> Alphas, double Seconds) Passes(float hold, float step)
    {
        using var f = new MatchUiFixture();
        var image = f.Ui.Hitmarker!;
        var fades = f.Ui.GetComponent<ImageFades>()!;
        var alphas = new List<float>();
        double started = 0, last = 0;
        f.Peer.Do(() =>
        {
            started = f.Peer.World.Time.TimeAsDouble;
            fades.Start(image, hold, step);
            image.Color = image.Color with { a = NoPass };
        });
        while (fades.Running > 0)
        {
            f.Step();
            if (image.Color.a != NoPass)
            {
                alphas.Add(image.Color.a);
                last = f.Peer.World.Time.TimeAsDouble;
                f.Peer.Do(() => image.Color = image.Color with { a = NoPass });
            }
            Assert.True(f.Peer.World.Time.TimeAsDouble - started < 5, "the fade never ended");
        }
        return (alphas, last - started);
    }

    [Fact]
    public void The_same_passes_as_the_routine()
    {
        var (tenth, seconds) = Passes(1f, 0.1f);
        Assert.Equal(11, tenth.Count);
        Assert.Equal(1f, tenth[0]);
        Assert.InRange(tenth[^1], -0.01f, 0.01f);
        Assert.InRange(seconds, 2.0f - 0.05f, 2.0f + 0.1f); // the hold, then ten steps to the last pass
        var (hundredth, _) = Passes(0.1f, 0.01f);
        Assert.Equal(102, hundredth.Count);
        Assert.InRange(hundredth[^1], -0.011f, -0.009f);
    }

    [Fact]
    public void Hits_and_hurts_start_their_fades_without_allocating()
    {
        using var f = new MatchUiFixture();
        var world = f.Peer.World;
        float frame = f.Harness.FrameTime;
        void Firefight()
        {
            for (int i = 0; i < 30 + 150; i++)
            {
                using (world.Enter())
                {
                    if (i < 30)
                    {
                        f.Ui.DoHitMarker();
                        f.Ui.DoHitscreen(1f);
                        if (i % 10 == 0) f.Ui.DoHitMarkerKill();
                    }
                }
                world.Step(frame);
            }
        }
        Firefight(); // warm: the first frames lay out and fill the pools
        Assert.Equal(0, AllocationWindows.Least(Firefight));
        Assert.InRange(f.Ui.Hitmarker!.Color.a, -0.01f, 0.01f);
        Assert.InRange(f.Ui.Hitscreen!.Color.a, -0.01f, 0.01f);
    }
}
