using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Players;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Content.Scenes;

// A showcase of the third-person avatar on the Dockyard, as another peer sees it: players of each
// side holding their weapons, standing, crouched, leaning, walking and fallen, with their name tags,
// and one hidden behind a container whose name is therefore not drawn.
// The camera starts at mid range (9 m) and moves 30 m off across the yard after AvatarLineupPose.FarAfterSeconds.
public static class AvatarLineup
{
    public const string SceneName = "AvatarLineup";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static void Build(World world)
    {
        ShowcaseStage.BuildDockyard(world);

        // The quay in front of the south wall, the camera to the north looking at them.
        var near = new Vector3(6f, 1.7f, -19f);
        var cameraEntity = world.CreateEntity("LineupCamera");
        cameraEntity.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var lineup = cameraEntity.AddComponent<AvatarLineupPose>(l =>
        {
            l.Near = near;
            l.LookAt = new Vector3(6f, 1.1f, -27.5f);
            l.Far = new Vector3(-21f, 1.8f, -13f);
        });

        Place(world, lineup, Team.red, "Alice", new Vector3(4.2f, 0.1f, -27.5f), 28f, "Assault Rifle", crouched: false, lean: 0f, walk: 0f, skin: 1);
        Place(world, lineup, Team.blue, "Bob", new Vector3(7.6f, 0.1f, -27.2f), -25f, "Pistol", crouched: true, lean: 0f, walk: 0f);
        Place(world, lineup, Team.none, "Cid", new Vector3(1.2f, 0.1f, -28.2f), 20f, "Submachine Gun", crouched: false, lean: -1f, walk: 0f, skin: 10);
        Place(world, lineup, Team.blue, "Dan", new Vector3(10.4f, 0.1f, -28.6f), -30f, "Light Machine Gun", crouched: false, lean: 1f, walk: 0f);
        Place(world, lineup, Team.red, "Eve", new Vector3(9.1f, 0.1f, -30.8f), -70f, "Sniper Rifle", crouched: false, lean: 0f, walk: 1f, skin: 15);
        // Behind the green container at the east end of the yard: in the 30 m look's field of view but
        // out of its sight, so her name is not drawn (a name must not give away who hides behind a wall).
        Place(world, lineup, Team.blue, "Fay", new Vector3(25f, 0.1f, -14f), -90f, "Pistol", crouched: false, lean: 0f, walk: 0f);
    }

    private static void Place(World world, AvatarLineupPose lineup, Team team, string name, Vector3 feet, float yaw, string weapon, bool crouched, float lean, float walk, int skin = -1)
    {
        // Facing the camera (+Z), turned a little per player.
        var player = ShowcaseStage.Player(world, team, feet, yaw);
        lineup.Entries.Add(new AvatarLineupPose.Entry(player, team, name, weapon, crouched, lean, walk, Dead: false, SkinId: skin));
    }
}
