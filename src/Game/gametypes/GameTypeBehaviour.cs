using System.Collections;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.GameTypes;

// The lifecycle every game type shares: listeners on the event bus while enabled, the start
// logic, spawn menu, spawning and respawning, the match clock, the scoreboard, the end of the
// match and, on the host, the move to the next map. Game types override only what differs.
public abstract class GameTypeBehaviour : Component, INetListener
{
    public const string TimeLimitReason = "Time limit Reached!";

    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;
    private bool _shownUnlimited;
    private RoutineHandle? _nextMapWait;
    private NetRoom? _nextMapWaitRoom;
    private bool _endScreenShown;
    private NetClient? _listeningTo;

    protected static GameManager Manager =>
        GameManager.instance ?? throw new InvalidOperationException("A game type runs without a GameManager.");

    protected override void OnEnable()
    {
        RegisterListeners();
        Networking.Listen(ref _listeningTo, MatchNet.Client, this);
        StartGameLogic();
    }

    protected virtual void RegisterListeners()
    {
        EventManager.StartListening("OnPlayerRespawn", OnPlayerRespawn);
        EventManager.StartListening("OnPlayerSpawn", OnPlayerSpawn);
        EventManager.StartListening("DisableGameType", DisableGameType);
        EventManager.StartListening("ShowSpawnMenu", ShowSpawnMenu);
        RegisterExtraListeners();
        EventManager.StartListening("GameTypeEndGame", GameTypeEndGame);
    }

    protected virtual void RegisterExtraListeners() { }

    protected virtual void RemoveExtraListeners() { }

    protected virtual void DisableGameType()
    {
        EventManager.StopListening("OnPlayerRespawn", OnPlayerRespawn);
        EventManager.StopListening("OnPlayerSpawn", OnPlayerSpawn);
        EventManager.StopListening("DisableGameType", DisableGameType);
        EventManager.StopListening("ShowSpawnMenu", ShowSpawnMenu);
        RemoveExtraListeners();
        EventManager.StopListening("GameTypeEndGame", GameTypeEndGame);
        Networking.Listen(ref _listeningTo, null, this);
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (Manager.MatchActive)
        {
            HandleIngameTimer();
            DisplayIngameTimer();
        }
        ToggleScoreboard();
    }

    protected virtual void StartGameLogic()
    {
        var gm = Manager;
        var ui = InGameUI.instance;
        var input = PlayerInputManager.instance;
        if (input is not null) input.FreezePlayerControls = false;
        gm.HasTeam = false;
        gm.SetCursorLock(false);
        gm.CanSpawn = true;
        gm.InVehicle = false;

        var room = MatchNet.Room;
        if (ui?.ServerNameText is { } serverName) serverName.Text = room?.Name ?? "";
        gm.GameScoreLimit = ReadScoreLimit(room);
        string? map = room?.Properties[MatchProps.Map]?.ToString();
        foreach (var entry in gm.MapList)
            if (entry.MapName == map) gm.CurrentMap = entry;
        if (ui?.CurrentMapText is { } mapText) mapText.Text = gm.CurrentMap?.MapName ?? "";
        if (ui?.ServerGameTypeText is { } typeText) typeText.Text = gm.CurrentGameType?.GameTypeFullName ?? "";

        if (MatchNet.IsHost) HostStartStep(room);
        _shownMinutes = _shownSeconds = int.MinValue;
        _shownUnlimited = false;
        _endScreenShown = false;
        Log.Info($"Match started on {gm.CurrentMap?.MapName}: {gm.CurrentGameType?.GameTypeFullName}");
        // A joiner's clock counts from the host's start: say where it stands (for the log reader).
        if (gm.MatchActive && gm.GameTimeLimit != 0)
            Log.Info($"Match clock: {MatchClock.Format(MatchClock.TimeLeft(gm.GameTimeLimit, MatchNet.ServerTime, gm.StartTime))} left");
        ShowSpawnMenu();
    }

    // What only the host does when the game logic starts: write the match's start time. Game types
    // that also set up the map (the test type's props and vehicles) wrap it.
    protected virtual void HostStartStep(NetRoom? room) => WriteStartTime(room);

    protected static void WriteStartTime(NetRoom? room) => room?.SetProperty(MatchProps.StartTime, MatchNet.ServerTime);

    // "sl" holds a whole number as a float; its decimal text is parsed as an integer. A value that
    // does not parse (a hostile or broken room) keeps the previous limit instead of throwing.
    private float ReadScoreLimit(NetRoom? room)
    {
        var raw = room?.Properties[MatchProps.ScoreLimit];
        string text = raw is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : raw?.ToString() ?? "";
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int limit))
            return limit;
        Log.Warning($"Room score limit \"{text}\" is not a whole number; keeping {Manager.GameScoreLimit}.");
        return Manager.GameScoreLimit;
    }

    protected virtual void ShowSpawnMenu()
    {
        var gm = Manager;
        gm.SceneCamera?.SetActive(true);
        var ui = InGameUI.instance;
        if (ui is not null)
        {
            if (ui.Paused) ui.ResumeGame();
            ui.EnableChatInputfield(false);
            SpawnMenu(ui)?.SetActive(true);
            ui.ServerInfoPanel?.SetActive(true);
        }
        gm.SetCursorLock(false);
    }

    // The spawn menu this game type shows, as its definition says.
    protected static Entity? SpawnMenu(InGameUI ui) =>
        Manager.CurrentGameType?.SpawnMenu == TeamMode.Teams ? ui.TDMSpawnMenu : ui.DMSpawnMenu;

    private static TeamMode ScoreboardMode => Manager.CurrentGameType?.Scoreboard ?? TeamMode.NoTeams;

    protected virtual void OnPlayerRespawn() => Manager.SpawnPlayer(Manager.CurrentTeam.ToString());

    /// <summary>The respawn event spawns the player again by itself; a type that shows its spawn menu instead says false.</summary>
    public virtual bool RespawnsAutomatically => true;

    protected virtual void OnPlayerSpawn()
    {
        var gm = Manager;
        var ui = InGameUI.instance;
        var input = PlayerInputManager.instance;
        if (ui is not null)
        {
            SpawnMenu(ui)?.SetActive(false);
            ui.ServerInfoPanel?.SetActive(false);
            ui.TimerScoreHolder?.SetActive(true);
            ui.PlayerHUDPanel?.SetActive(true);
        }
        if (UnfreezeRightAfterHud && input is not null) input.FreezePlayerControls = false;
        if (ui is not null) ui.CanPause = true;
        gm.IsAlive = true;
        gm.CurrentTeam = MatchNet.LocalPlayer?.GetPlayerTeam() ?? Team.none;
        if (ui is null || !ui.Paused)
        {
            gm.SetCursorLock(false);
            if (input is not null) input.FreezePlayerControls = false;
        }
        _spawnedAt = World.Time.Time;
        GiveSpawnWeapons();
    }

    // The weapon manager takes slot 1 into the hand this long after it starts (at the spawn).
    public const float WeaponManagerArmDelay = 0.2f;
    private float _spawnedAt;

    // A long frame (a spawn on a slow machine) can make the weapon manager's own start, which takes
    // slot 1 into the hand, run before the spawn weapons arrived; it then found only the knife.
    // Taking slot 1 here ends where the normal order ends.
    protected void TakeSecondSlotIfArmedEarly(Entity player)
    {
        if (World.Time.Time - _spawnedAt < WeaponManagerArmDelay) return;
        var weapons = player.GetComponent<IWeaponSlots>();
        if (weapons is null || weapons.SlotCount < 2) return;
        Log.Info($"Weapons of {player.Name} were armed before the spawn weapons arrived; taking slot 1.");
        weapons.EquipWeapon(1);
    }

    // Game types whose controls are released as soon as the HUD shows, even while paused.
    protected virtual bool UnfreezeRightAfterHud => false;

    // The loadout, a moment after spawning.
    protected virtual void GiveSpawnWeapons() => CallLater(nameof(SetPlayerWeapon), 0.1f);

    protected virtual void SetPlayerWeapon()
    {
        var gm = Manager;
        if (LocalPlayerEntity is not { } player) return;
        PlayerSpawnSetup.GiveLoadout(player, gm.PlayerPrimaryWeapon, gm.PlayerSecondaryWeapon);
        TakeSecondSlotIfArmedEarly(player);
    }

    // The local player entity, reached through the local peer's tag object (or, before the player's
    // own start has set it, the entity the last spawn created); null while there is none.
    protected static Entity? LocalPlayerEntity =>
        MatchNet.LocalPlayer?.Tag is Entity player && player.Exists() ? player
        : Manager.LocalPlayerEntity is { } spawned && spawned.Exists() ? spawned : null;

    protected virtual void GameTypeEndGame()
    {
        var gm = Manager;
        gm.CanSpawn = false;
        gm.IsAlive = false;
        var ui = InGameUI.instance;
        ui?.PlayerHUDPanel?.SetActive(false);
        gm.CurrentTeam = Team.none;
        gm.HasTeam = false;
        gm.InVehicle = false;
        gm.MatchActive = false;
        if (PlayerInputManager.instance is { } input) input.FreezePlayerControls = true;
        // The weapon in hand would stay drawn under the end panel, its sounds playing on; the next
        // match's spawn arms a new player.
        if (LocalPlayerEntity is { } player) PlayerLifeHooks.StopWeapons(player);
        if (MatchNet.IsHost)
        {
            BeginWaitToLoadNextMap();
            MatchNet.Room?.SetProperty(MatchProps.EndTime, MatchNet.ServerTime);
        }
        if (ui is not null)
        {
            ui.EndGamePanel?.SetActive(true);
            if (ui.EndGameReasonText is { } reason) reason.Text = gm.EndGameReason;
        }
        _endScreenShown = true;
        ShowStandings();
    }

    // Whether this peer shows the end of the current match.
    protected bool EndScreenShown => _endScreenShown;

    // The final standings under the reason; kept current while the last kill's numbers arrive.
    private void ShowStandings()
    {
        if (InGameUI.instance?.EndGameStandingsText is not { } text) return;
        text.Text = ScoreboardMode == TeamMode.Teams ? EndStandings.Teams() : EndStandings.TopPlayers(MatchNet.Client?.Players);
    }

    void INetListener.OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed)
    {
        if (_endScreenShown) ShowStandings();
    }

    void INetListener.OnRoomPropertiesChanged(PropertyTable changed)
    {
        if (_endScreenShown) ShowStandings();
    }

    private void BeginWaitToLoadNextMap()
    {
        var room = MatchNet.Room;
        if (_nextMapWait is { IsDone: false })
        {
            if (ReferenceEquals(_nextMapWaitRoom, room)) return;
            // A wait left over from a room this peer has since left must not move the new room on.
            StopRoutine(_nextMapWait);
        }
        _nextMapWaitRoom = room;
        _nextMapWait = StartRoutine(WaitToLoadNextMap(room));
    }

    private IEnumerator WaitToLoadNextMap(NetRoom? room)
    {
        yield return new WaitSeconds(Manager.EndGameTime);
        _nextMapWaitRoom = null;
        if (!ReferenceEquals(MatchNet.Room, room)) yield break;
        _endScreenShown = false;
        // The host may have left the match while the end screen was up; then there is nothing to load.
        if (!MatchNet.IsHost || Manager.GameManagerNetView is not { } view) yield break;
        BeforeLoadNextMap();
        view.RemoveBufferedCalls();
        view.Call("LoadNextMap", CallTarget.All, "TestMap");
    }

    // Team game types zero the team scores here.
    protected virtual void BeforeLoadNextMap() { }

    // The host that would have moved everyone on left during the end screen: the new host takes
    // over the wait, otherwise every peer would stay on the end screen for good.
    void INetListener.OnHostChanged(NetPlayer newHost)
    {
        if (newHost.IsLocal && _endScreenShown && !Manager.MatchActive) BeginWaitToLoadNextMap();
    }

    private void HandleIngameTimer()
    {
        var gm = Manager;
        if (gm.GameTimeLimit != 0)
            gm.GameTimeLeft = MatchClock.TimeLeft(gm.GameTimeLimit, MatchNet.ServerTime, gm.StartTime);
        if (gm.GameTimeLeft >= 0) return;
        gm.MatchActive = false;
        gm.GameTimeLeft = 0;
        if (MatchNet.IsHost)
            gm.GameManagerNetView?.Call("EndGame", CallTarget.AllBuffered, TimeLimitReason);
    }

    private void DisplayIngameTimer()
    {
        var gm = Manager;
        if (InGameUI.instance?.IngameTimerText is not { } timer) return;
        if (gm.GameTimeLimit == 0)
        {
            if (_shownUnlimited) return;
            timer.FontSize = MatchClock.UnlimitedFontSize;
            timer.Text = MatchClock.UnlimitedText;
            _shownUnlimited = true;
            return;
        }
        _shownUnlimited = false;
        var (minutes, seconds) = MatchClock.Split(gm.GameTimeLeft);
        // The text changes once a second; it is written into the text's own buffer, never a new string.
        if (minutes == _shownMinutes && seconds == _shownSeconds) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        Span<char> text = stackalloc char[MatchClock.MaxLength];
        timer.SetText(MatchClock.Write(minutes, seconds, text));
    }

    private void ToggleScoreboard()
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        bool held = PlayerInputManager.instance?.Scoreboard ?? false;
        if (held && !ui.ShowScoreBoard)
        {
            ShowScoreBoard();
            ui.ShowScoreBoard = true;
        }
        else if (!held && ui.ShowScoreBoard)
        {
            HideScoreBoard();
            ui.ShowScoreBoard = false;
        }
    }

    protected virtual void ShowScoreBoard()
    {
        if (ScoreboardMode == TeamMode.Teams) Scoreboards.ShowTeams(World);
        else Scoreboards.ShowDeathMatch(World);
    }

    protected virtual void HideScoreBoard()
    {
        var ui = InGameUI.instance;
        Scoreboards.Hide(World, ScoreboardMode == TeamMode.Teams ? ui?.TeamScoreBoardPanel : ui?.DeathMatchScoreBoardPanel);
    }
}
