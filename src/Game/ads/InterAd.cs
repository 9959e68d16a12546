using Shooter.Engine;

namespace Shooter.Game.Ads;

// The interstitial placement: a new ad is loaded each time the component is enabled; a menu
// button calls ShowAd.
public sealed class InterAd : Component
{
    private InterstitialAd? interstitialAd;
    private string interstitialUnitId = "";

    protected override void OnCreate() => interstitialUnitId = AdSettings.UnitId(World);

    protected override void OnEnable()
    {
        interstitialAd = AdService.Of(World).CreateInterstitial(interstitialUnitId);
        interstitialAd.LoadAd(new AdRequest.Builder().Build());
    }

    public void ShowAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }
}
