using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Shooter.Engine;

/// <summary>A world's templates by name; the networking layer creates entities through it.</summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => _world = world;

    public IEnumerable<string> Names => _templates.Keys;

    public Template Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"Template \"{template.Name}\" is registered twice in {_world}.");
        return template;
    }

    public Template Register(string name, Func<Entity> build) => Register(new Template(name, build));

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool TryGet(string name, [MaybeNullWhen(false)] out Template template) => _templates.TryGetValue(name, out template);

    /// <summary>The template, or null (with an error logged) when the name is unknown; names may come from the network.</summary>
    public Template? Get(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        _world.Log.Error($"Template \"{name}\" is not registered.");
        return null;
    }

    /// <summary>A copy of the named template at a pose, or null (logged) when the name is unknown.</summary>
    public Entity? Create(string name, Vector3 position, Quaternion rotation, Entity? parent = null) =>
        Get(name)?.Create(_world, position, rotation, parent);
}
