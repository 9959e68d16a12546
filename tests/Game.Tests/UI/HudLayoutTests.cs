using Shooter.Engine.UI;

namespace Shooter.Game.Tests.UI;

public sealed class HudLayoutTests
{
    // In a team game the two scores flank the clock; they must not cover its text ("Unlimited").
    [Fact]
    public void The_team_scores_keep_clear_of_the_match_clock()
    {
        using var f = new MatchUiFixture();
        f.Ui.TimerScoreHolder!.SetActive(true);
        foreach (var score in f.Ui.TeamScoreTexts) score.SetActive(true);
        f.Step(2);
        ScreenRect Rect(string name) => f.Peer.World.Find(name)!.GetComponent<UiRect>()!.Rect;
        var clock = Rect("Clock");
        foreach (var side in new[] { "RedScore", "BlueScore" })
        {
            var overlap = Rect(side).Intersect(clock);
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{side} {Rect(side)} covers the clock {clock}");
        }
    }
}
