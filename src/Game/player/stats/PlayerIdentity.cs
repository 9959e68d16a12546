using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Player;

// Whose player an entity is. A player entity belongs to the peer that created it for the whole of
// its life; who controls its network view can change (a seated player's view is handed to the
// room), so rules about "the victim's own peer" go by the creator, never by the view's owner.
public static class PlayerIdentity
{
    // The creator's actor number, or 0 for a view that did not come with a network creation.
    public static int CreatorActor(NetView? view) => view?.Core?.Creation?.CreatorActor ?? 0;

    // This peer created the player entity. Without a network (a single world, a preview) the only
    // player there is is the local one.
    public static bool IsLocalPlayersOwn(NetView? view)
    {
        var core = view?.Core;
        if (core?.Creation is not { } creation) return core is null || core.IsMine;
        return creation.CreatorActor == core.Client.Local.Actor;
    }

    // The handle of the peer the player entity belongs to; null once that peer has left.
    public static NetPlayer? PlayerOf(NetView? view)
    {
        var core = view?.Core;
        if (core is null) return Networking.ClientOf(Engine.World.Current)?.Local;
        if (core.Creation is not { } creation) return core.Owner;
        return core.Client.FindPlayer(creation.CreatorActor);
    }

    // The call running now was sent by the peer the entity belongs to (or is no network call at
    // all). Calls that speak for a player (its death, its weapon, its team) are only taken from it.
    public static bool CallIsFromCreator(NetView? view, string call)
    {
        var core = view?.Core;
        if (core?.Creation is not { } creation) return true;
        int sender = core.Client.CallSenderActor;
        if (sender == 0 || sender == creation.CreatorActor) return true;
        Engine.World.Current.Log.Warning($"\"{call}\" for the player of actor {creation.CreatorActor} sent by actor {sender}; dropped.");
        return false;
    }
}
