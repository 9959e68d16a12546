using Shooter.Engine;

namespace Shooter.Game.Ads;

// The rewarded placement: loaded each time the component is enabled; every earned reward adds
// 150 to "coins" in the preference store, whatever amount the service reports.
public sealed class RewAd : Component
{
    private string RewardedUnitId = "";
    private RewardedAd? rewardedAd;

    protected override void OnCreate() => RewardedUnitId = AdSettings.UnitId(World);

    protected override void OnEnable()
    {
        rewardedAd = AdService.Of(World).CreateRewarded(RewardedUnitId);
        rewardedAd.LoadAd(new AdRequest.Builder().Build());
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
    }

    public void ShowAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    public void HandleUserEarnedReward(object? sender, Reward reward)
    {
        int coins = World.Preferences.GetInt(AdSettings.CoinsKey, 0);
        coins = coins > int.MaxValue - AdSettings.RewardCoins ? int.MaxValue : coins + AdSettings.RewardCoins;
        World.Preferences.SetInt(AdSettings.CoinsKey, coins);
        Log.Info($"Ad reward earned: coins now {coins}.");
    }
}
