/*
 * Stores both counters as int player properties; the Add methods read the current value through
 * the getter and write the sum through the setter, so no count is cached here.
 */
using Shooter.Net;

namespace Shooter.Game.Match;

// Kills and deaths of a peer, in its player properties. A missing value reads as 0.
public static class KillsDeathsExtensions
{
    public static void SetKills(this NetPlayer player, int newKills) =>
        player.SetProperty(PlayerKillsDeaths.PlayerKillProp, newKills);

    /// <summary>
    /// With 3 stored, adding 1 writes 4; with nothing stored it writes 1.
    /// </summary>
    public static void AddKill(this NetPlayer player, int killToAddToCurrent) =>
        player.SetKills(player.GetKills() + killToAddToCurrent);

    public static int GetKills(this NetPlayer player) => player.Properties.GetInt(PlayerKillsDeaths.PlayerKillProp);

    public static void SetDeaths(this NetPlayer player, int newDeaths) =>
        player.SetProperty(PlayerKillsDeaths.PlayerDeathProp, newDeaths);

    /// <summary>
    /// The sum is not clamped, so a negative amount lowers the count.
    /// </summary>
    public static void AddDeath(this NetPlayer player, int deathToAddToCurrent) =>
        player.SetDeaths(player.GetDeaths() + deathToAddToCurrent);

    public static int GetDeaths(this NetPlayer player) => player.Properties.GetInt(PlayerKillsDeaths.PlayerDeathProp);
}
