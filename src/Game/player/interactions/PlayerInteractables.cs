using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Player;

// The local player's use of the world: one-shot use triggers and vehicle entry, the suicide key, and
// the hurt and mine volumes' messages. Enabled only on the owner's copy; every effect reaches the
// other peers through remote calls, with the local player as attacker and the damage self-inflicted.
public sealed class PlayerInteractables : Component
{
    public NetView? PlayerNetView;
    public bool PlayerInTrigger;
    public Collider? CurrentTrigger;

    protected override void OnCreate() => PlayerNetView ??= GetComponent<NetView>();

    protected override void OnUpdate()
    {
        OnPlayerSuicide();
        MonitorTriggers();
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (IsPlayerBody(other)) return;
        CurrentTrigger = other as Collider;
        PlayerInTrigger = true;
    }

    // Leaving any volume clears the state, even while the player is still inside another one.
    protected override void OnTriggerExit(Component other)
    {
        if (IsPlayerBody(other)) return;
        CurrentTrigger = null;
        PlayerInTrigger = false;
    }

    // Players' splash boxes are trigger volumes too, but walking past (or inside one's own) is not
    // standing in something usable.
    private static bool IsPlayerBody(Component other) =>
        other.CompareTag("PlayerSplashHitbox") || other.CompareTag("PlayerHitbox");

    private void OnPlayerSuicide()
    {
        var input = PlayerInputManager.instance;
        if (input is null || !input.Suicide || !IsAlive) return;
        Hurt(999, "World");
    }

    private void MonitorTriggers()
    {
        var ui = InGameUI.instance;
        if (!PlayerInTrigger || CurrentTrigger is not { IsDestroyed: false } volume)
        {
            SetUseText(ui, "");
            return;
        }
        var input = PlayerInputManager.instance;
        bool use = input?.UseButton ?? false;
        if (volume.CompareTag("UseTrigger"))
        {
            var trigger = volume.GetComponent<Trigger>();
            if (trigger is null) return;
            SetUseText(ui, trigger.Triggered ? "" : HintForPlayer(trigger.HintString));
            if (use && IsAlive && !trigger.Triggered)
            {
                MatchNet.LocalPlayer?.AddPlayerScore(5);
                volume.Entity.SendToComponents("TriggerInteractable");
                trigger.Triggered = true;
            }
            return;
        }
        if (!volume.CompareTag("VehicleTrigger")) return;
        var game = GameManager.instance;
        if (game is null || game.InVehicle || !IsAlive) return;
        var vehicleRoot = volume.Transform.Root.Entity;
        if (vehicleRoot.GetComponent<IVehicleEntry>() is not { } vehicle) return;
        if (vehicle.IsVehicleFullCheck() || !vehicle.CanEnter) return;
        SetUseText(ui, HintForPlayer(vehicle.VehicleEnterHinstring));
        if (!use) return;
        vehicleRoot.SendToComponents("OnPlayerVehicleEnterRequest", requireReceiver: true);
        SetUseText(ui, "");
    }

    // Message "PlayerHurtTrigger" from a hurt volume the player entered: its damage, once per entry.
    public void PlayerHurtTrigger(int dmg)
    {
        if (dmg != 0) Hurt(dmg, "HurtTrigger");
    }

    // Message "PlayerLandMine" from a mine the player stepped on: death and an explosion at the player.
    public void PlayerLandMine()
    {
        Hurt(999, "Mine");
        PlayerNetView?.Call("PlayFXAtPosition", CallTarget.All, 0, Transform.Position, System.Numerics.Vector3.Zero);
    }

    private bool IsAlive => GameManager.instance?.IsAlive ?? false;

    private void Hurt(int damage, string source) =>
        PlayerNetView?.Call("ApplyPlayerDamage", CallTarget.All, damage, source, MatchNet.LocalPlayer, 1f, true);

    private readonly UseHintText _hint = new();

    private string HintForPlayer(string hint) =>
        _hint.For(hint, PlayerSettings.Of(World).Bindings.KeyFor(GameControl.Use), PlayerInputManager.instance?.IsTouchMode ?? false);

    private static void SetUseText(InGameUI? ui, string text)
    {
        if (ui?.PlayerUseText is { } label && label.Text != text) label.Text = text;
    }
}
