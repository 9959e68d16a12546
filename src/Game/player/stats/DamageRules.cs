using Shooter.Game.Match;
using Shooter.Net;

namespace Shooter.Game.Player;

// The arithmetic and the checks of the one damage call, kept apart from the component so each rule
// can be tested on its own.
public static class DamageRules
{
    // Largest damage value a peer may send: the one-shot kills (suicide, mines, hurt volumes) send 999.
    public const int MaxDamage = 100_000;

    // Largest damage modifier: hit boxes carry 1 to a few times that.
    public const float MaxModifier = 100f;

    // The source text every road-kill rule keys on.
    public const string RoadKill = "RoadKill";

    // What a road kill is reported as when the driver is gone.
    public const string Crashed = "Crashed";

    public const int MaxSourceLength = 64;

    // Damage times modifier, rounded to the nearest integer with halves to the even neighbour.
    public static int Scaled(int damage, float modifier) =>
        (int)Math.Round((double)damage * modifier, MidpointRounding.ToEven);

    // Null when the values can be applied; otherwise why they are refused.
    public static string? Refusal(int damage, string? source, float modifier)
    {
        if (damage < 0 || damage > MaxDamage) return $"damage {damage} is outside 0 to {MaxDamage}";
        if (!float.IsFinite(modifier) || modifier < 0 || modifier > MaxModifier) return $"damage modifier {modifier} is outside 0 to {MaxModifier}";
        if (source is null) return "no source";
        if (source.Length > MaxSourceLength) return $"a source of {source.Length} characters";
        return null;
    }

    // A team mate's damage that does not count: the attacker is on the victim's side (a side other
    // than none), is not the victim itself, and the source is not a road kill. The victim's side is
    // the victim copy's own team, so every peer's copy of the victim agrees; on the victim's own peer
    // that is the local player's current team.
    public static bool IsFriendlyFire(NetPlayer? attacker, Team attackerTeam, Team victimTeam, bool attackerIsVictim, string source) =>
        attacker is not null
        && attackerTeam != Team.none
        && attackerTeam == victimTeam
        && !attackerIsVictim
        && source != RoadKill;
}
