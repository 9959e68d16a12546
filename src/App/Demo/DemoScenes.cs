using Shooter.Engine;

namespace Shooter.App.Demo;

/// <summary>The engine's demo scenes, shown until the game provides its own (or with --demo).</summary>
internal static class DemoScenes
{
    public const string Yard = "Demo";
    public const string Widgets = "DemoWidgets";
    public const string Avatars = Shooter.Game.Content.Scenes.AvatarLineup.SceneName;
    public const string Cover = Shooter.Game.Content.Scenes.CoverLineup.SceneName;

    public static void Register(World world)
    {
        world.Scenes.Register(Yard, w =>
        {
            DemoContent.BuildYard(w);
            DemoWidgets.Build(w, full: false);
        });
        world.Scenes.Register(Widgets, w =>
        {
            DemoContent.BuildYard(w);
            DemoWidgets.Build(w, full: true);
        });
        // The game's third-person avatars, as another player sees them.
        Shooter.Game.Content.Scenes.AvatarLineup.Register(world);
        // What hides their name tags: vehicles, and a view pushed into a wall.
        Shooter.Game.Content.Scenes.CoverLineup.Register(world);
    }
}
