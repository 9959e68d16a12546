/*
 * Polls the children of the watched list on every update and switches the UiText on its own entity
 * on or off to match.
 */
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>Shows its text only while the watched list has no rows.</summary>
public sealed class EmptyListHint : Component
{
    public Transform? list;

    protected override void OnUpdate()
    {
        var text = GetComponent<UiText>();
        if (text is null || list is null) return;
        bool empty = true;
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i).Entity;
            // Inactive or destroyed children do not count as rows.
            if (row.ActiveSelf && !row.IsDestroyed) { empty = false; break; }
        }
        text.Enabled = empty;
    }
}
