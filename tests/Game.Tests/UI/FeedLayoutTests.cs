using Shooter.Engine;
using Shooter.Engine.Platform;
using Shooter.Engine.UI;
using Shooter.Net;

namespace Shooter.Game.Tests.UI;

// The kill feed sits at the top right, the match clock and team scores in the top middle. At 800x600 a long line
// used to reach under the clock and a longer one wrapped into the line below. At the window sizes
// players use (4:3, 5:4, the usual 16:9 ones, a wide phone), with the longest names a player can
// take, no feed line reaches the clock, and every line's text stays one line inside its own row.
public sealed class FeedLayoutTests
{
    private static readonly string LongName = new('W', NetLimits.MaxNicknameLength);

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1280, 1024, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2340, 1080, true)]
    [InlineData(800, 600, true)]
    public void Feed_lines_stay_one_line_and_clear_of_the_clock(int width, int height, bool touch)
    {
        using var f = new MatchUiFixture(touch);
        f.Peer.Do(() => ((HeadlessHost)f.Peer.World.Host).SetResolution(width, height, fullScreen: false));
        f.Ui.TimerScoreHolder!.SetActive(true);
        // Long names of ordinary letters, and of the widest letter (at the smallest size those may be
        // cut off at the row's edge, never drawn past it).
        f.Peer.Do(() =>
        {
            f.Game.AddKillFeedEntry(LongName, "Light Machine Gun", LongName);
            f.Game.AddKillFeedEntry("Alexandria the Great", "Light Machine Gun", "Bartholomew Jones");
            f.Game.AddKillFeedEntry("Ann", "Pistol", "Bob");
            f.Game.AddKillFeedEntry(LongName, "World", LongName);
            f.Game.AddGameMessage("<color=green>Maximilian Wolfgang Bart</color> joined the game!");
            f.Game.AddGameMessage("<color=red>Maximilian Wolfgang Bart</color> left the game!");
        });
        bool[] widest = [true, false, false, true, false, false];
        f.Step(2);
        f.Peer.Do(() => UiSystem.Of(f.Peer.World).BuildDrawList(new UiDrawList()));

        string where = $"{width}x{height}{(touch ? " touch" : "")}";
        // The clock with the team scores beside it (team games) and the gun game's step under it.
        var clock = f.Peer.World.Find("TimerScore")!.GetComponent<UiRect>()!.Rect;
        var lines = f.Ui.KillfeedPanel!;
        Assert.Equal(6, lines.ChildCount);
        for (int i = 0; i < lines.ChildCount; i++)
        {
            var line = lines.GetChild(i).Entity;
            var rect = line.GetComponent<UiRect>()!;
            var text = line.GetComponent<UiText>()!;
            var overlap = rect.Rect.Intersect(clock);
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{where}: feed line {i + 1} {rect.Rect} reaches the clock and scores {clock}");
            // The text as drawn, in window pixels like the row's own pixel rect.
            var row = rect.ScreenRect;
            bool fits = text.TextSize.X > 0 && text.TextSize.X <= row.Width + 0.5f;
            Assert.True(fits ? !text.Clipped : widest[i] && text.Clipped,
                $"{where}: feed line {i + 1} \"{text.Text}\" is {text.TextSize.X:0} px wide in a {row.Width:0} px row (clipped: {text.Clipped})");
            Assert.True(text.TextSize.Y <= row.Height, $"{where}: feed line {i + 1} \"{text.Text}\" wraps ({text.TextSize.Y:0} px high in a {row.Height:0} px row)");
        }
    }

    // The kill feed's log line keeps the names whole; only the drawn line is cut.
    [Fact]
    public void Long_names_are_cut_on_screen_and_kept_whole_in_the_log()
    {
        using var f = new MatchUiFixture();
        f.Peer.Do(() => f.Game.AddKillFeedEntry(LongName, "Light Machine Gun", "Bob"));
        f.Step();
        var text = f.Ui.KillfeedPanel!.GetChild(0).Entity.GetComponent<UiText>()!;
        Assert.Equal(new string('W', 9) + "... [Light Machine Gun] Bob", text.Text);
        Assert.True(f.Peer.World.Log.Contains(LogLevel.Info, $"Feed: {LongName} [Light Machine Gun] Bob"));
    }
}
