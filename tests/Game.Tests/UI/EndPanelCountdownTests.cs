using Shooter.Engine.UI;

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
}
