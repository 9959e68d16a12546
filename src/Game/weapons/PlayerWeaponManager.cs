/*
 * Fills, equips and cycles the local player's weapon slots. The first OnEnable starts Arm, which
 * gives the knife, waits briefly for the loadout and then equips a slot. GiveWeapon only appends
 * an inactive entity; EquipWeapon makes one active, caches its animation clips and announces it to
 * the other peers. OnUpdate polls the next-weapon input, and SwitchController uses those cached
 * clips to decide whether a switch may happen now.
 */
using System.Collections;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Game.Economy;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// The weapons the local player carries: numbered slots of first-person weapon entities, exactly one
// of them active, the next-weapon control, and the "SetThirdPersonWeapon" call that tells every peer
// which model (and skin) the avatar holds. Disabled on the template; enabled on the owner's copy.
public sealed partial class PlayerWeaponManager : Component, IWeaponSlots
{
    private static readonly WorldSlot<PlayerWeaponManager> s_instance = new();

    public static PlayerWeaponManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public const string UnknownWeaponError = "Cant find: unknown of type weaponfile with that name!";
    public const string DisabledWeaponError = "This weapon is disabled by the server!";

    public CharacterMover? PlayerCharacterController;
    public PlayerMovementController? PlayerMovementController;
    public PlayerThirdPersonController? ThirdPersonController;
    public NetView? PlayerNetView;
    public SoundSource? WeaponAudioSource;
    public ParameterAnimator? WeaponMovementAnimator;
    public Transform? WeaponRecoilHolder;
    public Transform? WeaponOffsetTransform;
    /// <summary>
    /// The list index is the slot number: GiveWeapon appends, and removing a weapon moves the later
    /// ones down by one.
    /// </summary>
    public List<Entity> PlayerInventory = [];
    public Transform? WeaponHolder;
    public Entity? CurrentWeapon;
    public int CurrentWeaponInt = 1;
    public ClipPlayer? CurrentWeaponAnimationComponent;
    public MotionClip? CurrentWeaponReload;
    public MotionClip? CurrentWeaponDraw;

    /// <summary>
    /// Set on the first enable and not cleared here, so disabling and enabling the player again
    /// does not hand out a second knife.
    /// </summary>
    private bool _armed;

    // The avatar's network view, which carries the third-person calls.
    internal NetView? ThirdPersonView => ThirdPersonController?.ThirdPersonNetView;

    // Name of the weapon in hand, for logs; empty when none is.
    public string CurrentWeaponName => CurrentWeapon is { } w ? WeaponNameOf(w) ?? "" : "";

    int IWeaponSlots.SlotCount => PlayerInventory.Count;

    // The carried weapons in slot order, for logs ("Knife, Assault Rifle, Pistol").
    public string CarriedWeaponNames => string.Join(", ", PlayerInventory.Select(e => e.Exists() ? WeaponNameOf(e) ?? "?" : "(gone)"));

    public PlayerWeapon? CurrentPlayerWeapon => CurrentWeapon?.GetComponent<PlayerWeapon>();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a late destroy of an old manager
        // cannot wipe out a newer one's registration.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable()
    {
        ThirdPersonController ??= Transform.Root.Entity.GetComponent<PlayerThirdPersonController>();
        if (_armed) return;
        _armed = true;
        StartRoutine(Arm());
    }

    // The knife first, then slot 1 (the primary of the loadout) once the loadout has arrived.
    private IEnumerator Arm()
    {
        // The pattern fails for a missing GameManager, a null list and an empty list alike.
        if (GameManager.instance is not { AllGameWeapons.Length: > 0 })
        {
            Log.Info($"Arming {Entity.Name}: this match has no weapon list; the player stays unarmed.");
            yield break;
        }
        // The knife has to be given before the wait, because the order of giving decides the slots
        // and it belongs in slot 0.
        GiveWeapon(MatchConfigurationKnife);
        yield return new WaitSeconds(0.2f);
        if (PlayerInventory.Count == 0) yield break;
        // A refused weapon leaves fewer slots than the loadout gave: take the last one there is.
        int slot = Math.Min(1, PlayerInventory.Count - 1);
        // With only the knife carried, the slot is Min(1, 1 - 1) = 0; with two or more weapons it
        // is 1.
        if (slot != 1) Log.Info($"Arming {Entity.Name}: slot 1 is empty ({PlayerInventory.Count} weapon(s) carried); equipping slot {slot}.");
        EquipWeapon(slot);
    }

    private static int MatchConfigurationKnife => Content.MatchConfiguration.KnifeWeaponId;

    protected override void OnUpdate() => SwitchController();

    /// <summary>
    /// Refusals are logged, not thrown, and leave the inventory as it was. A caller can tell only
    /// from the slot count, and must call EquipWeapon to bring the new weapon into hand.
    /// </summary>
    public void GiveWeapon(int WeaponID)
    {
        var list = GameManager.instance?.AllGameWeapons ?? [];
        // The unsigned cast covers both bounds in one test: -1 becomes 4294967295, which is beyond
        // the length of the list.
        var entry = (uint)WeaponID < (uint)list.Length ? list[WeaponID] : null;
        if (entry is null || string.IsNullOrEmpty(entry.FirstPersonTemplate) || !World.Templates.Contains(entry.FirstPersonTemplate))
        {
            Log.Error(UnknownWeaponError + $" (weapon id {WeaponID})");
            return;
        }
        // GameManager cannot be null here, since a non-null entry could only have come from its
        // list.
        if (GameManager.instance!.NotAllowedWeapons.Contains(WeaponID))
        {
            Log.Error(DisabledWeaponError + $" (weapon id {WeaponID})");
            return;
        }
        var weapon = World.Templates.Get(entry.FirstPersonTemplate)!.Create((WeaponHolder ?? Transform).Entity);
        PlayerInventory.Add(weapon);
        // Stays inactive until equipped, which keeps the rule of one active weapon.
        weapon.SetActive(false);
    }

    public void EquipWeapon(int WeaponSlot)
    {
        // Checked before any state changes, so a bad slot number leaves the present weapon in
        // hand.
        if ((uint)WeaponSlot >= (uint)PlayerInventory.Count)
            throw new ArgumentOutOfRangeException(nameof(WeaponSlot), WeaponSlot, $"{Entity.Name} carries {PlayerInventory.Count} weapon(s).");
        CurrentWeaponInt = WeaponSlot;
        DisableAllWeapons();
        CurrentWeapon = PlayerInventory[WeaponSlot];
        CurrentWeapon.SetActive(true);
        // True means the weapon was of another kind and has been dealt with there; the steps below
        // need a PlayerWeapon and throw without one.
        if (EquipLegacy(CurrentWeapon)) return;
        var w = CurrentWeapon.GetComponent<PlayerWeapon>()
            ?? throw new InvalidOperationException($"Weapon entity {CurrentWeapon.Name} has no PlayerWeapon.");
        // The offset transform is shared by the carried weapons, so each one has to put its own
        // position there.
        if (WeaponOffsetTransform is not null) WeaponOffsetTransform.LocalPosition = w.WeaponOffset;
        CurrentWeaponAnimationComponent = w.WeaponAnimationComponent;
        w.Bursting = false;
        // SwitchController compares these two clips with what is playing, so they must belong to
        // the weapon just equipped.
        CurrentWeaponReload = w.WeaponReloadAnimation;
        CurrentWeaponDraw = w.WeaponDrawAnimation;
        AnnounceDrawn(w.WeaponDrawSound, w.WeaponID);
    }

    // The last steps of equipping, the same for every kind of weapon: the draw sound, and the avatar
    // on every peer shown holding the weapon with the owner's skin for it.
    private void AnnounceDrawn(SoundClip? drawSound, int weaponId)
    {
        WeaponAudioSource?.PlayOneShot(drawSound, 0.05f);
        bool haveSkin = false;
        int skinId = 0;
        if (Inventory.instance is { } inventory)
        {
            var skin = inventory.GetSkin(weaponId, out haveSkin);
            // No skin is sent as id 0, with haveSkin beside it to tell the two cases apart.
            skinId = skin?.id ?? 0;
        }
        ThirdPersonView?.Call("SetThirdPersonWeapon", CallTarget.AllBuffered, weaponId, haveSkin, skinId);
    }

    public void SwitchController()
    {
        var input = PlayerInputManager.instance;
        if (input is null || !input.NextWeapon) return;
        // A draw in progress blocks the switch, so holding the control cannot race through the
        // slots. Without a cached draw clip there is nothing to wait for.
        if (CurrentWeaponDraw is not null && CurrentWeaponAnimationComponent is not null
            && CurrentWeaponAnimationComponent.IsPlaying(CurrentWeaponDraw.Name)) return;
        if (input.Aim) return;
        if (PlayerInventory.Count < 2) return;
        // Wraps around, knife included: with three weapons the slots go 0, 1, 2, 0.
        int next = CurrentWeaponInt + 1;
        if (next >= PlayerInventory.Count) next = 0;
        CurrentWeaponInt = next;
        // Must come before EquipWeapon, which replaces CurrentWeapon and the cached clips;
        // afterwards the request would go to the new weapon.
        if (CurrentWeaponReload is not null && CurrentWeaponAnimationComponent is not null
            && CurrentWeaponAnimationComponent.IsPlaying(CurrentWeaponReload.Name))
            CurrentWeapon?.GetComponent<PlayerWeapon>()?.CancelPendingReload();
        EquipWeapon(CurrentWeaponInt);
    }

    /// <summary>
    /// Leaves no weapon active, even when the one removed was not in hand, so the caller has to
    /// equip a slot afterwards. Taking slot 1 of three turns slot 2 into slot 1.
    /// </summary>
    public void TakeWeapon(int WeaponSlot)
    {
        if ((uint)WeaponSlot >= (uint)PlayerInventory.Count)
            throw new ArgumentOutOfRangeException(nameof(WeaponSlot), WeaponSlot, $"{Entity.Name} carries {PlayerInventory.Count} weapon(s).");
        var weapon = PlayerInventory[WeaponSlot];
        if (!weapon.Exists()) return;
        DisableAllWeapons();
        weapon.Destroy();
        PlayerInventory.RemoveAt(WeaponSlot);
    }

    private void DisableAllWeapons()
    {
        foreach (var weapon in PlayerInventory)
            if (weapon.Exists()) weapon.SetActive(false);
    }
}
