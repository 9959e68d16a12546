using Shooter.Engine;

namespace Shooter.Game.Ads;

// The ad unit identifier is a per-device setting in the preference store; both placements use it.
public static class AdSettings
{
    public const string UnitIdKey = "AdUnitId";
    public const string DefaultUnitId = "house-ads/shooter-menu";
    public const string CoinsKey = "coins";
    public const int RewardCoins = 150;

    public static string UnitId(World world)
    {
        var id = world.Preferences.GetString(UnitIdKey, DefaultUnitId).Trim();
        return id.Length == 0 ? DefaultUnitId : id;
    }
}
