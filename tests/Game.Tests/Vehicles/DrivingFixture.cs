/*
 * Lets a test play the driver in a single world stepped at 50 frames per second. The constructor
 * registers the templates, builds the ground and the input manager, and steps once. A test then
 * calls Spawn, Drive to switch the driving component on, Set to write the controls and Run to let
 * time pass, and reads the result through the static helpers.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Player;
using Shooter.Game.Vehicles;
using Shooter.Testing;

namespace Shooter.Game.Tests.Vehicles;

// Physics only: one world with a map's ground (or a flat floor), the vehicle templates and an input
// manager whose fields a scripted driver sets directly (with no match running, nothing else writes them).
internal sealed class DrivingFixture : IDisposable
{
    public WorldHarness Harness { get; } = new(1f / 50f);
    public TestWorld Peer { get; }
    public PlayerInputManager Input { get; private set; } = null!;

    public DrivingFixture(string? map = null)
    {
        Peer = Harness.AddWorld("driving");
        Peer.Do(() =>
        {
            VehicleTemplates.Register(Peer.World);
            using (Peer.World.Construct())
            {
                if (map is null)
                {
                    var floor = Entity.Create("Floor");
                    floor.Tag = "Concrete";
                    floor.Layer = PhysicsLayers.Ground;
                    // A floor 1 high centred at -0.5 has its top at y = 0, so spawn and wheel
                    // heights read directly as heights above the ground.
                    floor.Transform.Position = new Vector3(0, -0.5f, 0);
                    floor.Transform.LocalScale = new Vector3(400, 1, 400);
                    floor.AddComponent<BoxCollider>();
                }
                else
                {
                    var file = MapCatalogue.Get(map);
                    var root = Peer.World.CreateEntity("Map " + file.Name);
                    MapGeometry.Build(file, root);
                    MapMarkers.Build(file, root);
                }
                Input = Peer.World.CreateEntity("Input").AddComponent<PlayerInputManager>();
            }
        });
        Peer.Step();
    }

    public Entity Spawn(string template, Vector3 position, float yaw = 0) =>
        Peer.Do(() => Peer.World.Templates.Create(template, position, Rotations.Euler(0, yaw, 0))!);

    /// <summary>Switches the driver seat's driving component on, as taking the seat does.</summary>
    public Component Drive(Entity vehicle)
    {
        var drive = DriveOf(vehicle);
        Peer.Do(() => drive.Enabled = true);
        return drive;
    }

    /// <summary>
    /// Tries the four-wheeled component first, then the armoured one; the vehicle must carry one of
    /// them. Inactive objects are searched too, so the seat need not be active.
    /// </summary>
    public static Component DriveOf(Entity vehicle) =>
        (Component?)vehicle.GetComponentInChildren<FourWheeled_Movement>(includeInactive: true)
        ?? vehicle.GetComponentInChildren<Stryker_Movement>(includeInactive: true)!;

    /// <summary>
    /// The brake travels in the Jump field. The values stay in force over later frames until the
    /// next call.
    /// </summary>
    public void Set(float steer, float throttle, bool brake = false)
    {
        Input.InputX = steer;
        Input.InputY = throttle;
        Input.Jump = brake;
    }

    public void Run(float seconds) => Harness.RunFor(seconds);

    /// <summary>Runs frame by frame, calling <paramref name="each"/> after every frame.</summary>
    public void Run(float seconds, Action each)
    {
        for (int i = 0, n = Harness.FramesFor(seconds); i < n; i++)
        {
            Harness.Step();
            each();
        }
    }

    public static RigidBody Body(Entity vehicle) => vehicle.GetComponent<RigidBody>()!;

    public static float Speed(Entity vehicle) => Body(vehicle).Velocity.Length();

    /// <summary>
    /// The height of the vehicle's up vector: 1 is level, 0 is on its side, -1 is on its roof. A
    /// lean of about 32 degrees gives 0.85.
    /// </summary>
    public static float Uprightness(Entity vehicle) => Rotations.UpOf(vehicle.Transform.Rotation).Y;

    /// <summary>
    /// Degrees from +Z towards +X, between -180 and 180: facing +X gives 90. The value jumps at the
    /// ends of that range, so differences between two headings must be wrapped.
    /// </summary>
    public static float Heading(Entity vehicle)
    {
        var f = Rotations.ForwardOf(vehicle.Transform.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public void Dispose() => Harness.Dispose();
}
