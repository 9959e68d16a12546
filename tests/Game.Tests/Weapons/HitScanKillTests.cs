using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Economy;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Game.Tests.Players;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Weapons;

// The road of a hit-scan kill over three peers, from the shooter's ray to the feed line on everyone.
public sealed class HitScanKillTests
{
    private const int MachinePistol = 11;

    private static int FeedLines(MatchPeer p, string line) =>
        p.Log.Lines.Count(l => l.Message.Contains("Feed: " + line, StringComparison.Ordinal));

    // Holds a player still in the open air (no mover, no movement) at a pose, on its owner's peer.
    private static void Park(MatchPeer owner, Vector3 position, float yaw)
    {
        var player = owner.PlayerCopy(owner)!;
        owner.Do(() =>
        {
            var parts = player.GetComponent<PlayerParts>()!;
            parts.Movement!.Enabled = false;
            parts.Mover!.Enabled = false;
            player.Transform.SetPositionAndRotation(position, Rotations.Euler(0, yaw, 0));
        });
    }

    [Fact]
    public void AnAimedShotToTheShinIsRoundedHalfToEvenOnEveryCopyAndTenOfThemKillWithTheFeedLineCreditAndMoney()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        ann.Do(() => ann.GameManager.PlayerPrimaryWeapon = MachinePistol);
        h.SpawnAll(peers);
        var manager = ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerWeaponManager>()!);
        h.RunUntil(() => manager.CurrentWeaponName == "Machine Pistol", "Ann holds her primary");

        Park(ann, new Vector3(0, 120, 0), 0);
        Park(bob, new Vector3(0, 120, 6), 180);
        h.RunUntil(() => Vector3.Distance(ann.PlayerCopy(bob)!.Transform.Position, new Vector3(0, 120, 6)) < 0.01f
            && Vector3.Distance(cid.PlayerCopy(bob)!.Transform.Position, new Vector3(0, 120, 6)) < 0.01f, "Bob parked on every peer");
        h.RunFor(0.5f);

        // Ann looks at the lower leg of her copy of Bob: the 0.7 hit box lowest down.
        var commands = new HeldCommands();
        ann.Do(() =>
        {
            var parts = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!;
            var shin = ann.PlayerCopy(bob)!.GetComponentsInChildren<PlayerBodyPartMultiplier>()
                .Where(m => m.DamageModifier == 0.7f).OrderBy(m => m.Transform.Position.Y).First();
            var eye = parts.Camera!.Transform.Position;
            var to = shin.Transform.Position + new Vector3(0, 0.03f, 0) - eye;
            float yaw = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
            float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Rotations.Rad2Deg;
            parts.Entity.Transform.Rotation = Rotations.Euler(0, yaw, 0);
            parts.WeaponHolder!.Transform.LocalRotation = Rotations.Euler(pitch, 0, 0);
            PlayerInputManager.instance!.CommandSource = commands;
        });
        commands.Held.Aim = true;
        h.Step(30);

        int money = ann.Do(() => Inventory.instance!.money);
        void Shoot()
        {
            commands.Held.Attack = true;
            h.Step();
            commands.Held.Attack = false;
            // Recoil settles before the next shot.
            h.Step(40);
        }

        Shoot();
        // 15 x 0.7 = 10.5: half to even gives 10, on every copy of Bob.
        h.RunUntil(() => peers.All(p => p.StatsOf(bob)!.PlayerHealth == 90), "every copy of Bob at 90");
        Assert.Equal(money + 15, ann.Do(() => Inventory.instance!.money));

        var killMarker = ann.Do(() => InGameUI.instance!.HitmarkerKill!);
        Assert.False(killMarker.Entity.ActiveSelf);
        for (int shot = 1; shot < 9; shot++) Shoot();
        Assert.False(killMarker.Entity.ActiveSelf);
        // The tenth hit kills: the shooter sees the kill marker.
        Shoot();
        Assert.True(killMarker.Entity.ActiveSelf);
        h.RunUntil(() => peers.All(p => FeedLines(p, "Ann [Machine Pistol] Bob") == 1), "the kill feed line on all three");
        Assert.All(peers, p => Assert.False(p.StatsOf(bob)!.isAlive));
        Assert.False(bob.GameManager.IsAlive);
        Assert.Equal(money + 10 * 15, ann.Do(() => Inventory.instance!.money));
        Assert.All(peers, p =>
        {
            Assert.Equal(1, p.Client.Players.First(x => x.Actor == ann.Client.Local.Actor).GetKills());
            Assert.Equal(1, p.Client.Players.First(x => x.Actor == bob.Client.Local.Actor).GetDeaths());
        });

        // A dead body takes no more damage and pays nothing.
        Shoot();
        h.Step(5);
        Assert.Equal(money + 10 * 15, ann.Do(() => Inventory.instance!.money));
        Assert.Equal(1, FeedLines(cid, "Ann [Machine Pistol] Bob"));
    }

    // Ann and Bob parked face to face 6 m apart in the open air, Ann holding the given primary and
    // looking at the point `aim` above Bob's feet (her copy of him); every copy of Bob records the
    // damage calls it receives.
    private static (MatchHarness H, MatchPeer[] Peers, HeldCommands Commands, DamageRecorder[] Records) Duel(int primary, float aimHeight)
    {
        var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        ann.Do(() => ann.GameManager.PlayerPrimaryWeapon = primary);
        h.SpawnAll(peers);
        var manager = ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerWeaponManager>()!);
        h.RunUntil(() => manager.PlayerInventory.Count == 3 && manager.CurrentWeaponInt == 1 && !manager.CurrentPlayerWeapon!.IsDrawing, "Ann holds her primary");
        Park(ann, new Vector3(0, 120, 0), 0);
        Park(bob, new Vector3(0, 120, 6), 180);
        h.RunUntil(() => peers.All(p => Vector3.Distance(p.PlayerCopy(bob)!.Transform.Position, new Vector3(0, 120, 6)) < 0.01f), "Bob parked on every peer");
        h.RunFor(0.5f);
        var records = peers.Select(p => p.Do(() => p.PlayerCopy(bob)!.AddComponent<DamageRecorder>())).ToArray();
        var commands = new HeldCommands();
        ann.Do(() =>
        {
            var parts = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!;
            var to = ann.PlayerCopy(bob)!.Transform.Position + new Vector3(0, aimHeight, 0) - parts.Camera!.Transform.Position;
            float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Rotations.Rad2Deg;
            parts.WeaponHolder!.Transform.LocalRotation = Rotations.Euler(pitch, 0, 0);
            PlayerInputManager.instance!.CommandSource = commands;
        });
        commands.Held.Aim = true;
        h.Step(30);
        return (h, peers, commands, records);
    }

    [Fact]
    public void EachShotgunPelletIsItsOwnDamageCallOnEveryCopyAndTheShotUsesOneRound()
    {
        var (h, peers, commands, records) = Duel(3, 0.45f);
        using var _ = h;
        var shotgun = peers[0].Do(() => peers[0].PlayerCopy(peers[0])!.GetComponent<PlayerWeaponManager>()!.CurrentPlayerWeapon!);
        int before = shotgun.Ammoleft;
        commands.Held.Attack = true;
        h.Step();
        commands.Held.Attack = false;
        h.Step(10);
        Assert.Equal(before - 1, shotgun.Ammoleft);
        int pellets = records[0].Calls.Count;
        Assert.InRange(pellets, 5, shotgun.pelletsPerShot);
        // The same calls, in the same order, reach every copy of Bob.
        Assert.All(records, r => Assert.Equal(records[0].Calls, r.Calls));
        Assert.All(records[0].Calls, c => Assert.Equal(("Pump Shotgun", false), (c.Source, c.SelfInflicted)));
    }

    [Fact]
    public void OnlyTheShootersCopyOfARocketDealsTheBlastOneCallPerSplashBoxAndEveryPeerSeesTheExplosion()
    {
        var (h, peers, commands, records) = Duel(8, 0.2f);
        using var _ = h;
        var launcher = peers[0].Do(() => peers[0].PlayerCopy(peers[0])!.GetComponent<PlayerWeaponManager>()!.CurrentPlayerWeapon!);
        commands.Held.Attack = true;
        h.Step();
        commands.Held.Attack = false;
        Assert.Equal(("Rocket Launcher", 0), (launcher.WeaponName, launcher.Ammoleft));
        h.Step(3);
        Assert.All(peers, p => Assert.Single(p.World.FindComponents<ProjectileBehaviour>()));
        h.RunUntil(() => peers.All(p => p.Log.Contains(LogLevel.Info, "Explosion of Rocket")), "the explosion on every peer", 420);
        h.RunFor(0.5f);
        // Two splash boxes on Bob, one call each, sent once by Ann's copy: every copy got exactly those two.
        Assert.All(records, r => Assert.Equal(2, r.Calls.Count));
        Assert.All(records, r => Assert.All(r.Calls, c => Assert.Equal(("Rocket", 1f, false), (c.Source, c.Modifier, c.SelfInflicted))));
        Assert.All(records, r => Assert.Equal(records[0].Calls, r.Calls));
        Assert.All(records[0].Calls, c => Assert.InRange(c.Damage, 1, 150));
        // Every peer saw it: the shooter's copy once; another peer's copy at least once, even when the
        // shooter's removal reaches it before it struck anything.
        Assert.Equal(1, peers[0].Log.Lines.Count(l => l.Message.StartsWith("Explosion of Rocket", StringComparison.Ordinal)));
        Assert.All(peers, p => Assert.Contains(p.Log.Lines, l => l.Message.StartsWith("Explosion of Rocket", StringComparison.Ordinal)));
        // And shows it: an explosion effect is on screen on every copy.
        Assert.All(peers, p => Assert.Contains(p.Do(() => p.World.FindComponents<HitParticleBehaviour>()), b => b.Entity.Name == "Explosion" && b.Entity.ActiveSelf));
    }

    [Fact]
    public void ABurstWithTwoRoundsLeftReachesEveryCopyAsTwoHitsAndTwoShotsOnTheAvatar()
    {
        var (h, peers, commands, records) = Duel(1, 0.45f);
        using var _ = h;
        var burst = peers[0].Do(() => peers[0].PlayerCopy(peers[0])!.GetComponent<PlayerWeaponManager>()!.CurrentPlayerWeapon!);
        burst.Ammoleft = 2;
        // Bob's avatar on Cid's peer counts its shot triggers.
        var avatar = peers[2].Do(() => peers[2].PlayerCopy(peers[0])!.GetComponent<PlayerParts>()!.AvatarAnimator!);
        int shotsSeen = 0;
        commands.Held.Attack = true;
        h.Step();
        commands.Held.Attack = false;
        for (int i = 0; i < 40; i++)
        {
            h.Step();
            if (peers[2].Do(() => avatar.GetTrigger("Shoot"))) { shotsSeen++; peers[2].Do(() => avatar.ResetTrigger("Shoot")); }
        }
        Assert.Equal(0, burst.Ammoleft);
        Assert.All(records, r => Assert.Equal(2, r.Calls.Count));
        Assert.All(records, r => Assert.All(r.Calls, c => Assert.Equal("Burst Rifle", c.Source)));
        Assert.Equal(2, shotsSeen);
    }
}

