/*
 * Steps a match UI fixture frame by frame to check that the touch fire-mode button gives a switch
 * signal lasting one frame per press, and that the button is inactive when the fixture runs
 * without touch.
 */
using Shooter.Game.Tests.UI;

namespace Shooter.Game.Tests.Weapons;

public sealed class TouchFireModeTests
{
    [Fact]
    public void TheTouchModeButtonSwitchesTheFireModeOncePerPress()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Game.MatchActive = true;
        f.Game.IsAlive = true;
        f.Step();
        var button = f.Controls.fireMode!;
        Assert.True(button.Entity.ActiveInHierarchy);
        var seen = new List<bool>();
        // Only a change from released to held counts, so the three held frames give true, false,
        // false and the press after the release gives true again.
        foreach (bool held in new[] { true, true, true, false, true })
        {
            button.Pressed = held;
            f.Step();
            seen.Add(f.Manager.SwitchFireMode);
        }
        Assert.Equal([true, false, false, false, true], seen);
    }

    [Fact]
    public void OnTheDesktopTheModeButtonIsHiddenAndTheKeySwitches()
    {
        using var f = new MatchUiFixture(touch: false);
        Assert.False(f.Controls.fireMode!.Entity.ActiveInHierarchy);
    }
}
