using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Weapons;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Content;

// The persistent entity of the match core: the match manager with its network view, the room
// connection, the ambient player and the game-type components, configured from MatchConfiguration.
public static class MatchSetup
{
    public const string EntityName = "GameManager";
    public const int GameManagerViewId = 1;

    public const string RedTeamPlayerTemplate = "RedTeamPlayer";
    public const string BlueTeamPlayerTemplate = "BlueTeamPlayer";
    public const string NoneTeamPlayerTemplate = "NoneTeamPlayer";

    // Builds the managers once per world; a second call (every main-menu load) does nothing.
    public static GameManager? BuildPersistentManagers(World world)
    {
        if (AlreadyBuilt(world)) return null;
        var root = world.CreateEntity(EntityName);
        root.SurviveSceneLoads();
        root.AddComponent<NetView>(v => v.ViewId = GameManagerViewId);
        var ambient = root.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 0f;
            s.Channel = SoundChannel.Ambient;
        });
        // The game types' rules components sit on the root, disabled until their match starts.
        GameTypeDefinition.Validate(MatchConfiguration.GameTypes);
        GameType[] gameTypes = [.. MatchConfiguration.GameTypes.Select(t => t.Build(root))];
        var manager = root.AddComponent<GameManager>(gm => Configure(gm, root, ambient, gameTypes));
        root.AddComponent<NetworkManager>(nm => nm.GameVersion = MatchConfiguration.GameVersion);
        return manager;
    }

    // The singleton registers itself only once its creation hook ran, which a scene builder's
    // construction scope defers; the entity itself is there at once.
    private static bool AlreadyBuilt(World world)
    {
        using (world.Enter())
            if (GameManager.instance is not null) return true;
        return world.FindComponent<GameManager>() is not null;
    }

    public static void Configure(GameManager gm, Entity root, SoundSource ambient, GameType[] gameTypes)
    {
        gm.GameManagerNetView = root.GetComponent<NetView>();
        gm.GameTypeList = gameTypes;
        gm.TimeLimits = [.. MatchConfiguration.TimeLimits];
        gm.ScoreLimits = [.. MatchConfiguration.ScoreLimits];
        gm.MapList = [.. MapCatalogue.MapNames.Select(name =>
        {
            var map = MapCatalogue.Get(name);
            return new MapSettings { MapName = map.Name, AllowVehicles = map.AllowVehicles, MapLoadImage = MapPreview.For(map) };
        })];
        gm.ServerRotation = [.. MatchConfiguration.ServerRotation];
        gm.AllGameWeapons = MatchWeapons.Build();
        gm.PlayerPrimaryWeapon = MatchConfiguration.DefaultPrimaryWeapon;
        gm.PlayerSecondaryWeapon = MatchConfiguration.DefaultSecondaryWeapon;
        gm.RespawnDelay = MatchConfiguration.RespawnDelay;
        // Effect 0 is the explosion a land mine shows (the effects come with the weapon templates).
        gm.IngameEffectsReferences = [Weapons.EffectTemplates.Explosion];
        gm.MaxVehicles = MatchConfiguration.MaxVehicles;
        gm.VehicleTemplates = [.. Vehicles.VehicleTemplates.Names];
        gm.RedTeamPlayer = RedTeamPlayerTemplate;
        gm.BlueTeamPlayer = BlueTeamPlayerTemplate;
        gm.NoneTeamPlayer = NoneTeamPlayerTemplate;
        gm.AmbientAudioSource = ambient;
    }
}
