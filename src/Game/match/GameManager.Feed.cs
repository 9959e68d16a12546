using Shooter.Game.Network;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Match;

public sealed partial class GameManager
{
    // Longest name (and weapon) a kill-feed line shows in full; longer ones end in "...". The log keeps them whole.
    public const int FeedNameLength = 12;
    public const int FeedSourceLength = 20;

    // Remote call "AddKillFeedEntry" (all peers), sent by the victim's peer. The names are other
    // players' text, so the line is shown as typed: no colour tags of theirs are rendered.
    [RemoteCall]
    public void AddKillFeedEntry(string attacker, string source, string victim) =>
        AddLine(FeedKind.KillFeed, attacker + " [" + source + "] " + victim, null, richText: false,
            shown: Shorten(attacker, FeedNameLength) + " [" + Shorten(source, FeedSourceLength) + "] " + Shorten(victim, FeedNameLength));

    /// <summary>The text cut to <paramref name="length"/> characters, the last three of them "..." when cut.</summary>
    public static string Shorten(string? text, int length) =>
        text is null ? "" : text.Length <= length ? text : string.Concat(text.AsSpan(0, length - 3), "...");

    // Remote call "AddChatMessage" (all peers), coloured with the sender's team colour.
    [RemoteCall]
    public void AddChatMessage(string message, NetPlayer sender)
    {
        // The sender can be gone by the time the line arrives; its handle then arrives empty.
        if (sender is null)
        {
            Log.Info("Chat line from a peer that has left: dropped.");
            return;
        }
        AddLine(FeedKind.Chat, sender.Nickname + ": " + message, sender.GetPlayerTeam().GetTeamColor(), richText: false);
    }

    // A kill-feed line with rich-text colour tags.
    public void AddGameMessage(string message) => AddLine(FeedKind.KillFeed, message, null, richText: true);

    // A player's name inside one of our own tagged lines: its angle brackets could open or close tags.
    public static string PlainName(string? name) =>
        name is null ? "" : name.Replace('<', '(').Replace('>', ')');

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

    private void AddLine(FeedKind kind, string text, Engine.Rendering.Color? color, bool richText, string? shown = null)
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
        label.RichText = richText;
        label.Text = shown ?? text;
        if (color is { } c) label.Color = c;
    }
}
