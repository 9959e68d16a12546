using Shooter.Engine;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

/// <summary>
/// A bar under the local player's team score at the top of the screen: the two scores showed, but
/// not which side was the player's own. Sits on the holder of the clock and the team scores.
/// </summary>
public sealed class OwnTeamMark : Component
{
    public Entity? RedMark;
    public Entity? BlueMark;

    protected override void OnUpdate()
    {
        var game = GameManager.instance;
        var team = game is { HasTeam: true } ? game.CurrentTeam : Team.none;
        Show(RedMark, team == Team.red);
        Show(BlueMark, team == Team.blue);
    }

    private static void Show(Entity? mark, bool shown)
    {
        if (mark is not null && mark.ActiveSelf != shown) mark.SetActive(shown);
    }
}
