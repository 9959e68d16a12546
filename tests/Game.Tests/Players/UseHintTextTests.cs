using Shooter.Engine.Input;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.Players;

public sealed class UseHintTextTests
{
    // Hints are written for the default key; the player reads the control they have.
    [Theory]
    [InlineData("Press F to get in", Key.F, false, "Press F to get in")]
    [InlineData("Press F to get in", Key.G, false, "Press G to get in")]
    [InlineData("Press F to play the radio", Key.LeftShift, false, "Press Left Shift to play the radio")]
    [InlineData("Press F to get in", Key.F, true, "Tap USE to get in")]
    [InlineData("Press F to get in", Key.G, true, "Tap USE to get in")]
    // A hint that names no key, or names it another way, is shown as written.
    [InlineData("Stand here to win", Key.G, true, "Stand here to win")]
    [InlineData("Press Fire to shoot", Key.G, false, "Press Fire to shoot")]
    [InlineData("", Key.G, true, "")]
    public void TheHintNamesTheUseControlThePlayerHas(string hint, Key use, bool touch, string shown)
    {
        Assert.Equal(shown, UseHintText.Rewrite(hint, use, touch));
    }

    [Fact]
    public void TheSameHintIsWorkedOutOnceAndAgainWhenTheKeyChanges()
    {
        var text = new UseHintText();
        const string hint = "Press F to get in";
        var first = text.For(hint, Key.G, false);
        Assert.Same(first, text.For(hint, Key.G, false));
        Assert.Equal("Press H to get in", text.For(hint, Key.H, false));
        Assert.Equal("Tap USE to get in", text.For(hint, Key.H, true));
    }
}
