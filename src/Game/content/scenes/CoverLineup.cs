using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Match;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Content.Scenes;

// A showcase of what hides a name tag, on the Dockyard's south yard as another peer sees it: a player
// seated in a car (named through his own car), one crouched behind a car (hidden) and one standing
// behind it (named over the roof), one in the armoured car's rear seat behind its turret (hidden).
// After AvatarLineupPose.FarAfterSeconds the view is pushed into the green container's wall beside
// them, and sees no name through it.
public static class CoverLineup
{
    public const string SceneName = "CoverLineup";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static void Build(World world)
    {
        ShowcaseStage.BuildDockyard(world);
        VehicleTemplates.Register(world);

        var cameraEntity = world.CreateEntity("CoverCamera");
        cameraEntity.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var lineup = cameraEntity.AddComponent<AvatarLineupPose>(l =>
        {
            l.Near = new Vector3(-6f, 1.7f, -13f);
            l.LookAt = new Vector3(-5.5f, 1.1f, -21.5f);
            // 0.4 m inside the west end of the green container (Container9, turned 30 degrees), the way a
            // view backed into a wall ends up inside it.
            l.Far = new Vector3(1.2f, 1.7f, -15.2f);
            l.FarLookAt = new Vector3(-6f, 1.2f, -21.5f);
            l.NearReport = "Cover showcase from the yard";
            l.FarReport = "Cover showcase from inside the container wall";
        });

        var gusCar = Vehicle(world, VehicleTemplates.Car, new Vector3(-10f, 0.62f, -21f), 180f);
        var cover = Vehicle(world, VehicleTemplates.Car, new Vector3(-5.5f, 0.62f, -20f), 90f);
        var armoured = Vehicle(world, VehicleTemplates.Armoured, new Vector3(-1.5f, 0.86f, -21f), 0f);
        _ = cover;

        Place(world, lineup, Team.blue, "Gus", Vector3.Zero, 0f, "Pistol", crouched: false, seat: SeatPoint(gusCar, 0));
        Place(world, lineup, Team.blue, "Hal", new Vector3(-5.6f, 0.05f, -21.7f), 160f, "Submachine Gun", crouched: true);
        Place(world, lineup, Team.red, "Ivy", new Vector3(-4.4f, 0.05f, -21.8f), 200f, "Assault Rifle", crouched: false);
        Place(world, lineup, Team.blue, "Jon", Vector3.Zero, 0f, "Pistol", crouched: false, seat: SeatPoint(armoured, 3));
    }

    private static Entity Vehicle(World world, string template, Vector3 at, float yaw) =>
        world.Templates.Create(template, at, Rotations.Euler(0f, yaw, 0f))
            ?? throw new InvalidOperationException($"The cover showcase has no {template} template.");

    private static Transform SeatPoint(Entity vehicle, int seat) =>
        vehicle.GetComponent<VehicleStats>()?.VehicleStatistics.Seats[seat].SeatPlayerPos
            ?? throw new InvalidOperationException($"{vehicle.Name} has no seat {seat}.");

    private static void Place(World world, AvatarLineupPose lineup, Team team, string name, Vector3 feet, float yaw, string weapon, bool crouched,
        Transform? seat = null)
    {
        var player = ShowcaseStage.Player(world, team, feet, yaw);
        lineup.Entries.Add(new AvatarLineupPose.Entry(player, team, name, weapon, crouched, 0f, 0f, Dead: false, Seat: seat));
    }
}
