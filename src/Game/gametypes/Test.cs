using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Game.Vehicles;
using Shooter.Game.WorldObjects;
using Shooter.Net;

namespace Shooter.Game.GameTypes;

// The test type: deathmatch whose host fills the map with breakable props and, once per room and
// only on maps that allow them, vehicles; a dead player goes back to the spawn menu.
public sealed class Test : GameTypeBehaviour
{
    protected override void StartGameLogic()
    {
        InGameUI.instance?.LevelFadeIn();
        base.StartGameLogic();
    }

    protected override void HostStartStep(NetRoom? room)
    {
        DestroyAbleObjectManager.instance?.Init();
        WriteStartTime(room);
        var gm = Manager;
        foreach (var map in gm.MapList)
        {
            if (!ReferenceEquals(map, gm.CurrentMap) || !map.AllowVehicles || !gm.CanSpawnVehicles) continue;
            VehicleManager.instance?.Init();
            gm.CanSpawnVehicles = false;
        }
    }

    protected override void OnPlayerRespawn() => ShowSpawnMenu();

    public override bool RespawnsAutomatically => false;

    protected override void OnPlayerSpawn()
    {
        base.OnPlayerSpawn();
        if (PlayerInputManager.instance is { } input) input.FreezePlayerControls = false;
    }
}
