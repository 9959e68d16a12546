using System.Collections;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.GameTypes;

// Gun game: everyone starts with the first weapon of a fixed order and moves one step along it
// per kill; a kill on the last step wins. The step is this peer's own and survives deaths.
public sealed class GG : GameTypeBehaviour
{
    public const string WonSuffix = " won!";

    // Weapon ids, first step to last; at least one.
    public int[] GungameWeaponOrder = [];

    private int WeaponIndex;
    private bool _winSent;

    // The local player's current step, for the interface and the tests.
    public int CurrentStep => WeaponIndex;

    protected override void OnEnable()
    {
        if (GungameWeaponOrder.Length == 0)
            throw new InvalidOperationException("GG needs a weapon order of at least one weapon id; GungameWeaponOrder is empty.");
        base.OnEnable();
    }

    protected override void RegisterExtraListeners() => EventManager.StartListening("OnPlayerKilled", OnPlayerKilled);

    protected override void RemoveExtraListeners() => EventManager.StopListening("OnPlayerKilled", OnPlayerKilled);

    protected override void StartGameLogic()
    {
        InGameUI.instance?.LevelFadeIn();
        Manager.AllowLoadout = false;
        _winSent = false;
        base.StartGameLogic();
        ShowStep();
    }

    // "STEP 2 / 9   MACHINE PISTOL  >  SUBMACHINE GUN" under the clock.
    private void ShowStep()
    {
        if (InGameUI.instance?.GunGameStepText is not { } text) return;
        text.Entity.Transform.Parent?.Entity.SetActive(true);
        string now = WeaponName(GungameWeaponOrder[WeaponIndex]).ToUpperInvariant();
        string next = WeaponIndex + 1 < GungameWeaponOrder.Length
            ? "  >  " + WeaponName(GungameWeaponOrder[WeaponIndex + 1]).ToUpperInvariant()
            : "  LAST STEP";
        text.Text = $"STEP {WeaponIndex + 1} / {GungameWeaponOrder.Length}   {now}{next}";
    }

    private string _inHand = "";
    private Entity? _inHandOf;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Which weapon the local player holds, said once per change and per life (for the log reader).
        var player = LocalPlayerEntity;
        string inHand = player?.GetComponent<IWeaponSlots>()?.CurrentWeaponName ?? "";
        bool alive = Manager.IsAlive;
        if (ReferenceEquals(player, _inHandOf) && inHand == _inHand && WeaponIndex == _hintStep && alive == _hintAlive) return;
        bool changed = !ReferenceEquals(player, _inHandOf) || inHand != _inHand;
        _inHandOf = player;
        _inHand = inHand;
        _hintStep = WeaponIndex;
        _hintAlive = alive;
        ShowDrawHint(alive ? inHand : "");
        if (changed && inHand.Length > 0) Log.Info($"Gun game: {inHand} in hand (step {WeaponIndex + 1} of {GungameWeaponOrder.Length})");
    }

    private int _hintStep = -1;
    private bool _hintAlive;

    // After a kill the rules keep the last step's weapon in hand and put the new one in the next slot;
    // with only the step line, a player read "MACHINE PISTOL" while holding the pistol. Until the
    // step's weapon is drawn, a line under it says how.
    private void ShowDrawHint(string inHand)
    {
        if (InGameUI.instance?.GunGameHintText is not { } text) return;
        string step = WeaponName(GungameWeaponOrder[WeaponIndex]);
        bool show = inHand.Length > 0 && inHand != step && !EndScreenShown;
        var holder = text.Entity.Transform.Parent?.Entity;
        if (holder is not null && holder.ActiveSelf != show) holder.SetActive(show);
        if (!show) return;
        bool touch = PlayerInputManager.instance?.IsTouchMode ?? false;
        string how = touch ? "TAP SWAP" : "PRESS " + GameControls.KeyLabel(PlayerSettings.Of(World).Bindings.KeyFor(GameControl.NextWeapon)).ToUpperInvariant();
        text.Text = $"{how} FOR THE {step.ToUpperInvariant()}";
        Log.Info($"Gun game hint: {text.Text}");
    }

    protected override bool UnfreezeRightAfterHud => true;

    protected override void GiveSpawnWeapons() =>
        StartRoutine(SetPlayerWeapon(GungameWeaponOrder[WeaponIndex], -1, 0.1f, true));

    // Raised on this peer when the local player killed another player.
    private void OnPlayerKilled()
    {
        if (WeaponIndex >= GungameWeaponOrder.Length - 1)
        {
            // One end per winner and match: a second kill on the last step changes nothing.
            if (_winSent) return;
            _winSent = true;
            string nickname = MatchNet.LocalPlayer?.Nickname ?? "";
            Log.Info($"Gun game: {nickname} made the winning kill on step {WeaponIndex + 1} of {GungameWeaponOrder.Length}");
            Manager.GameManagerNetView?.Call("EndGame", CallTarget.AllBuffered, nickname + WonSuffix);
            return;
        }
        WeaponIndex += 1;
        ShowStep();
        Log.Info($"Gun game: step {WeaponIndex + 1} of {GungameWeaponOrder.Length}, next weapon {WeaponName(GungameWeaponOrder[WeaponIndex])}");
        StartRoutine(SetPlayerWeapon(GungameWeaponOrder[WeaponIndex], -1, 0.1f, false));
    }

    // After a kill the oldest slot goes and the new weapon is appended; slot 0 is equipped.
    private IEnumerator SetPlayerWeapon(int Primary, int Secondary, float Delay, bool JustSpawned)
    {
        yield return new WaitSeconds(Delay);
        if (LocalPlayerEntity is not { } player || player.GetComponent<IWeaponSlots>() is not { } weapons) yield break;
        if (!JustSpawned) weapons.TakeWeapon(0);
        weapons.GiveWeapon(Primary);
        if (Secondary != -1) weapons.GiveWeapon(Secondary);
        weapons.EquipWeapon(0);
        if (JustSpawned) TakeSecondSlotIfArmedEarly(player);
    }

    protected override void GameTypeEndGame()
    {
        base.GameTypeEndGame();
        Manager.AllowLoadout = true;
        WeaponIndex = 0;
        InGameUI.instance?.GunGameStepText?.Entity.Transform.Parent?.Entity.SetActive(false);
        InGameUI.instance?.GunGameHintText?.Entity.Transform.Parent?.Entity.SetActive(false);
    }

    private static string WeaponName(int id)
    {
        var weapons = Manager.AllGameWeapons;
        return (uint)id < (uint)weapons.Length ? weapons[id].WeaponName : $"weapon {id}";
    }
}
