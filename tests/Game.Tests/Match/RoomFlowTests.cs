using Shooter.Game.Match;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

public sealed class RoomFlowTests
{
    [Fact]
    public void HostCreatesAndASecondPeerJoinsByName()
    {
        using var h = new MatchHarness();
        var host = h.AddPeer("host", "Ann");
        var guest = h.AddPeer("guest", "Bob");
        host.CreateRoom("Room:1");
        h.RunUntil(() => host.InMatch, "host in its match");
        guest.JoinRoom("Room:1");
        h.RunUntil(() => guest.InMatch, "guest in the match");

        Assert.True(host.GameManager.MatchActive);
        Assert.True(guest.GameManager.MatchActive);
        Assert.Equal(host.GameManager.StartTime, guest.GameManager.StartTime);
        Assert.Equal("Dockyard", guest.World.Scenes.Active.Name);
    }
}
