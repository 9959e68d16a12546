using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Game.Weapons;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.GameTypes;

// Team deathmatch and gun game fed by the real road of a kill: the damage call on the victim's
// player view, the victim's kill report, the team point from the victim's peer and the gun-game
// step on the killer's peer.
public sealed class KillPathTests
{
    private static InGameUI Ui(MatchPeer p) => p.Do(() => InGameUI.instance) ?? throw new InvalidOperationException("no interface");

    // The shooter's peer sends the one damage call on the victim's player, as a weapon hit does.
    private static void Hit(MatchPeer shooter, MatchPeer victim, int damage = 1000, string source = "Knife") => shooter.Do(() =>
    {
        var stats = shooter.World.FindComponents<PlayerStats>().First(s => s.OwnerPlayer?.Actor == victim.Client.Local.Actor && !s.Entity.IsDestroyed);
        stats.PlayerNetView!.Call("ApplyPlayerDamage", CallTarget.All, damage, source, shooter.Client.Local, 1f, false);
    });

    private static void Suicide(MatchHarness h, MatchPeer p)
    {
        p.Test.Input.Hold(Key.P);
        h.Step(2);
        p.Test.Input.Release(Key.P);
        h.Step(3);
    }

    [Fact]
    public void ARedKillScoresForRedOnEveryPeerAndASuicideScoresNothing()
    {
        using var h = new MatchHarness();
        var (ann, bob, cid) = h.StartMatch(["Ann", "Bob", "Cid"], gameType: 0, scoreLimit: 1) switch { var p => (p[0], p[1], p[2]) };
        ann.Do(() => Ui(ann).JoinRedTeam());
        bob.Do(() => Ui(bob).JoinBlueTeam());
        cid.Do(() => Ui(cid).JoinBlueTeam());
        h.RunFor(0.5f);

        Hit(ann, bob);
        h.Step(5);
        foreach (var p in new[] { ann, bob, cid })
        {
            Assert.Equal((1, 0), p.Do(() => (Team.red.GetTeamScore(), Team.blue.GetTeamScore())));
            Assert.Equal("1", Ui(p).RedTeamScoreText!.Text);
            Assert.True(p.Log.Contains(LogLevel.Info, "Feed: Ann [Knife] Bob"));
        }
        Assert.Equal(1, bob.Do(() => bob.Client.FindPlayer(ann.Client.Local.Actor)!.GetKills()));

        // Bob comes back blue at a blue spawn after the respawn delay, without the menu.
        h.RunUntil(() => bob.GameManager.IsAlive, "Bob respawned", maxFrames: 60 * 8);
        Assert.Equal(Team.blue, bob.GameManager.LocalPlayerEntity!.GetComponent<PlayerParts>()!.TemplateTeam);
        Assert.False(Ui(bob).TDMSpawnMenu!.ActiveInHierarchy);

        Suicide(h, cid);
        Assert.False(cid.GameManager.IsAlive);
        h.Step(5);
        Assert.All(new[] { ann, bob, cid }, p => Assert.Equal((1, 0), p.Do(() => (Team.red.GetTeamScore(), Team.blue.GetTeamScore()))));
    }

    [Fact]
    public void AKillAtTheLimitMinusOneEndsWithRedTeamWins()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], gameType: 0, scoreLimit: 1);
        var (ann, bob) = (peers[0], peers[1]);
        ann.Do(() => Ui(ann).JoinRedTeam());
        bob.Do(() => Ui(bob).JoinBlueTeam());
        ann.Do(() => Team.red.SetTeamScore(9));
        h.RunFor(0.5f);
        Hit(ann, bob);
        h.Step(6);
        Assert.All(peers, p => Assert.Equal(TDM.RedWins, Ui(p).EndGameReasonText!.Text));
        Assert.All(peers, p => Assert.Single(p.Log.Lines, l => l.Message == "Match ended: " + TDM.RedWins));
    }

    [Fact]
    public void AGunGameKillMovesOnlyTheKillerAndASuicideMovesNobody()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], gameType: 3);
        var (ann, bob) = (peers[0], peers[1]);
        foreach (var p in new[] { ann, bob }) p.Do(() => Ui(p).SpawnButton());
        h.RunFor(0.5f);
        var order = Shooter.Game.Content.MatchConfiguration.GunGameOrder;
        Assert.Equal(order[0], InHand(ann));

        Hit(ann, bob);
        h.RunFor(0.5f);
        Assert.Equal((1, 0), (Rules(ann).CurrentStep, Rules(bob).CurrentStep));
        // Step 0's weapon stays in hand; step 1's waits in the next slot.
        Assert.Equal([order[0], order[1]], Slots(ann));
        Assert.True(ann.Log.Contains(LogLevel.Info, "Gun game: step 2 of"));

        Suicide(h, ann);
        h.Step(5);
        Assert.Equal((1, 0), (Rules(ann).CurrentStep, Rules(bob).CurrentStep));
        // Ann comes back at her step.
        h.RunUntil(() => ann.GameManager.IsAlive, "Ann respawned", maxFrames: 60 * 8);
        h.RunFor(0.5f);
        Assert.Equal(order[1], InHand(ann));
    }

    private static GG Rules(MatchPeer p) => (GG)p.GameManager.GameTypeList[3].GameTypeBehaviour!;

    private static PlayerWeaponManager Weapons(MatchPeer p) => p.GameManager.LocalPlayerEntity!.GetComponent<PlayerWeaponManager>()!;

    private static int InHand(MatchPeer p) => p.Do(() => Weapons(p).CurrentWeapon!.GetComponent<PlayerWeapon>()!.WeaponID);

    private static int[] Slots(MatchPeer p) => p.Do(() => Weapons(p).PlayerInventory.Select(w => w.GetComponent<PlayerWeapon>()!.WeaponID).ToArray());
}

// A spawn on a slow machine: the frame after it is long enough for the weapon manager's own start
// to run before the spawn weapons arrive. The player still ends with the intended weapon in hand.
public sealed class SlowFrameSpawnTests
{
    [Theory]
    [InlineData(1, 0)]   // deathmatch: the loadout's primary
    [InlineData(3, 4)]   // gun game: the first weapon of the order
    public void TheSpawnWeaponIsInHandAfterALongFirstFrame(int gameType, int expected)
    {
        using var h = new MatchHarness(frameTime: 0.25f);
        var ann = h.StartMatch(["Ann"], gameType: gameType)[0];
        ann.Do(() => InGameUI.instance!.SpawnButton());
        h.RunFor(1f);
        int inHand = ann.Do(() => ann.GameManager.LocalPlayerEntity!.GetComponent<PlayerWeaponManager>()!.CurrentPlayerWeapon!.WeaponID);
        Assert.Equal(expected, inHand);
    }
}
