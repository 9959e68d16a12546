/*
 * Checks the choice from the two counts alone: the smaller team is picked, and a tie gives red at
 * 0 to 0 but null at 2 to 2.
 */
using Shooter.Game.UI;

namespace Shooter.Game.Tests.UI;

public class AutoAssignTests
{
    [Theory]
    [InlineData(0, 3, "red")]
    [InlineData(0, 0, "red")]
    [InlineData(2, 0, "blue")]
    [InlineData(3, 2, "blue")]
    [InlineData(1, 2, "red")]
    [InlineData(2, 2, null)]   // equal teams: no choice, the press does nothing
    public void Picks_the_team_from_the_counts(int red, int blue, string? expected) =>
        Assert.Equal(expected, InGameUI.ChooseAutoAssignTeam(red, blue));
}
