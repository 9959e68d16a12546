/*
 * Runs the life of a room through real clients: creating, listing, joining, leaving, shared
 * properties, the host role and the common clock. Every test builds its own Room, acts through the
 * clients and steps the service by hand, since messages only move when it is stepped. Results are
 * read from client state and from the notification lines each peer records. Actor numbers follow
 * the order of joining and start at 1, so with the usual setup peer 0 is actor 1.
 */
namespace Shooter.Net.Tests.InMemory;

public class RoomFlowTests
{
    /// <summary>
    /// Five properties are set but only two keys are shown in the lobby. LobbyKeys names them in a
    /// different order from Properties, so a test can tell which order the listing follows.
    /// </summary>
    private static RoomOptions MatchOptions(byte maxPlayers = 4) => new()
    {
        MaxPlayers = maxPlayers,
        Properties = { ["gm"] = "DM", ["map"] = "Harbor", ["tl"] = 5f, ["sl"] = 10f, ["maxveh"] = 2 },
        LobbyKeys = ["map", "gm"],
    };

    [Fact]
    public void CreateListJoinAndJoinRandom()
    {
        using var room = new Room(3);
        room.CreateAndJoin(MatchOptions());
        room.Settle();
        var listing = Assert.Single(room[1].Client.RoomList);
        Assert.Equal(("R", 1, 4, true), (listing.Name, listing.PlayerCount, listing.MaxPlayers, listing.IsOpen));
        // The order is that of LobbyKeys, and the other three properties stay out of the listing.
        Assert.Equal(["map", "gm"], listing.Properties.Keys);
        Assert.Equal("Harbor", listing.Properties.GetString("map"));

        room.Join(1);
        // Peer 2 is still in the lobby here, so this also shows that the room list is updated when
        // someone joins.
        Assert.Equal(2, room[2].Client.RoomList[0].PlayerCount);
        room[2].Client.JoinRandomRoom();
        room.Service.StepUntil(() => room.Peers.All(p => p.Client.Players.Count == 3));

        Assert.Equal(["P0", "P1", "P2"], room[2].Client.Players.Select(p => p.Nickname));
        Assert.Equal([1, 2, 3], room[1].Client.Players.Select(p => p.Actor));
        Assert.True(room[0].Client.IsHost);
        Assert.True(room[2].Client.Players[0].IsHost);
        Assert.Equal(5f, room[2].Client.Room!.Properties.GetFloat("tl"));
        // The host hears of the two who came after it, but gets no such line for itself.
        Assert.Equal(["peer joined 2", "peer joined 3"], room[0].Events.Lines.Where(l => l.StartsWith("peer")));
    }

    [Fact]
    public void JoinerGetsAllRoomPropertiesBeforeItsJoinedNotification()
    {
        using var room = new Room(2);
        room.CreateAndJoin(MatchOptions());
        room[0].Client.Room!.SetProperty("StartTime", 123456);
        room.Settle();
        // Drops the lines from connecting and the lobby, so that the first two lines left are the
        // ones the join itself caused.
        room[1].Events.Lines.Clear();
        room.Join(1);
        // StartTime comes last because it was set after the room was created. All the properties
        // arrive in one notification, ahead of "joined", so code that runs on joining can read
        // them.
        Assert.Equal(["room props gm,map,tl,sl,maxveh,StartTime", "joined"], room[1].Events.Lines.Take(2));
        Assert.Equal(123456, room[1].Client.Room!.Properties.GetInt("StartTime"));
    }

    [Theory]
    [InlineData("missing", RoomError.NotFound)]
    [InlineData("full", RoomError.Full)]
    [InlineData("closed", RoomError.Closed)]
    public void JoinByNameIsRefusedWithAReason(string which, RoomError expected)
    {
        using var room = new Room(3);
        var options = which switch
        {
            "full" => new RoomOptions { MaxPlayers = 2 },
            "closed" => new RoomOptions { IsOpen = false },
            _ => new RoomOptions(),
        };
        // For "missing" a room does exist, but under another name, so the refusal is about the
        // name and not about an empty server.
        room[0].Client.CreateRoom(which == "missing" ? "Other" : "R", options);
        room.Service.StepUntil(() => room[0].Client.InRoom);
        // With room for two, the host and peer 1 fill it before peer 2 tries.
        if (which == "full")
        {
            room.Join(1);
        }
        room[2].Client.JoinRoom("R");
        room.Settle();
        Assert.Contains($"join failed {expected}", room[2].Events.Lines);
        Assert.False(room[2].Client.InRoom);
        // A refused join costs only the join: the connection stays ready for another attempt.
        Assert.True(room[2].Client.IsReady);
    }

    [Fact]
    public void TakenNameAndRandomJoinWithoutRoomsFail()
    {
        using var room = new Room(3);
        room[2].Client.JoinRandomRoom();
        room.CreateAndJoin(new RoomOptions { IsVisible = false });
        room[1].Client.CreateRoom("R");
        room.Settle();
        Assert.Contains("random failed NoRoomAvailable", room[2].Events.Lines);
        Assert.Contains("create failed NameTaken", room[1].Events.Lines);
        // Hidden rooms are neither listed nor joined at random.
        Assert.Empty(room[2].Client.RoomList);
        room[2].Client.JoinRandomRoom();
        room.Settle();
        // Two failures are expected: the try made before the room was created, and the one made
        // while only a hidden room existed.
        Assert.Equal(2, room[2].Events.Lines.Count(l => l == "random failed NoRoomAvailable"));
    }

    [Fact]
    public void ANicknameChangedInTheRoomReachesTheOthers()
    {
        using var room = new Room(2);
        // Peer 1 takes the same name as peer 0. Nicknames need not be unique, so players are
        // looked up by actor number.
        room[1].Client.Nickname = "P0";
        room.CreateAndJoin(null, 1);
        Assert.Equal("P0", room[0].Client.FindPlayer(2)!.Nickname);
        room[1].Client.Nickname = "P033";
        room.Settle();
        Assert.Equal("P033", room[0].Client.FindPlayer(2)!.Nickname);
    }

    /// <summary>
    /// The name is set after the hello went out and before the lobby is reached, so it must be sent
    /// on once the connection stands. Otherwise the others would see the empty name from the hello.
    /// </summary>
    [Fact]
    public void ANicknameSetWhileConnectingIsNotLost()
    {
        using var room = new Room(1);
        var late = new Peer(room.Service, "");
        late.Client.Connect("1.0");
        room.Service.Step(); // the hello has gone out with the empty name
        Assert.Equal(NetConnectionState.Connecting, late.Client.State);
        late.Client.Nickname = "Late";
        room.Service.StepUntil(() => late.Client.InLobby);
        room.Peers.Add(late);
        room.CreateAndJoin(null, 1);
        Assert.Equal("Late", room[0].Client.FindPlayer(2)!.Nickname);
    }

    [Fact]
    public void ListedPropertiesAreCutAtTheirSizeLimit()
    {
        using var room = new Room(2);
        room.CreateAndJoin(new RoomOptions
        {
            Properties = { ["gm"] = "DM", ["blob"] = new string('x', 600), ["map"] = "Harbor" },
            LobbyKeys = ["gm", "blob", "map"],
        });
        room.Settle();
        // The 600 characters of "blob" don't fit, and "map" behind it is missing too, although it
        // is short: the listing stops at the first entry that is too big. The order of LobbyKeys
        // thus decides what is kept.
        Assert.Equal(["gm"], room[1].Client.RoomList[0].Properties.Keys);
        Assert.Equal(600, room[0].Client.Room!.Properties.GetString("blob")!.Length);
    }

    /// <summary>
    /// The room exists and is open, but a client of version 0.9 gets an empty list and the answer
    /// NotFound, just as if there were no such room.
    /// </summary>
    [Fact]
    public void PeersOfAnotherGameVersionNeverSeeTheRoom()
    {
        using var room = new Room(1);
        var other = room.AddPeer("Old", version: "0.9");
        room.CreateAndJoin();
        room.Settle();
        Assert.Empty(other.Client.RoomList);
        other.Client.JoinRoom("R");
        other.Client.CreateRoom("R2");
        room.Settle();
        Assert.Contains("join failed NotFound", other.Events.Lines);
        // Same name in another version is a different room.
        Assert.DoesNotContain("create failed NameTaken", other.Events.Lines);
    }

    [Fact]
    public void PropertiesChangeLocallyAtOnceAndReachEveryPeer()
    {
        using var room = new Room(3);
        room.CreateAndJoin(MatchOptions(), 1, 2);
        var victim = room[1].Client;
        var killer = victim.FindPlayer(3)!;
        var notified = new List<string>();
        room[1].Events.Lines.Clear();

        // No step runs between the writes and the checks below, so both the new value and its
        // notification must come from inside SetProperty.
        victim.Room!.SetProperty("teamredscore", 1);
        Assert.Equal(1, victim.Room.Properties.GetInt("teamredscore"));
        // A player may write another player's properties. "kills" is not set yet and reads as 0,
        // so this gives 0 + 1 = 1.
        killer.SetProperty("kills", killer.Properties.GetInt("kills") + 1);
        Assert.Equal(1, killer.Properties.GetInt("kills"));
        Assert.Equal(["room props teamredscore", "player props 3 kills"], room[1].Events.Lines);

        room.Settle();
        foreach (var p in room.Peers)
        {
            Assert.Equal(1, p.Client.Room!.Properties.GetInt("teamredscore"));
            Assert.Equal(1, p.Client.FindPlayer(3)!.Properties.GetInt("kills"));
        }
        Assert.Contains("player props 3 kills", room[2].Events.Lines);
        Assert.Contains("room props teamredscore", room[0].Events.Lines);

        // Writing null removes the key on every peer instead of storing an empty value.
        room[0].Client.Room!.SetProperty("teamredscore", null);
        room.Settle();
        Assert.False(room[2].Client.Room!.Properties.ContainsKey("teamredscore"));
    }

    /// <summary>
    /// Each writer shows its own value at once, so the peers disagree for a moment. The server's
    /// order settles it: the later write, 7, must also replace the 5 that peer 1 set locally.
    /// </summary>
    [Fact]
    public void SimultaneousWritesOfOneKeyEndAtTheSameValueEverywhere()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        room[1].Client.Room!.SetProperty("teamredscore", 5);
        room[2].Client.Room!.SetProperty("teamredscore", 7);
        var target = room[0].Client.FindPlayer(1)!;
        room[1].Client.FindPlayer(1)!.SetProperty("kills", 1);
        room[2].Client.FindPlayer(1)!.SetProperty("kills", 2);
        room.Settle();
        Assert.All(room.Peers, p => Assert.Equal(7, p.Client.Room!.Properties.GetInt("teamredscore")));
        Assert.All(room.Peers, p => Assert.Equal(2, p.Client.FindPlayer(1)!.Properties.GetInt("kills")));
        // The player object was fetched before the writes, so this shows that it is updated in
        // place and may be held on to.
        Assert.Equal(2, target.Properties.GetInt("kills"));
    }

    [Fact]
    public void TeamTravelsAsOneByteAndReadsBackAsTheEnumeration()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        room[0].Client.Local.SetProperty("team", TestTeam.blue);
        room.Settle();
        Assert.Equal(TestTeam.blue, room[0].Client.Local.Properties.GetEnum<TestTeam>("team"));
        Assert.Equal(TestTeam.blue, room[1].Client.FindPlayer(1)!.Properties.GetEnum<TestTeam>("team"));
        // A player whose team was not set reads as none, the member with value 0.
        Assert.Equal(TestTeam.none, room[1].Client.Local.Properties.GetEnum<TestTeam>("team"));
    }

    [Fact]
    public void HostLeavingHandsTheRoleToTheLowestActorAndTellsEveryone()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        room[0].Client.LeaveRoom();
        room.Settle();
        Assert.Contains("left", room[0].Events.Lines);
        // Leaving the room does not end the connection; the old host is back in the lobby.
        Assert.True(room[0].Client.InLobby);
        Assert.True(room[1].Client.IsHost);
        Assert.Equal(2, room[2].Client.HostActor);
        foreach (var p in room.Peers.Skip(1))
        {
            // The order matters: the departure is told first and the new host second, so the old
            // host is already gone when the role moves on.
            Assert.Equal(["peer left 1", "host 2"], p.Events.Lines.Where(l => l.StartsWith("peer left") || l.StartsWith("host")));
        }
        Assert.Equal([2, 3], room[2].Client.Players.Select(p => p.Actor));
    }

    [Fact]
    public void ADroppedPeerLeavesTheRoomForTheOthers()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        room[1].Client.Disconnect();
        room.Settle();
        // Disconnecting inside a room gives both notifications, with "left" first, so clean-up
        // tied to leaving also runs when the connection ends.
        Assert.Equal(["left", "disconnected ClientRequest"], room[1].Events.Lines.TakeLast(2));
        Assert.Contains("peer left 2", room[0].Events.Lines);
        Assert.Single(room[0].Client.Players);
        Assert.Equal(NetConnectionState.Disconnected, room[1].Client.State);

        room[1].Client.Connect("1.0");
        room.Service.StepUntil(() => room[1].Client.InLobby);
        room.Join(1);
        // The returning player gets a new number, 3, although 2 is free again. Anything still
        // marked with actor 2 can't be mistaken for the newcomer's.
        Assert.Equal(3, room[1].Client.Local.Actor);
    }

    /// <summary>
    /// The clock is moved to about 500 ms before the largest int, then run for 50 steps of 20 ms.
    /// These 1000 ms cross the limit about halfway, so the later time is a large negative number.
    /// </summary>
    [Fact]
    public void TheClockWrapsAt32BitsAndDifferencesStayRight()
    {
        using var room = new Room(1);
        room.Service.Clock.Advance(int.MaxValue - 500L);
        room.Service.Step();
        int before = room[0].Client.ServerTime;
        for (int i = 0; i < 50; i++)
        {
            room.Service.Step(20);
        }
        int after = room[0].Client.ServerTime;
        Assert.True(after < before, "the clock should have wrapped");
        // The subtraction has to be unchecked: it wraps the same way as the clock, so the true
        // 1000 ms comes out although after is the smaller number.
        Assert.Equal(1000, unchecked(after - before));
        Assert.InRange(unchecked(room.Service.Server.ServerTime - after), -11, 11);
    }

    /// <summary>
    /// Runs the same script twice in separate rooms and compares everything recorded. Tests that
    /// assert exact sequences depend on this.
    /// </summary>
    [Fact]
    public void TheSteppedTransportIsDeterministic()
    {
        static List<string> Run()
        {
            using var room = new Room(4);
            var views = room.Peers.Select(p => p.SceneView(1)).ToArray();
            room.CreateAndJoin(null, 1);
            room[2].Client.JoinRandomRoom();
            room[3].Client.JoinRandomRoom();
            for (int i = 0; i < 4; i++)
            {
                views[i].Call("Step", CallTarget.All, i);
                room[i].Client.Local.SetProperty("score", i);
                // Peers 2 and 3 may still be joining while this loop runs, and the 13 ms steps are
                // uneven with the usual frame, so the order of overlapping work is compared as
                // well.
                room.Service.Step(13);
            }
            room[0].Client.LeaveRoom();
            room.Settle(10);
            // The clock estimate goes in beside events and calls, so a difference in timing alone
            // also fails the test.
            return room.Peers.SelectMany(p => p.Events.Lines.Concat(p.Calls).Append($"time {p.Client.ServerTime}")).ToList();
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Compares the names as text, so renaming a member of the enumeration breaks this test even
    /// where the code still compiles.
    /// </summary>
    [Fact]
    public void ConnectionStatesHaveTheirNames()
    {
        using var room = new Room(0);
        var p = new Peer(room.Service, "X");
        Assert.Equal("InitializingApplication", p.Client.State.ToString());
        p.Client.Connect("1.0");
        Assert.Equal("Connecting", p.Client.State.ToString());
        room.Service.StepUntil(() => p.Client.IsReady);
        Assert.Equal("Connected", p.Client.State.ToString());
        p.Client.Disconnect();
        Assert.Equal("Disconnected", p.Client.State.ToString());
        // Disconnect is seen to go to Disconnected without a step in between, so this name is
        // checked on the member itself.
        Assert.Equal("Disconnecting", NetConnectionState.Disconnecting.ToString());
    }

    [Fact]
    public void ClocksOfAllPeersAgree()
    {
        using var room = new Room(3);
        for (int i = 0; i < 60; i++)
        {
            // Frames of 7 to 11 ms in turn, 540 ms in all, so the estimates are tested against an
            // uneven frame rate.
            room.Service.Step(7 + i % 5);
        }
        var times = room.Peers.Select(p => p.Client.ServerTime).ToArray();
        // The peers may differ from one another by 3 ms at most, which is stricter than the 11 ms
        // allowed against the server below.
        Assert.InRange(times.Max() - times.Min(), 0, 3);
        // A stepped round trip answers at its very end, so the estimate may lead by up to half a (20 ms) frame.
        Assert.InRange(unchecked(times[0] - room.Service.Server.ServerTime), -11, 11);
    }
}

/// <summary>
/// Backed by a byte, which is what lets the value travel as one. The member none must stay at 0,
/// because a missing property reads as that value.
/// </summary>
internal enum TestTeam : byte { none, red, blue }
