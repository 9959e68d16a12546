/*
 * Runs the real main menu against a lobby, from the status line and player name to the match
 * settings, the server list and the Escape key. InLobby builds the networked peers, loads the menu
 * on each and waits until all are in the lobby; Menu and Game then fetch a peer's own menu and
 * match manager. Tests press the menu's methods or buttons inside the peer's Do, step the harness
 * where a result needs frames, and read back texts, match manager values or the network client's
 * state. Each test disposes the harness that InLobby returns.
 */
using Shooter.Engine;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Content.UI;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Tests.Network;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Testing;

namespace Shooter.Game.Tests.UI;

public class MainMenuTests
{
    /// <summary>Peers that load the real main menu scene and wait in the lobby.</summary>
    private static (NetworkedHarness Net, TestWorld[] Peers) InLobby(int count, Action<World>? before = null)
    {
        // This runs for each peer's world. The caller's hook comes first, so what it stores, such
        // as a player name, is there before the menu loads. The scenes must be registered before
        // Load(0) can open the menu.
        var net = new NetworkedHarness(world =>
        {
            before?.Invoke(world);
            MainMenuSceneBuilder.Register(world);
            foreach (var map in MapCatalogue.MapNames) MatchSceneBuilder.Register(world, map);
        });
        // ToArray is needed: without it each pass over the sequence would run AddPeer again and
        // create more peers. Names count from 1, so tests can refer to "p1".
        var peers = Enumerable.Range(1, count).Select(i => net.AddPeer("p" + i)).ToArray();
        foreach (var p in peers) p.Do(() => p.World.Scenes.Load(0));
        // The peers connect over several frames, so this waits for the last one; the two steps
        // after it let the menus take up the new state.
        net.RunUntil(() => peers.All(p => NetworkedHarness.ClientOf(p).InLobby));
        net.Harness.Step(2);
        return (net, peers);
    }

    /// <summary>
    /// The instance is read inside the peer's Do, because every peer has a menu of its own and the
    /// static must resolve to that peer's. Fetch it again after a scene reload.
    /// </summary>
    private static MainMenuUI Menu(TestWorld peer)
    {
        MainMenuUI? menu = null;
        peer.Do(() => menu = MainMenuUI.instance);
        return menu!;
    }

    /// <summary>
    /// Reads the peer's own match manager in the same way as Menu does.
    /// </summary>
    private static GameManager Game(TestWorld peer)
    {
        GameManager? game = null;
        peer.Do(() => game = GameManager.instance);
        return game!;
    }

    [Fact]
    public void The_status_line_names_the_connection_state()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var menu = Menu(peers[0]);
        net.Harness.Step(3);
        Assert.Equal("Connected", menu.ConnectionStatusText!.Text);
    }

    /// <summary>
    /// Two peers cover both cases side by side: p1 finds a stored name, p2 finds none.
    /// </summary>
    [Fact]
    public void A_stored_name_fills_the_field_and_the_nickname_and_none_gives_a_numbered_name_not_stored()
    {
        var (net, peers) = InLobby(2, world =>
        {
            // The hook runs for both worlds, so the name check keeps p2 without a stored name.
            if (world.Name == "p1") world.Preferences.SetString(MainMenuUI.PlayerNameKey, "Ann");
        });
        using var _ = net;
        Assert.Equal("Ann", Menu(peers[0]).PlayerNameInputfield!.Text);
        Assert.Equal("Ann", NetworkedHarness.ClientOf(peers[0]).Nickname);

        string generated = Menu(peers[1]).PlayerNameInputfield!.Text;
        Assert.Matches(@"^Player:\d{1,4}$", generated);
        // The number may be 0 to 9998, so "Player:0" and "Player:9998" are both valid names.
        Assert.InRange(int.Parse(generated["Player:".Length..]), 0, 9998);
        Assert.Equal(generated, NetworkedHarness.ClientOf(peers[1]).Nickname);
        // The generated name is used as the nickname but not saved; only a name set through
        // SetPlayername reaches the preferences.
        Assert.False(peers[1].World.Preferences.HasKey(MainMenuUI.PlayerNameKey));

        peers[1].Do(() => Menu(peers[1]).SetPlayername("Bob"));
        Assert.Equal("Bob", peers[1].World.Preferences.GetString(MainMenuUI.PlayerNameKey, ""));
        Assert.Equal("Bob", NetworkedHarness.ClientOf(peers[1]).Nickname);
    }

    [Fact]
    public void The_menu_has_every_widget_and_the_row_template()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var menu = Menu(peers[0]);
        // Collects the public instance fields that hold null or an empty string, so a widget field
        // added to the menu but never assigned fails here by name. Value types are skipped, since
        // they cannot be null in this sense.
        var unset = typeof(MainMenuUI).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(menu) is null or string { Length: 0 })
            .Select(f => f.Name);
        Assert.Empty(unset);
        Assert.True(peers[0].World.Templates.Contains(menu.ServerListEntryTemplate));
        Assert.Matches(@"^Room:\d{1,4}$", menu.GameNameInputField!.Text);
        Assert.Contains("1280 x 720", menu.ResolutionDropDown!.Options);
    }

    /// <summary>
    /// The arrows start from their own position, not from the match manager's 20: the first press
    /// gives 2, nine more climb by two to 20, the next wraps to 4, and one step back from 4 returns
    /// to 20.
    /// </summary>
    [Fact]
    public void Max_players_arrows_write_the_match_manager_and_wrap()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var menu = Menu(peers[0]);
        var game = Game(peers[0]);
        Assert.Equal(20, game.MaxPlayers); // untouched until an arrow is pressed
        peers[0].Do(menu.IncreaseMaxPlayers);
        Assert.Equal(2, game.MaxPlayers);
        Assert.Equal("2", menu.SelectedMaxPlayersText!.Text);
        peers[0].Do(() => { for (int i = 0; i < 9; i++) menu.IncreaseMaxPlayers(); });
        Assert.Equal(20, game.MaxPlayers);
        peers[0].Do(menu.IncreaseMaxPlayers);
        Assert.Equal(4, game.MaxPlayers);
        peers[0].Do(menu.DecreaseMaxPlayers);
        Assert.Equal(20, game.MaxPlayers);
    }

    /// <summary>
    /// The match manager's value outlives the menu: four presses give 2, 4, 6, 8, and the reloaded
    /// menu must show that 8 without writing another value over it.
    /// </summary>
    [Fact]
    public void A_reloaded_menu_shows_the_player_limit_the_match_manager_kept()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        peers[0].Do(() => { for (int i = 0; i < 4; i++) Menu(peers[0]).IncreaseMaxPlayers(); });
        Assert.Equal(8, Game(peers[0]).MaxPlayers);
        peers[0].Do(() => peers[0].World.Scenes.Load(0));
        net.Harness.Step(2);
        // The reload builds a new menu, so the instance is fetched again.
        var menu = Menu(peers[0]);
        Assert.Equal("8", menu.SelectedMaxPlayersText!.Text);
        Assert.Equal(8, Game(peers[0]).MaxPlayers);
    }

    /// <summary>
    /// The position starts at entry 0, so one step back wraps to the last limit and one step
    /// forward returns to 0, shown as "Unlim". Another step shows entry 1.
    /// </summary>
    [Fact]
    public void Time_limits_step_from_the_last_entry_to_unlim_and_back()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var menu = Menu(peers[0]);
        var game = Game(peers[0]);
        peers[0].Do(menu.PrevioustTimeLimit);
        Assert.Equal(game.TimeLimits[^1], game.GameTimeLimit);
        peers[0].Do(menu.NextTimeLimit);
        Assert.Equal(0, game.GameTimeLimit);
        Assert.Equal("Unlim", menu.SelectedTimeLimitText!.Text);
        peers[0].Do(menu.NextTimeLimit);
        // The expected text uses the invariant culture, so a limit such as 7.5 has a point on
        // every machine.
        Assert.Equal(game.TimeLimits[1].ToString(System.Globalization.CultureInfo.InvariantCulture), menu.SelectedTimeLimitText.Text);
    }

    [Fact]
    public void Game_types_step_in_list_order_and_a_single_type_stays_put()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var menu = Menu(peers[0]);
        var game = Game(peers[0]);
        peers[0].Do(menu.NextGameType);
        Assert.Equal("DM", menu.SelectedGameTypeText!.Text);
        Assert.Same(game.GameTypeList[1], game.CurrentGameType);

        // With one entry left, both directions must land on index 0 again, without running past
        // the end of the shortened list.
        game.GameTypeList = [game.GameTypeList[1]];
        peers[0].Do(menu.NextGameType);
        Assert.Same(game.GameTypeList[0], game.CurrentGameType);
        peers[0].Do(menu.PrevioustGameType);
        Assert.Same(game.GameTypeList[0], game.CurrentGameType);
    }

    /// <summary>
    /// One method does both: the panel's state decides whether a press opens or closes it, and each
    /// direction plays its own clip.
    /// </summary>
    [Fact]
    public void The_settings_button_opens_then_closes_the_game_type_sub_menu_with_its_clips()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var menu = Menu(peers[0]);
        peers[0].Do(menu.OpenGameTypeSettingMenu);
        Assert.True(menu.GameTypeSettingsPanel!.ActiveSelf);
        Assert.True(menu.MenuAnimationComponent!.IsPlaying(MainMenuUI.OpenClip));
        peers[0].Do(menu.OpenGameTypeSettingMenu);
        Assert.False(menu.GameTypeSettingsPanel.ActiveSelf);
        Assert.True(menu.MenuAnimationComponent.IsPlaying(MainMenuUI.CloseClip));
    }

    /// <summary>
    /// Three peers host a room each and the fourth looks at the list. Displaying it twice must
    /// still leave three rows, not six.
    /// </summary>
    [Fact]
    public void Three_rooms_show_three_rows_and_a_refresh_replaces_them()
    {
        var (net, peers) = InLobby(4);
        using var _ = net;
        for (int i = 0; i < 3; i++)
        {
            var host = Menu(peers[i]);
            peers[i].Do(() =>
            {
                host.GameNameInputField!.Text = "Room" + i;
                for (int k = 0; k < 4; k++) host.IncreaseMaxPlayers(); // 8 players
                host.NextGameType();                                  // "DM"
                host.CreateServer();
            });
        }
        var viewer = Menu(peers[3]);
        // The rows come from the client's room list, which fills over the network, so all three
        // rooms must have arrived before the list is shown.
        net.RunUntil(() => NetworkedHarness.ClientOf(peers[3]).RoomList.Count == 3);
        peers[3].Do(viewer.DisplayServerList);
        net.Harness.Step();
        peers[3].Do(viewer.DisplayServerList);
        net.Harness.Step();
        var rows = RowsUnder(viewer);
        Assert.Equal(3, rows.Count);
        // Texts in hidden children are read too. "1/8" is the host alone in a room whose limit
        // four presses raised to 8; the map was never changed, so it is the first in the
        // catalogue.
        var first = rows[0].GetComponentsInChildren<Engine.UI.UiText>(includeInactive: true).Select(t => t.Text).ToList();
        Assert.Contains("Room0", first);
        Assert.Contains("1/8", first);
        Assert.Contains("DM", first);
        Assert.Contains(MapCatalogue.MapNames[0], first);
    }

    /// <summary>
    /// Counts the panel's direct children and leaves out rows already marked destroyed, so that the
    /// rows a refresh replaced are not counted with the new ones.
    /// </summary>
    private static List<Entity> RowsUnder(MainMenuUI menu)
    {
        var list = new List<Entity>();
        var panel = menu.ServerListPanel!;
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var row = panel.GetChild(i).Entity;
            if (!row.IsDestroyed) list.Add(row);
        }
        return list;
    }

    // Escape on a page steps back one thing at a time; only on the server list does it quit.
    [Theory]
    [InlineData("Settings", false)]
    [InlineData("CreateServer", false)]
    [InlineData("CreateServer", true)] // with the game-type settings open: first closes them
    public void Escape_on_a_menu_page_goes_back_to_the_server_list_and_only_there_quits(string button, bool gameTypeSettings)
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var harness = net.Harness;
        var peer = peers[0];
        var host = (Shooter.Engine.Platform.HeadlessHost)peer.World.Host;
        Entity Find(string name) => peer.World.Find(name)!;
        // Looked up before the click, because the click hides this page and Find would no longer
        // see it.
        var list = Find("ServerListPage");
        peer.Do(() => Find(button).GetComponent<Shooter.Engine.UI.UiButton>()!.Click());
        if (gameTypeSettings) peer.Do(() => Find("GameTypeSettings").GetComponent<Shooter.Engine.UI.UiButton>()!.Click());
        harness.Step(2);
        // Find sees shown entities only: keep the page while it shows.
        var page = Find(button == "Settings" ? "SettingsPage" : "CreateServerPage");
        Assert.True(page.ActiveSelf);
        Assert.False(list.ActiveSelf);

        if (gameTypeSettings)
        {
            // The extra press belongs to the open sub-menu: it must close that and leave the page
            // showing. The next Escape then acts on the page.
            var sub = Find("GameTypeSettingsPanel");
            peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
            harness.Step(30);
            Assert.False(sub.ActiveSelf);
            Assert.True(page.ActiveSelf);
        }
        peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        harness.Step(2);
        Assert.False(page.ActiveSelf);
        Assert.True(list.ActiveSelf);
        // Going back must not quit by the same press; only the further Escape, made on the server
        // list, sets QuitRequested.
        Assert.False(host.QuitRequested);

        peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        harness.Step(2);
        Assert.True(host.QuitRequested);
    }

    /// <summary>
    /// Clicking KeyJump makes the menu wait for a key. The first Escape ends that wait and leaves
    /// the settings page open, the second leaves the page, and neither asks to quit.
    /// </summary>
    [Fact]
    public void Escape_while_a_key_is_awaited_cancels_only_that_and_the_next_one_leaves_the_page()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var peer = peers[0];
        void Click(string name) => peer.Do(() => peer.World.Find(name)!.GetComponent<Shooter.Engine.UI.UiButton>()!.Click());
        Click("Settings");
        net.Harness.Step(2);
        var page = peer.World.Find("SettingsPage")!;
        Click("ControlsTab");
        net.Harness.Step(2);
        Click("KeyJump");
        net.Harness.Step(2);
        peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        net.Harness.Step(2);
        Assert.True(page.ActiveSelf);
        peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        net.Harness.Step(2);
        Assert.False(page.ActiveSelf);
        Assert.False(((Shooter.Engine.Platform.HeadlessHost)peer.World.Host).QuitRequested);
    }

    /// <summary>
    /// Activate and Deactivate stand for entering and leaving the field. A generated name is
    /// cleared on entry and restored if nothing was typed, while a typed name becomes the nickname
    /// and is stored.
    /// </summary>
    [Fact]
    public void A_numbered_name_empties_on_the_first_click_so_the_typed_name_replaces_it_and_an_empty_one_comes_back()
    {
        var (net, peers) = InLobby(1);
        using var _ = net;
        var peer = peers[0];
        var field = Menu(peer).PlayerNameInputfield!;
        string generated = field.Text;

        peer.Do(field.Activate);
        Assert.Equal("", field.Text);
        peer.Do(field.Deactivate); // left empty: the numbered name is back and still the nickname
        Assert.Equal(generated, field.Text);
        Assert.Equal(generated, NetworkedHarness.ClientOf(peer).Nickname);

        peer.Do(field.Activate);
        peer.Do(() => field.Text = "Newbie");
        peer.Do(field.Deactivate);
        Assert.Equal("Newbie", NetworkedHarness.ClientOf(peer).Nickname);
        Assert.Equal("Newbie", peer.World.Preferences.GetString(MainMenuUI.PlayerNameKey, ""));

        // A chosen name is edited, not emptied.
        peer.Do(field.Activate);
        Assert.Equal("Newbie", field.Text);
        // Clearing a chosen name is no way to lose it: leaving the field empty brings "Newbie"
        // back.
        peer.Do(() => field.Text = "");
        peer.Do(field.Deactivate);
        Assert.Equal("Newbie", field.Text);
        Assert.Equal("Newbie", NetworkedHarness.ClientOf(peer).Nickname);
    }
}
