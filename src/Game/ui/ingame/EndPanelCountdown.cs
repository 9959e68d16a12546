using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

/// <summary>
/// The end panel's last line: "Next map in N" counting down the end screen's wait from the moment this
/// peer's end panel showed (the host's wait started when it sent the end, so the two agree within the
/// message's way), then "Next map loading..." until the scene changes. A peer that joins during the end
/// screen counts the whole wait, so it may see the next map before its count runs out.
/// </summary>
public sealed class EndPanelCountdown : Component
{
    private double _shownAt;
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        _shownAt = Time.TimeAsDouble;
        _shown = int.MinValue;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var text = GetComponent<UiText>();
        if (text is null) return;
        float wait = GameManager.instance?.EndGameTime ?? 15f;
        int left = (int)Math.Ceiling(wait - (Time.TimeAsDouble - _shownAt));
        if (left < 0) left = 0;
        if (left == _shown) return;
        _shown = left;
        if (left == 0)
        {
            text.Text = "Next map loading...";
            return;
        }
        var line = new CharWriter(stackalloc char[24]);
        line.Add("Next map in ");
        line.Add(left);
        text.SetText(line.Written);
    }
}
