using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The "MainMenu" scene: the persistent managers (once), a camera and the menu screen.</summary>
public static class MainMenuSceneBuilder
{
    public const string SceneName = "MainMenu";

    public static void Build(World world)
    {
        GameBootstrap.BuildPersistentManagers(world);

        var camera = Entity.Create("MenuCamera");
        camera.AddComponent<Camera>(c => c.Background = UiTheme.Backdrop);

        MainMenuScreen.Build(world);
        // Escape quits from the menu only; in a match it belongs to the pause menu.
        Entity.Create("QuitOnBack").AddComponent<QuitOnBack>();
    }
}
