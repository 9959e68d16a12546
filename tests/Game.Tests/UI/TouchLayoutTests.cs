using Shooter.Engine.UI;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.UI;

public sealed class TouchLayoutTests
{
    // A thumb on one button must never land on another: every shown control of the touch set,
    // the seat row included, keeps clear of the others.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_two_shown_touch_controls_overlap(bool seated)
    {
        using var f = new MatchUiFixture(touch: true);
        f.Controls.seatControls!.SetActive(seated);
        f.Step(2);
        var shown = f.Controls.Entity.GetComponentsInChildren<FixedButton>()
            .Where(b => b.Entity.ActiveInHierarchy)
            .Select(b => (b.Entity.Name, Rect: b.Entity.GetComponent<UiRect>()!.Rect))
            .ToList();
        Assert.Contains(shown, b => b.Name == "Use");
        Assert.Contains(shown, b => b.Name == "FireMode");
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var overlap = shown[i].Rect.Intersect(shown[j].Rect);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0,
                    $"{shown[i].Name} {shown[i].Rect} overlaps {shown[j].Name} {shown[j].Rect}");
            }
    }
}
