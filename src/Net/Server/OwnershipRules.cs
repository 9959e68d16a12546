namespace Shooter.Net.Server;

/// <summary>
/// Who may move a view: its owner may hand it on; the host may move room-owned views; a peer may
/// take a room-owned view for itself only when the view's entity is a room-owned creation (a vehicle
/// seat) or one that peer created (its own player back from a seat). Views placed in scenes are moved
/// only by their owner or, while the room owns them, the host.
/// </summary>
internal static class OwnershipRules
{
    public static bool MayMove(ServerRoom room, int requester, int viewId, int current, int owner)
    {
        if (current == requester)
        {
            return true;
        }
        if (current != 0)
        {
            return false;
        }
        if (requester == room.HostActor)
        {
            return true;
        }
        if (owner != requester || !room.ViewIndex.TryGetValue(viewId, out var creation))
        {
            return false;
        }
        return creation.OwnerActor == 0 || creation.CreatorActor == requester;
    }
}
