using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Match;

public sealed partial class GameManager
{
    // Remote call "AddKillFeedEntry" (all peers), sent by the victim's peer.
    public void AddKillFeedEntry(string attacker, string source, string victim) =>
        AddLine(FeedKind.KillFeed, attacker + " [" + source + "] " + victim, null);

    // Remote call "AddChatMessage" (all peers), coloured with the sender's team colour.
    public void AddChatMessage(string message, NetPlayer sender) =>
        AddLine(FeedKind.Chat, sender.Nickname + ": " + message, sender.GetPlayerTeam().GetTeamColor());

    // A kill-feed line with rich-text colour tags.
    public void AddGameMessage(string message) => AddLine(FeedKind.KillFeed, message, null);

    public void DisplayErrorMessage(string ErrorText)
    {
        if (ErrorMessageText is not null) ErrorMessageText.Text = ErrorText;
        ErrorMessagePanel?.SetActive(true);
        Log.Info("Error shown: " + ErrorText);
    }

    public void ToggleLoadScreen(bool Toggle, MapSettings? MapToLoad = null)
    {
        if (MapToLoad is not null) Log.Info("Loading map " + MapToLoad.MapName);
        LoadingPanel?.SetActive(Toggle);
    }

    private enum FeedKind { KillFeed, Chat }

    private void AddLine(FeedKind kind, string text, Engine.Rendering.Color? color)
    {
        // Diagnostics keep the line even where no interface is shown (tests, the end-to-end check).
        Log.Info((kind == FeedKind.Chat ? "Chat: " : "Feed: ") + text);
        var ui = InGameUI.instance;
        if (ui is null) return;
        var (template, parent) = kind == FeedKind.Chat
            ? (ui.ChatEntryTemplate, ui.ChatPanel)
            : (ui.KillFeedEntryTemplate, ui.KillfeedPanel);
        if (parent is null || string.IsNullOrEmpty(template)) return;
        var line = World.Templates.Create(template, default, System.Numerics.Quaternion.Identity, parent.Entity);
        var label = line?.GetComponent<UiText>();
        if (label is null) return;
        label.Text = text;
        if (color is { } c) label.Color = c;
    }
}
