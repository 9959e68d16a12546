using Shooter.Net.Transport.InMemory;

namespace Shooter.Net.Tests.InMemory;

public class RoomFlowTests
{
    [Fact]
    public void CreateListJoinAndJoinRandom()
    {
        using var service = new InMemoryRoomService();
        var clients = Enumerable.Range(0, 3).Select(_ => service.CreateClient()).ToArray();
        var logs = clients.Select(c => { var l = new RecordingListener(); c.AddListener(l); return l; }).ToArray();
        for (int i = 0; i < 3; i++)
        {
            clients[i].Nickname = $"P{i}";
            clients[i].Connect("1.0");
        }
        service.StepUntil(() => clients.All(c => c.InLobby));

        clients[0].CreateRoom("Alpha", new RoomOptions
        {
            MaxPlayers = 4,
            Properties = { ["gm"] = "DM", ["map"] = "Harbor", ["tl"] = 5f },
            LobbyKeys = ["map", "gm"],
        });
        service.StepUntil(() => clients[0].InRoom && clients[1].RoomList.Count == 1);
        var listing = clients[1].RoomList[0];
        Assert.Equal(("Alpha", 1, 4), (listing.Name, listing.PlayerCount, listing.MaxPlayers));
        Assert.Equal(["map", "gm"], listing.Properties.Keys);

        clients[1].JoinRoom("Alpha");
        clients[2].JoinRandomRoom();
        service.StepUntil(() => clients.All(c => c.InRoom && c.Players.Count == 3));

        Assert.Equal(["P0", "P1", "P2"], clients[2].Players.Select(p => p.Nickname));
        Assert.Equal([1, 2, 3], clients[1].Players.Select(p => p.Actor));
        Assert.True(clients[0].IsHost);
        Assert.Equal("Harbor", clients[2].Room!.Properties.GetString("map"));
        Assert.Equal(["connected", "lobby", "rooms ", "rooms Alpha", "room props gm,map,tl", "joined"], logs[1].Lines.Take(6));
    }
}
