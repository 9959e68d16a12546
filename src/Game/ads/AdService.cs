using Shooter.Engine;

namespace Shooter.Game.Ads;

// The game's own advertising service, local and offline: house ads shown as full-window panels.
// One per world. Loading completes after a short delay of game time on the main thread, so the
// placements' callbacks run where the preference store may be written.
public sealed class AdService
{
    public const float LoadSeconds = 1.5f;

    private readonly World _world;
    private readonly List<(AdHandle Ad, double Ready)> _loading = [];
    private bool _initialised;

    private AdService(World world)
    {
        _world = world;
        world.AddFrameHook(FramePhase.BeforeUpdate, _ => CompleteLoads());
    }

    public static AdService Of(World world)
    {
        var service = world.GetService<AdService>();
        if (service is null)
        {
            service = new AdService(world);
            world.SetService(service);
        }
        return service;
    }

    // Draws the ads; set by the menu that offers them. Without one nothing can be shown.
    public AdPanel? Panel { get; set; }

    public bool IsInitialised => _initialised;

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!_initialised)
        {
            _initialised = true;
            _world.Log.Info("Ad service ready (local house ads).");
        }
        onComplete();
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    internal void BeginLoad(AdHandle ad)
    {
        if (string.IsNullOrWhiteSpace(ad.UnitId))
        {
            ad.State = AdHandle.AdState.Failed;
            _world.Log.Warning($"The {ad.Kind} ad has no ad unit identifier; nothing will be shown.");
            return;
        }
        ad.State = AdHandle.AdState.Loading;
        _loading.Add((ad, _world.Time.TimeAsDouble + LoadSeconds));
    }

    private void CompleteLoads()
    {
        if (_loading.Count == 0) return;
        double now = _world.Time.TimeAsDouble;
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var (ad, ready) = _loading[i];
            if (now < ready) continue;
            _loading.RemoveAt(i);
            if (ad.State != AdHandle.AdState.Loading) continue;
            ad.State = AdHandle.AdState.Loaded;
            _world.Log.Info($"Ad loaded: {ad.Kind} for unit {ad.UnitId}.");
        }
    }

    internal void Present(AdHandle ad)
    {
        var panel = Panel;
        if (panel is null || panel.IsDestroyed)
        {
            _world.Log.Warning($"The {ad.Kind} ad cannot be shown: no ad panel in this scene.");
            return;
        }
        if (panel.IsShowing) return;
        ad.State = AdHandle.AdState.Showing;
        _world.Log.Info($"Ad shown: {ad.Kind}.");
        panel.Open(ad);
    }

    // Called by the panel when it closes; pays a rewarded ad that ran to its end.
    internal void Finished(AdHandle ad, bool ranToEnd)
    {
        ad.State = AdHandle.AdState.Done;
        _world.Log.Info(ranToEnd ? $"Ad closed after running to its end: {ad.Kind}." : $"Ad closed early: {ad.Kind}.");
    }
}
