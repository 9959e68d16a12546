using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>One scoreboard row: the texts the game types fill for one player. Rows are tagged "ScoreBoardEntry".</summary>
public sealed class ScoreBoardEntry : Component
{
    public const string RowTag = "ScoreBoardEntry";

    public UiText? PlayerNameText;
    public UiText? PlayerScoreText;
    public UiText? PlayerKillsText;
    public UiText? PlayerDeathsText;

    /// <summary>The player's round trip to the room server, as the server measured it.</summary>
    public UiText? PlayerPingText;

    /// <summary>The row's background, highlighted for the local player.</summary>
    public UiImage? Background;
    public Color OwnRowColor = new(0.95f, 0.62f, 0.15f, 0.45f);

    /// <summary>Marks the local player's own row and fills the ping column.</summary>
    public void ShowPlayer(NetPlayer player)
    {
        if (player.IsLocal && Background is not null) Background.Color = OwnRowColor;
        if (PlayerPingText is not null) PlayerPingText.Text = player.RoundTripMs.ToString(CultureInfo.InvariantCulture);
    }
}
