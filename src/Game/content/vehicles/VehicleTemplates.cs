using Shooter.Engine;

namespace Shooter.Game.Content.Vehicles;

// The vehicle templates the registry draws from, and the templates they use.
public static class VehicleTemplates
{
    /// <summary>Template names in the order of <c>GameManager.VehicleTemplates</c>.</summary>
    public static readonly string[] Names = [CarTemplate.Name, ArmouredTemplate.Name];

    public const string Car = CarTemplate.Name;
    public const string Armoured = ArmouredTemplate.Name;
    public const string Shell = ShellTemplate.Name;

    public static void Register(World world)
    {
        var templates = world.Templates;
        // The shell bursts with the weapons' explosion.
        Weapons.EffectTemplates.Register(world);
        if (templates.Contains(CarTemplate.Name)) return;
        templates.Register(CarTemplate.Name, CarTemplate.Build);
        templates.Register(ArmouredTemplate.Name, ArmouredTemplate.Build);
        templates.Register(ShellTemplate.Name, ShellTemplate.Build);
    }
}
