/*
 * Runs the create-server page, where the player picks game type, map, limits and player count
 * before a room is made. Each stepper moves a remembered position through a list held by
 * GameManager, writes the entry found there back to GameManager and refreshes the label.
 * CreateServer later builds the room from those GameManager values, not from the labels or
 * positions. The sub-menu with the limit panels follows the current game type, and its open or
 * closed state is remembered in _menuClip.
 */
using System.Globalization;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

public sealed partial class MainMenuUI
{
    public void NextGameType() => StepGameType(forward: true);

    public void PrevioustGameType() => StepGameType(forward: false);

    /// <summary>
    /// Without a match manager or with an empty list nothing changes, so position, stored type and
    /// label stay in step. The sub-menu is refreshed last because it reads the type stored here.
    /// </summary>
    private void StepGameType(bool forward)
    {
        var game = GameManager.instance;
        if (game is null || game.GameTypeList.Length == 0) return;
        SelectedGameTypeInt = Step(SelectedGameTypeInt, game.GameTypeList.Length, forward);
        game.CurrentGameType = game.GameTypeList[SelectedGameTypeInt];
        ShowGameTypeChoice(game.CurrentGameType);
        UpdateGameTypeSettings();
    }

    public const string NotAvailableNote = " (not available yet)";

    /// <summary>The chosen game type's code, marked when this build has no rules for it; such a type cannot be created.</summary>
    private void ShowGameTypeChoice(GameType? type)
    {
        if (SelectedGameTypeText is not null)
            SelectedGameTypeText.Text = type is null ? "" : type.Playable ? type.GameTypeLoadName : type.GameTypeLoadName + NotAvailableNote;
        // No type at all also disables the button. An unplayable type still becomes the current
        // one, so the player can step past it, and CreateServer checks Playable again.
        if (CreateServerButton is not null) CreateServerButton.Interactable = type?.Playable ?? false;
    }

    public void NextMap() => StepMap(forward: true);

    public void PrevioustMap() => StepMap(forward: false);

    private void StepMap(bool forward)
    {
        var game = GameManager.instance;
        if (game is null || game.MapList.Length == 0) return;
        SelectedMapInt = Step(SelectedMapInt, game.MapList.Length, forward);
        game.CurrentMap = game.MapList[SelectedMapInt];
        if (SelectedMapText is not null) SelectedMapText.Text = game.CurrentMap.MapName;
        if (SelectedMapPreview is not null) SelectedMapPreview.Sprite = game.CurrentMap.MapLoadImage;
    }

    public void NextTimeLimit() => StepTimeLimit(forward: true);

    public void PrevioustTimeLimit() => StepTimeLimit(forward: false);

    private void StepTimeLimit(bool forward)
    {
        var game = GameManager.instance;
        if (game is null || game.TimeLimits.Length == 0) return;
        SelectedTimeLimitInt = Step(SelectedTimeLimitInt, game.TimeLimits.Length, forward);
        game.GameTimeLimit = game.TimeLimits[SelectedTimeLimitInt];
        // The label gets the position as well as the value, because the first entry reads "Unlim"
        // whatever number it holds.
        if (SelectedTimeLimitText is not null) SelectedTimeLimitText.Text = TimeLimitText(SelectedTimeLimitInt, game.GameTimeLimit);
    }

    public void NextScoreLimit() => StepScoreLimit(forward: true);

    public void PrevioustScoreLimit() => StepScoreLimit(forward: false);

    private void StepScoreLimit(bool forward)
    {
        var game = GameManager.instance;
        if (game is null || game.ScoreLimits.Length == 0) return;
        SelectedScoreLimitInt = Step(SelectedScoreLimitInt, game.ScoreLimits.Length, forward);
        int limit = game.ScoreLimits[SelectedScoreLimitInt];
        // The list's number is stored even for the first entry; only the label turns into "Unlim".
        game.GameScoreLimit = limit;
        if (SelectedScoreLimitText is not null)
            SelectedScoreLimitText.Text = SelectedScoreLimitInt == 0 ? "Unlim" : limit.ToString(CultureInfo.InvariantCulture);
    }

    public void IncreaseMaxPlayers()
    {
        SelectedMaxPlayersByte = ListStepping.IncreaseMaxPlayers(SelectedMaxPlayersByte);
        ApplyMaxPlayers();
    }

    public void DecreaseMaxPlayers()
    {
        SelectedMaxPlayersByte = ListStepping.DecreaseMaxPlayers(SelectedMaxPlayersByte);
        ApplyMaxPlayers();
    }

    /// <summary>
    /// Unlike the list steppers, this updates the label even without a match manager, since the
    /// count is kept in the menu itself.
    /// </summary>
    private void ApplyMaxPlayers()
    {
        var game = GameManager.instance;
        if (game is not null) game.MaxPlayers = SelectedMaxPlayersByte;
        if (SelectedMaxPlayersText is not null) SelectedMaxPlayersText.Text = SelectedMaxPlayersByte.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The settings button toggles the game-type sub-menu.</summary>
    public void OpenGameTypeSettingMenu()
    {
        // Before the first use _menuClip is null, which counts as closed, so the first press opens
        // the sub-menu.
        if (_menuClip == OpenClip)
        {
            CloseGameTypeSettingMenu();
            return;
        }
        // Done before the panel appears, so it opens with the limits of the current game type.
        UpdateGameTypeSettings();
        _menuClip = OpenClip;
        MenuAnimationComponent?.Play(OpenClip);
        SetShown(GameTypeSettingsPanel, true);
    }

    public void CloseGameTypeSettingMenu()
    {
        _menuClip = CloseClip;
        MenuAnimationComponent?.Play(CloseClip);
        SetShown(GameTypeSettingsPanel, false);
    }

    /// <summary>
    /// Only visibility changes here: a hidden limit keeps its value in GameManager, and
    /// CreateServer still sends it. With no type chosen the panels stay as they were.
    /// </summary>
    public void UpdateGameTypeSettings()
    {
        var type = GameManager.instance?.CurrentGameType;
        if (type is null) return;
        SetShown(ScoreLimitPanel, type.ScoreLimitEnabled);
        SetShown(TimeLimitPanel, type.TimeLimitEnabled);
    }

    public void CloseCreateServerMenu()
    {
        // The check keeps the closing clip from playing when the sub-menu is not showing.
        if (GameTypeSettingsPanel is not null && GameTypeSettingsPanel.ActiveSelf) CloseGameTypeSettingMenu();
    }

    // The clip player has no notion of a current clip, so the menu remembers the one it made current.
    private string? _menuClip;

    /// <summary>
    /// These names serve both as the clips to play and as the open or closed state compared in
    /// OpenGameTypeSettingMenu.
    /// </summary>
    public const string OpenClip = "OpenGameTypeMenu";
    public const string CloseClip = "CloseGameTypeMenu";

    /// <summary>
    /// Callers rule out an empty list first, and use the result directly as an index.
    /// </summary>
    private static int Step(int position, int count, bool forward) =>
        forward ? ListStepping.Next(position, count) : ListStepping.Previous(position, count);

    /// <summary>"Unlim" for the first choice, otherwise the minutes in their shortest form (5, 7.5).</summary>
    internal static string TimeLimitText(int position, float minutes) =>
        position == 0 ? "Unlim" : minutes.ToString(CultureInfo.InvariantCulture);

    private static void SetShown(Engine.Entity? panel, bool shown) => panel?.SetActive(shown);
}
