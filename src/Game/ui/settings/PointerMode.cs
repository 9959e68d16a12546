using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

/// <summary>
/// How the pointer behaves. The cursor always stays free and visible to the player; in a match on
/// desktop the engine takes raw mouse motion for the look axes and moves its own drawn pointer with
/// it, so looking keeps turning at the window's edge and the on-screen buttons stay clickable.
/// Menus and touch mode use the system cursor.
/// </summary>
public static class PointerMode
{
    public static void Apply(World world)
    {
        var input = world.Input;
        bool inMatch = PlayerInputManager.instance is { } manager && manager.World == world && !manager.IsTouchMode;
        input.CursorLock = inMatch ? CursorMode.Locked : CursorMode.Free;
        input.CursorVisible = true;
    }
}
