using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

/// <summary>
/// The end panel's last line: "Next map in N" counting down the end screen's wait from the host's end
/// time in the room (the host's wait started then), or from the moment this peer's end panel showed
/// when the room names no end of this match yet; then "Next map loading..." until the scene changes.
/// A peer that joins during the end screen so counts only the rest of the wait.
/// </summary>
public sealed class EndPanelCountdown : Component
{
    private double _shownAt;
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        _shownAt = Time.TimeAsDouble - EndScreenElapsed();
        _shown = int.MinValue;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private float EndScreenElapsed()
    {
        if (MatchNet.Room?.Properties[MatchProps.EndTime] is not int end || GameManager.instance is not { } gm) return 0f;
        float elapsed = MatchClock.EndScreenElapsed(MatchNet.ServerTime, end, gm.StartTime, gm.EndGameTime);
        if (elapsed >= 0.5f) Log.Info(string.Create(CultureInfo.InvariantCulture, $"End screen: {elapsed:0.0} s of the wait already gone."));
        return elapsed;
    }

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
