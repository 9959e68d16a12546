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

    // The gun game's step line under the clock stays above the server information that the pause
    // and spawn menus show.
    [Fact]
    public void The_gun_game_step_line_ends_above_the_server_information()
    {
        using var f = new MatchUiFixture();
        f.Ui.TimerScoreHolder!.SetActive(true);
        var step = f.Ui.GunGameStepText!.Entity.Parent!;
        step.SetActive(true);
        f.Ui.ServerInfoPanel!.SetActive(true);
        f.Step(2);
        var stepRect = step.GetComponent<UiRect>()!.Rect;
        var info = f.Ui.ServerInfoPanel.GetComponent<UiRect>()!.Rect;
        Assert.True(stepRect.Max.Y <= info.Y, $"step {stepRect} reaches into the server information {info}");
    }
}
