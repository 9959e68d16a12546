using Shooter.Engine;
using Shooter.Game.UI;

namespace Shooter.Game.Match;

public sealed partial class GameManager
{
    // The entity the last SpawnPlayer created for the local peer.
    public Entity? LocalPlayerEntity { get; private set; }

    // Team is "red", "blue" or "none"; any other text is a bug in the caller.
    public void SpawnPlayer(string Team)
    {
        var (template, spawns, team) = Team switch
        {
            "red" => (RedTeamPlayer, RedTeamSpawns, Match.Team.red),
            "blue" => (BlueTeamPlayer, BlueTeamSpawns, Match.Team.blue),
            "none" => (NoneTeamPlayer, DeathMatchSpawns, Match.Team.none),
            _ => throw new ArgumentException($"SpawnPlayer takes \"red\", \"blue\" or \"none\", not \"{Team}\".", nameof(Team)),
        };
        if (spawns.Length == 0)
        {
            Log.Warning($"SpawnPlayer(\"{Team}\"): the scene has no spawn points for that side.");
            return;
        }
        var point = FreeSpawnPoint(spawns).Transform;
        var player = MatchNet.Spawn(template, PlayerSpawnSetup.RootAbove(point.Position), point.Rotation);
        if (player is null) return;
        LocalPlayerEntity = player;
        PlayerSpawnSetup.EnableOwnerParts(player, SceneCamera);
        MatchNet.RequireClient("SpawnPlayer").Local.SetPlayerTeam(team);
        PlayerSpawnSetup.ApplyTeam(player, MatchNet.RequireClient("SpawnPlayer").Local.GetPlayerTeam());
        EventManager.TriggerEvent("OnPlayerSpawn");
    }

    // Nearer than this to a living player's feet, a spawn point is taken (a player's capsule is 0.8 m wide).
    private const float TakenSpawnRadius = 1.2f;

    // A random spawn point with no living player on it, or any when all are taken: players put inside each
    // other can only walk apart. Two peers spawning in the same frame can still pick one point (neither
    // sees the other yet).
    private Entity FreeSpawnPoint(Entity[] spawns)
    {
        int free = 0;
        foreach (var s in spawns) if (!SpawnPointTaken(s.Transform.Position)) free++;
        if (free == 0) return spawns[Random.Range(0, spawns.Length)];
        int pick = Random.Range(0, free);
        foreach (var s in spawns)
        {
            if (SpawnPointTaken(s.Transform.Position)) continue;
            if (pick-- == 0) return s;
        }
        throw new InvalidOperationException($"No free spawn point left of {free} counted among {spawns.Length}.");
    }

    private bool SpawnPointTaken(System.Numerics.Vector3 feet)
    {
        foreach (var player in World.FindAllWithTag("Player"))
        {
            if (player.IsDestroyed || player.GetComponent<Player.PlayerStats>() is not { isAlive: true }) continue;
            var at = player.Transform.Position;
            float dx = at.X - feet.X, dz = at.Z - feet.Z;
            if (dx * dx + dz * dz < TakenSpawnRadius * TakenSpawnRadius && MathF.Abs(at.Y - feet.Y) < 3f) return true;
        }
        return false;
    }

    // Shows or hides the local player's own camera (used when entering and leaving a vehicle).
    public void SetPlayerCameraActiveState(bool Toggle)
    {
        if (MatchNet.LocalPlayer?.Tag is Entity player && player.Exists())
            PlayerSpawnSetup.SetCameraActive(player, Toggle);
    }

    // The cursor stays free and visible whatever is asked: the on-screen buttons must stay usable,
    // and mouse look reads raw motion while the engine draws the pointer for the widgets.
    public void SetCursorLock(bool Toggle)
    {
        _ = Toggle;
        PointerMode.Apply(World);
    }
}
