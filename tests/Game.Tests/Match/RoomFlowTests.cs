/*
 * Follows peers through a room's life: creating it, seeing it listed, joining by name or at
 * random, being refused, arriving late and leaving. Tests about getting into a room add their
 * peers one by one and wait for the host to be InMatch before others join it; the rest begin
 * inside a match from StartMatch. RunUntil waits for a state that depends on the network, while a
 * fixed number of Steps gives a change already sent time to arrive. A refused join or creation
 * must end in the main menu with the error text showing.
 */
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

public sealed class RoomFlowTests
{
    [Fact]
    public void ACreatedRoomIsListedJoinedByNameAndAtRandom()
    {
        using var h = new MatchHarness();
        var host = h.AddPeer("host", "Ann");
        var byName = h.AddPeer("byName", "Bob");
        host.CreateRoom("Room:7", gameType: 1, map: 1);
        h.RunUntil(() => host.InMatch, "host in its match");
        // A peer that reaches the lobby after the room opened gets the list too.
        var random = h.AddPeer("random", "Cid");
        h.RunUntil(() => random.Client.RoomList.Count == 1, "room listed for a later peer");
        // This peer was added before the room existed and the other one after, so both ways of
        // learning about a room are covered: an update to a known list and a first list.
        h.RunUntil(() => byName.Client.RoomList.Count == 1, "room listed");

        var listing = byName.Client.RoomList[0];
        Assert.Equal("Room:7", listing.Name);
        Assert.Equal((1, 20), (listing.PlayerCount, listing.MaxPlayers));
        // Only these two properties are in the listing, in this order. Index 1 for map and game
        // type at creation comes out as "Courtyard" and "DM".
        Assert.Equal(["map", "gm"], listing.Properties.Keys);
        Assert.Equal(("Courtyard", "DM"), (listing.Properties.GetString("map"), listing.Properties.GetString("gm")));

        byName.JoinRoom("Room:7");
        random.JoinRandomRoom();
        h.RunUntil(() => byName.InMatch && random.InMatch, "both joiners in the match");
        foreach (var p in new[] { byName, random })
        {
            // The joiners chose no map themselves, so the scene they load has to follow from the
            // room.
            Assert.Equal("Courtyard", p.World.Scenes.Active.Name);
            Assert.Equal("Room:7", p.Client.Room!.Name);
            // A missing loading panel counts as hidden.
            Assert.False(p.Do(() => p.GameManager.LoadingPanel?.ActiveSelf ?? false));
        }
    }

    [Fact]
    public void AFailedRandomJoinReturnsToTheMenuWithTheErrorAndReconnects()
    {
        using var h = new MatchHarness();
        var peer = h.AddPeer("alone", "Ann");
        // No room has been created on this service, so there is nothing to join.
        peer.JoinRandomRoom();
        h.RunUntil(() => peer.Log.Contains(LogLevel.Info, "Error shown: " + NetworkManager.NoRandomGameError), "error pop-up");
        // By the time the pop-up line is logged the menu must already be the active scene, so the
        // scene, text and panel are read without running more frames.
        Assert.Equal(GameManager.MainMenuScene, peer.World.Scenes.Active.Name);
        Assert.Equal(NetworkManager.NoRandomGameError, peer.GameManager.ErrorMessageText!.Text);
        Assert.True(peer.GameManager.ErrorMessagePanel!.ActiveSelf);
        // The main menu's load connects again.
        peer.WaitForLobby();
        // The checks above compare with the constant and would follow a change to it; this one
        // pins the wording itself.
        Assert.Equal("Error: No random game could be found!", NetworkManager.NoRandomGameError);
    }

    [Fact]
    public void CreatingATakenRoomNameReturnsToTheMenuInsteadOfWaitingForever()
    {
        using var h = new MatchHarness();
        var first = h.AddPeer("first", "Ann");
        var second = h.AddPeer("second", "Bob");
        first.CreateRoom("Room:1");
        h.RunUntil(() => first.InMatch, "first room up");
        second.CreateRoom("Room:1");
        h.RunUntil(() => second.Log.Contains(LogLevel.Info, "Error shown: " + NetworkManager.CreateFailedError), "create failure shown");
        // The error can show before the client is connected again, so the lobby and the scene get
        // a wait of their own.
        h.RunUntil(() => second.Client.InLobby && second.World.Scenes.Active.Name == GameManager.MainMenuScene, "back in the menu");
        Assert.False(second.GameManager.Ingame);
        // A loading panel left up would cover the menu, which is the endless wait the test's name
        // speaks of.
        Assert.False(second.GameManager.LoadingPanel!.ActiveSelf);
        Assert.True(second.GameManager.ErrorMessagePanel!.ActiveSelf);
        Assert.Equal(NetworkManager.CreateFailedError, second.GameManager.ErrorMessageText!.Text);
    }

    [Fact]
    public void ASecondPeerWithTheSameNicknameGetsANumberAppended()
    {
        using var h = new MatchHarness();
        var first = h.AddPeer("first", "Ann");
        var second = h.AddPeer("second", "Ann");
        first.CreateRoom("Room:1");
        h.RunUntil(() => first.InMatch, "host in its match");
        second.JoinRoom("Room:1");
        h.RunUntil(() => second.InMatch, "second in the match");
        // The new name is set on the second peer and needs a few frames to reach the host, where
        // it is read last.
        h.Step(3);

        Assert.Equal("Ann", first.Client.Nickname);
        var renamed = second.Client.Nickname;
        Assert.StartsWith("Ann", renamed);
        // The part after "Ann" must be a plain number, so "Ann57" parses to 57 and passes. An
        // empty or non-numeric ending makes int.Parse throw, which fails the test too.
        Assert.InRange(int.Parse(renamed["Ann".Length..]), 0, 98);
        // The host sees the new name too.
        Assert.Equal(renamed, first.Client.FindPlayer(second.Client.Local.Actor)!.Nickname);
    }

    [Fact]
    public void ALateJoinerHasStartTimeBeforeItsRoomJoinedStep()
    {
        using var h = new MatchHarness();
        var host = h.AddPeer("host", "Ann");
        var late = h.AddPeer("late", "Bob");
        // The 5 picks an entry and is not the limit itself: the late joiner reads back a
        // GameTimeLimit of 10.
        host.CreateRoom("Room:1", timeLimit: 5);
        h.RunUntil(() => host.InMatch, "host in its match");
        // Lets the host's match run for a while, so that the joiner meets a clock that started
        // earlier.
        h.RunFor(3f);

        var seen = new JoinWatch(late);
        // The listener is added before the join, or it would miss the notification. Reading the
        // clock after InMatch would not do, as a start time that came too late would look the same
        // by then.
        late.Client.AddListener(seen);
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.InMatch, "late joiner in the match");

        Assert.True(seen.ActiveAtJoin);
        Assert.Equal(host.GameManager.StartTime, seen.StartTimeAtJoin);
        Assert.Equal(10f, late.GameManager.GameTimeLimit);
    }

    [Fact]
    public void APropertyChangeWithoutStartTimeLeavesTheClockAlone()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["a", "b"]);
        var b = peers[1];
        int start = b.GameManager.StartTime;
        // Switched off by hand as a marker: if the score change below were taken for a clock
        // update, MatchActive could come back on and give it away.
        b.Do(() => b.GameManager.MatchActive = false);
        // A team score is a room property, so this reaches the other peer as a room change that
        // carries no start time.
        peers[0].Do(() => Team.red.SetTeamScore(3));
        h.Step(3);
        Assert.False(b.GameManager.MatchActive);
        Assert.Equal(start, b.GameManager.StartTime);
    }

    /// <summary>
    /// "XX" matches no game type, so the earlier choice, "DM", must stay. In both cases the
    /// resulting game type has to be started.
    /// </summary>
    [Theory]
    [InlineData("DM", "DM", true)]
    [InlineData("XX", "DM", true)]
    public void GetCurrentGameTypePicksTheMatchingEntryOrKeepsThePrevious(string gm, string expected, bool started)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["a"]);
        var a = peers[0];
        a.Do(() =>
        {
            // StartMatch has already started a game type. It is turned off first, or the Enabled
            // check below could pass without GetCurrentGameType doing anything.
            var manager = a.GameManager;
            // Back to a clean state: game type off, previous choice deathmatch.
            EventManager.TriggerEvent("DisableGameType");
            manager.SetGameType(1);
            a.Client.Room!.SetProperty(MatchProps.GameMode, gm);
            // Shown first, so that finding it hidden afterwards proves that the call hid it.
            manager.LoadingPanel?.SetActive(true);
            manager.GetCurrentGameType();
            Assert.Equal(expected, manager.CurrentGameType!.GameTypeLoadName);
            Assert.Equal(started, manager.GameTypeList[1].GameTypeBehaviour!.Enabled);
            Assert.False(manager.LoadingPanel?.ActiveSelf ?? false);
        });
    }

    [Fact]
    public void LeavingTheRoomZeroesTheLocalStats()
    {
        using var h = new MatchHarness();
        var a = h.StartMatch(["a", "b"])[1];
        a.Do(() =>
        {
            // The three values differ from zero and from each other, and are written before
            // leaving in the same Do, so the zeroes read later must come from the leave.
            a.Client.Local.SetKills(4);
            a.Client.Local.SetDeaths(2);
            a.Client.Local.SetPlayerScore(10);
            a.Client.LeaveRoom();
        });
        h.Step(4);
        Assert.Equal((0, 0, 0), (a.Client.Local.GetKills(), a.Client.Local.GetDeaths(), a.Client.Local.GetPlayerScore()));
    }

    // Records the match manager's clock state at the moment the room-joined notification arrives.
    private sealed class JoinWatch(MatchPeer peer) : INetListener
    {
        /// <summary>
        /// Stays false if the notification does not arrive, so a missed callback fails the test as
        /// well.
        /// </summary>
        public bool ActiveAtJoin;
        public int StartTimeAtJoin;

        public void OnRoomEntered()
        {
            ActiveAtJoin = peer.GameManager.MatchActive;
            StartTimeAtJoin = peer.GameManager.StartTime;
        }
    }
}
