using Shooter.Engine;

namespace Shooter.Game.Player.Bots;

/// <summary>
/// The words of an input script's "bot" line: "chase NAME" walks at the named player, "attack NAME"
/// also fires at it, "off" gives the player back to the devices.
/// </summary>
public static class ScriptBots
{
    public static void Run(World world, string text)
    {
        var input = PlayerInputManager.instance;
        if (input is null)
        {
            world.Log.Warning($"bot \"{text}\" ignored: no player input in this scene.");
            return;
        }
        var words = text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        switch (words)
        {
            case ["off"]:
                input.CommandSource = null;
                world.Log.Info("Bot: off");
                break;
            case ["chase" or "attack", var name]:
                input.CommandSource = new ChaseBot(name, fire: words[0] == "attack");
                world.Log.Info($"Bot: {words[0]} {name}");
                break;
            default:
                world.Log.Warning($"bot \"{text}\" not understood: use \"chase NAME\", \"attack NAME\" or \"off\".");
                break;
        }
    }
}
