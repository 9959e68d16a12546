using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Player;

public sealed partial class PlayerStats
{
    // Remote call "ApplyPlayerDamage" (all peers): the one way anything hurts a player. Every peer
    // lowers its copy of the health; the victim's own peer alone decides the death.
    [RemoteCall]
    public void ApplyPlayerDamage(int dmg, string source, NetPlayer attacker, float dmgmod, bool SelfInflicted)
    {
        // Values from another peer: nonsense is dropped, never applied.
        if (DamageRules.Refusal(dmg, source, dmgmod) is { } why)
        {
            Log.Warning($"ApplyPlayerDamage on {Entity.Name} dropped: {why}.");
            return;
        }
        var owner = OwnerPlayer;
        bool attackerIsVictim = attacker is not null && owner is not null && attacker.Actor == owner.Actor;
        if (DamageRules.IsFriendlyFire(attacker, attacker?.GetPlayerTeam() ?? Team.none, PlayerTeam, attackerIsVictim, source)) return;
        if (PlayerHealth <= 0) return;
        PlayerHealth -= DamageRules.Scaled(dmg, dmgmod);
        if (!IsOwnPlayer) return;

        InGameUI.instance?.DoHitscreen(1f);
        if (PlayerHealth <= 0)
        {
            PlayerHealth = 0;
            SendKillReport(source, attacker, SelfInflicted);
        }
        ShowHealth();
    }

    private void SendKillReport(string source, NetPlayer? attacker, bool selfInflicted)
    {
        var local = MatchNet.LocalPlayer;
        if (source == DamageRules.RoadKill && attacker is null)
        {
            PlayerNetView?.Call("OnPlayerKilled", CallTarget.All, DamageRules.Crashed, local, selfInflicted);
            return;
        }
        // An attacker who left before the damage arrived cannot be credited or named: the death
        // still happens, reported like a crash with the victim as its own attacker, so the player
        // is not left at 0 health with every later hit ignored.
        if (attacker is null)
        {
            Log.Info($"{Entity.Name} killed by {source} from a player who has left; reported as self-inflicted.");
            PlayerNetView?.Call("OnPlayerKilled", CallTarget.All, source, local, true);
            return;
        }
        PlayerNetView?.Call("OnPlayerKilled", CallTarget.All, source, attacker, selfInflicted);
    }
}
