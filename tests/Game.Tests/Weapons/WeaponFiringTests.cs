/*
 * Fires real weapons in a stepped match scene and judges them by the rounds used, the damage calls
 * recorded on a target and the impact entities left in the world. Input is set on the fixture's
 * held commands and takes effect on the next step, so a single shot is one step with Attack on
 * followed by one with it off. Changes to the scene go through the fixture's Do. The first class
 * covers fire rate, bursts, pellets, money and the knife; the other two put a wall or water
 * between the muzzle and the target.
 */
using Shooter.Engine;
using Shooter.Game.Player;
using Shooter.Game.Weapons;

namespace Shooter.Game.Tests.Weapons;

public sealed class WeaponFiringTests
{
    private const int AssaultRifle = 0, BurstRifle = 1, PumpShotgun = 3, Pistol = 4, Knife = 10;

    [Fact]
    public void HeldFireAtTwentyFiveFramesASecondShootsEveryThirdFrameNotEveryTenthOfASecond()
    {
        // Shots fall on whole frames. At 0.04 s a frame, two frames make 0.08 s, short of the 0.1
        // s fire rate, and three make 0.12 s, so every third frame shoots.
        using var f = new WeaponFixture(frameTime: 0.04f);
        var rifle = f.Equip(AssaultRifle);
        Assert.Equal(0.1f, rifle.CurrentFireRate);
        f.Held.Attack = true;
        var shotFrames = new List<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            int before = rifle.Ammoleft;
            f.Step();
            if (rifle.Ammoleft < before) shotFrames.Add(frame);
        }
        // Thirty frames at one shot in three give ten shots, or nine if the first comes a few
        // frames late. The minimum also keeps the spacing check below from passing on an empty
        // list.
        Assert.True(shotFrames.Count >= 9, $"only {shotFrames.Count} shots");
        Assert.All(shotFrames.Zip(shotFrames.Skip(1)), p => Assert.Equal(3, p.Second - p.First));
        Assert.Equal(shotFrames.Count, f.TargetDamage.Calls.Count);
        Assert.All(f.TargetDamage.Calls, c => Assert.Equal((24, "Assault Rifle", false), (c.Damage, c.Source, c.SelfInflicted)));
    }

    [Fact]
    public void ABurstWithTwoRoundsLeftFiresTwoSkipsTheThirdAndStillRunsItsFullTime()
    {
        using var f = new WeaponFixture();
        var burst = f.Equip(BurstRifle);
        // One round fewer than the burst's three, so the last shot finds the magazine empty.
        burst.Ammoleft = 2;
        float start = f.Now;
        f.Held.Attack = true;
        f.Step();
        // Attack is released after one frame; the burst has to carry on without it.
        f.Held.Attack = false;
        Assert.True(burst.Bursting);
        float ended = -1;
        bool reloadDuringBurst = false;
        f.RunUntil(() =>
        {
            // The condition also serves as a probe: it notes any check where burst and reload
            // overlap, and stores the time of the first check that finds the burst over.
            reloadDuringBurst |= burst.Bursting && burst.IsReloading;
            if (!burst.Bursting && ended < 0) ended = f.Now;
            return ended >= 0;
        });
        Assert.Equal(2, f.TargetDamage.Calls.Count);
        // 3 x 0.07 + 0.2 s; each wait ends on the first frame at or after its time (60 frames a second).
        Assert.InRange(ended - start, 3 * 0.07f + 0.2f - 0.001f, 3 * 0.07f + 0.2f + 4 / 60f);
        // The empty magazine starts the automatic reload while the burst's last waits still run.
        Assert.True(reloadDuringBurst);
    }

    [Fact]
    public void AShotgunShotSendsOneDamageCallPerPelletUsesOneRoundAndPaysNoMoney()
    {
        using var f = new WeaponFixture();
        var shotgun = f.Equip(PumpShotgun);
        int money = f.Inventory.money;
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        f.Step();
        Assert.Equal(shotgun.ClipSize - 1, shotgun.Ammoleft);
        // Each pellet sends its own damage call, while the magazine loses a single round for the
        // whole shot.
        Assert.Equal(shotgun.pelletsPerShot, f.TargetDamage.Calls.Count);
        Assert.All(f.TargetDamage.Calls, c => Assert.Equal((14, "Pump Shotgun"), (c.Damage, c.Source)));
        Assert.Equal(money, f.Inventory.money);
    }

    [Fact]
    public void BulletHitsOnALivingPlayerPayTheDamageIntoTheInventoryAndADeadOneGetsNothing()
    {
        using var f = new WeaponFixture();
        var pistol = f.Equip(Pistol);
        int money = f.Inventory.money;
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        f.Step();
        Assert.Single(f.TargetDamage.Calls);
        Assert.Equal(money + pistol.Damage, f.Inventory.money);

        // The flag is cleared on the stats at the target's root; the hit box stays in place, so
        // the second shot still has something to strike.
        f.Do(() => f.Target!.Transform.Root.Entity.GetComponent<PlayerStats>()!.isAlive = false);
        // Waits out the pistol's fire rate, so that the second press is not refused for coming too
        // soon.
        f.RunFor(0.3f);
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        f.Step();
        Assert.Single(f.TargetDamage.Calls);
        Assert.Equal(money + pistol.Damage, f.Inventory.money);
        // Two rounds gone proves that the second shot was fired, so the unchanged call count and
        // money come from the dead target and not from a refused shot.
        Assert.Equal(pistol.ClipSize - 2, pistol.Ammoleft);
    }

    [Fact]
    public void TheKnifeStrikesWithAnEmptyMagazineAndIsRefusedWhileRunning()
    {
        using var f = new WeaponFixture(targetDistance: 1.4f);
        // No Equip call is needed, because the fixture returns with the starting knife already in
        // hand.
        var knife = f.Weapon;
        Assert.Equal(("Knife", 0, 0), (knife.WeaponName, knife.Ammoleft, knife.Clips));
        f.RunUntil(() => !knife.IsDrawing);

        f.Held.Sprint = true;
        f.Held.InputX = 1;
        f.RunUntil(() => f.Parts.Movement!.PlayerWalkingState == WalkingState.Running);
        f.Held.Attack = true;
        f.Step(5);
        Assert.Empty(f.TargetDamage.Calls);

        f.Held = default;
        f.RunUntil(() => f.Parts.Movement!.PlayerWalkingState != WalkingState.Running);
        // The sideways run carried the player away from the target, so the target's root, with the
        // hit box under it, is put back 1.4 units in front of the eye.
        f.Do(() => f.Target!.Transform.Root.Entity.Transform.Position = f.EyePosition + new System.Numerics.Vector3(0, 0, 1.4f));
        f.Step();
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        f.Step();
        Assert.Single(f.TargetDamage.Calls);
        Assert.Equal((50, "Knife"), (f.TargetDamage.Calls[0].Damage, f.TargetDamage.Calls[0].Source));
        Assert.Equal((0, 0), (knife.Ammoleft, knife.Clips));
    }
}

public sealed class WeaponWallTests
{
    [Fact]
    public void AMuzzlePushedIntoAWallStrikesTheWallNotWhatIsBehindIt()
    {
        using var f = new WeaponFixture();
        var rifle = f.Equip(0);
        f.Do(() =>
        {
            // The wall's face is clear of the body but the muzzle reaches into it.
            var eye = f.EyePosition;
            var wall = Players.MovementFixture.Box("Wall", new System.Numerics.Vector3(0, eye.Y, eye.Z + 0.6f), new System.Numerics.Vector3(4, 4, 0.3f));
            // Half the wall's 0.3 depth is taken from its centre to get the near face, 0.45 ahead
            // of the eye. Without this check the test could pass with a muzzle that never reached
            // the wall.
            Assert.True(rifle.FirstModeBarrel!.Position.Z > wall.Transform.Position.Z - 0.15f, "the muzzle is not in the wall");
        });
        f.Step();
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        f.Step();
        Assert.Equal(rifle.ClipSize - 1, rifle.Ammoleft);
        // The target still stands 10 units ahead, so a shot starting from the muzzle inside the
        // wall could have reached it.
        Assert.Empty(f.TargetDamage.Calls);
        Assert.NotNull(f.Do(() => f.Ui.Peer.World.Find("Impact Concrete")));
    }
}

public sealed class WeaponWaterTests
{
    [Fact]
    public void ABulletThroughAWaterVolumeSplashesAtItsSurfaceAndStillHitsWhatLiesBeyond()
    {
        using var f = new WeaponFixture();
        var rifle = f.Equip(0);
        f.Do(() =>
        {
            var eye = f.EyePosition;
            var pool = Entity.Create("Pool");
            pool.Tag = "Water";
            pool.Layer = Engine.Physics.PhysicsLayers.Water;
            pool.Transform.Position = new System.Numerics.Vector3(0, eye.Y, eye.Z + 5f);
            // The collider is a trigger one unit deep, so its near face lies 4.5 units from the
            // eye. The splash range below is that distance, give or take 0.1.
            pool.AddComponent<Engine.Physics.BoxCollider>(c => { c.Size = new System.Numerics.Vector3(4, 4, 1); c.IsTrigger = true; });
        });
        f.Step();
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        f.Step();
        Assert.Single(f.TargetDamage.Calls);
        var splash = f.Do(() => f.Ui.Peer.World.Find("Impact Water"));
        Assert.NotNull(splash);
        Assert.InRange(splash!.Transform.Position.Z, f.EyePosition.Z + 4.4f, f.EyePosition.Z + 4.6f);
        _ = rifle;
    }
}
