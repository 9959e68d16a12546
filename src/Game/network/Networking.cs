using System.Numerics;
using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>Game-side access to the current world's network client and network-wide creation.</summary>
public static class Networking
{
    /// <summary>The current world's client; throws when the world has none (attach one with <see cref="NetworkBridge.Attach"/>).</summary>
    public static NetClient Client => World.Current.RequireService<NetClient>();

    public static NetClient? ClientOf(World world) => world.GetService<NetClient>();

    /// <summary>
    /// Moves <paramref name="listener"/> from <paramref name="current"/> to <paramref name="client"/> (null: to none),
    /// so a component can follow a replaced client (a reconnect builds a new one) and let the old one go.
    /// </summary>
    public static void Listen(ref NetClient? current, NetClient? client, INetListener listener)
    {
        if (ReferenceEquals(client, current)) return;
        current?.RemoveListener(listener);
        current = client;
        client?.AddListener(listener);
    }

    /// <summary>Creates a template network-wide, owned by the local peer; every peer in the room builds its copy.</summary>
    public static Entity Create(string template, Vector3 position, Quaternion rotation) =>
        EntityOf(Client.Create(template, position, rotation));

    /// <summary>Creates a template network-wide, owned by the room (host only); it survives its creator leaving.</summary>
    public static Entity CreateRoomOwned(string template, Vector3 position, Quaternion rotation) =>
        EntityOf(Client.Create(template, position, rotation, roomOwned: true));

    /// <summary>Destroys a network-created entity on every peer (owner or host). Other entities are destroyed locally with a warning.</summary>
    public static void Destroy(Entity entity)
    {
        var creation = (entity.GetComponent<NetView>() ?? entity.GetComponentInChildren<NetView>(includeInactive: true))?.Core?.Creation;
        if (creation is null)
        {
            World.Current.Log.Warning($"{entity.Name} was not created through the network; destroyed locally only.");
            entity.Destroy();
            return;
        }
        Client.Destroy(creation);
    }

    /// <summary>Destroys every entity <paramref name="player"/> owns, on every peer.</summary>
    public static void DestroyAllOf(NetPlayer player) => Client.DestroyAllOf(player);

    private static Entity EntityOf(NetCreation creation) =>
        creation.Entity as Entity ?? throw new InvalidOperationException($"{creation} has no entity.");
}
