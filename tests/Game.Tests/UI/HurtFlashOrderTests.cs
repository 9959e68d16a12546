using Shooter.Engine.UI;

namespace Shooter.Game.Tests.UI;

// The hurt flash was drawn over the on-screen buttons and dimmed II, CHAT, SCORE and the touch set
// for a second after every hit. It is drawn under them (and still over the 3D view, which is drawn
// before the whole interface).
public sealed class HurtFlashOrderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hurt_flash_is_drawn_under_the_buttons(bool touch)
    {
        using var f = new MatchUiFixture(touch);
        f.Playing();
        f.Step(2);
        f.Peer.Do(() => f.Ui.Hitscreen!.Color = f.Ui.Hitscreen.Color with { a = 1f });
        var list = new UiDrawList();
        f.Peer.Do(() => UiSystem.Of(f.Peer.World).BuildDrawList(list));
        var flash = f.Ui.Hitscreen!.Entity.GetComponent<UiRect>()!.ScreenRect;
        int flashAt = list.Commands.FindIndex(c => c.Kind == UiDrawKind.Sprite && c.Rect == flash);
        Assert.True(flashAt >= 0, "the flash is not drawn");
        foreach (var button in new[] { f.Controls.pause!.Entity, f.Controls.reload!.Entity, f.Peer.World.Find("ChatButton")! })
        {
            var rect = button.GetComponent<UiRect>()!.ScreenRect;
            int at = list.Commands.FindIndex(c => c.Rect == rect);
            Assert.True(at > flashAt, $"{button.Name} is drawn at {at}, under the flash at {flashAt}");
        }
    }
}
