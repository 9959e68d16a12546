using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

// The end panel said "Next map loading shortly..." for the whole 15 s wait; it counts the wait down.
public sealed class EndPanelCountdownTests
{
    private static string NextLine(MatchUiFixture f) =>
        f.Ui.EndGamePanel!.Transform.Find("Band/Next")!.Entity.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_end_panel_counts_down_to_the_next_map_and_starts_again_at_the_next_end()
    {
        using var f = new MatchUiFixture();
        f.Game.EndGameTime = 15f;
        f.Peer.Do(() => f.Ui.EndGamePanel!.SetActive(true));
        f.Step();
        Assert.Equal("Next map in 15", NextLine(f));
        f.Harness.RunFor(5.5f);
        Assert.Equal("Next map in 10", NextLine(f));
        f.Harness.RunFor(10f);
        Assert.Equal("Next map loading...", NextLine(f));

        f.Peer.Do(() => f.Ui.EndGamePanel!.SetActive(false));
        f.Step();
        f.Peer.Do(() => f.Ui.EndGamePanel!.SetActive(true));
        f.Step();
        Assert.Equal("Next map in 15", NextLine(f));
    }

    private static string NextLine(MatchPeer p) => p.Do(() =>
        InGameUI.instance!.EndGamePanel!.Transform.Find("Band/Next")!.Entity.GetComponent<UiText>()!.Text);

    // A player who joined during the end screen counted the whole 15 s from its join, long past the
    // host's move to the next map: it counts the rest of the host's wait.
    [Fact]
    public void A_peer_joining_during_the_end_screen_counts_the_rest_of_the_hosts_wait()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], timeLimit: 1);
        var host = peers[0];
        host.Do(() => host.Client.Room!.SetProperty(MatchProps.StartTime, unchecked(host.Client.ServerTime - 59_800)));
        h.RunUntil(() => host.Do(() => InGameUI.instance!.EndGamePanel!.ActiveInHierarchy), "the end on the host");
        h.RunFor(6.5f);
        Assert.All(peers, p => Assert.Equal("Next map in 9", NextLine(p)));

        var late = h.AddPeer("cid", "Cid");
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.Client.InRoom && !late.Client.IsLoadingScene
            && late.Do(() => InGameUI.instance?.EndGamePanel?.ActiveInHierarchy ?? false), "Cid on the end screen");
        int left = int.Parse(NextLine(late)["Next map in ".Length..]);
        Assert.InRange(left, 6, 9);
        Assert.Contains(late.Log.Lines, l => l.Message.StartsWith("End screen: ", StringComparison.Ordinal) && l.Message.EndsWith(" s of the wait already gone.", StringComparison.Ordinal));
    }
}
