using Shooter.Bench.Match;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.Weapons;

namespace Shooter.Bench.Weapons;

/// <summary>
/// The weapons' load on the match benchmark: every player holds the assault rifle and keeps its trigger
/// down while it walks (a shot every 0.1 s rounded up to whole frames, with its rays, impacts, recoil,
/// HUD and third-person calls to the other peers), reloading by itself; spare magazines are topped up
/// so the rifles never run dry.
/// </summary>
public sealed class AutoFireLoad : IMatchBenchLoad
{
    private const int AssaultRifle = 0;

    public string Name => "16 players firing automatic rifles";

    public void Setup(World world, int peer)
    {
        var input = PlayerInputManager.instance!;
        input.CommandSource = new Trigger(input.CommandSource);
        var manager = GameManager.instance!.LocalPlayerEntity!.GetComponent<PlayerWeaponManager>()!;
        manager.GiveWeapon(AssaultRifle);
        manager.EquipWeapon(manager.PlayerInventory.Count - 1);
    }

    public void BeforeFrame(World world, int peer, int frame)
    {
        if (PlayerWeaponManager.instance?.CurrentPlayerWeapon is { Clips: < 2 } rifle) rifle.Clips = 4;
    }

    // The walker's command with the trigger held.
    private sealed class Trigger(IPlayerCommandSource? inner) : IPlayerCommandSource
    {
        public void Fill(ref PlayerCommand command)
        {
            inner?.Fill(ref command);
            command.Attack = true;
        }
    }
}
