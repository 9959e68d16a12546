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
        var point = spawns[Random.Range(0, spawns.Length)].Transform;
        var player = MatchNet.Spawn(template, PlayerSpawnSetup.RootAbove(point.Position), point.Rotation);
        if (player is null) return;
        LocalPlayerEntity = player;
        PlayerSpawnSetup.EnableOwnerParts(player, SceneCamera);
        MatchNet.RequireClient("SpawnPlayer").Local.SetPlayerTeam(team);
        PlayerSpawnSetup.ApplyTeam(player, MatchNet.RequireClient("SpawnPlayer").Local.GetPlayerTeam());
        EventManager.TriggerEvent("OnPlayerSpawn");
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
