using Shooter.Engine;

namespace Shooter.Game.Ads;

// Starts the advertising service once, at creation.
public sealed class AdInitialize : Component
{
    protected override void OnCreate() => AdService.Of(World).Initialize(() => { });
}
