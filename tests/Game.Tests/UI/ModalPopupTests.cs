/*
 * Runs pop-ups in a headless world through simulated key taps, then checks which entities went
 * inactive and whether the host was asked to quit. Each test creates its entities in the AddWorld
 * setup callback, keeps them in captured locals, steps once, and steps twice after a tap before
 * asserting. ModalPopupTests works on the component alone, while QuitQuestionTests goes through
 * QuitQuestion.Request and the overlay made by OverlayBuilder.
 */
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Platform;
using Shooter.Game;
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
            // QuitOnBack shares the world with the pop-up, so one Escape has two possible takers.
            // Without it, the check that nothing quit would pass for no reason.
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

    // A page under a pop-up (the armory under an ad): one Escape closes the top-most only, in
    // whichever order the two update.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_escape_closes_the_pop_up_over_a_page_and_the_next_one_the_page(bool pageFirst)
    {
        using var harness = new WorldHarness();
        Entity? page = null, popup = null;
        var peer = harness.AddWorld(setup: _ =>
        {
            Entity MakePage() => page = Entity.Create("Page").AddComponent<ModalPopup>(p => p.Underneath = true).Entity;
            Entity MakePopup() => popup = Entity.Create("Popup").AddComponent<ModalPopup>().Entity;
            // Creation order is the one thing that differs between the two runs; Underneath, not
            // the order, has to decide who gets the key.
            if (pageFirst) { MakePage(); MakePopup(); }
            else { MakePopup(); MakePage(); }
        });
        harness.Step();
        peer.Input.Tap(Key.Escape);
        harness.Step(2);
        Assert.False(popup!.ActiveSelf);
        Assert.True(page!.ActiveSelf);
        peer.Input.Tap(Key.Escape);
        harness.Step(2);
        Assert.False(page.ActiveSelf);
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
                // With its own answers a pop-up stays active after Enter, which is why the Escape
                // that follows still reaches it and the list ends as yes, then no.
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

public class QuitQuestionTests
{
    [Theory]
    [InlineData(0, false)]   // hosting nobody (or not hosting): quits at once
    [InlineData(3, true)]
    public void Quitting_a_game_that_hosts_others_asks_first(int others, bool asks)
    {
        using var harness = new WorldHarness();
        Entity? overlay = null;
        var peer = harness.AddWorld(setup: world =>
        {
            world.SetService(new EmbeddedServerStatus { ConnectedPeers = others });
            overlay = Entity.Create("Keeper");
            Shooter.Game.Content.UI.OverlayBuilder.Build(overlay);
        });
        harness.Step();
        var host = (HeadlessHost)peer.World.Host;
        peer.Do(() => QuitQuestion.Request(peer.World));
        // No step runs between the request and this check. With 0 others the quit must already be
        // requested; with 3 it must not be.
        Assert.Equal(!asks, host.QuitRequested);
        if (!asks) return;

        // The panel and its text are looked up by entity name, so renaming either in the overlay
        // breaks this test.
        var panel = peer.World.Find("QuitQuestion")!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("3 players are connected to your server. Quitting ends their games.",
            peer.World.Find("QuestionText")!.GetComponent<Shooter.Engine.UI.UiText>()!.Text);
        peer.Input.Tap(Key.Escape); // stays
        harness.Step(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(host.QuitRequested);
        // The Escape above only hid the panel, so a second request has to bring the same question
        // back before Enter can confirm it.
        peer.Do(() => QuitQuestion.Request(peer.World));
        peer.Input.Tap(Key.Enter); // quits anyway
        harness.Step(2);
        Assert.True(host.QuitRequested);
    }
}
