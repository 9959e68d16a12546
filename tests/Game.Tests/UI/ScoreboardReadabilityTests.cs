/*
 * Starts a two-player match, holds Tab on Bob's side and checks that the cover behind the
 * scoreboard appears only while the key is down, and that Bob's row is coloured differently from
 * Ann's.
 */
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Game.Content.UI;
using Shooter.Game.GameTypes;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

public class ScoreboardReadabilityTests
{
    [Fact]
    public void The_held_board_dims_the_screen_and_marks_the_own_row_only()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var bob = peers[1];
        var dim = bob.Do(() => InGameUI.instance!.DeathMatchScoreBoardPanel!.GetComponent<DimBehind>()!.Cover!);
        Assert.False(dim.ActiveSelf);

        bob.Test.Input.Hold(Key.Tab);
        h.Step(2);
        Assert.True(dim.ActiveInHierarchy);
        // Leaves out destroyed entries and those that survive scene loads, then keys the rows by
        // player name. ToDictionary throws on a repeated name, so two rows for one player would
        // fail the test too.
        var rows = bob.Do(() => bob.Test.World.FindComponents<ScoreBoardEntry>()
            .Where(e => !e.Entity.IsDestroyed && !e.Entity.SurvivesSceneLoads && e.Entity.CompareTag(Scoreboards.RowTag))
            .ToDictionary(e => e.PlayerNameText!.Text, e => (e.Background!.Color, e.PlayerPingText!.Text)));
        Assert.Equal(UiTheme.OwnRow, rows["Bob"].Color);
        Assert.Equal(UiTheme.Row, rows["Ann"].Color);
        // The in-memory transport measures no round trip: the column shows the server's 0, not a blank.
        Assert.Equal(("0", "0"), (rows["Ann"].Text, rows["Bob"].Text));

        bob.Test.Input.Release(Key.Tab);
        h.Step(2);
        Assert.False(dim.ActiveSelf);
    }
}
