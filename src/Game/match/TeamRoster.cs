/*
 * Keeps a per-team list of the room's peers by rebuilding from scratch rather than patching.
 * Enabling the component subscribes it to the network client, and disabling unsubscribes it.
 * Joins, leaves and property changes then each run RebuildTeamLists, which refills the lists that
 * ResetLists made.
 */
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Match;

// The room's peers sorted by their "team" property, in the room's order; one list per team.
public sealed class TeamRoster : Component, INetListener
{
    private static readonly WorldSlot<TeamRoster> s_instance = new();

    public static TeamRoster? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public Dictionary<Team, List<NetPlayer>> PlayersByTeam = [];

    private NetClient? _listeningTo;

    protected override void OnCreate()
    {
        instance = this;
        // Must precede any rebuild: the fallback there indexes Team.none, which throws on an empty
        // dictionary.
        ResetLists();
    }

    protected override void OnEnable()
    {
        Networking.Listen(ref _listeningTo, MatchNet.Client, this);
        // When already in a room, OnRoomEntered may have passed before this subscription, so fill
        // the lists now.
        if (_listeningTo?.InRoom == true) RebuildTeamLists();
    }

    protected override void OnDisable() => Networking.Listen(ref _listeningTo, null, this);

    public void RebuildTeamLists()
    {
        // Cleared before the room check, so without a room the lists end up empty. The list
        // objects are reused; don't rebuild while enumerating one.
        foreach (var list in PlayersByTeam.Values) list.Clear();
        var client = MatchNet.Client;
        if (client is null || !client.InRoom) return;
        var players = client.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            var team = player.GetPlayerTeam();
            // A team byte outside the enumeration comes from a broken peer; count it as no team.
            if (!PlayersByTeam.TryGetValue(team, out var list)) list = PlayersByTeam[Team.none];
            list.Add(player);
        }
    }

    private void ResetLists()
    {
        PlayersByTeam = new Dictionary<Team, List<NetPlayer>>
        {
            [Team.none] = [],
            [Team.red] = [],
            [Team.blue] = [],
        };
    }

    void INetListener.OnRoomEntered() => RebuildTeamLists();
    void INetListener.OnPeerJoined(NetPlayer player) => RebuildTeamLists();
    void INetListener.OnPeerLeft(NetPlayer player) => RebuildTeamLists();
    void INetListener.OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed) => RebuildTeamLists();
    /// <summary>
    /// Installs new lists, so a list fetched earlier keeps its old players.
    /// </summary>
    void INetListener.OnRoomLeft() => ResetLists();
}
