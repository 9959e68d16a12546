using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Player;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The kill feed and chat lists, the chat button and the chat typing panel.</summary>
internal static class FeedBuilder
{
    // Between the kill feed's left end and the clock's team scores.
    private const float FeedGap = 12;

    /// <summary>In touch mode the chat lines sit at the top left, clear of the joystick.</summary>
    public static void Build(Entity root, InGameUI ui, bool touchMode)
    {
        var feed = UiKit.List(root, "Killfeed", Anchors.TopRight, new Vector2(-20, 20), new Vector2(InGameTemplates.FeedWidth, 300), 2);
        // From the right edge to just short of the clock and team scores in the top middle, whatever
        // the window's shape: wide on a phone, narrower in a 4:3 or 5:4 window.
        var rect = feed.GetComponent<UiRect>()!;
        rect.AnchorMin = Anchors.Top;
        rect.AnchorMax = Anchors.TopRight;
        rect.Size = new Vector2(-(HudBuilder.TopCentreHalfWidth + FeedGap + 20), 300);
        ui.KillfeedPanel = feed.Transform;
        ui.ChatPanel = touchMode
            ? UiKit.List(root, "Chat", Anchors.TopLeft, new Vector2(20, 156), new Vector2(520, 220), 2).Transform
            : UiKit.List(root, "Chat", Anchors.BottomLeft, new Vector2(24, -170), new Vector2(520, 220), 2).Transform;
    }

    /// <summary>The typing panel: a field and the send button, above the chat lines.</summary>
    public static void BuildChatTyping(Entity root, InGameUI ui, TouchControls touch)
    {
        var panel = UiKit.Panel(root, "ChatType", Anchors.BottomLeft, new Vector2(24, -110), new Vector2(560, 52), UiTheme.Panel).Entity;
        var field = UiKit.Field(panel, "Input", "Say something...", Anchors.Left, new Vector2(6, 0), new Vector2(440, 40));
        field.CharacterLimit = 120;
        ui.ChatInputfield = field;

        var send = UiKit.Node(panel, "Send", Anchors.Right, new Vector2(-6, 0), new Vector2(96, 40));
        send.AddComponent<UiImage>().Color = UiTheme.Accent;
        UiKit.FillLabel(send, "Label", "SEND", UiTheme.Body, UiTheme.Backdrop);
        var sendButton = send.AddComponent<FixedButton>();
        touch.Chat.sendButton = sendButton;
        panel.AddComponent<ChatSubmitKey>(k =>
        {
            k.field = field;
            k.sendButton = sendButton;
        });

        panel.SetActive(false);
        ui.ChatTypePanel = panel;
    }
}
