/*
 * Checks how GameManager's match settings are laid out, chosen and reset, and how a match ends
 * when NetworkManager reports an error or loses its connection. Tests that need only the menu add
 * one peer and wait for the lobby, while those that need a running match use StartMatch. State is
 * changed inside Do, which is also where static instances such as PlayerInputManager.instance are
 * read. The reset tests first move values away from their defaults, since a value already at its
 * default would prove nothing.
 */
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

public sealed class MatchSettingsTests
{
    [Fact]
    public void TheConfigurationHasTheOrderTheCodeReliesOn()
    {
        using var h = new MatchHarness();
        var peer = h.AddPeer("a", "Ann");
        peer.WaitForLobby();
        var gm = peer.GameManager;
        // Game types are selected by position: SetGameType(1) means "DM" and SetGameType(3) means
        // "GG", so reordering this list changes what those calls choose.
        Assert.Equal(["TDM", "DM", "Test", "GG"], gm.GameTypeList.Select(t => t.GameTypeLoadName));
        Assert.Equal(0f, gm.TimeLimits[0]);
        // "Unlim": no team score reaches it in play.
        Assert.True(gm.ScoreLimits[0] >= 10000);
        Assert.NotEmpty(gm.ServerRotation);
        // The knife is looked up by position, so a weapon inserted before slot 10 would shift it.
        Assert.Equal("Knife", gm.AllGameWeapons[10].WeaponName);
        Assert.Equal(WeaponClass.Special, gm.AllGameWeapons[10].WeaponType);
        Assert.Equal((0, 4), (gm.PlayerPrimaryWeapon, gm.PlayerSecondaryWeapon));
        Assert.Equal(5f, gm.RespawnDelay);
        Assert.All(gm.MapList, m => Assert.NotNull(m.MapLoadImage));
    }

    [Fact]
    public void LoadingTheMainMenuReconnectsAndResetsTheFourSelections()
    {
        using var h = new MatchHarness();
        var a = h.AddPeer("a", "Ann");
        a.WaitForLobby();
        a.Do(() =>
        {
            // None of the four choices is index 0, the entry that loading the menu must bring
            // back.
            a.GameManager.SetGameType(3);
            a.GameManager.SetMap(2);
            a.GameManager.SetTimeLimit(4);
            a.GameManager.SetScoreLimit(2);
            // Disconnecting comes before the load because the load is what has to connect again;
            // nothing else in this test asks for a connection.
            a.Client.Disconnect();
            a.World.Scenes.Load(GameManager.MainMenuScene);
        });
        h.RunUntil(() => a.Client.InLobby, "reconnected");
        var gm = a.GameManager;
        // The score limit is cast to float because the two tuples must have the same element types
        // to be compared.
        Assert.Equal((gm.GameTypeList[0], gm.MapList[0], 0f, (float)gm.ScoreLimits[0]),
            (gm.CurrentGameType, gm.CurrentMap, gm.GameTimeLimit, gm.GameScoreLimit));
        // Only one match core per world, however often the menu loads.
        Assert.Single(a.World.FindComponents<GameManager>());
    }

    private static readonly int MapCatalogueCount = Shooter.Game.Content.Maps.MapCatalogue.MapNames.Length;

    [Fact]
    public void ASelectionOutsideItsListIsAProgrammingError()
    {
        using var h = new MatchHarness();
        var a = h.AddPeer("a", "Ann");
        a.WaitForLobby();
        // With n maps the last valid index is n - 1, so the count itself is the smallest index
        // that must be refused. Taking it from the catalogue keeps the test right when maps are
        // added.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => a.Do(() => a.GameManager.SetMap(MapCatalogueCount)));
        Assert.Contains($"MapList has {MapCatalogueCount} entries", e.Message);
    }

    [Fact]
    public void ClearMatchSettingsLeavesTheMatchStateBehind()
    {
        using var h = new MatchHarness();
        var a = h.StartMatch(["Ann", "Bob"])[0];
        var gm = a.GameManager;
        a.Do(() =>
        {
            a.Client.Local.SetKills(2);
            gm.AmbientPlay(0, true, 1f);
            // Index 1 serves two checks: its behaviour must be off after the clear, and the
            // selection must be back at index 0.
            gm.SetGameType(1);
            gm.InVehicle = gm.Teambased = true;
            // These two are set to false because they clear to true, the opposite of InVehicle and
            // Teambased.
            gm.AllowLoadout = gm.CanSpawnVehicles = false;
            gm.CurrentTeam = Team.red;
            PlayerInputManager.instance!.FreezePlayerControls = true;
            gm.SceneCamera!.SetActive(false);
            gm.ClearMatchSettings();
        });
        Assert.False(gm.GameTypeList[1].GameTypeBehaviour!.Enabled);
        Assert.Equal((false, true, true, false), (gm.InVehicle, gm.AllowLoadout, gm.CanSpawnVehicles, gm.Teambased));
        Assert.Equal(("", 0f, false, Team.none), (gm.GameName, gm.GameTimeLimit, gm.CanSpawn, gm.CurrentTeam));
        Assert.Same(gm.GameTypeList[0], gm.CurrentGameType);
        Assert.Equal(0, a.Client.Local.GetKills());
        Assert.False(gm.AmbientAudioSource!.IsPlaying);
        Assert.True(a.Log.Contains(LogLevel.Info, "Feed: <color=red>Ambient sound stopped!</color>"));
        Assert.False(a.Do(() => PlayerInputManager.instance!.FreezePlayerControls));
        Assert.True(gm.SceneCamera!.ActiveSelf);
        // Left alone on purpose.
        Assert.True(gm.MatchActive);
        Assert.Equal("Dockyard", gm.CurrentMap!.MapName);
    }

    [Fact]
    public void OnGameErrorClearsTheMatchAndDisconnects()
    {
        using var h = new MatchHarness();
        var a = h.StartMatch(["Ann", "Bob"])[1];
        a.Test.ExpectLog(LogLevel.Error, "room refused");
        // The handler is called by hand with the room still healthy, so leaving it can only come
        // from the handler. Two frames then let that take effect.
        a.Do(() => NetworkManager.instance!.OnGameError("room refused"));
        h.Step(2);
        Assert.False(a.GameManager.Ingame);
        Assert.False(a.GameManager.CanSpawn);
        Assert.False(a.Client.InRoom);
    }

    [Fact]
    public void ALostConnectionDuringAMatchReturnsToTheMenuWithTheReason()
    {
        using var h = new MatchHarness();
        var a = h.StartMatch(["Ann", "Bob"])[1];
        a.Test.ExpectLog(LogLevel.Error, "Connection lost");
        // Disposing the server cuts off the whole match, so the remaining peers log the same error
        // and have to expect it too.
        foreach (var p in h.Peers.Where(p => p != a)) p.Test.ExpectLog(LogLevel.Error, "Connection lost");
        h.Service.Server.Dispose();
        // The menu comes up only once the client has noticed that the server is gone, so this wait
        // sets its own limit of 900 frames.
        h.RunUntil(() => a.World.Scenes.Active.Name == GameManager.MainMenuScene, "back in the menu", maxFrames: 900);
        Assert.False(a.GameManager.Ingame);
        Assert.Equal(NetworkManager.ConnectionLostError, a.GameManager.ErrorMessageText!.Text);
        Assert.True(a.GameManager.ErrorMessagePanel!.ActiveSelf);
    }
}
