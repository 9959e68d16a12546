/*
 * Drives rewarded and interstitial ads in a simulated world and checks when one may show, when it
 * may close and what it pays. Build makes a world with a panel and one entity holding both ad
 * components. A test then moves the harness clock on, presses ShowAd or Close inside peer.Do, and
 * reads the outcome from the panel, the log and the stored coin count. Loading takes time, so a
 * test that wants an ad on screen calls WaitLoaded first.
 */
using Shooter.Engine;
using Shooter.Game.Ads;
using Shooter.Game.Content.UI;
using Shooter.Testing;

namespace Shooter.Game.Tests.Ads;

public sealed class AdPlacementTests
{
    private sealed record Menu(TestWorld Peer, AdPanel Panel, RewAd Rewarded, InterAd Interstitial, Entity Holder);

    private static Menu Build(WorldHarness h, string? unitId = null)
    {
        var peer = h.AddWorld();
        // Stored before the ad components exist, so the load they start can pick the id up; the
        // interstitial test looks for it in the load's log line.
        if (unitId is not null) peer.World.Preferences.SetString(AdSettings.UnitIdKey, unitId);
        AdPanel? panel = null;
        Entity? holder = null;
        peer.Do(() =>
        {
            panel = AdPanelBuilder.Build(peer.World);
            holder = peer.World.CreateEntity("AdButtons");
            holder.AddComponent<RewAd>();
            holder.AddComponent<InterAd>();
        });
        peer.Step();
        return new Menu(peer, panel!, holder!.GetComponent<RewAd>()!, holder.GetComponent<InterAd>()!, holder);
    }

    private static int Count(TestWorld peer, string text) => peer.Log.Lines.Count(l => l.Message.Contains(text));

    private static int Coins(TestWorld peer) => peer.World.Preferences.GetInt(AdSettings.CoinsKey, 0);

    /// <summary>
    /// The extra 0.1 s carries the clock past the end of the load instead of stopping on its edge.
    /// </summary>
    private static void WaitLoaded(WorldHarness h) => h.RunFor(AdService.LoadSeconds + 0.1f);

    [Fact]
    public void PressingTheRewardedButtonTwiceAfterOneLoadShowsTheAdOnce()
    {
        using var h = new WorldHarness();
        var m = Build(h);
        WaitLoaded(h);
        m.Peer.Do(m.Rewarded.ShowAd);
        Assert.True(m.Panel.IsShowing);
        m.Peer.Do(m.Rewarded.ShowAd);
        // Long enough for the reward of 150 to be paid while the panel is still open.
        h.RunFor(6.2f);
        Assert.Equal(150, Coins(m.Peer));
        m.Peer.Do(m.Panel.Close);
        // The panel is free again, but the first show used up the only load, so this press must do
        // nothing.
        m.Peer.Do(m.Rewarded.ShowAd);
        h.Step(5);
        Assert.False(m.Panel.IsShowing);
        Assert.Equal(1, Count(m.Peer, "Ad shown: rewarded"));
        Assert.Equal(150, Coins(m.Peer));
    }

    [Fact]
    public void TwoEnableLoadShowCyclesRaiseCoinsFrom0To300()
    {
        using var h = new WorldHarness();
        var m = Build(h);
        Assert.Equal(0, Coins(m.Peer));
        for (int cycle = 1; cycle <= 2; cycle++)
        {
            if (cycle == 2)
            {
                // Switching the component off and on again starts a second load, without which the
                // second ShowAd would have nothing to show.
                m.Peer.Do(() => m.Rewarded.Enabled = false);
                m.Peer.Do(() => m.Rewarded.Enabled = true);
            }
            WaitLoaded(h);
            m.Peer.Do(m.Rewarded.ShowAd);
            h.RunFor(6.2f);
            m.Peer.Do(m.Panel.Close);
            Assert.Equal(150 * cycle, Coins(m.Peer));
        }
    }

    [Fact]
    public void AShowBeforeTheLoadHasFinishedDoesNothingAndASkippedAdPaysNothing()
    {
        using var h = new WorldHarness();
        var m = Build(h);
        m.Peer.Do(m.Rewarded.ShowAd);
        m.Peer.Do(m.Interstitial.ShowAd);
        Assert.False(m.Panel.IsShowing);
        WaitLoaded(h);
        m.Peer.Do(m.Rewarded.ShowAd);
        h.RunFor(3f);
        m.Peer.Do(m.Panel.Close); // skip halfway
        // With the 3 s already watched this makes 8 s, past the 6.2 s that pays in the other
        // tests, so a reward timer that outlived the close would show up as coins.
        h.RunFor(5f);
        Assert.Equal(0, Coins(m.Peer));
        Assert.Equal(1, Count(m.Peer, "Ad closed early: rewarded"));
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyOnceItsCountdownEnds()
    {
        using var h = new WorldHarness();
        var m = Build(h, unitId: "house/test-unit");
        WaitLoaded(h);
        Assert.Equal(1, Count(m.Peer, "Ad loaded: interstitial for unit house/test-unit"));
        m.Peer.Do(m.Interstitial.ShowAd);
        Assert.True(m.Panel.IsShowing);
        Assert.False(m.Panel.closeButton!.Entity.ActiveSelf);
        Assert.Equal("Closes in 4", m.Panel.countdownText!.Text);
        // Just past the four seconds the countdown started from, when the close button must have
        // appeared.
        h.RunFor(4.1f);
        Assert.True(m.Panel.closeButton.Entity.ActiveSelf);
        m.Peer.Do(() => m.Panel.closeButton.Click());
        Assert.False(m.Panel.IsShowing);
        Assert.Equal(0, Coins(m.Peer));
        // Shown once per load.
        m.Peer.Do(m.Interstitial.ShowAd);
        Assert.False(m.Panel.IsShowing);
    }
}
