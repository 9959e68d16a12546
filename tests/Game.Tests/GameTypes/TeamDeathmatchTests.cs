/*
 * Plays team deathmatch on three linked peers and checks scoring, the score limit, team choice,
 * respawn, the scoreboard and what a late joiner sees. A test usually raises a score event on one
 * peer, steps a few frames so the room properties and calls reach the others, and then reads
 * scores, interface texts and logs on all of them. The team scores live in the room and are
 * shared, while the event bus, the interface and the rules object are read per peer through Do.
 * Asserting without stepping first would see values that have not arrived yet.
 */
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.GameTypes;

// Team deathmatch across three peers. Kills arrive here as the kill report raises them on the
// victim's peer ("AddRedTeamScore", "AddBlueTeamScore").
public sealed class TeamDeathmatchTests
{
    private const int Limit10 = 1;   // index of the score limit 10 in the menu's choices

    /// <summary>
    /// The time limit defaults to 0, which means none, so only the score can end these matches
    /// unless a test asks otherwise.
    /// </summary>
    private static MatchPeer[] Start(MatchHarness h, int scoreLimit = Limit10, int timeLimit = 0)
    {
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], gameType: 0, scoreLimit: scoreLimit, timeLimit: timeLimit);
        return peers;
    }

    private static InGameUI Ui(MatchPeer p) => p.Do(() => InGameUI.instance) ?? throw new InvalidOperationException("no interface");
    private static TDM Rules(MatchPeer p) => (TDM)p.GameManager.GameTypeList[0].GameTypeBehaviour!;
    private static void Raise(MatchPeer p, string name) => p.Do(() => EventManager.TriggerEvent(name));
    private static (int Red, int Blue) Scores(MatchPeer p) => p.Do(() => (Team.red.GetTeamScore(), Team.blue.GetTeamScore()));
    // The text without its colour tags.
    private static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]+>", "");

    /// <summary>
    /// Counts whole log lines that match exactly, so an end handled twice on a peer gives 2, and an
    /// end for the other team's reason gives 0.
    /// </summary>
    private static int Ends(MatchPeer p, string reason) => p.Log.Lines.Count(l => l.Message == "Match ended: " + reason);

    /// <summary>
    /// Writes both scores from one peer, past the kill events, then steps three frames so that
    /// every peer reads them before the test goes on.
    /// </summary>
    private static void SetScores(MatchHarness h, MatchPeer p, int red, int blue)
    {
        p.Do(() =>
        {
            Team.red.SetTeamScore(red);
            Team.blue.SetTeamScore(blue);
        });
        h.Step(3);
    }

    [Fact]
    public void SevenListenersInTheirOrderAndDisablingRemovesThemAll()
    {
        using var h = new MatchHarness();
        var a = Start(h)[0];
        var tdm = Rules(a);
        string[] order = ["OnPlayerRespawn", "OnPlayerSpawn", "DisableGameType", "ShowSpawnMenu", "AddRedTeamScore", "AddBlueTeamScore", "GameTypeEndGame"];
        a.Do(() =>
        {
            // The rules start out enabled, so they are switched off first. Searching the lists by
            // delegate target then proves that no listener of theirs is left, whatever other
            // objects still listen.
            EventManager.TriggerEvent("DisableGameType");
            Assert.False(tdm.Enabled);
            var bus = EventManager.instance!;
            Assert.All(bus.eventDictionary!.Values, list => Assert.DoesNotContain(list, l => l.Target == tdm));
            // A fresh bus shows the order in which the enabled rules register.
            bus.eventDictionary = new(StringComparer.Ordinal);
            // Enabling registers the listeners again. The dictionary is new and nothing is removed
            // from it, so its keys come out in the order they were added.
            tdm.Enabled = true;
            Assert.Equal(order, bus.eventDictionary.Keys);
            Assert.All(bus.eventDictionary.Values, list => Assert.Same(tdm, Assert.Single(list).Target));
            Assert.True(a.GameManager.Teambased);
        });
    }

    [Fact]
    public void TheTeamButtonsAndAutoAssignmentSpawnInTheirTeamAtItsSpawnPoints()
    {
        using var h = new MatchHarness();
        // The switch with a single var arm only gives the array a name, so that it can be split
        // into three variables in one expression.
        var (ann, bob, cid) = Start(h) switch { var p => (p[0], p[1], p[2]) };
        foreach (var p in new[] { ann, bob, cid }) Assert.True(Ui(p).TDMSpawnMenu!.ActiveInHierarchy);

        ann.Do(() => Ui(ann).JoinRedTeam());
        bob.Do(() => Ui(bob).JoinBlueTeam());
        h.Step(3);
        // Cid is not counted himself: one red, one blue, so automatic assignment picks nobody.
        cid.Do(() => Ui(cid).AutoAssign());
        h.Step(3);
        // With the teams level, Cid keeps no team and the menu stays open for a choice by hand.
        Assert.Equal(Team.none, cid.Client.Local.GetPlayerTeam());
        Assert.True(Ui(cid).TDMSpawnMenu!.ActiveInHierarchy);
        // Only Bob's team property changes, which is what the count reads: two red against no
        // blue, so Cid must go to blue.
        bob.Do(() => bob.Client.Local.SetPlayerTeam(Team.red));   // Bob now plays red: blue is short
        h.Step(3);
        cid.Do(() => Ui(cid).AutoAssign());
        h.Step(3);

        // Bob is left out because he joined as blue and was then marked red, so his team and his
        // spawned player need not agree.
        foreach (var (peer, team) in new[] { (ann, Team.red), (cid, Team.blue) })
        {
            var gm = peer.GameManager;
            Assert.Equal(team, peer.Client.Local.GetPlayerTeam());
            Assert.Equal(team, gm.CurrentTeam);
            Assert.True(gm.HasTeam && gm.IsAlive);
            var ui = Ui(peer);
            Assert.False(ui.TDMSpawnMenu!.ActiveInHierarchy);
            Assert.True(ui.PlayerHUDPanel!.ActiveInHierarchy);
            Assert.All(ui.TeamScoreTexts, t => Assert.True(t.ActiveSelf));
            var player = gm.LocalPlayerEntity!;
            // Checks the position as well as the template, since a player of the right team could
            // still be put at the other team's spawn points.
            Assert.True(AtOneOf(team == Team.red ? gm.RedTeamSpawns : gm.BlueTeamSpawns, player));
            Assert.Equal(team, player.GetComponent<Player.PlayerParts>()!.TemplateTeam);
        }
    }

    [Fact]
    public void ABluePlayerRespawnsAsBlueAtABlueSpawnWithoutTheMenu()
    {
        using var h = new MatchHarness();
        var bob = Start(h)[1];
        bob.Do(() => Ui(bob).JoinBlueTeam());
        h.Step(3);
        var first = bob.GameManager.LocalPlayerEntity!;
        // The respawn step: the old entity goes, "OnPlayerRespawn" spawns again. Its capsule left play at the
        // death, as a killed player's does, or the new player would be pushed out of it on the spawn point.
        bob.Do(() =>
        {
            bob.GameManager.IsAlive = false;
            Player.PlayerLifeHooks.StopMovement(first);
            EventManager.TriggerEvent("OnPlayerRespawn");
            Networking.Destroy(first);
        });
        h.Step(3);
        var second = bob.GameManager.LocalPlayerEntity!;
        // Without this check the test could pass on the old entity, which was blue and stood at a
        // blue spawn too.
        Assert.NotSame(first, second);
        Assert.Equal(Team.blue, second.GetComponent<Player.PlayerParts>()!.TemplateTeam);
        Assert.True(AtOneOf(bob.GameManager.BlueTeamSpawns, second));
        Assert.Equal(Team.blue, bob.Client.Local.GetPlayerTeam());
        Assert.False(Ui(bob).TDMSpawnMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void ARedKillAtNineWithLimitTenEndsWithRedTeamWinsOnAllPeers()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        SetScores(h, peers[0], 9, 4);
        // The point is raised by Cid, who has joined no team: the event name alone decides who
        // scores, and 9 + 1 reaches the limit of 10.
        Raise(peers[2], "AddRedTeamScore");
        h.Step(4);
        foreach (var p in peers)
        {
            var ui = Ui(p);
            Assert.True(ui.EndGamePanel!.ActiveInHierarchy);
            Assert.Equal(TDM.RedWins, ui.EndGameReasonText!.Text);
            // The standings must show the winning point already counted, 10 and not 9, on peers
            // that did not raise it.
            Assert.Equal("RED 10  :  4 BLUE", Plain(ui.EndGameStandingsText!.Text));
            Assert.Equal(1, Ends(p, TDM.RedWins));
            Assert.False(p.GameManager.CanSpawn || p.GameManager.MatchActive);
        }
    }

    [Fact]
    public void ABlueKillReachingTheLimitEndsWithBlueTeamWinsThoughRedIsCheckedFirst()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        SetScores(h, peers[0], 3, 9);
        // Blue goes from 9 to 10 while red stands at 3, so the check on red must fall through to
        // blue instead of naming red the winner.
        Raise(peers[1], "AddBlueTeamScore");
        h.Step(4);
        Assert.All(peers, p => Assert.Equal(TDM.BlueWins, Ui(p).EndGameReasonText!.Text));
        Assert.All(peers, p => Assert.Equal(0, Ends(p, TDM.RedWins)));
    }

    [Fact]
    public void TwoKillsLandingAtOnceFromTwoBelowTheLimitEndTheMatchOnce()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        SetScores(h, peers[0], 8, 0);
        // Two victims' peers credit red in the same frame.
        Raise(peers[1], "AddRedTeamScore");
        // No frame is stepped between the two raises, so neither peer has seen the other's point.
        // Adding to a stale 8 on both would give 9, whereas the scores must reach 10.
        Raise(peers[2], "AddRedTeamScore");
        h.Step(6);
        Assert.All(peers, p => Assert.Equal((10, 0), Scores(p)));
        Assert.All(peers, p => Assert.Equal(1, Ends(p, TDM.RedWins)));
        // Summed over all peers: just one of them may report the limit, even though all three see
        // the score reach it.
        Assert.Equal(1, peers.Sum(p => p.Log.Lines.Count(l => l.Message.StartsWith("Score limit", StringComparison.Ordinal))));
    }

    [Fact]
    public void TwoTeamKillsAtTheSameMomentAreBothCountedAndShownOnPeersThatDidNotScore()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        Raise(peers[1], "AddRedTeamScore");
        Raise(peers[2], "AddRedTeamScore");
        Raise(peers[2], "AddBlueTeamScore");
        // Ann raised nothing, so her texts can only be right if they follow the shared scores
        // rather than local events.
        h.Step(4);
        foreach (var p in peers)
        {
            Assert.Equal((2, 1), Scores(p));
            Assert.Equal(("2", "1"), (Ui(p).RedTeamScoreText!.Text, Ui(p).BlueTeamScoreText!.Text));
        }
        // A change written elsewhere shows on the next frame of every peer.
        SetScores(h, peers[0], 5, 6);
        // Both texts must change although no score event was raised, only the values in the room.
        Assert.All(peers, p => Assert.Equal(("5", "6"), (Ui(p).RedTeamScoreText!.Text, Ui(p).BlueTeamScoreText!.Text)));
    }

    [Fact]
    public void BothScoresAreZeroOnTheNextMap()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        SetScores(h, peers[0], 9, 7);
        Raise(peers[1], "AddRedTeamScore");
        h.Step(4);
        // The start time is what tells the two matches apart. An active match alone would not
        // prove that a new one has begun.
        int firstStart = peers[0].GameManager.StartTime;
        // The frame cap has to outlast the end screen's wait as well as the loading of the next
        // map.
        h.RunUntil(() => peers.All(p => p.InMatch && p.GameManager.MatchActive && p.GameManager.StartTime != firstStart), "everyone in the next match", maxFrames: 60 * 20);
        h.Step(3);
        foreach (var p in peers)
        {
            Assert.Equal((0, 0), Scores(p));
            Assert.Equal(("0", "0"), (Ui(p).RedTeamScoreText!.Text, Ui(p).BlueTeamScoreText!.Text));
            // The rules must be enabled again on the new map, or the events raised below would
            // find no listener.
            Assert.True(Rules(p).Enabled);
            Assert.True(Ui(p).TDMSpawnMenu!.ActiveInHierarchy);
        }
        // And the next match counts again from 0.
        Raise(peers[2], "AddBlueTeamScore");
        h.Step(4);
        Assert.All(peers, p => Assert.Equal((0, 1), Scores(p)));
    }

    [Fact]
    public void TheTeamScoreboardListsEachTeamAndStaysUsableOnTheEndScreen()
    {
        using var h = new MatchHarness();
        var (ann, bob, cid) = Start(h) switch { var p => (p[0], p[1], p[2]) };
        ann.Do(() => Ui(ann).JoinRedTeam());
        bob.Do(() => Ui(bob).JoinBlueTeam());
        cid.Do(() => Ui(cid).JoinRedTeam());
        // Bob's own peer sets his kills, and the board is read on Cid's, so the row also shows
        // that the number travelled.
        bob.Do(() => bob.Client.Local.SetKills(2));
        h.Step(3);

        cid.Test.Input.Hold(Key.Tab);
        h.Step(2);
        Assert.True(Ui(cid).TeamScoreBoardPanel!.ActiveInHierarchy);
        // The deathmatch board answers to the same key and must stay shut in a team game.
        Assert.False(Ui(cid).DeathMatchScoreBoardPanel!.ActiveInHierarchy);
        Assert.Equal("Ann,Cid | Bob:2", Rows(cid));
        cid.Test.Input.Release(Key.Tab);
        h.Step(2);
        Assert.False(Ui(cid).TeamScoreBoardPanel!.ActiveInHierarchy);

        // Ends the match by a normal winning point, so the board is tried again with the end panel
        // open on the same peer.
        SetScores(h, ann, 9, 0);
        Raise(bob, "AddRedTeamScore");
        h.Step(4);
        Assert.True(Ui(cid).EndGamePanel!.ActiveInHierarchy);
        cid.Test.Input.Hold(Key.Tab);
        h.Step(2);
        Assert.True(Ui(cid).TeamScoreBoardPanel!.ActiveInHierarchy);
        Assert.Equal("Ann,Cid | Bob:2", Rows(cid));
        cid.Test.Input.Release(Key.Tab);
        h.Step(2);
        // Releasing the key must still close the board here, or it would stay over the end screen.
        Assert.False(Ui(cid).TeamScoreBoardPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void APeerJoiningDuringTheEndScreenSeesTheReasonAndTheStandings()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        SetScores(h, peers[0], 9, 3);
        Raise(peers[1], "AddRedTeamScore");
        h.Step(4);
        var late = h.AddPeer("dee", "Dee");
        late.JoinRoom("Room:1");
        // The property pattern is simply false while the panel is null, so the wait goes on until
        // the panel exists and is shown.
        h.RunUntil(() => late.Client.InRoom && Ui(late) is { EndGamePanel.ActiveInHierarchy: true }, "Dee sees the end screen", maxFrames: 600);
        Assert.Equal(TDM.RedWins, Ui(late).EndGameReasonText!.Text);
        // Dee was absent for every point, so both numbers must come from what the room holds.
        Assert.Equal("RED 10  :  3 BLUE", Plain(Ui(late).EndGameStandingsText!.Text));
        Assert.False(late.GameManager.CanSpawn);
    }

    /// <summary>
    /// One case for each way to be unusable: the wrong type, a negative number, a number far too
    /// large and a fraction. The parameter is an object because a room property can hold any of
    /// them.
    /// </summary>
    [Theory]
    [InlineData("lots")]
    [InlineData(-4)]
    [InlineData(5_000_000)]
    [InlineData(3.5f)]
    public void ATeamScoreAPeerWroteThatIsNoUsableNumberReadsAsTheLastGoodOne(object bad)
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        SetScores(h, peers[0], 4, 0);
        // The warning is announced on all three peers before the bad value is written, since each
        // of them reads the property and logs for itself.
        foreach (var p in peers) p.Test.ExpectLog(LogLevel.Warning, "\"teamredscore\" holds");
        // Writes the property directly, as SetTeamScore takes a number and could not carry a
        // string.
        peers[1].Do(() => peers[1].Client.Room!.SetProperty(TeamProps.TeamRedScoreProp, bad));
        h.Step(5);
        // The text and the score read by code must both stay at 4, so that the interface and the
        // rules do not drift apart.
        Assert.All(peers, p => Assert.Equal(("4", 4), (Ui(p).RedTeamScoreText!.Text, Scores(p).Red)));
        // One line per bad value, however many frames read it.
        Assert.All(peers, p => Assert.Single(p.Log.Lines, l => l.Message.Contains("\"teamredscore\" holds", StringComparison.Ordinal)));
        // The next kill counts on from the last good value.
        Raise(peers[2], "AddRedTeamScore");
        h.Step(4);
        // 4 + 1 gives 5 on each peer, which shows that the point replaced the bad value in the
        // room with a good one.
        Assert.All(peers, p => Assert.Equal(5, Scores(p).Red));
    }

    // Standing over one of the spawn points (the player has settled on its feet since).
    private static bool AtOneOf(Entity[] spawns, Entity player) => spawns.Any(s =>
    {
        // Height is left out, since settling changes it. An offset of 0.2 on both X and Z gives
        // about 0.28 and passes, while 0.3 on one axis alone does not.
        var d = s.Transform.Position - player.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 0.3f;
    });

    /// <summary>
    /// Puts both boards into one string, red before blue, in the order the rows are shown: "Ann,Cid
    /// | Bob:2".
    /// </summary>
    private static string Rows(MatchPeer p) => p.Do(() =>
    {
        var ui = InGameUI.instance!;
        // Skips children that are destroyed or lack the row tag, so old rows and fixed parts of
        // the panel are not read. A player without kills is given by name alone, others as
        // name:kills.
        string[] Of(Transform panel) => [.. Enumerable.Range(0, panel.ChildCount)
            .Select(i => panel.GetChild(i).Entity)
            .Where(e => !e.IsDestroyed && e.CompareTag(Scoreboards.RowTag))
            .Select(e => e.GetComponent<ScoreBoardEntry>()!)
            .Select(r => r.PlayerKillsText!.Text == "0" ? r.PlayerNameText!.Text : r.PlayerNameText!.Text + ":" + r.PlayerKillsText.Text)];
        return string.Join(",", Of(ui.RedTeamScoreBoardPanel!)) + " | " + string.Join(",", Of(ui.BlueTeamScoreBoardPanel!));
    });
}
