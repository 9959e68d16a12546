using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>
/// The match scene's interface: the widgets other components write into, and the player-facing
/// actions behind its buttons (spawn, teams, pause, leave, loadout, chat, hit feedback).
/// </summary>
public sealed partial class InGameUI : Component
{
    private static readonly WorldSlot<InGameUI> s_instance = new();

    public static InGameUI? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public bool ShowScoreBoard;

    public Entity? WeaponLoadoutPanel;
    public List<UiButton> LoadoutSelectionButtons = new();
    public UiImage? WeaponPrimaryPreview;
    public UiText? WeaponPrimaryName;
    public UiImage? WeaponSecondaryPreview;
    public UiText? WeaponSecondaryName;
    public UiImage? PrimarySelectPreview;
    public UiText? PrimarySelectNameText;
    public UiText? PrimarySelectDescText;
    public UiImage? SecondarySelectPreview;
    public UiText? SecondarySelectNameText;
    public UiText? SecondarySelectDescText;

    public Entity? TDMSpawnMenu;
    public List<Entity> TeamScoreTexts = new();
    public UiText? RedTeamScoreText;
    public UiText? BlueTeamScoreText;
    public Entity? TeamScoreBoardPanel;
    public Transform? BlueTeamScoreBoardPanel;
    public Transform? RedTeamScoreBoardPanel;
    public string BlueTeamScoreBoardEntry = "";
    public string RedTeamScoreBoardEntry = "";

    public Entity? DMSpawnMenu;
    public Entity? DeathMatchScoreBoardPanel;
    public UiText? GameTypeNameText;
    public Transform? DeatMatchScoreBoardEntryAnchor;
    public string DeathMatchScoreBoardEntry = "";

    public Entity? PlayerHUDPanel;
    public Entity? Crosshair;
    public UiText? WeaponNameText;
    public UiText? WeaponCurrentMagazineAmmoText;
    public UiText? WeaponReserveClipsText;

    /// <summary>The fire mode of a weapon with two ("AUTO", "SINGLE", "BURST"); empty for the others.</summary>
    public UiText? WeaponFireModeText;
    public UiText? PlayerHealthText;
    public UiText? PlayerUseText;
    public Entity? TimerScoreHolder;
    public Entity? EndGamePanel;
    public UiText? EndGameReasonText;
    public UiText? EndGameStandingsText;
    public UiText? IngameTimerText;
    public UiText? GunGameStepText;

    /// <summary>Under the gun game's step: how to draw the step's weapon while the last one is still in hand.</summary>
    public UiText? GunGameHintText;
    public Entity? ServerInfoPanel;
    public UiText? ServerNameText;
    public UiText? ServerGameTypeText;
    public UiText? CurrentMapText;

    public Entity? PauseMenuPanel;
    public bool Paused;
    public bool CanPause;

    public Transform? KillfeedPanel;
    public string KillFeedEntryTemplate = "";
    public Transform? ChatPanel;
    public string ChatEntryTemplate = "";
    public Entity? ChatTypePanel;
    public UiTextField? ChatInputfield;
    public bool WasTyping;

    public UiImage? Hitmarker;
    public UiImage? HitmarkerKill;
    public UiImage? Hitscreen;
    public UiImage? LevelFadeInImage;

    protected override void OnCreate() => instance = this;

    protected override void OnUpdate()
    {
        PauseMenuToggle();
        ChatActionHandler();
    }

    /// <summary>The pause control opens or closes the pause menu while playing.</summary>
    public void PauseMenuToggle()
    {
        var input = PlayerInputManager.instance;
        var game = GameManager.instance;
        if (input is null || game is null) return;
        if (!input.Pause || !game.MatchActive || !game.IsAlive || !CanPause) return;
        // Escape that closed a pop-up (the loadout, a question) in this frame does not also pause.
        if (ModalPopup.HasKeyboard(World)) return;
        // Escape while typing a chat line ends the typing; it takes another press to pause.
        if (WasTyping && !Paused)
        {
            EnableChatInputfield(false);
            return;
        }
        if (Paused) ResumeGame();
        else PauseGame();
    }

    public void PauseGame()
    {
        Paused = true;
        SetShown(PauseMenuPanel, true);
        GameManager.instance?.SetCursorLock(false);
        SetFreeze(true);
        SetShown(ServerInfoPanel, true);
    }

    public void ResumeGame()
    {
        Paused = false;
        SetShown(PauseMenuPanel, false);
        var game = GameManager.instance;
        game?.SetCursorLock(true);
        // A vehicle seat keeps the on-foot controls frozen.
        if (game is null || !game.InVehicle) SetFreeze(false);
        SetShown(ServerInfoPanel, false);
    }

    public void JoinRedTeam() => JoinTeam("red");

    public void JoinBlueTeam() => JoinTeam("blue");

    private void JoinTeam(string team)
    {
        var game = GameManager.instance;
        if (game is null || !game.CanSpawn) return;
        game.SpawnPlayer(team);
        foreach (var scoreText in TeamScoreTexts) scoreText.SetActive(true);
    }

    public void SpawnButton()
    {
        var game = GameManager.instance;
        if (game is not null && game.CanSpawn) game.SpawnPlayer("none");
    }

    /// <summary>
    /// Joins the emptier team: red when red is empty, else blue when blue is empty, else the smaller
    /// side. Equal teams pick nothing. The local player is left out of the counts (its "team" still
    /// holds the side it had on the previous map), and like the team buttons it spawns only while
    /// spawning is allowed.
    /// </summary>
    public void AutoAssign()
    {
        var game = GameManager.instance;
        var roster = TeamRoster.instance;
        if (game is null || roster is null || !game.CanSpawn) return;
        var choice = ChooseAutoAssignTeam(CountOthers(roster.PlayersByTeam[Team.red]), CountOthers(roster.PlayersByTeam[Team.blue]));
        if (choice is not null) JoinTeam(choice);
    }

    private static int CountOthers(List<NetPlayer> team)
    {
        int count = 0;
        foreach (var player in team)
            if (!player.IsLocal) count++;
        return count;
    }

    /// <summary>The team text auto-assignment spawns in, or null when the counts are equal and non-zero.</summary>
    internal static string? ChooseAutoAssignTeam(int red, int blue)
    {
        if (red == 0) return "red";
        if (blue == 0) return "blue";
        if (red > blue) return "blue";
        if (blue > red) return "red";
        return null;
    }

    private static void SetFreeze(bool frozen)
    {
        var input = PlayerInputManager.instance;
        if (input is not null) input.FreezePlayerControls = frozen;
    }

    internal static void SetShown(Entity? panel, bool shown) => panel?.SetActive(shown);
}
