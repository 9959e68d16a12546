using Shooter.Engine;
using Shooter.Game.Content;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.GameTypes;

// Gun game across three peers. Kills arrive as the kill report raises them on the killer's peer
// ("OnPlayerKilled"); the weapon slots are those of the stand-in weapon manager.
public sealed class GunGameTests
{
    private static MatchPeer[] Start(MatchHarness h, int[]? order = null, int timeLimit = 0)
    {
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], gameType: 3, timeLimit: timeLimit);
        if (order is not null)
            foreach (var p in peers) Rules(p).GungameWeaponOrder = order;
        return peers;
    }

    private static GG Rules(MatchPeer p) => (GG)p.GameManager.GameTypeList[3].GameTypeBehaviour!;
    private static InGameUI Ui(MatchPeer p) => p.Do(() => InGameUI.instance) ?? throw new InvalidOperationException("no interface");
    private static void Kill(MatchPeer killer) => killer.Do(() => EventManager.TriggerEvent("OnPlayerKilled"));
    private static PlayerWeaponManager Weapons(MatchPeer p) =>
        p.GameManager.LocalPlayerEntity!.GetComponent<PlayerWeaponManager>()!;

    // Weapon ids in slot order, then the one in hand: "10,4 | 4".
    private static string Hand(MatchPeer p) => p.Do(() =>
    {
        var weapons = Weapons(p);
        static int Id(Entity w) => w.GetComponent<PlayerWeapon>()!.WeaponID;
        return string.Join(",", weapons.PlayerInventory.Select(Id)) + " | " + (weapons.CurrentWeapon is { } hand ? Id(hand) : -1);
    });

    private static void Spawn(MatchHarness h, MatchPeer p)
    {
        p.Do(() => Ui(p).SpawnButton());
        h.RunFor(0.5f);
    }

    private static void Respawn(MatchHarness h, MatchPeer p)
    {
        var old = p.GameManager.LocalPlayerEntity!;
        p.Do(() =>
        {
            p.GameManager.IsAlive = false;
            EventManager.TriggerEvent("OnPlayerRespawn");
            Networking.Destroy(old);
        });
        h.RunFor(0.5f);
    }

    [Fact]
    public void TheOrderCoversEveryWeaponKindFromPistolToKnife()
    {
        var weapons = Shooter.Game.Content.Weapons.WeaponCatalogue.All;
        var order = MatchConfiguration.GunGameOrder;
        Assert.All(order, id => Assert.InRange(id, 0, weapons.Count - 1));
        Assert.Equal(WeaponClass.Pistol, weapons[order[0]].Class);
        Assert.Equal(MatchConfiguration.KnifeWeaponId, order[^1]);
        Assert.Equal(Enum.GetValues<WeaponClass>().Order(), order.Select(id => weapons[id].Class).Distinct().Order());
        Assert.Equal(order.Length, order.Distinct().Count());
    }

    [Fact]
    public void SixListenersInTheirOrder()
    {
        using var h = new MatchHarness();
        var a = Start(h)[0];
        var gg = Rules(a);
        a.Do(() =>
        {
            EventManager.TriggerEvent("DisableGameType");
            var bus = EventManager.instance!;
            Assert.All(bus.eventDictionary!.Values, list => Assert.DoesNotContain(list, l => l.Target == gg));
            bus.eventDictionary = new(StringComparer.Ordinal);
            gg.Enabled = true;
            Assert.Equal(["OnPlayerRespawn", "OnPlayerSpawn", "DisableGameType", "ShowSpawnMenu", "OnPlayerKilled", "GameTypeEndGame"], bus.eventDictionary.Keys);
        });
    }

    [Fact]
    public void WithAnOrderOfOneTheFirstKillWins()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4]);
        Spawn(h, peers[1]);
        Kill(peers[1]);
        h.Step(3);
        Assert.All(peers, p => Assert.Equal("Bob" + GG.WonSuffix, Ui(p).EndGameReasonText!.Text));
        Assert.All(peers, p => Assert.True(Ui(p).EndGamePanel!.ActiveInHierarchy));
    }

    [Fact]
    public void WithThreeStepsTwoKillsLeaveTheLastStepAndTheThirdWinsOnce()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4, 6, 10]);
        var ann = peers[0];
        Spawn(h, ann);
        Kill(ann);
        Kill(ann);
        h.RunFor(0.5f);
        Assert.Equal(2, Rules(ann).CurrentStep);
        Assert.False(Ui(ann).EndGamePanel!.ActiveInHierarchy);
        Assert.Equal("STEP 3 / 3   KNIFE  LAST STEP", Ui(ann).GunGameStepText!.Text);
        Kill(ann);
        Kill(ann);   // a second kill on the last step sends nothing more
        h.Step(3);
        Assert.All(peers, p => Assert.Single(p.Log.Lines, l => l.Message == "Match ended: Ann won!"));
        // Nobody else moved.
        Assert.Equal([0, 0], peers.Skip(1).Select(p => Rules(p).CurrentStep));
    }

    [Fact]
    public void TheSlotsOverALifeFollowTheOrderAndTheStepSurvivesDeath()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4, 6, 3, 10]);
        var bob = peers[1];
        Spawn(h, bob);
        // Spawn at step 0: the manager's knife in slot 0, the step's weapon added and then in hand.
        Assert.Equal("10,4 | 4", Hand(bob));
        Kill(bob);
        h.RunFor(0.3f);
        // First kill: the knife goes, step 1's weapon waits in slot 1, step 0's is in hand.
        Assert.Equal("4,6 | 4", Hand(bob));
        Kill(bob);
        h.RunFor(0.3f);
        Assert.Equal("6,3 | 6", Hand(bob));

        // Killed at step 2: back with the step-2 weapon.
        Respawn(h, bob);
        Assert.Equal(2, Rules(bob).CurrentStep);
        Assert.Equal("10,3 | 3", Hand(bob));
    }

    // After a kill the last step's weapon stays in hand (the rules' slot order), so the step line
    // named a weapon the player did not hold. A line under it says how to draw it, until it is drawn.
    [Fact]
    public void AfterAKillALineSaysHowToDrawTheStepsWeaponUntilItIsInHand()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4, 6, 3, 10]);
        var bob = peers[1];
        Spawn(h, bob);
        var hint = Ui(bob).GunGameHintText!;
        Assert.False(hint.Entity.ActiveInHierarchy);
        Kill(bob);
        h.RunFor(0.3f);
        Assert.Equal("4,6 | 4", Hand(bob));
        Assert.True(hint.Entity.ActiveInHierarchy);
        Assert.Equal("PRESS 1 FOR THE SUBMACHINE GUN", hint.Text);

        bob.Do(() => Weapons(bob).EquipWeapon(1));
        h.RunFor(0.3f);
        Assert.Equal("4,6 | 6", Hand(bob));
        Assert.False(hint.Entity.ActiveInHierarchy);

        // The next kill: the line names the player's own key, in capitals like the rest of it.
        bob.Do(() => PlayerSettings.Of(bob.World).Bindings.Set(GameControl.NextWeapon, Shooter.Engine.Input.Key.PageDown));
        Kill(bob);
        h.RunFor(0.3f);
        Assert.True(hint.Entity.ActiveInHierarchy);
        Assert.Equal("PRESS PAGE DOWN FOR THE PUMP SHOTGUN", hint.Text);

        // Dead, there is nothing to draw; the next life has the step's weapon in hand.
        Respawn(h, bob);
        Assert.Equal("10,3 | 3", Hand(bob));
        Assert.False(hint.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void TheLoadoutIsLockedDuringTheMatchAndOpenAgainAfterIt()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4, 6]);
        var cid = peers[2];
        Assert.False(cid.GameManager.AllowLoadout);
        cid.Do(() => Ui(cid).OpenLoadoutMenu("DM"));
        Assert.False(Ui(cid).WeaponLoadoutPanel!.ActiveSelf);
        Assert.True(Ui(cid).DMSpawnMenu!.ActiveSelf);

        Spawn(h, peers[0]);
        Kill(peers[0]);
        Kill(peers[0]);
        h.Step(3);
        Assert.True(Ui(cid).EndGamePanel!.ActiveInHierarchy);
        Assert.True(cid.GameManager.AllowLoadout);
        cid.Do(() => Ui(cid).OpenLoadoutMenu("DM"));
        Assert.True(Ui(cid).WeaponLoadoutPanel!.ActiveSelf);
    }

    [Fact]
    public void EveryPeerStartsTheNextMapAtStepZero()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4, 6, 3]);
        var (ann, bob) = (peers[0], peers[1]);
        Spawn(h, ann);
        Spawn(h, bob);
        Kill(bob);
        Kill(ann);
        Kill(ann);
        Kill(ann);
        h.Step(3);
        Assert.All(peers, p => Assert.Equal(0, Rules(p).CurrentStep));
        int firstStart = ann.GameManager.StartTime;
        h.RunUntil(() => peers.All(p => p.InMatch && p.GameManager.MatchActive && p.GameManager.StartTime != firstStart), "the next match", maxFrames: 60 * 20);
        Spawn(h, bob);
        Assert.Equal("10,4 | 4", Hand(bob));
        Assert.False(bob.GameManager.AllowLoadout);
        Assert.Equal(0, Rules(bob).CurrentStep);
    }

    [Fact]
    public void TheEndPanelListsTheBestPlayers()
    {
        using var h = new MatchHarness();
        var peers = Start(h, [4]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        // The victims' peers credit the kills.
        ann.Do(() => { ann.Client.FindPlayer(cid.Client.Local.Actor)!.SetKills(3); ann.Client.Local.SetDeaths(2); });
        bob.Do(() => { bob.Client.Local.SetKills(3); bob.Client.Local.SetDeaths(1); });
        h.Step(3);
        Spawn(h, bob);
        Kill(bob);
        h.Step(3);
        Assert.All(peers, p => Assert.Equal("1. Cid  3 kills  0 deaths\n2. Bob  3 kills  1 death\n3. Ann  0 kills  2 deaths",
            Ui(p).EndGameStandingsText!.Text));
    }
}
