using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>Builds network creations through the world's template registry.</summary>
internal sealed class TemplateEntityFactory(World world, NetClient client) : INetEntityFactory
{
    public IReadOnlyList<NetViewCore>? Build(NetCreation creation)
    {
        if (!world.Templates.Contains(creation.Template))
        {
            return null;
        }
        var entity = world.Templates.Create(creation.Template, creation.Position, creation.Rotation);
        if (entity is null)
        {
            return null;
        }
        creation.Entity = entity;
        // Views on entities that start inactive are not created yet; they get their ids now, in
        // hierarchy order, which every peer's copy of the template shares.
        var views = entity.GetComponentsInChildren<NetView>(includeInactive: true);
        var cores = new List<NetViewCore>(views.Length);
        foreach (var view in views)
        {
            cores.Add(view.Core ?? view.AttachCore(client.NewView()));
        }
        return cores;
    }

    public void Destroy(NetCreation creation)
    {
        if (creation.Entity is Entity entity && !entity.IsDestroyed)
        {
            entity.Destroy();
        }
    }
}
