using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.UI;

/// <summary>
/// The quality level chosen in the settings: it sets how far the cameras draw and where the fog
/// closes in, which is what the software and GPU renderers pay for. Kept for the session.
/// </summary>
public sealed class GraphicsQuality
{
    public static readonly string[] Names = ["Low", "Medium", "High"];

    private static readonly (float FarClip, float FogStart, float FogEnd)[] Levels =
    [
        (90f, 12f, 80f),
        (200f, 20f, 120f),
        (1000f, 25f, 140f),
    ];

    public int Level { get; private set; } = Names.Length - 1;

    public static int Current(World world) => Of(world).Level;

    /// <summary>Selects a level (ignored outside the list) and applies it to the running scene.</summary>
    public static void Select(World world, int index)
    {
        if (index < 0 || index >= Names.Length)
        {
            world.Log.Warning($"GraphicsQuality: level {index} is not one of the {Names.Length} levels.");
            return;
        }
        Of(world).Level = index;
        Apply(world);
    }

    /// <summary>Applies the current level to every camera and light of the scene.</summary>
    public static void Apply(World world)
    {
        var (far, fogStart, fogEnd) = Levels[Of(world).Level];
        foreach (var camera in world.FindComponents<Camera>(includeInactive: true)) camera.FarClip = far;
        foreach (var light in world.FindComponents<DirectionalLight>(includeInactive: true))
        {
            light.FogStart = fogStart;
            light.FogEnd = fogEnd;
        }
    }

    private static GraphicsQuality Of(World world)
    {
        var quality = world.GetService<GraphicsQuality>();
        if (quality is null)
        {
            quality = new GraphicsQuality();
            world.SetService(quality);
        }
        return quality;
    }
}

/// <summary>Applies the chosen quality level when a match scene starts.</summary>
public sealed class ApplyGraphicsQuality : Component
{
    protected override void OnStart() => GraphicsQuality.Apply(World);
}
