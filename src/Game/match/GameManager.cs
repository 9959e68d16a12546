using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.UI;
using Shooter.Game.Network;

namespace Shooter.Game.Match;

// The per-peer match manager: the settings chosen in the menu, the lists they index, the local
// player's match flags and the match-wide operations (scene loads, game-type start, spawning,
// match end, map rotation, kill feed and chat lines). Lives on an entity kept across scene loads.
public sealed partial class GameManager : Component
{
    private static readonly WorldSlot<GameManager> s_instance = new();

    public static GameManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    // ---- settings of the current match ----
    public NetView? GameManagerNetView;
    public string GameName = "";
    public byte MaxPlayers = 20;
    public MapSettings? CurrentMap;
    public GameType? CurrentGameType;
    public float GameTimeLimit = 0.1f;
    public float GameScoreLimit = 0.1f;
    public int MaxVehicles = 2;
    public float RespawnDelay = 5f;

    // ---- lists and references (set by the scene assembly) ----
    public GameType[] GameTypeList = [];
    public float[] TimeLimits = [];
    public int[] ScoreLimits = [];
    public MapSettings[] MapList = [];
    public string[] ServerRotation = [];
    // Position of the last scene loaded through the rotation (-1 before the first).
    private int ServerRotationIndex = -1;
    private bool _isInstance;
    public Weapon[] AllGameWeapons = [];
    public List<int> NotAllowedWeapons = [];
    // Template names of the player entities for each side.
    public string RedTeamPlayer = "";
    public string BlueTeamPlayer = "";
    public string NoneTeamPlayer = "";
    public string[] VehicleTemplates = [];
    public Entity? LoadingPanel;
    public UiImage? LoadImage;
    public Entity? ErrorMessagePanel;
    public UiText? ErrorMessageText;
    public string[] IngameEffectsReferences = [];
    public int PlayerPrimaryWeapon;
    public int PlayerSecondaryWeapon = 4;
    public SoundSource? AmbientAudioSource;
    public SoundClip[] AmbientAudioclips = [];

    // ---- state of the local peer in the match ----
    public bool MapChanged;
    public bool Ingame;
    public bool Teambased;
    public Team CurrentTeam;
    public bool IsAlive;
    public bool InVehicle;
    public bool MatchActive;
    public bool CanSpawn;
    public bool HasTeam;
    public bool AllowLoadout = true;
    public bool CanSpawnVehicles = true;

    public Entity[] DeathMatchSpawns = [];
    public Entity[] RedTeamSpawns = [];
    public Entity[] BlueTeamSpawns = [];
    public Entity? CurrentVehicle;
    public float GameTimeLeft = 1f;
    public int StartTime;
    public float EndGameTime = 15f;
    public Entity? SceneCamera;
    public string EndGameReason = "";

    protected override void OnCreate()
    {
        var existing = instance;
        if (existing is not null && existing != this)
        {
            Entity.Destroy();
            return;
        }
        instance = this;
        _isInstance = true;
        Entity.SurviveSceneLoads();
        World.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // The slot already reads null for a destroyed component, so remember who registered.
        if (!_isInstance) return;
        World.Scenes.Loaded -= OnSceneLoaded;
        s_instance.Set(World, null);
    }
}
