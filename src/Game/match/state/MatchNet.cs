using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Match;

// The current world's network client, as the match code reaches it.
internal static class MatchNet
{
    public static NetClient? Client => World.Current.GetService<NetClient>();

    public static NetClient RequireClient(string what) =>
        Client ?? throw new InvalidOperationException($"{what}: {World.Current} has no network client.");

    public static NetRoom? Room => Client?.Room;

    public static bool IsConnectedAndReady => Client?.IsReady ?? false;

    public static string ConnectionState => Client?.State.ToString() ?? nameof(NetConnectionState.Disconnected);

    public static bool IsHost => Client?.IsHost ?? false;

    public static NetPlayer? LocalPlayer => Client?.Local;

    public static NetRoom? RoomOrWarn(string what)
    {
        var room = Room;
        if (room is null) World.Current.Log.Warning($"{what} ignored: not in a room.");
        return room;
    }
}
