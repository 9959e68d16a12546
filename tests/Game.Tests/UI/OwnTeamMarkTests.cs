using Shooter.Engine.UI;
using Shooter.Game.Match;

namespace Shooter.Game.Tests.UI;

// The top of the screen showed both team scores and not which side was the player's: a bar sits
// under the own team's score, under neither without a team, and it sits below the box, inside the
// clock's holder, so it meets nothing else at the top.
public sealed class OwnTeamMarkTests
{
    [Theory]
    [InlineData(Team.red, true, true, false)]
    [InlineData(Team.blue, true, false, true)]
    [InlineData(Team.none, false, false, false)]
    public void A_bar_marks_the_own_teams_score(Team team, bool hasTeam, bool red, bool blue)
    {
        using var f = new MatchUiFixture();
        f.Peer.Do(() =>
        {
            f.Ui.TimerScoreHolder!.SetActive(true);
            foreach (var box in f.Ui.TeamScoreTexts) box.SetActive(true);
        });
        f.Game.HasTeam = hasTeam;
        f.Game.CurrentTeam = team;
        f.Step(2);
        var redMark = f.Ui.TeamScoreTexts[0].Transform.Find("Own")!.Entity;
        var blueMark = f.Ui.TeamScoreTexts[1].Transform.Find("Own")!.Entity;
        Assert.Equal((red, blue), (redMark.ActiveInHierarchy, blueMark.ActiveInHierarchy));
        var holder = f.Ui.TimerScoreHolder!.GetComponent<UiRect>()!.Rect;
        foreach (var mark in new[] { redMark, blueMark }.Where(m => m.ActiveInHierarchy))
        {
            var rect = mark.GetComponent<UiRect>()!.Rect;
            var box = mark.Transform.Parent!.Entity.GetComponent<UiRect>()!.Rect;
            Assert.True(rect.Y >= box.Y + box.Height && rect.Y + rect.Height <= holder.Y + holder.Height, $"the mark {rect} is not under its box {box} inside {holder}");
        }
    }
}
