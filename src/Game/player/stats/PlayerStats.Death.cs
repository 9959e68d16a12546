using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Player;

public sealed partial class PlayerStats
{
    // Remote call "OnPlayerKilled" (all peers), the kill report sent by the victim's own peer.
    [RemoteCall]
    public void OnPlayerKilled(string source, NetPlayer attacker, bool SelfInflicted)
    {
        // Only the victim's own peer decides its death.
        if (!PlayerIdentity.CallIsFromCreator(PlayerNetView, nameof(OnPlayerKilled))) return;
        isAlive = false;
        var local = MatchNet.LocalPlayer;
        bool own = IsOwnPlayer;
        if (attacker is not null && attacker.IsLocal && !SelfInflicted && !own)
            EventManager.TriggerEvent("OnPlayerKilled");

        var game = GameManager.instance;
        if (!own || game is null || !game.IsAlive) return;
        var ui = InGameUI.instance;
        if (ui?.PlayerUseText is { } useText) useText.Text = "";

        // The killer may have left since the report was sent; the death still counts.
        var killer = attacker ?? local;
        if (local is not null && killer is not null)
        {
            if (killer.Nickname != local.Nickname)
            {
                killer.AddKill(1);
                if (game.CurrentGameType?.GameTypeLoadName != "CTF")
                {
                    switch (killer.GetPlayerTeam())
                    {
                        case Team.red: EventManager.TriggerEvent("AddRedTeamScore"); break;
                        case Team.blue: EventManager.TriggerEvent("AddBlueTeamScore"); break;
                    }
                }
            }
            local.AddDeath(1);
            game.GameManagerNetView?.Call("AddKillFeedEntry", CallTarget.All, killer.Nickname, source ?? "", local.Nickname);
        }

        StopOwnerParts(game.InVehicle, killer);
        InGameUI.SetShown(ui?.PlayerHUDPanel, false);
        game.IsAlive = false;
        game.InVehicle = false;
        _diedAt = Time.Time;
        CallLater(nameof(PlayerRespawn), game.RespawnDelay);
        // Counts down to the respawn just scheduled.
        DeathScreen.instance?.ShowDeath(killer, source, game.RespawnDelay);
    }

    // Game time of this player's death on its own peer, for the respawn's log line.
    private float _diedAt;

    // Movement and first-person legs stop; outside a vehicle the weapon goes and the avatar falls;
    // the view turns to watch the body (from a seat, once the seat has set it down).
    private void StopOwnerParts(bool inVehicle, NetPlayer? killer)
    {
        PlayerLifeHooks.StopMovement(Entity);
        if (inVehicle)
        {
            GetComponent<DeathCamera>()?.BeginWhenOutOfSeat(killer, GameManager.instance?.CurrentVehicle?.Transform.Position);
            return;
        }
        PlayerLifeHooks.StopWeapons(Entity);
        PlayerThirdPersonController?.ThirdPersonPlayerKilled();
        GetComponent<DeathCamera>()?.Begin(killer);
    }

    private void PlayerRespawn()
    {
        var game = GameManager.instance;
        if (game is null || !game.MatchActive) return;
        Log.Info($"{Entity.Name} respawns, {Time.Time - _diedAt:0.0} s after the death.");
        EventManager.TriggerEvent("OnPlayerRespawn");
        Networking.Destroy(Entity);
    }
}
