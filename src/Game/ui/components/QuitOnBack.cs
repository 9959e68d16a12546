using Shooter.Engine;
using Shooter.Engine.Input;

namespace Shooter.Game.UI;

/// <summary>Quits the app when the back key (Escape on desktop) goes down. Placed only on the main menu.</summary>
public sealed class QuitOnBack : Component
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) World.Host.Quit();
    }
}
