/*
 * Runs deathmatches with one to four peers and reads what the in-game interface shows on them:
 * spawn menu, timer, end panel, scoreboard, kill feed and chat. Tests change room or player
 * properties, or send network calls, from one peer and step the harness so the change can spread
 * before another peer's panels are read. The end of a match is reached by moving its start time
 * back instead of waiting. Ui, Lines and Rows turn the panels into plain values to compare.
 */
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.GameTypes;

// The deathmatch lifecycle as the in-game interface shows it on each peer.
public sealed class DeathmatchInterfaceTests
{
    /// <summary>
    /// The static instance is read inside Do so that the result is the interface of this peer and
    /// not of another in the same process.
    /// </summary>
    private static InGameUI Ui(MatchPeer p) => p.Do(() => InGameUI.instance) ?? throw new InvalidOperationException("no interface");

    /// <summary>
    /// Moves the room's start time back so that the given number of seconds remains. With 10
    /// minutes and 125.7 s left the start lies 474,300 ms in the past. The minutes must match the
    /// limit the match was created with. The subtraction is unchecked because the server clock is
    /// an int of milliseconds and may wrap.
    /// </summary>
    private static void StartAgo(MatchPeer host, float limitMinutes, float left) => host.Do(() =>
        host.Client.Room!.SetProperty(MatchProps.StartTime,
            unchecked(host.Client.ServerTime - (int)((limitMinutes * 60f - left) * 1000f))));

    [Fact]
    public void MatchStartShowsTheSpawnMenuServerInfoAndSceneCamera()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], map: 2);
        foreach (var p in peers)
        {
            var ui = Ui(p);
            Assert.True(ui.DMSpawnMenu!.ActiveInHierarchy);
            Assert.True(ui.ServerInfoPanel!.ActiveInHierarchy);
            Assert.Equal("Room:1", ui.ServerNameText!.Text);
            Assert.Equal("Dunes", ui.CurrentMapText!.Text);
            Assert.Equal("Deathmatch", ui.ServerGameTypeText!.Text);
            Assert.True(p.GameManager.SceneCamera!.ActiveInHierarchy);
            Assert.Equal("SceneCamera", p.GameManager.SceneCamera.Name);
            // Spawns are counted on each peer, since each loads its own copy of the map.
            Assert.Equal(MatchConfigurationCounts.DeathMatchSpawns, p.GameManager.DeathMatchSpawns.Length);
            Assert.False(p.GameManager.LoadingPanel!.ActiveInHierarchy);
            Assert.Equal((float)Shooter.Game.Content.MatchConfiguration.UnlimitedScore, p.GameManager.GameScoreLimit);
        }
    }

    [Fact]
    public void TheTimerShowsMinutesAndSecondsOrUnlimitedAtSizeFifty()
    {
        using var h = new MatchHarness();
        var timed = h.StartMatch(["Ann", "Bob"], timeLimit: 5);
        // timeLimit picks an entry from the list of limits and is not in minutes: 5 stands for ten
        // minutes here. The 125.7 s left read as 2:05, with the fraction dropped.
        StartAgo(timed[0], 10, 125.7f);
        h.Step(3);
        Assert.All(timed, p => Assert.Equal("2:05", Ui(p).IngameTimerText!.Text));

        using var h2 = new MatchHarness();
        var unlimited = h2.StartMatch(["Cid"], timeLimit: 0)[0];
        h2.Step();
        var text = Ui(unlimited).IngameTimerText!;
        Assert.Equal(("Unlimited", 50f), (text.Text, text.FontSize));
    }

    [Fact]
    public void TheEndPanelShowsTheReasonAndFreezesTheControls()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], timeLimit: 1);
        // Leaves 0.2 s on the clock, so the one-second run below passes the end and gives it time
        // to reach both peers.
        StartAgo(peers[0], 1, 0.2f);
        h.RunFor(1f);
        foreach (var p in peers)
        {
            var ui = Ui(p);
            Assert.True(ui.EndGamePanel!.ActiveInHierarchy);
            Assert.Equal("Time limit Reached!", ui.EndGameReasonText!.Text);
            Assert.False(ui.PlayerHUDPanel!.ActiveInHierarchy);
            Assert.True(p.Do(() => Player.PlayerInputManager.instance!.FreezePlayerControls));
        }
    }

    // The weapon in hand stayed drawn under the end panel (and could still sound); the end puts it away.
    [Fact]
    public void TheEndPutsEveryLivingPlayersWeaponAway()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], timeLimit: 1);
        h.SpawnAll(peers);
        h.RunFor(0.5f);
        // Reads the peer's own player. Drawn uses ActiveInHierarchy, so a weapon hidden through a
        // parent counts as hidden; Armed tells whether the weapon manager still runs.
        static (bool Drawn, bool Armed) Weapons(MatchPeer p)
        {
            var parts = p.PlayerCopy(p)!.GetComponent<Player.PlayerParts>()!;
            return (parts.FirstPersonWeapons!.Entity.ActiveInHierarchy, parts.Movement!.PlayerWeaponManager!.Enabled);
        }
        // Both must be true first, or the check after the end could pass for players who never
        // held a weapon.
        Assert.All(peers, p => Assert.Equal((true, true), Weapons(p)));
        StartAgo(peers[0], 1, 0.2f);
        h.RunFor(1f);
        Assert.All(peers, p =>
        {
            Assert.True(Ui(p).EndGamePanel!.ActiveInHierarchy);
            Assert.Equal((false, false), Weapons(p));
        });
    }

    [Fact]
    public void HoldingTheScoreboardListsPlayersInRoomOrderAndReleasingClearsIt()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        // Each peer sets its own numbers, and the steps that follow let them reach Bob.
        cid.Do(() => cid.Client.Local.SetKills(3));
        bob.Do(() => bob.Client.Local.SetDeaths(2));
        ann.Do(() => ann.Client.Local.SetPlayerScore(5));
        h.Step(3);

        bob.Test.Input.Hold(Key.Tab);
        h.Step(2);
        // The columns are name, score, kills and deaths. Cid has the most kills and is still last,
        // so the order does not depend on the numbers.
        Assert.Equal([("Ann", "5", "0", "0"), ("Bob", "0", "0", "2"), ("Cid", "0", "3", "0")], Rows(bob));
        Assert.Equal("Deathmatch", Ui(bob).GameTypeNameText!.Text);

        // Held: the rows are not rebuilt when the numbers change.
        cid.Do(() => cid.Client.Local.SetKills(4));
        h.Step(3);
        Assert.Equal("3", Rows(bob)[2].Kills);

        bob.Test.Input.Release(Key.Tab);
        h.Step(2);
        Assert.Empty(Rows(bob));
        Assert.False(Ui(bob).DeathMatchScoreBoardPanel!.ActiveInHierarchy);

        // A fresh press builds the rows again, and only now does Cid's fourth kill show.
        bob.Test.Input.Hold(Key.Tab);
        h.Step(2);
        Assert.Equal("4", Rows(bob)[2].Kills);
    }

    [Fact]
    public void FeedAndChatLinesAppearInTheirPanelsWithTextAndTeamColour()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        // The team is set and spread before the chat call, because the colour of a line follows
        // its sender's team. Ann is given no team here, and her line is expected in red.
        bob.Do(() => bob.Client.Local.SetPlayerTeam(Team.blue));
        h.Step(3);
        bob.Do(() =>
        {
            // CallTarget.All includes the sender, so Bob's own panels are checked by the same loop
            // as Ann's.
            var view = bob.GameManager.GameManagerNetView!;
            view.Call("AddKillFeedEntry", CallTarget.All, "Ann", "Knife", "Bob");
            view.Call("AddChatMessage", CallTarget.All, "nice", bob.Client.Local);
        });
        ann.Do(() => ann.GameManager.GameManagerNetView!.Call("AddChatMessage", CallTarget.All, "thanks", ann.Client.Local));
        h.Step(3);

        Assert.Contains(Lines(Ui(ann).KillfeedPanel!), l => l.Text == "<color=green>Bob</color> joined the game!");
        foreach (var p in peers)
        {
            var ui = Ui(p);
            var feed = Lines(ui.KillfeedPanel!);
            Assert.Contains(feed, l => l.Text == "Ann [Knife] Bob");
            var chat = Lines(ui.ChatPanel!);
            Assert.Contains(chat, l => l.Text == "Bob: nice" && l.Color == new Color(0, 0, 1, 1));
            Assert.Contains(chat, l => l.Text == "Ann: thanks" && l.Color == new Color(1, 0, 0, 1));
        }
    }

    [Fact]
    public void OtherPlayersTextCannotForgeColouredLines()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        // First route for forged markup: the body of a chat message.
        bob.Do(() => bob.GameManager.GameManagerNetView!.Call("AddChatMessage", CallTarget.All,
            "<color=green>Eve</color> joined the game!", bob.Client.Local));
        // Second route: a player name, which the game itself puts into its coloured join line.
        var late = h.AddPeer("eve", "<color=red>Eve</color>");
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.InMatch, "Eve in");
        h.Step(3);

        var chat = ann.Do(() => InGameUI.instance!.ChatPanel!.Entity.GetComponentsInChildren<UiText>());
        // Chat keeps the text unchanged but has rich text off, so the tags show as plain
        // characters.
        Assert.Contains(chat, t => t.Text == "Bob: <color=green>Eve</color> joined the game!" && !t.RichText);
        var feed = ann.Do(() => InGameUI.instance!.KillfeedPanel!.Entity.GetComponentsInChildren<UiText>());
        // The feed needs rich text for its own green tag, so the angle brackets in the name become
        // round ones: <color=red> turns into (color=red).
        Assert.Contains(feed, t => t.Text == "<color=green>(color=red)Eve(/color)</color> joined the game!" && t.RichText);

        // A line from a sender that left arrives with no sender: dropped, nothing thrown.
        ann.Do(() => ann.GameManager.AddChatMessage("bye", null!));
    }

    /// <summary>
    /// Reads direct children only, in panel order, and skips those without a text component.
    /// </summary>
    private static List<(string Text, Color Color)> Lines(Transform panel)
    {
        var lines = new List<(string, Color)>();
        for (int i = 0; i < panel.ChildCount; i++)
            if (panel.GetChild(i).Entity.GetComponent<UiText>() is { } t) lines.Add((t.Text, t.Color));
        return lines;
    }

    /// <summary>
    /// Destroyed rows can still be found, so they are filtered out, as are entries that survive
    /// scene loads. Sorting by sibling index gives the order on screen, which the search itself
    /// does not promise.
    /// </summary>
    private static (string Name, string Score, string Kills, string Deaths)[] Rows(MatchPeer p) => p.Do(() =>
        p.World.FindComponents<ScoreBoardEntry>()
            .Where(e => !e.Entity.IsDestroyed && !e.Entity.SurvivesSceneLoads && e.Entity.CompareTag(Scoreboards.RowTag))
            .OrderBy(e => e.Entity.Transform.GetSiblingIndex())
            .Select(e => (e.PlayerNameText!.Text, e.PlayerScoreText!.Text, e.PlayerKillsText!.Text, e.PlayerDeathsText!.Text))
            .ToArray());

    private static class MatchConfigurationCounts
    {
        /// <summary>
        /// Held apart from the game's own values, so a change in the number of spawns makes the
        /// test fail.
        /// </summary>
        public const int DeathMatchSpawns = 8;
    }
}
