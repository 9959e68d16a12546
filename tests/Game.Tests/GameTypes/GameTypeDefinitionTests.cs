/*
 * Checks that the list of game types decides what can be created, joined and run. AddType appends
 * a definition to one peer's list at run time, either with rules, to show that a new type works
 * from its entry alone, or without, to show the refusal. A refusal is tested on both routes, the
 * create form and joining a room, and has to leave the peer in the menu with an error pop-up.
 * Types are picked by their index in the list but travel in the room properties by load name.
 */
using Shooter.Engine;
using Shooter.Game.Content;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.GameTypes;

// Game types come from one list of definitions: the match manager, the create form and the
// in-game interface read it, and a type whose rules this build lacks can be neither created nor joined.
public sealed class GameTypeDefinitionTests
{
    // A type this build knows by name but has no rules for (a newer peer's room, say).
    private static readonly GameTypeDefinition Missing = new("CTF", "Capture the Flag", null);

    /// <summary>
    /// Build attaches to the game manager's entity and returns the list entry. Appending keeps the
    /// existing indexes valid, so the new type gets index 4 after the four built-in ones. It
    /// changes this peer only; others don't learn of the type.
    /// </summary>
    private static void AddType(MatchPeer p, GameTypeDefinition type) => p.Do(() =>
    {
        var gm = p.GameManager;
        gm.GameTypeList = [.. gm.GameTypeList, type.Build(gm.Entity)];
    });

    [Fact]
    public void TheListKeepsItsOrderAndEachEntryCarriesItsDefinition()
    {
        using var h = new MatchHarness();
        var a = h.AddPeer("a", "Ann");
        a.WaitForLobby();
        var gm = a.GameManager;
        Assert.Equal(MatchConfiguration.GameTypes.Select(t => (t.LoadName, t.FullName, t.TimeLimit, t.ScoreLimit, t.SpawnMenu, t.Scoreboard)),
            gm.GameTypeList.Select(t => (t.GameTypeLoadName, t.GameTypeFullName, t.TimeLimitEnabled, t.ScoreLimitEnabled, t.SpawnMenu, t.Scoreboard)));
        Assert.Equal(["TDM", "DM", "Test", "GG"], gm.GameTypeList.Select(t => t.GameTypeLoadName));
        // Each playable type has its own rules component, disabled until its match starts.
        var rules = gm.GameTypeList.Where(t => t.Playable).Select(t => t.GameTypeBehaviour!).ToArray();
        // If two types shared one component, starting either would enable the rules of both.
        Assert.Equal(rules.Length, rules.Distinct().Count());
        Assert.All(rules, r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData("", "Nameless")]
    [InlineData("TOOLONGNAME", "Long")]
    [InlineData("DM", "Second deathmatch")]
    public void ABrokenListIsRefusedWithTheReason(string loadName, string fullName)
    {
        // The whole list is validated because DM is a proper name by itself and wrong only as a
        // duplicate of an existing entry.
        var e = Assert.Throws<InvalidOperationException>(() =>
            GameTypeDefinition.Validate([.. MatchConfiguration.GameTypes, new GameTypeDefinition(loadName, fullName, null)]));
        // The message has to name the culprit: by load name, or by full name when the load name is
        // empty.
        Assert.Contains(loadName.Length == 0 ? "Nameless" : loadName, e.Message);
    }

    [Fact]
    public void AFifthTypeIsOneEntryAndOneComponent()
    {
        using var h = new MatchHarness();
        var host = h.AddPeer("a", "Ann");
        host.WaitForLobby();
        AddType(host, new GameTypeDefinition("DM2", "Second Deathmatch", GameTypeDefinition.Rules<DM>()));
        host.CreateRoom("Room:5", gameType: 4);
        h.RunUntil(() => host.InMatch, "the fifth type's match started");
        var type = host.GameManager.GameTypeList[4];
        Assert.True(type.GameTypeBehaviour!.Enabled);
        // The built-in deathmatch at index 1 uses the same DM class but its own component, which
        // has to stay off.
        Assert.False(host.GameManager.GameTypeList[1].GameTypeBehaviour!.Enabled);
        Assert.Equal("Second Deathmatch", host.Do(() => InGameUI.instance!.ServerGameTypeText!.Text));
        Assert.Equal("DM2", host.Client.Room!.Properties.GetString(MatchProps.GameMode));
    }

    [Fact]
    public void TheCreateFormMarksATypeWithoutRulesAndCreatesNoRoomWithIt()
    {
        using var h = new MatchHarness();
        var a = h.AddPeer("a", "Ann");
        a.WaitForLobby();
        AddType(a, Missing);
        // Expected before the presses below, since selecting the type is what can log it.
        a.Test.ExpectLog(LogLevel.Warning, "CTF has no rules in this build");
        var menu = a.Menu;
        // Four presses lead from index 0 to the appended type at index 4.
        a.Do(() => { for (int i = 0; i < 4; i++) menu.NextGameType(); });
        Assert.Equal("CTF" + MainMenuUI.NotAvailableNote, menu.SelectedGameTypeText!.Text);
        Assert.False(menu.CreateServerButton!.Interactable);

        // Calls the method directly, past the disabled button, so creation itself has to refuse
        // the type.
        a.Do(menu.CreateServer);
        h.Step(10);
        Assert.False(a.Client.InRoom);
        Assert.False(a.GameManager.Ingame);
        Assert.True(a.GameManager.ErrorMessagePanel!.ActiveSelf);
        // The pop-up uses the full name, while the form above shows the load name.
        Assert.Equal("Error: Capture the Flag" + GameManager.UnavailableSuffix, a.GameManager.ErrorMessageText!.Text);

        // Back on a playable type the form creates again.
        a.Do(() => menu.NextGameType());
        // The fifth press wraps from the last entry to the first.
        Assert.Equal("TDM", a.GameManager.CurrentGameType!.GameTypeLoadName);
        // Compared with Playable instead of true, so the check holds whether or not the first type
        // has rules.
        Assert.Equal(a.GameManager.CurrentGameType.Playable, menu.CreateServerButton.Interactable);
    }

    [Fact]
    public void JoiningARoomWhoseTypeCannotRunReturnsToTheMenuWithTheErrorPopUp()
    {
        using var h = new MatchHarness();
        var host = h.StartMatch(["Ann"])[0];
        // The room says its type is one this build has no rules for.
        host.Do(() => host.Client.Room!.SetProperty(MatchProps.GameMode, "CTF"));
        var guest = h.AddPeer("b", "Bob");
        guest.WaitForLobby();
        // The guest knows CTF by name, so the refusal comes from its missing rules and not from an
        // unknown name.
        AddType(guest, Missing);
        guest.Test.ExpectLog(LogLevel.Warning, "CTF has no rules component in this build");
        guest.JoinRoom("Room:1");
        // This wait has to come first: before joining, the guest is already in the lobby and the
        // menu, and the next wait would end at once.
        h.RunUntil(() => guest.Client.InRoom, "the guest in the room");

        h.RunUntil(() => guest.Client.InLobby && guest.World.Scenes.Active.Name == GameManager.MainMenuScene, "the guest back in the menu", maxFrames: 900);
        var gm = guest.GameManager;
        Assert.True(gm.ErrorMessagePanel!.ActiveSelf);
        Assert.Equal("Error: Capture the Flag" + GameManager.UnavailableSuffix, gm.ErrorMessageText!.Text);
        Assert.False(gm.LoadingPanel!.ActiveSelf);
        Assert.False(gm.Ingame);
        // A type without rules has a null component, which counts as not enabled here.
        Assert.DoesNotContain(gm.GameTypeList, t => t.GameTypeBehaviour?.Enabled == true);
        // The host's match goes on without the guest.
        h.RunUntil(() => host.Client.Players.Count == 1, "the host sees the guest leave");
        Assert.True(host.InMatch);
    }
}
