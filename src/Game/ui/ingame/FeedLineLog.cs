using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>Writes each kill-feed or chat line to the debug log once it is shown (for diagnostics and the end-to-end check).</summary>
public sealed class FeedLineLog : Component
{
    public string Channel = "Feed";

    protected override void OnStart()
    {
        var text = GetComponent<UiText>();
        if (text is not null) Log.Info($"{Channel}: {text.Text}");
    }
}
