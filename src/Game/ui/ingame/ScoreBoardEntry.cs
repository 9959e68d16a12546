using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>One scoreboard row: the texts the game types fill for one player. Rows are tagged "ScoreBoardEntry".</summary>
public sealed class ScoreBoardEntry : Component
{
    public const string RowTag = "ScoreBoardEntry";

    public UiText? PlayerNameText;
    public UiText? PlayerScoreText;
    public UiText? PlayerKillsText;
    public UiText? PlayerDeathsText;

    /// <summary>Not filled by the game.</summary>
    public UiText? PlayerPingText;
}
