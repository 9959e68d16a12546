using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Vehicles;

/// <summary>
/// The match scene's vehicle registry: on the host, creates one room-owned vehicle at every vehicle
/// spawn point of the map and remembers them; it also holds the use hint shown at a vehicle.
/// </summary>
public sealed class VehicleManager : Component
{
    private static readonly WorldSlot<VehicleManager> s_instance = new();

    public static VehicleManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public const string VehicleCurrentAmountProp = "currentveh";
    public const string VehicleMaxAmountProp = "maxveh";
    public const string SpawnTag = "VehicleSpawn";

    public List<VehicleStats> CurrentVehicles = [];
    public string VehicleEnterHinstring = "";
    public Entity[] VehicleSpawns = [];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Get(World), this)) s_instance.Set(World, null);
    }

    /// <summary>One vehicle at each spawn point, each of a template drawn at random.</summary>
    public void Init()
    {
        VehicleSpawns = World.FindAllWithTag(SpawnTag);
        var templates = GameManager.instance?.VehicleTemplates ?? [];
        if (templates.Length == 0) return;
        for (int i = 0; i < VehicleSpawns.Length; i++)
            SpawnVehicle(i, Random.Range(0, templates.Length));
    }

    public void SpawnVehicle(int index, int vehicletype)
    {
        string template = GameManager.instance!.VehicleTemplates[vehicletype];
        var point = VehicleSpawns[index].Transform;
        var vehicle = Networking.CreateRoomOwned(template, point.Position, point.Rotation);
        if (vehicle.GetComponent<VehicleStats>() is { } stats) CurrentVehicles.Add(stats);
        Log.Info($"Vehicle {template} created at spawn point {index} ({point.Position}).");
    }
}
