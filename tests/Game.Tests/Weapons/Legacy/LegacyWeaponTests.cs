using Shooter.Testing;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Tests.Players;
using Shooter.Game.Weapons;

namespace Shooter.Game.Tests.Weapons.Legacy;

// The legacy weapon on the owner's peer: its rounds, its damage range, explosive bullets, the fire
// loop, the reload that spends a spare magazine, and being switched to and away by the manager.
[Collection(AllocationCounts.Name)]
public sealed class LegacyWeaponTests
{
    public const int HeavyMachineGun = 12;
    public const int BlastMarksman = 13;

    // Gives and equips a legacy weapon and waits until its draw clip is over.
    internal static PlayerWeapon_Old EquipLegacy(WeaponFixture f, int id)
    {
        f.Do(() =>
        {
            f.Manager.GiveWeapon(id);
            f.Manager.EquipWeapon(f.Manager.PlayerInventory.Count - 1);
        });
        var weapon = f.Manager.CurrentLegacyWeapon!;
        f.RunUntil(() => !weapon.IsDrawing);
        f.Step();
        return weapon;
    }

    private static bool LoopSounding(PlayerWeapon_Old w) =>
        w.WeaponAudioSource is { IsPlaying: true, Loop: true } s && s.Clip == w.WeaponFireLoopSound;

    [Fact]
    public void TheComponentsDefaultsAreThoseOfTheTableAndLeaveItUnableToFireOrReload()
    {
        using var f = new WeaponFixture();
        // Off the rig (it has no scope to aim through): only its fields are read.
        var bare = f.Do(() =>
        {
            var e = Entity.Create("Bare");
            e.SetActive(false);
            return e.AddComponent<PlayerWeapon_Old>();
        });
        Assert.Equal((0.1f, 0.75f, 0, 0, 30, 4), (bare.WeaponFireRate, bare.WeaponQuickDrawTime, bare.CurrentMagazineAmmo, bare.CurrentClips, bare.MaxAmmoPerClip, bare.MaxWeaponClips));
        Assert.Equal((WeaponFireType.Automatic, BulletType.Bullet, 5, false, false, false),
            (bare.WeaponFiringType, bare.WeaponBulletType, bare.ExplosionRadius, bare.IsAiming, bare.LoopedFire, bare.IsFireLoop));

        // The heavy gun with its magazine and spares at those defaults: fire and reload held for a second.
        var hmg = EquipLegacy(f, HeavyMachineGun);
        f.Do(() => { hmg.CurrentMagazineAmmo = 0; hmg.CurrentClips = 0; });
        f.Held.Attack = true;
        f.Held.Reload = true;
        f.RunFor(1f);
        Assert.Empty(f.TargetDamage.Calls);
        Assert.Equal((0, 0, false, false, false), (hmg.CurrentMagazineAmmo, hmg.CurrentClips, hmg.ReloadPending, hmg.IsFireLoop, LoopSounding(hmg)));
    }

    [Theory]
    [InlineData(20, 30)]
    [InlineData(25, 25)]
    [InlineData(7, 8)]
    [InlineData(0, 2)]
    public void ADrawIsUniformFromTheMinimumUpToButNotIncludingTheMaximum(int min, int max)
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var w = EquipLegacy(f, HeavyMachineGun);
        var seen = f.Do(() =>
        {
            w.WeaponMinDamage = min;
            w.WeaponMaxDamage = max;
            return Enumerable.Range(0, 4000).Select(_ => w.RandomDamage()).ToHashSet();
        });
        var expected = Enumerable.Range(min, Math.Max(1, max - min)).ToHashSet();
        Assert.Equal(expected.Order(), seen.Order());
    }

    [Fact]
    public void EveryHitOfBoundsTwentyAndThirtyDealsTwentyToTwentyNineWithModifierOneAndTheWeaponsName()
    {
        using var f = new WeaponFixture();
        var w = EquipLegacy(f, HeavyMachineGun);
        f.Do(() => { w.WeaponMinDamage = 20; w.WeaponMaxDamage = 30; });
        f.Held.Attack = true;
        f.RunUntil(() => f.TargetDamage.Calls.Count >= 120, maxFrames: 120 * 8);
        var calls = f.TargetDamage.Calls;
        Assert.All(calls, c => Assert.InRange(c.Damage, 20, 29));
        Assert.Equal(Enumerable.Range(20, 10), calls.Select(c => c.Damage).Distinct().Order());
        Assert.All(calls, c => Assert.Equal(("Heavy Machine Gun", 1f, false), (c.Source, c.Modifier, c.SelfInflicted)));
    }

    // A player-like target with only a splash box (a trigger), so the ray passes beside it.
    private static Entity SplashTarget(Vector3 centre, string name)
    {
        var root = Entity.Create(name);
        root.Transform.Position = centre;
        root.AddComponent<NetView>();
        root.AddComponent<PlayerStats>(s => s.PlayerHealth = 100000);
        root.AddComponent<DamageRecorder>();
        var box = Entity.Create("Splash", root);
        box.Tag = PlayerWeapon_Old.SplashHitboxTag;
        box.Layer = PhysicsLayers.PlayerHitbox;
        box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 1.6f, 0.6f); c.IsTrigger = true; });
        return root;
    }

    [Fact]
    public void AnExplosiveBulletNextToTwoPlayersDamagesBothByTheirOwnDrawsAndOnlyADirectHitShowsTheMarker()
    {
        DamageRecorder left = null!, right = null!;
        using var f = new WeaponFixture(targetDistance: 0);
        var w = EquipLegacy(f, BlastMarksman);
        f.Do(() =>
        {
            var eye = f.EyePosition;
            var wall = Entity.Create("Wall");
            wall.Tag = "Concrete";
            wall.Transform.Position = eye + new Vector3(0, 0, 12);
            wall.Transform.LocalScale = new Vector3(20, 20, 1);
            wall.AddComponent<BoxCollider>();
            left = SplashTarget(eye + new Vector3(-1.4f, 0, 10.5f), "Left").GetComponent<DamageRecorder>()!;
            right = SplashTarget(eye + new Vector3(1.6f, 0, 10.5f), "Right").GetComponent<DamageRecorder>()!;
            w.CurrentMagazineAmmo = 100;
        });
        f.Step();
        var marker = f.Ui.Ui.Hitmarker!;
        const int shots = 8;
        for (int i = 0; i < shots; i++)
        {
            f.Held.Attack = true;
            f.Step();
            f.Held.Attack = false;
            f.RunFor(w.WeaponFireRate + 0.05f);
            Assert.Equal(0f, marker.Color.a);
        }
        Assert.Equal(shots, left.Calls.Count);
        Assert.Equal(shots, right.Calls.Count);
        Assert.All(left.Calls.Concat(right.Calls), c => Assert.InRange(c.Damage, 20, 29));
        Assert.All(left.Calls.Concat(right.Calls), c => Assert.Equal(("Blast Marksman", 1f), (c.Source, c.Modifier)));
        // Each splash box takes its own draw: over eight shots the two cannot always agree.
        Assert.Contains(Enumerable.Range(0, shots), i => left.Calls[i].Damage != right.Calls[i].Damage);

        // A direct hit on a living hit box shows the marker; the splash still does the damage.
        var target = f.Do(() => WeaponFixture.AddTarget(f.EyePosition + new Vector3(0, 0, 8)));
        f.Step();
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        Assert.Equal(1f, marker.Color.a);
        Assert.Empty(target.Transform.Root.Entity.GetComponent<DamageRecorder>()!.Calls);
    }

    [Fact]
    public void PressingReloadWithAFullMagazineReloadsAndUsesUpASpareMagazine()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var w = EquipLegacy(f, HeavyMachineGun);
        Assert.Equal((150, 2), (w.CurrentMagazineAmmo, w.CurrentClips));
        f.Held.Reload = true;
        f.Step();
        f.Held.Reload = false;
        Assert.True(w.IsReloading);
        f.RunUntil(() => !w.ReloadPending, maxFrames: 600);
        Assert.Equal((150, 1), (w.CurrentMagazineAmmo, w.CurrentClips));
    }

    [Fact]
    public void HoldingFireRunsOneLoopOfSoundAndClipThatEndsOnReleaseOnAnEmptyMagazineAndOnAReload()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var w = EquipLegacy(f, HeavyMachineGun);
        var clips = w.WeaponAnimationComponent!;
        f.Held.Attack = true;
        f.RunFor(0.5f);
        Assert.True(w.IsFireLoop);
        Assert.True(LoopSounding(w));
        Assert.True(clips.IsPlaying(LegacyWeaponTemplates.FireLoopClip));
        Assert.InRange(w.CurrentMagazineAmmo, 150 - 6, 150 - 4);

        f.Held.Attack = false;
        f.Step();
        Assert.False(w.IsFireLoop);
        Assert.False(LoopSounding(w));
        Assert.False(clips.IsPlaying(LegacyWeaponTemplates.FireLoopClip));
        Assert.False(w.WeaponAudioSource!.Loop);

        // The last round ends the loop: the automatic reload starts and firing waits for it.
        f.Do(() => w.CurrentMagazineAmmo = 3);
        f.Held.Attack = true;
        f.RunUntil(() => w.IsReloading);
        // The last shot and the reload's start share a frame; from the next one the loop is over.
        f.Step();
        Assert.False(w.IsFireLoop);
        Assert.False(LoopSounding(w));
        f.RunUntil(() => !w.IsReloading && w.IsFireLoop, maxFrames: 600);
        Assert.Equal(1, w.CurrentClips);
    }

    [Fact]
    public void TheManagerCarriesShowsAndSwitchesToAndFromALegacyWeaponAndPuttingItAwayEndsItsLoopAndItsReload()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var knife = f.Manager.CurrentWeapon!;
        var rig = f.Manager.WeaponMovementAnimator!;
        // The knife holds the rig in its one-handed pose; the heavy gun is held with both hands.
        Assert.Equal(1f, rig.GetLayerWeight(1));
        var w = EquipLegacy(f, HeavyMachineGun);
        Assert.Equal((0f, 0f), (rig.GetLayerWeight(1), rig.GetFloat("Movement")));
        var ui = f.Ui.Ui;
        Assert.Equal(("Heavy Machine Gun", "Knife, Heavy Machine Gun"), (f.Manager.CurrentWeaponName, f.Manager.CarriedWeaponNames));
        Assert.Null(f.Manager.CurrentPlayerWeapon);
        Assert.Equal(w.WeaponOffset, f.Manager.WeaponOffsetTransform!.LocalPosition);
        Assert.Same(w.WeaponDraw, f.Manager.CurrentWeaponDraw);
        Assert.Same(w.WeaponReload, f.Manager.CurrentWeaponReload);
        Assert.Equal(("Heavy Machine Gun", "150", "2"), (ui.WeaponNameText!.Text, ui.WeaponCurrentMagazineAmmoText!.Text, ui.WeaponReserveClipsText!.Text));

        // Firing, then the next-weapon control: the knife comes out and the loop is over.
        f.Held.Attack = true;
        f.RunFor(0.3f);
        Assert.True(LoopSounding(w));
        f.Held.Attack = false;
        f.Held.NextWeapon = true;
        f.Held.Attack = true;
        f.Step();
        f.Held.NextWeapon = false;
        f.Held.Attack = false;
        Assert.Same(knife, f.Manager.CurrentWeapon);
        Assert.False(w.Entity.ActiveInHierarchy);
        Assert.False(w.IsFireLoop);
        Assert.False(w.WeaponAudioSource!.IsPlaying);
        f.Step();
        Assert.Equal("Knife", ui.WeaponNameText.Text);

        // Back to the heavy gun, a reload begun and cut short by switching away: nothing refilled or spent.
        f.RunUntil(() => f.Manager.CurrentPlayerWeapon is { IsDrawing: false });
        f.Held.NextWeapon = true;
        f.Step();
        f.Held.NextWeapon = false;
        Assert.Same(w, f.Manager.CurrentLegacyWeapon);
        f.RunUntil(() => !w.IsDrawing);
        int ammo = w.CurrentMagazineAmmo;
        f.Held.Reload = true;
        f.Step();
        f.Held.Reload = false;
        Assert.True(w.ReloadPending);
        f.Held.NextWeapon = true;
        f.Step();
        f.Held.NextWeapon = false;
        Assert.False(w.ReloadPending);
        f.RunFor(5f);
        Assert.Equal((ammo, 2), (w.CurrentMagazineAmmo, w.CurrentClips));
    }

    [Fact]
    public void TheGunGamesSwapTakesALoopingLegacyWeaponOutOfTheHandsAndTheNextWeaponWorks()
    {
        using var f = new WeaponFixture();
        var w = EquipLegacy(f, HeavyMachineGun);
        f.Held.Attack = true;
        f.RunFor(0.3f);
        Assert.True(w.IsFireLoop);
        var source = w.WeaponAudioSource!;
        // What the gun game does on a kill: take the slot, give the next weapon, equip slot 0.
        f.Do(() =>
        {
            f.Manager.TakeWeapon(1);
            f.Manager.GiveWeapon(0);
            f.Manager.EquipWeapon(1);
        });
        Assert.False(source.IsPlaying);
        Assert.False(source.Loop);
        Assert.Equal("Assault Rifle", f.Manager.CurrentWeaponName);
        f.RunUntil(() => f.Manager.CurrentPlayerWeapon is { IsDrawing: false });
        int before = f.TargetDamage.Calls.Count;
        f.RunFor(0.5f);
        Assert.True(f.TargetDamage.Calls.Count > before);
        Assert.All(f.TargetDamage.Calls.Skip(before), c => Assert.Equal("Assault Rifle", c.Source));
    }

    [Fact]
    public void AHeldLoopAllocatesNothingFromShotToShot()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var w = EquipLegacy(f, HeavyMachineGun);
        // Into the open: level, nothing within range in front. Standing still allocates nothing, and
        // a second of looped fire (ten shots, ten HUD updates) adds nothing to that.
        f.RunFor(2f);
        Assert.Equal(0, AllocationWindows.Least(() => f.Ui.Harness.Step(60)));
        f.Held.Attack = true;
        f.RunFor(2f);
        Assert.True(w.IsFireLoop);
        var shots = new List<int>(AllocationWindows.Windows);
        long bytes = AllocationWindows.Least(() =>
        {
            int before = w.CurrentMagazineAmmo;
            f.Ui.Harness.Step(60);
            shots.Add(before - w.CurrentMagazineAmmo);
        });
        Assert.All(shots, n => Assert.InRange(n, 9, 11));
        Assert.Equal(0, bytes);
    }
}
