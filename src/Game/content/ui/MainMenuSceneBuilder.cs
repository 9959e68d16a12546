using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The "MainMenu" scene: the persistent managers (once), a camera and the menu screen.</summary>
public static class MainMenuSceneBuilder
{
    public const string SceneName = "MainMenu";

    /// <summary>Registers the scene; call it first so the menu is scene index 0.</summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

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
