using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;

namespace Shooter.Game.WorldObjects;

/// <summary>The match scene's props manager: the host creates the breakable props as room-owned entities.</summary>
public sealed class DestroyAbleObjectManager : Component
{
    private static readonly WorldSlot<DestroyAbleObjectManager> s_instance = new();

    public static DestroyAbleObjectManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>Prop templates; index = prop kind.</summary>
    public string[] AvailableProps = [];

    /// <summary>Where the map places props beyond the one every test match gets (kind, position, yaw in degrees).</summary>
    public (int Kind, Vector3 Position, float Yaw)[] MapProps = [];

    public List<Entity> CurrentDestroyAbleObjects = [];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Get(World), this)) s_instance.Set(World, null);
    }

    public void Init()
    {
        SpawnObject(0, new Vector3(-7, 1, 0), Quaternion.Identity);
        foreach (var (kind, position, yaw) in MapProps) SpawnObject(kind, position, Rotations.Euler(0, yaw, 0));
    }

    public void SpawnObject(int index, Vector3 position, Quaternion rotation)
    {
        if (index < 0 || index >= AvailableProps.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {AvailableProps.Length} prop kinds.");
        CurrentDestroyAbleObjects.Add(Networking.CreateRoomOwned(AvailableProps[index], position, rotation));
    }
}
