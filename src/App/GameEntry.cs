using System.Reflection;
using Shooter.Engine;

namespace Shooter.App;

/// <summary>
/// Finds the game's bootstrap, <c>Shooter.Game.GameBootstrap.Register(World, GameOptions)</c>, which
/// registers the game's scenes and templates. Looked up by name so the app builds and runs its demo
/// scene while the game has none yet.
/// </summary>
internal static class GameEntry
{
    public const string TypeName = "Shooter.Game.GameBootstrap";

    public static Action<World, GameOptions>? Find()
    {
        var type = Type.GetType($"{TypeName}, Shooter.Game");
        var method = type?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(World), typeof(GameOptions)]);
        if (method is null)
        {
            return null;
        }
        return (world, options) =>
        {
            try
            {
                method.Invoke(null, [world, options]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        };
    }
}
