/*
 * Pins down the arithmetic behind the menu's arrows and the wording of its limits and player
 * counts. These are static functions called directly, with no world or harness.
 */
using Shooter.Game.UI;

namespace Shooter.Game.Tests.UI;

public class MenuSteppingTests
{
    /// <summary>
    /// Goes to position + 1 and back to 0 after the last: 3 of 4 gives 0. An empty list also gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(2, 4, 3)]
    [InlineData(3, 4, 0)]  // last wraps to the first
    [InlineData(0, 1, 0)]  // a single entry stays put
    [InlineData(0, 0, 0)]
    public void Next_steps_and_wraps(int position, int count, int expected) =>
        Assert.Equal(expected, ListStepping.Next(position, count));

    [Theory]
    [InlineData(2, 4, 1)]
    [InlineData(0, 4, 3)]  // first wraps to the last
    [InlineData(0, 1, 0)]
    public void Previous_steps_and_wraps(int position, int count, int expected) =>
        Assert.Equal(expected, ListStepping.Previous(position, count));

    /// <summary>
    /// 0 is the state before any press, so 2 appears once; after 20 the cycle restarts at 4.
    /// </summary>
    [Fact]
    public void Increase_from_the_start_climbs_by_two_to_twenty_then_wraps_to_four()
    {
        var seen = new List<int>();
        byte value = 0;
        for (int i = 0; i < 12; i++)
        {
            value = ListStepping.IncreaseMaxPlayers(value);
            seen.Add(value);
        }
        Assert.Equal([2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 4, 6], seen);
    }

    /// <summary>
    /// Downwards from 0 the first value is 20, and 4 wraps to 20, so 2 is not reached.
    /// </summary>
    [Fact]
    public void Decrease_from_the_start_jumps_to_twenty_then_falls_to_four_and_wraps()
    {
        var seen = new List<int>();
        byte value = 0;
        for (int i = 0; i < 11; i++)
        {
            value = ListStepping.DecreaseMaxPlayers(value);
            seen.Add(value);
        }
        Assert.Equal([20, 18, 16, 14, 12, 10, 8, 6, 4, 20, 18], seen);
    }

    /// <summary>
    /// Position 0 is the unlimited entry; the others print without trailing zeros, 5 as "5" and 7.5
    /// as "7.5".
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "Unlim")]
    [InlineData(1, 5f, "5")]
    [InlineData(2, 7.5f, "7.5")]
    [InlineData(3, 1f, "1")]
    public void Time_limit_text_is_unlim_first_then_shortest_decimal(int position, float minutes, string expected) =>
        Assert.Equal(expected, MainMenuUI.TimeLimitText(position, minutes));

    [Fact]
    public void Players_text_has_no_blanks() => Assert.Equal("3/10", ServerListItem.PlayersText(3, 10));
}
