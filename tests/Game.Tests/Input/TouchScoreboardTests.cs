using System.Numerics;
using Shooter.Engine.UI;
using Shooter.Game.Tests.UI;

namespace Shooter.Game.Tests.Input;

// The touch set had no way to the scoreboard (Tab only). Its SCORE button, held, shows the board on
// foot, frozen on a spawn menu and on the end screen (the match no longer active), like Tab.
public sealed class TouchScoreboardTests
{
    private static PointerEvent Mouse(float x, float y) => new(PointerEvent.MouseId, new Vector2(x, y), Vector2.Zero);

    public static TheoryData<string, bool, bool> Moments => new()
    {
        // what, match active, controls frozen
        { "on foot", true, false },
        { "on a spawn menu", true, true },
        { "on the end screen", false, true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Holding_score_shows_the_board_and_letting_go_hides_it(string what, bool active, bool frozen)
    {
        using var f = new MatchUiFixture(touch: true);
        f.Game.MatchActive = true;
        f.Step();
        f.Game.MatchActive = active;
        f.Manager.FreezePlayerControls = frozen;
        var score = f.Controls.scoreboard!;
        Assert.True(score.Entity.ActiveInHierarchy, $"{what}: no SCORE button");
        f.Peer.Do(() => score.OnPointerDown(Mouse(200, 40)));
        f.Step();
        Assert.True(f.Manager.Scoreboard, $"{what}: held, no board");
        f.Peer.Do(() => score.OnPointerUp(Mouse(200, 40)));
        f.Step();
        Assert.False(f.Manager.Scoreboard, $"{what}: let go, still the board");
    }

    [Fact]
    public void The_desktop_has_no_score_button_and_tab_shows_the_board()
    {
        using var f = new MatchUiFixture(touch: false);
        f.Game.MatchActive = true;
        f.Step();
        Assert.False(f.Controls.scoreboard!.Entity.ActiveInHierarchy);
        f.Peer.Input.Hold(Shooter.Engine.Input.Key.Tab);
        f.Step();
        Assert.True(f.Manager.Scoreboard);
    }
}
