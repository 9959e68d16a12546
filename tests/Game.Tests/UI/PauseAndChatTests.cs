/*
 * Checks how the pause menu, the chat input, the loadout and the spawn menus share the player's
 * controls. The tests set match state on the fixture's Game, call methods of the interface or tap
 * keys, then read Paused, WasTyping, CanPause, the panels' active flags and FreezePlayerControls.
 * That last flag is shared by pause, chat and vehicle seats, so closing one of them must not
 * release what another still holds. Direct calls are often asserted at once, while key taps need
 * steps to be processed.
 */
using System.Numerics;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.UI;

public class PauseAndChatTests
{
    /// <summary>
    /// The position can be zero because the event is handed straight to a control's handler, with
    /// no search for what lies under the pointer.
    /// </summary>
    private static PointerEvent Mouse() => new(PointerEvent.MouseId, Vector2.Zero, Vector2.Zero);

    [Fact]
    public void Pause_freezes_and_resume_unfreezes_on_foot()
    {
        using var f = new MatchUiFixture();
        f.Peer.Do(f.Ui.PauseGame);
        Assert.True(f.Ui.Paused);
        Assert.True(f.Manager.FreezePlayerControls);
        Assert.True(f.Ui.PauseMenuPanel!.ActiveSelf);
        Assert.True(f.Ui.ServerInfoPanel!.ActiveSelf);

        f.Peer.Do(f.Ui.ResumeGame);
        Assert.False(f.Ui.Paused);
        Assert.False(f.Manager.FreezePlayerControls);
        Assert.False(f.Ui.PauseMenuPanel.ActiveSelf);
        Assert.False(f.Ui.ServerInfoPanel.ActiveSelf);
    }

    [Fact]
    public void Resuming_in_a_vehicle_keeps_the_controls_frozen()
    {
        using var f = new MatchUiFixture();
        // Being seated is set before the pause, so resuming has a reason to leave the controls
        // frozen: on foot the same two calls release them.
        f.Game.InVehicle = true;
        f.Peer.Do(f.Ui.PauseGame);
        f.Peer.Do(f.Ui.ResumeGame);
        Assert.True(f.Manager.FreezePlayerControls);
    }

    /// <summary>
    /// Each row turns exactly one condition off, so each condition is shown to block the pause by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]   // match not active
    [InlineData(true, false, true)]   // dead
    [InlineData(true, true, false)]   // pausing not allowed (loadout open)
    public void The_pause_control_is_ignored_unless_playing(bool matchActive, bool alive, bool canPause)
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = matchActive;
        f.Game.IsAlive = alive;
        f.Ui.CanPause = canPause;
        // The pause control is raised here so that there is a request to ignore; otherwise Paused
        // would stay false whatever the conditions were.
        f.Manager.Pause = true;
        f.Peer.Do(f.Ui.PauseMenuToggle);
        Assert.False(f.Ui.Paused);
    }

    [Fact]
    public void The_chat_button_opens_typing_and_freezes_a_second_press_closes_and_unfreezes()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        var chat = f.Chat;
        f.Peer.Do(() => chat.OnPointerDown(Mouse()));
        f.Step();
        Assert.True(f.Ui.WasTyping);
        Assert.True(f.Manager.FreezePlayerControls);
        Assert.True(f.Ui.ChatTypePanel!.ActiveSelf);
        Assert.True(f.Ui.ChatInputfield!.IsFocused);

        f.Peer.Do(() =>
        {
            // The button must be let go before it can be pressed again. Both events come in one
            // go, with no frame between them.
            chat.OnPointerUp(Mouse());
            chat.OnPointerDown(Mouse());
        });
        f.Step();
        Assert.False(f.Ui.WasTyping);
        Assert.False(f.Manager.FreezePlayerControls);
        Assert.False(f.Ui.ChatTypePanel.ActiveSelf);
    }

    [Fact]
    public void Sending_an_empty_line_closes_the_input_and_sends_nothing()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        var chat = f.Chat;
        f.Peer.Do(() => chat.OnPointerDown(Mouse()));
        f.Step();
        // Letting go of the chat button must not end typing; only then is the send button tried on
        // an open, empty line.
        f.Peer.Do(() => chat.OnPointerUp(Mouse()));
        f.Step();
        Assert.True(f.Ui.WasTyping);

        // No network here: a line that were sent would log that it found no client.
        f.Peer.Do(() => chat.sendButton!.OnPointerDown(Mouse()));
        f.Step();
        Assert.False(f.Ui.WasTyping);
        Assert.False(f.Manager.FreezePlayerControls);
        Assert.False(chat.Click); // the next press opens the chat again
    }

    [Fact]
    public void Pausing_while_typing_closes_the_chat()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        // Opens the input directly, without the chat button, so the test depends only on what
        // PauseGame does to an open chat.
        f.Peer.Do(() => f.Ui.EnableChatInputfield(true));
        f.Peer.Do(f.Ui.PauseGame);
        f.Step();
        Assert.False(f.Ui.WasTyping);
        Assert.True(f.Ui.Paused);
        Assert.True(f.Manager.FreezePlayerControls); // the pause menu still holds them
    }

    [Fact]
    public void Closing_the_chat_in_a_vehicle_seat_keeps_the_vehicle_controls()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        f.Game.InVehicle = true;
        f.Manager.FreezePlayerControls = true; // the seat holds the controls
        f.Peer.Do(() => f.Ui.EnableChatInputfield(true));
        // On foot, closing the chat clears the freeze. Here it was already set for the seat before
        // typing began, so it has to outlast the chat.
        f.Peer.Do(() => f.Ui.EnableChatInputfield(false));
        Assert.False(f.Ui.WasTyping);
        Assert.True(f.Manager.FreezePlayerControls);
    }

    [Fact]
    public void Closing_the_loadout_dead_and_unpaused_asks_for_the_spawn_menu_and_paused_reopens_the_pause_menu()
    {
        using var f = new MatchUiFixture();
        int asked = 0;
        // Counts how often the spawn menu is asked for, so that a repeated request would show up
        // as well as a missing one.
        void Count() => asked++;
        f.Peer.Do(() => EventManager.StartListening("ShowSpawnMenu", Count));
        f.Game.IsAlive = false;
        f.Peer.Do(f.Ui.OnLoadOutMenuExit);
        Assert.Equal(1, asked);
        Assert.True(f.Ui.CanPause);

        f.Peer.Do(() =>
        {
            // The player is still dead here; only Paused differs from the first exit. The name
            // "Pause" tells the loadout which menu it was opened from.
            f.Ui.PauseGame();
            f.Ui.OpenLoadoutMenu("Pause");
        });
        Assert.False(f.Ui.PauseMenuPanel!.ActiveSelf);
        Assert.True(f.Ui.WeaponLoadoutPanel!.ActiveSelf);
        f.Peer.Do(f.Ui.OnLoadOutMenuExit);
        Assert.True(f.Ui.PauseMenuPanel.ActiveSelf);
        // Still 1: the paused exit went back to the pause menu and did not raise the event a
        // second time.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Escape_while_typing_a_chat_line_closes_the_chat_and_only_the_next_one_pauses()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        f.Peer.Do(() => f.Ui.EnableChatInputfield(true));
        f.Peer.Input.Type("hi");
        // The typed text gets its frames before Escape, so the key arrives at an input that is
        // open and in use.
        f.Step(2);
        f.Peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        f.Step(3);
        Assert.False(f.Ui.WasTyping);
        Assert.False(f.Ui.ChatTypePanel!.ActiveSelf);
        // Would be true if the Escape that closed the chat had also been taken as the pause
        // control.
        Assert.False(f.Ui.Paused);
        Assert.False(f.Manager.FreezePlayerControls);

        f.Peer.Do(f.Ui.PauseGame); // the pause button as before
        Assert.True(f.Ui.PauseMenuPanel!.ActiveSelf);
    }

    // Escape closes the loadout like DONE, back to the pause menu it came from; only the next one resumes.
    [Fact]
    public void Escape_closes_the_loadout_opened_from_the_pause_menu_and_the_next_escape_resumes()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        f.Peer.Do(() =>
        {
            // Order matters: pausing first shows the pause menu, which the loadout then hides and
            // which Escape must bring back.
            f.Ui.PauseGame();
            f.Ui.OpenLoadoutMenu("Pause");
            f.Ui.OnLoadoutMenu();
        });
        f.Step(2);
        f.Peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        f.Step(3);
        Assert.False(f.Ui.WeaponLoadoutPanel!.ActiveSelf);
        Assert.True(f.Ui.PauseMenuPanel!.ActiveSelf);
        // The game stays paused while the loadout closes, which leaves something for the second
        // Escape to resume.
        Assert.True(f.Ui.Paused);

        f.Peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        f.Step(3);
        Assert.False(f.Ui.Paused);
        Assert.False(f.Ui.PauseMenuPanel.ActiveSelf);
    }

    [Fact]
    public void The_loadout_opens_only_when_allowed_and_hides_the_menu_it_came_from()
    {
        using var f = new MatchUiFixture();
        f.Game.AllowLoadout = false;
        f.Peer.Do(() => f.Ui.OpenLoadoutMenu("DM"));
        Assert.False(f.Ui.WeaponLoadoutPanel!.ActiveSelf);

        f.Game.AllowLoadout = true;
        // The spawn menu is shown and pausing allowed beforehand, so the checks below see both
        // being switched off by the loadout and not merely unset from the start.
        f.Ui.DMSpawnMenu!.SetActive(true);
        f.Ui.CanPause = true;
        f.Peer.Do(() =>
        {
            f.Ui.OpenLoadoutMenu("DM");
            f.Ui.OnLoadoutMenu();
        });
        Assert.True(f.Ui.WeaponLoadoutPanel.ActiveSelf);
        Assert.False(f.Ui.DMSpawnMenu.ActiveSelf);
        Assert.False(f.Ui.CanPause);
    }

    [Fact]
    public void Team_buttons_need_spawn_permission()
    {
        using var f = new MatchUiFixture();
        f.Game.CanSpawn = false;
        f.Peer.Do(() =>
        {
            f.Ui.JoinRedTeam();
            f.Ui.JoinBlueTeam();
            f.Ui.SpawnButton();
        });
        // Hidden score boxes are the sign that none of the three calls got through without
        // permission to spawn.
        Assert.All(f.Ui.TeamScoreTexts, t => Assert.False(t.ActiveSelf));
    }
}
