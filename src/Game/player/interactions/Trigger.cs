using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Player;

// A usable world object (a trigger volume tagged "UseTrigger"): used once per match by anyone, it
// runs its action on the match manager's view for everyone and marks itself used there, both kept in
// the room for players who join later.
public sealed class Trigger : Component
{
    public string TriggerAction = "";
    public int TriggerIndex;
    public bool Triggered;
    public string HintString = "";

    // Message "TriggerInteractable" from the player's interactions.
    public void TriggerInteractable()
    {
        if (Triggered) return;
        var view = GameManager.instance?.GameManagerNetView;
        if (view is null) return;
        view.Call(TriggerAction, CallTarget.AllBuffered, TriggerIndex);
        view.Call("SyncInteractableState", CallTarget.AllBuffered, Entity.Name, true);
    }

    // Message "SetTriggered" from the match manager's "SyncInteractableState".
    public void SetTriggered(bool state)
    {
        _ = state;
        Triggered = true;
    }
}
