/*
 * Builds the interface through the fixture and uses reflection to find fields left unset, so a
 * widget that was added but not wired fails by name. Templates are checked both by their
 * registered name and by creating a row from one.
 */
using System.Reflection;
using Shooter.Game.UI;

namespace Shooter.Game.Tests.UI;

/// <summary>The built screens wire every widget the rest of the game writes into.</summary>
public class ScreenWiringTests
{
    /// <summary>
    /// Names the public instance fields that hold null or an empty string. Value types are skipped,
    /// nullable ones included, and so are properties: a widget exposed that way needs its own
    /// check.
    /// </summary>
    private static IEnumerable<string> Unset(object component) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType)
            .Where(f => f.GetValue(component) is null || f.GetValue(component) is string { Length: 0 })
            .Select(f => f.Name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_in_game_interface_has_every_widget_and_its_templates(bool touch)
    {
        using var f = new MatchUiFixture(touch);
        Assert.Empty(Unset(f.Ui));
        foreach (var template in new[] { f.Ui.KillFeedEntryTemplate, f.Ui.ChatEntryTemplate, f.Ui.DeathMatchScoreBoardEntry,
                     f.Ui.RedTeamScoreBoardEntry, f.Ui.BlueTeamScoreBoardEntry })
            Assert.True(f.Peer.World.Templates.Contains(template), template);
        var controls = f.Controls;
        Assert.Empty(Unset(controls));
        Assert.True(controls.fire!.FixedTouchField);
        Assert.NotNull(f.Chat.sendButton);
        Assert.Equal(touch, f.Manager.testMobileUI);
        // Reload, pause and chat show on every platform; the rest only in touch mode.
        Assert.True(controls.reload!.Entity.ActiveSelf && controls.pause!.Entity.ActiveSelf && f.Chat.Entity.ActiveSelf);
        Assert.Equal(touch, controls.joystick!.Entity.ActiveSelf);
        Assert.Equal(touch, controls.fire.Entity.ActiveSelf);
    }

    [Fact]
    public void Rows_carry_the_scoreboard_entry_and_its_tag()
    {
        using var f = new MatchUiFixture();
        f.Peer.Do(() =>
        {
            // Creates a real row under the scoreboard's anchor, because the tag and the wiring of
            // its fields are checked on an instance, not on the template's name.
            var row = f.Peer.World.Templates.Create(f.Ui.DeathMatchScoreBoardEntry, default, System.Numerics.Quaternion.Identity, f.Ui.DeatMatchScoreBoardEntryAnchor!.Entity)!;
            Assert.Equal(ScoreBoardEntry.RowTag, row.Tag);
            Assert.Empty(Unset(row.GetComponent<ScoreBoardEntry>()!));
        });
    }
}
