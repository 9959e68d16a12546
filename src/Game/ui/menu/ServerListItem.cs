/*
 * Copies a room listing into four text fields and hands that same listing to a callback when
 * JoinServer runs. BindTexts has to come before Setup, because Setup writes only to texts that are
 * already bound and nothing fills them in later.
 */
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>One row of the server list: shows a listed room and joins it when pressed.</summary>
public sealed class ServerListItem : Component
{
    public delegate void JoinServerDelegate(RoomListing room);

    private RoomListing? Server;
    private JoinServerDelegate? joinServerCallback;
    private UiText? ServerNameText;
    private UiText? ServerMapNameText;
    private UiText? ServerPlayersText;
    private UiText? ServerGameTypeText;

    /// <summary>Wires the row's texts; the row template calls it when it builds the row.</summary>
    public void BindTexts(UiText name, UiText map, UiText players, UiText gameType)
    {
        ServerNameText = name;
        ServerMapNameText = map;
        ServerPlayersText = players;
        ServerGameTypeText = gameType;
    }

    /// <summary>
    /// Calling it again replaces both the stored room and the callback, so a later press joins the
    /// newest room given.
    /// </summary>
    public void Setup(RoomListing server, JoinServerDelegate joinservercallback)
    {
        Server = server;
        joinServerCallback = joinservercallback;
        if (ServerNameText is not null) ServerNameText.Text = server.Name;
        if (ServerPlayersText is not null) ServerPlayersText.Text = PlayersText(server.PlayerCount, server.MaxPlayers);
        if (ServerGameTypeText is not null) ServerGameTypeText.Text = ListedText(server, "gm");
        if (ServerMapNameText is not null) ServerMapNameText.Text = ListedText(server, "map");
    }

    /// <summary>
    /// Before Setup has run there is no room, so a press does nothing; a null callback is skipped
    /// too.
    /// </summary>
    public void JoinServer()
    {
        if (Server is not null) joinServerCallback?.Invoke(Server);
    }

    /// <summary>Player count and limit as "3/10".</summary>
    internal static string PlayersText(int count, int max) =>
        count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing key or a null value becomes an empty string, so a room listed without "map" shows
    /// a blank map name instead of throwing.
    /// </summary>
    private static string ListedText(RoomListing room, string key) =>
        room.Properties.TryGetValue(key, out var value) ? value?.ToString() ?? "" : "";
}
