namespace Shooter.Game.Ads;

// One placement's ad: loaded once (loading takes a moment), shown at most once per load.
public abstract class AdHandle
{
    internal AdHandle(AdService service, string unitId)
    {
        Service = service;
        UnitId = unitId;
    }

    public enum AdState { Created, Loading, Loaded, Showing, Done, Failed }

    internal AdService Service { get; }

    public string UnitId { get; }

    public AdState State { get; internal set; } = AdState.Created;

    // How long the panel runs before it may be closed (interstitial) or pays (rewarded).
    public abstract float Seconds { get; }

    public abstract string Kind { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State != AdState.Created) return;
        Service.BeginLoad(this);
    }

    public bool IsLoaded() => State == AdState.Loaded;

    // Shows the loaded ad; anything else (loading, failed, shown already) does nothing.
    public void Show()
    {
        if (State != AdState.Loaded) return;
        Service.Present(this);
    }

    // The panel ran its countdown to the end.
    internal virtual void RanToEnd() { }
}

public sealed class InterstitialAd(AdService service, string unitId) : AdHandle(service, unitId)
{
    public override float Seconds => 4f;

    public override string Kind => "interstitial";
}

public sealed class RewardedAd(AdService service, string unitId) : AdHandle(service, unitId)
{
    public override float Seconds => 6f;

    public override string Kind => "rewarded";

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override void RanToEnd() => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1));
}
