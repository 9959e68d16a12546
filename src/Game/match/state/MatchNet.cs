using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Match;

// The current world's network client, as the match code reaches it. Null-safe: a world without
// a client (a menu preview, a unit test) reads as "not connected, not in a room".
internal static class MatchNet
{
    public static NetClient? Client => Networking.ClientOf(World.Current);

    public static NetClient RequireClient(string what) =>
        Client ?? throw new InvalidOperationException($"{what}: {World.Current} has no network client.");

    public static NetRoom? Room => Client?.Room;

    public static bool IsConnectedAndReady => Client?.IsReady ?? false;

    public static string ConnectionState => (Client?.State ?? NetConnectionState.Disconnected).ToString();

    public static bool IsHost => Client?.IsHost ?? false;

    public static NetPlayer? LocalPlayer => Client?.Local;

    // The service's shared clock in milliseconds (wraps; subtract with unchecked arithmetic).
    public static int ServerTime => Client?.ServerTime ?? 0;

    public static NetRoom? RoomOrWarn(string what)
    {
        var room = Room;
        if (room is null) World.Current.Log.Warning($"{what} ignored: not in a room.");
        return room;
    }

    public static void Connect(string gameVersion)
    {
        var client = Client;
        if (client is null)
        {
            World.Current.Log.Warning("Cannot connect: this world has no network client.");
            return;
        }
        client.Connect(gameVersion);
    }

    // Creates an entity owned by the local peer on every peer of the room.
    public static Entity? Spawn(string template, Vector3 position, Quaternion rotation)
    {
        if (Client is not { InRoom: true })
        {
            World.Current.Log.Warning($"Cannot create \"{template}\" for the network: not in a room.");
            return null;
        }
        if (!World.Current.Templates.Contains(template))
        {
            World.Current.Log.Warning($"Cannot create \"{template}\": no such template in this build.");
            return null;
        }
        return Networking.Create(template, position, rotation);
    }

    // The host's scene change, which every synchronised peer follows.
    public static void LoadSynchronisedScene(string scene) => RequireClient("LoadSynchronisedScene").LoadRoomScene(scene);
}
