using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Platform;
using Shooter.Game.UI;
using Shooter.Testing;

namespace Shooter.Game.Tests.UI;

public class ModalPopupTests
{
    // How the pop-up is closed, and whether Escape in the menu afterwards quits.
    [Theory]
    [InlineData("Enter")]
    [InlineData("KeypadEnter")]
    [InlineData("Escape")]
    public void A_pop_up_closes_with_enter_or_escape_and_that_escape_does_not_quit(string keyName)
    {
        using var harness = new WorldHarness();
        Entity? popup = null;
        var peer = harness.AddWorld(setup: _ =>
        {
            Entity.Create("Quit").AddComponent<QuitOnBack>();
            popup = Entity.Create("Popup");
            popup.AddComponent<ModalPopup>();
        });
        harness.Step();
        var host = (HeadlessHost)peer.World.Host;
        peer.Input.Tap(Enum.Parse<Key>(keyName));
        harness.Step(2);
        Assert.False(popup!.ActiveSelf);
        Assert.False(host.QuitRequested);
        // With the pop-up gone, Escape quits as before.
        peer.Input.Tap(Key.Escape);
        harness.Step(2);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void A_question_runs_its_own_answers()
    {
        using var harness = new WorldHarness();
        var answers = new List<string>();
        ModalPopup? question = null;
        var peer = harness.AddWorld(setup: _ =>
            question = Entity.Create("Question").AddComponent<ModalPopup>(q =>
            {
                q.OnConfirm = () => answers.Add("yes");
                q.OnCancel = () => answers.Add("no");
            }));
        harness.Step();
        peer.Input.Tap(Key.Enter);
        harness.Step(2);
        peer.Input.Tap(Key.Escape);
        harness.Step(2);
        Assert.Equal(["yes", "no"], answers);
        Assert.True(question!.Entity.ActiveSelf); // answers decide; nothing closed it
    }
}
