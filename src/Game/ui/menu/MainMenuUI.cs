using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>
/// The main menu: connection status, player name, the create-server form with its game-type
/// settings, the server list, and the display settings. Choices go straight into the match manager.
/// </summary>
public sealed partial class MainMenuUI : Component
{
    public const string PlayerNameKey = "PlayerName";

    private static readonly WorldSlot<MainMenuUI> s_instance = new();

    public static MainMenuUI? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public Entity? MainMenuPanel;
    public UiText? ConnectionStatusText;

    public Transform? ServerListPanel;
    public string ServerListEntryTemplate = "";
    public bool JustLoadedServerList;
    private readonly List<Entity> ServerListEntries = new();

    public UiTextField? GameNameInputField;
    public UiText? SelectedGameTypeText;
    public UiText? SelectedMapText;
    public UiText? SelectedMaxPlayersText;
    public UiImage? SelectedMapPreview;
    public UiButton? CreateServerButton;
    private int SelectedGameTypeInt;
    private int SelectedMapInt;
    private byte SelectedMaxPlayersByte;

    public Entity? GameTypeSettingsPanel;
    public ClipPlayer? MenuAnimationComponent;
    public Entity? TimeLimitPanel;
    public UiText? SelectedTimeLimitText;
    private int SelectedTimeLimitInt;
    public Entity? ScoreLimitPanel;
    public UiText? SelectedScoreLimitText;
    private int SelectedScoreLimitInt;

    public UiTextField? PlayerNameInputfield;
    public UiDropdown? ResolutionDropDown;
    private ScreenResolution[] Resolutions = [];

    // The start-up name, chosen at creation so that it reaches the server with the connection's
    // first message: the match manager connects as soon as the scene has loaded, before the menu's
    // first frame, and a nickname set while connecting would otherwise arrive only in a room.
    private string _startName = "";

    protected override void OnCreate()
    {
        instance = this;
        string stored = World.Preferences.HasKey(PlayerNameKey) ? World.Preferences.GetString(PlayerNameKey) : "";
        _startName = stored.Length > 0 ? stored : "Player:" + Random.Range(0, 9999).ToString(CultureInfo.InvariantCulture);
        _nameIsGenerated = stored.Length == 0;
        _lastName = _startName;
        var client = Client;
        if (client is not null) client.Nickname = _startName;
    }

    protected override void OnStart()
    {
        PointerMode.Apply(World);
        IndexResolution();
        OnMenuStart();
        Log.Info("Main menu: ready");
    }

    private void OnMenuStart()
    {
        if (GameNameInputField is not null) GameNameInputField.Text = "Room:" + Random.Range(0, 9999).ToString(CultureInfo.InvariantCulture);
        string name = _startName;
        if (PlayerNameInputfield is not null) PlayerNameInputfield.SetTextWithoutNotify(name);
        var client = Client;
        if (client is not null) client.Nickname = PlayerNameInputfield?.Text ?? name;

        var game = GameManager.instance;
        if (game is null) return;
        ShowGameTypeChoice(game.CurrentGameType);
        if (SelectedMapText is not null) SelectedMapText.Text = game.CurrentMap?.MapName ?? "";
        if (SelectedMapPreview is not null && game.MapList.Length > 0) SelectedMapPreview.Sprite = game.MapList[0].MapLoadImage;
    }

    private NetConnectionState? _shownState;

    protected override void OnPhysicsStep()
    {
        var game = GameManager.instance;
        if (game is not null && game.Ingame) return;
        if (ConnectionStatusText is null) return;
        var state = Client?.State ?? NetConnectionState.Disconnected;
        // The text changes only with the state, so the steady menu writes (and allocates) nothing.
        if (_shownState == state) return;
        _shownState = state;
        ConnectionStatusText.Text = state.ToString();
    }

    // A numbered start-up name is a stand-in: the first click on the field empties it so the typed
    // name replaces it instead of being appended to it; left empty, the stand-in comes back.
    private bool _nameIsGenerated;
    private string _lastName = "";

    public void OnPlayerNameFocused()
    {
        var field = PlayerNameInputfield;
        if (_nameIsGenerated && field is not null && field.Text == _startName) field.SetTextWithoutNotify("");
    }

    public void OnPlayerNameEndEdit(string text)
    {
        var field = PlayerNameInputfield;
        if (field is null || text.Trim().Length > 0) return;
        field.SetTextWithoutNotify(_lastName);
        SetPlayername(_lastName);
    }

    public void SetPlayername(string name)
    {
        if (name.Trim().Length > 0)
        {
            _nameIsGenerated = false;
            _lastName = name;
        }
        var client = Client;
        if (client is not null) client.Nickname = name;
        World.Preferences.SetString(PlayerNameKey, name);
    }

    public void SetResolution(int resolutionindex)
    {
        if (resolutionindex < 0 || resolutionindex >= Resolutions.Length) return;
        var r = Resolutions[resolutionindex];
        World.Host.SetResolution(r.Width, r.Height, World.Host.FullScreen);
    }

    public void SetQuality(int QualityIndex) => World.Host.QualityLevel = QualityIndex;

    public void SetFullScreen(bool isFullScreen) => World.Host.FullScreen = isFullScreen;

    /// <summary>Quits; asks first when players are connected to the server this game hosts.</summary>
    public void QuitGame() => QuitQuestion.Request(World);

    /// <summary>Fills the resolution dropdown with the display's modes and selects the current one.</summary>
    private void IndexResolution()
    {
        Resolutions = DisplayModes.Supported(World.Host);
        if (ResolutionDropDown is null) return;
        ResolutionDropDown.ClearOptions();
        var options = new List<string>(Resolutions.Length);
        int current = 0;
        var host = World.Host;
        for (int i = 0; i < Resolutions.Length; i++)
        {
            var r = Resolutions[i];
            options.Add(r.Width.ToString(CultureInfo.InvariantCulture) + " x " + r.Height.ToString(CultureInfo.InvariantCulture));
            if (r.Width == host.ScreenWidth && r.Height == host.ScreenHeight) current = i;
        }
        ResolutionDropDown.AddOptions(options);
        ResolutionDropDown.SetValueWithoutNotify(current);
        ResolutionDropDown.RefreshShownValue();
    }
}
