using System.Numerics;

namespace Shooter.Engine;

/// <summary>
/// A named factory that builds a fresh entity tree in the current world, so internal references are
/// wired in code. The creation and enable hooks of the copy run after the factory returned and the
/// copy was placed, so they see its tuning fields and its pose.
/// </summary>
public sealed class Template
{
    private readonly Func<Entity> _build;

    public Template(string name, Func<Entity> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>A copy in the current world with the template's own local pose, optionally under a parent.</summary>
    public Entity Create(Entity? parent = null) => Build(World.Current, parent, null, null);

    /// <summary>A copy in the current world at a world position and rotation, optionally under a parent.</summary>
    public Entity Create(Vector3 position, Quaternion rotation, Entity? parent = null) =>
        Build(World.Current, parent, position, rotation);

    public Entity Create(World world, Vector3 position, Quaternion rotation, Entity? parent = null) =>
        Build(world, parent, position, rotation);

    private Entity Build(World world, Entity? parent, Vector3? position, Quaternion? rotation)
    {
        using var scope = world.Enter();
        using var construction = world.Construct();
        var root = _build() ?? throw new InvalidOperationException($"Template \"{Name}\" built no entity.");
        if (root.World != world) throw new InvalidOperationException($"Template \"{Name}\" built its entity in {root.World}, not in {world}.");
        if (root.Transform.Parent is not null) throw new InvalidOperationException($"Template \"{Name}\" must return a root entity.");
        if (parent is not null) root.Transform.SetParent(parent.Transform, keepWorldPose: false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        return root;
    }

    public override string ToString() => $"Template \"{Name}\"";
}
