using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>Templates of the in-game lists: kill-feed and chat lines, scoreboard rows.</summary>
public static class InGameTemplates
{
    public const string KillFeedEntry = "KillFeedEntry";
    public const string ChatEntry = "ChatEntry";
    public const string DeathMatchRow = "DeathMatchScoreBoardEntry";
    public const string RedTeamRow = "RedTeamScoreBoardEntry";
    public const string BlueTeamRow = "BlueTeamScoreBoardEntry";

    /// <summary>Seconds a kill-feed or game line stays up; chat lines stay longer.</summary>
    public const float FeedLineSeconds = 8;
    public const float ChatLineSeconds = 20;

    public const float RowWidth = 460;

    // Kill-feed lines stay one line (the feed's width follows the window, see FeedBuilder): longer
    // lines are drawn smaller, down to this share of their size.
    public const float FeedWidth = 380;
    public const float FeedMinFitScale = 0.55f;
    private const float ChatWidth = 460;
    public const float RowHeight = 34;

    public static void Register(World world)
    {
        var templates = world.Templates;
        if (templates.Contains(KillFeedEntry)) return;
        templates.Register(KillFeedEntry, () => Line(KillFeedEntry, TextAlign.MiddleRight, FeedLineSeconds, "Kill feed line", FeedWidth, FeedMinFitScale));
        templates.Register(ChatEntry, () => Line(ChatEntry, TextAlign.MiddleLeft, ChatLineSeconds, "Chat line", ChatWidth, fitScale: 0f));
        templates.Register(DeathMatchRow, () => Row(DeathMatchRow, UiTheme.Row));
        templates.Register(RedTeamRow, () => Row(RedTeamRow, UiTheme.RedTeam.WithAlpha(0.35f)));
        templates.Register(BlueTeamRow, () => Row(BlueTeamRow, UiTheme.BlueTeam.WithAlpha(0.35f)));
    }

    /// <summary>
    /// A line whose root carries the text widget; it removes itself after a while. With a fit scale
    /// it stays one line, drawn smaller when long; without, long text wraps (chat).
    /// </summary>
    private static Entity Line(string name, TextAlign align, float seconds, string channel, float width, float fitScale)
    {
        var e = Entity.Create(name);
        e.AddComponent<UiRect>().Size = new Vector2(width, 26);
        var text = e.AddComponent<UiText>();
        text.FontSize = UiTheme.Small + 2;
        text.Color = UiTheme.Text;
        text.Align = align;
        text.RichText = true;
        text.Wrap = fitScale <= 0f;
        text.MinFitScale = fitScale;
        text.Shadow = true;
        text.Backing = UiTheme.LineBacking;
        // Pure team blue would be too dark on the backing: drawn lifted toward white, hue kept.
        text.MinBrightness = 0.55f;
        e.AddComponent<DestroyElementAfterTime>(d => d.UIElementDestroyTimer = seconds);
        e.AddComponent<FeedLineLog>(l => l.Channel = channel);
        return e;
    }

    /// <summary>A scoreboard row: name, score, kills, deaths and ping columns.</summary>
    private static Entity Row(string name, Color background)
    {
        var e = Entity.Create(name);
        e.Tag = ScoreBoardEntry.RowTag;
        e.AddComponent<UiRect>().Size = new Vector2(RowWidth, RowHeight);
        var image = e.AddComponent<UiImage>(i =>
        {
            i.Color = background;
            i.PointerHit = false;
        });
        e.AddComponent<ScoreBoardEntry>(s =>
        {
            s.Background = image;
            s.OwnRowColor = UiTheme.OwnRow;
            s.PlayerNameText = Column(e, "Name", 12, 200, TextAlign.MiddleLeft, UiTheme.Text);
            s.PlayerScoreText = Column(e, "Score", 220, 60, TextAlign.MiddleCenter, UiTheme.Text);
            s.PlayerKillsText = Column(e, "Kills", 285, 60, TextAlign.MiddleCenter, UiTheme.Text);
            s.PlayerDeathsText = Column(e, "Deaths", 345, 60, TextAlign.MiddleCenter, UiTheme.Text);
            s.PlayerPingText = Column(e, "Ping", 400, 50, TextAlign.MiddleCenter, UiTheme.TextDim);
        });
        return e;
    }

    /// <summary>The column captions matching <see cref="Row"/>, for the boards' header lines.</summary>
    internal static void Header(Entity parent, Vector2 position)
    {
        var e = UiKit.Node(parent, "Header", Anchors.Top, position, new Vector2(RowWidth, 26));
        Column(e, "Name", 12, 200, TextAlign.MiddleLeft, UiTheme.TextDim).Text = "NAME";
        Column(e, "Score", 220, 60, TextAlign.MiddleCenter, UiTheme.TextDim).Text = "SCORE";
        Column(e, "Kills", 285, 60, TextAlign.MiddleCenter, UiTheme.TextDim).Text = "K";
        Column(e, "Deaths", 345, 60, TextAlign.MiddleCenter, UiTheme.TextDim).Text = "D";
        Column(e, "Ping", 400, 50, TextAlign.MiddleCenter, UiTheme.TextDim).Text = "PING";
    }

    private static UiText Column(Entity row, string name, float x, float width, TextAlign align, Color color)
    {
        var e = Entity.Create(name, row);
        var rect = e.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.Position = new Vector2(x, 0);
        rect.Size = new Vector2(width, 0);
        var text = e.AddComponent<UiText>();
        text.FontSize = UiTheme.Small + 2;
        text.Color = color;
        text.Align = align;
        return text;
    }
}
