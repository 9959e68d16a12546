using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Players;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Net;

namespace Shooter.Testing.Match;

// Finding one player's entity on any peer, and sending the player calls the way their senders do.
public static class PlayerCopies
{
    // The copy, on peer `on`, of the player entity that peer `whose` created (null when there is none).
    public static Entity? PlayerCopy(this MatchPeer on, MatchPeer whose)
    {
        int actor = whose.Client.Local.Actor;
        return on.Do(() => on.World.FindAllWithTag("Player")
            .FirstOrDefault(e => !e.IsDestroyed && e.GetComponent<PlayerStats>() is not null && PlayerIdentity.CreatorActor(e.GetComponent<NetView>()) == actor));
    }

    // Puts the peer's own player's feet at a point (the mover follows its transform; the others get it
    // with the next states).
    public static void StandAt(this MatchPeer p, Vector3 feet) =>
        p.Do(() => p.PlayerCopy(p)!.Transform.Position = feet + new Vector3(0, PlayerBuilder.FeetToRoot, 0));

    public static PlayerStats? StatsOf(this MatchPeer on, MatchPeer whose) => on.PlayerCopy(whose)?.GetComponent<PlayerStats>();

    // Peer `from` sends "ApplyPlayerDamage" to all peers on its copy of `victim`'s player, as a weapon does.
    public static void SendDamage(this MatchPeer from, MatchPeer victim, int damage, string source, float modifier = 1f, bool selfInflicted = false, NetPlayer? attacker = null)
    {
        var view = from.PlayerCopy(victim)?.GetComponent<NetView>() ?? throw new InvalidOperationException($"{from} has no copy of {victim}'s player.");
        from.Do(() => view.Call("ApplyPlayerDamage", CallTarget.All, damage, source, attacker ?? from.Client.Local, modifier, selfInflicted));
    }

    // Spawns each peer's player on the side given and steps until every peer has a copy of every one.
    public static void SpawnAll(this MatchHarness h, MatchPeer[] peers, string side = "none")
    {
        foreach (var p in peers) p.Do(() => p.GameManager.SpawnPlayer(side));
        h.RunUntil(() => peers.All(on => peers.All(whose => on.StatsOf(whose) is { } s && s.Entity.Name == whose.Client.Local.Nickname)),
            "every peer has every player, named");
    }
}
