/*
 * Runs a player's weapon manager in a live fixture world and checks that the carried weapon
 * entities, the selected index and the selected name stay in agreement. Manager calls go through
 * f.Do, while controls are set on f.Held and take effect when f.Step advances the world. Two kinds
 * of number are in play: GiveWeapon takes a weapon id, while EquipWeapon and TakeWeapon take a
 * position in PlayerInventory. Positions shift when an earlier slot is taken, ids do not.
 */
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Weapons;

namespace Shooter.Game.Tests.Weapons;

public sealed class WeaponManagerTests
{
    private const int AssaultRifle = 0, Pistol = 4, Revolver = 5, Knife = 10;

    /// <summary>
    /// Names come out in inventory order, so comparing the result checks slot order and slot count
    /// at once.
    /// </summary>
    private static string[] Slots(WeaponFixture f) =>
        [.. f.Manager.PlayerInventory.Select(e => e.GetComponent<PlayerWeapon>()!.WeaponName)];

    /// <summary>
    /// Waits out the draw clip first, because a press during it is ignored. The control is down for
    /// a single step and then cleared, so one call moves the selection at most once.
    /// </summary>
    private static void PressNext(WeaponFixture f)
    {
        f.RunUntil(() => !f.Weapon.IsDrawing);
        f.Held.NextWeapon = true;
        f.Step();
        f.Held.NextWeapon = false;
    }

    [Fact]
    public void TheSlotTableGivesAppendsEquipsTakesAndCyclesWithNext()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        // The start routine: the knife in slot 0, in hand.
        Assert.Equal(["Knife"], Slots(f));
        Assert.Equal("Knife", f.Manager.CurrentWeaponName);

        // With one weapon the next-weapon control does nothing.
        PressNext(f);
        Assert.Equal((0, "Knife"), (f.Manager.CurrentWeaponInt, f.Manager.CurrentWeaponName));

        f.Do(() => { f.Manager.GiveWeapon(AssaultRifle); f.Manager.GiveWeapon(Pistol); });
        Assert.Equal(["Knife", "Assault Rifle", "Pistol"], Slots(f));
        // Giving equips nothing; exactly one weapon entity is active.
        Assert.Equal("Knife", f.Manager.CurrentWeaponName);
        Assert.Single(f.Manager.PlayerInventory, e => e.ActiveSelf);

        var seen = new List<int>();
        // Three slots, starting from 0: the presses give 1, 2, then wrap to 0, then 1. The fourth
        // press shows that cycling goes on after the wrap.
        for (int i = 0; i < 4; i++)
        {
            PressNext(f);
            seen.Add(f.Manager.CurrentWeaponInt);
            Assert.Single(f.Manager.PlayerInventory, e => e.ActiveSelf);
        }
        Assert.Equal([1, 2, 0, 1], seen);

        // Next is ignored (not remembered) while aiming and while the draw clip plays.
        f.Held.Aim = true;
        // Slot 1 is in hand here, so an accepted press would have moved the index to 2.
        f.Held.NextWeapon = true;
        f.Step();
        f.Held = default;
        Assert.Equal(1, f.Manager.CurrentWeaponInt);
        // The argument is the Pistol's position, 2, not its weapon id, 4. An accepted press during
        // this draw would wrap the index to 0.
        f.Do(() => f.Manager.EquipWeapon(2));
        Assert.True(f.Weapon.IsDrawing);
        f.Held.NextWeapon = true;
        f.Step();
        f.Held = default;
        Assert.Equal(2, f.Manager.CurrentWeaponInt);

        // Taking slot 0 moves the later slots down; equipping 0 then takes out what was slot 1.
        f.Do(() => { f.Manager.TakeWeapon(0); f.Manager.EquipWeapon(0); });
        f.Step();
        Assert.Equal(["Assault Rifle", "Pistol"], Slots(f));
        Assert.Equal("Assault Rifle", f.Manager.CurrentWeaponName);
    }

    [Fact]
    public void ADisallowedOrUnknownWeaponIsRefusedWithItsLogLineAndAddsNoSlot()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        f.Ui.Game.NotAllowedWeapons.Add(Revolver);
        // Both expectations are registered before the calls, as they count the matching lines
        // logged from then on.
        var disabled = f.Ui.Peer.Log.Expect(LogLevel.Error, PlayerWeaponManager.DisabledWeaponError);
        var unknown = f.Ui.Peer.Log.Expect(LogLevel.Error, PlayerWeaponManager.UnknownWeaponError);
        f.Do(() =>
        {
            f.Manager.GiveWeapon(Revolver);
            f.Manager.GiveWeapon(99);
            f.Manager.GiveWeapon(-1);
        });
        // Revolver is known but disallowed, giving one match; 99 and -1 are both unknown ids,
        // giving two.
        Assert.Equal((1, 2), (disabled.Matches, unknown.Matches));
        Assert.Equal(["Knife"], Slots(f));
    }

    [Fact]
    public void EquippingRunsTheWholeSequenceAgainAndClearsACutShortBurst()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var burst = f.Equip(1);
        // Set by hand to imitate a burst interrupted midway. Equipping the slot already in hand
        // must still run the full sequence: an early return for an unchanged index would leave
        // this flag true.
        burst.Bursting = true;
        f.Do(() => f.Manager.EquipWeapon(f.Manager.CurrentWeaponInt));
        Assert.False(burst.Bursting);
        Assert.Same(burst.WeaponDrawAnimation, f.Manager.CurrentWeaponDraw);
        Assert.Equal(burst.WeaponOffset, f.Manager.WeaponOffsetTransform!.LocalPosition);
    }

    [Fact]
    public void TheStartRoutineEquipsTheOnlySlotWhenARefusedWeaponLeftNoSlotOne()
    {
        // Both loadout weapons refused: only the knife is there when the routine wants slot 1.
        using var f = new WeaponFixture(targetDistance: 0);
        // A second player is needed because the fixture's own manager already has its knife out by
        // the time the constructor returns.
        var second = f.Do(() =>
        {
            var player = f.Ui.Peer.World.Templates.Create("NoneTeamPlayer", new System.Numerics.Vector3(5, 1, 5), System.Numerics.Quaternion.Identity)!;
            PlayerSpawnSetup.EnableOwnerParts(player, null);
            return player.GetComponent<PlayerWeaponManager>()!;
        });
        // The refusals must be in place before GiveLoadout, or the two weapons would fill slots 1
        // and 2.
        f.Ui.Game.NotAllowedWeapons.AddRange([AssaultRifle, Pistol]);
        f.Ui.Peer.Log.Expect(LogLevel.Error, PlayerWeaponManager.DisabledWeaponError);
        f.Step(6);
        f.Do(() => PlayerSpawnSetup.GiveLoadout(second.Entity, AssaultRifle, Pistol));
        f.RunFor(0.3f);
        Assert.Single(second.PlayerInventory);
        Assert.Equal((0, "Knife"), (second.CurrentWeaponInt, second.CurrentWeaponName));
        _ = Knife;
    }
}
