/*
 * Sends a chat line from one peer, once with the send button and once with Enter, and looks for it
 * in the chat panel of every peer. Both tests open the input with a press and a release on
 * OpenChat, and use WasTyping to tell that it opened and later closed.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

public sealed class ChatRoundTripTests
{
    private static readonly PointerEvent Tap = new(PointerEvent.MouseId, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Runs inside the peer's world so that InGameUI.instance is that peer's own. Children of the
    /// panel without a UiText are passed over.
    /// </summary>
    private static List<string> Lines(MatchPeer peer) => peer.Do(() =>
    {
        var panel = InGameUI.instance!.ChatPanel!;
        var lines = new List<string>();
        for (int i = 0; i < panel.ChildCount; i++)
            if (panel.GetChild(i).Entity.GetComponent<UiText>() is { } text) lines.Add(text.Text);
        return lines;
    });

    [Fact]
    public void A_line_typed_and_sent_on_one_peer_shows_on_every_peer_and_the_input_closes()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var ann = peers[0];
        var chat = ann.Do(() => OpenChat.instance!);
        var ui = ann.Do(() => InGameUI.instance!);
        ann.Do(() => chat.OnPointerDown(Tap));
        // A frame passes between press and release, as in a real tap.
        h.Step();
        ann.Do(() => chat.OnPointerUp(Tap));
        Assert.True(ui.WasTyping);

        // Sets the text directly, so this test covers the sending and not the typing. The send
        // button acts on the press, and no release follows.
        ann.Do(() => ui.ChatInputfield!.Text = "hello there");
        ann.Do(() => chat.sendButton!.OnPointerDown(Tap));
        h.Step(4);

        Assert.False(ui.WasTyping);
        Assert.Equal("", ui.ChatInputfield!.Text);
        // The sender's name is put before the text, and Ann's own panel must show the line too.
        foreach (var peer in peers) Assert.Contains("Ann: hello there", Lines(peer));
    }

    [Fact]
    public void Enter_in_the_chat_field_sends_the_line_like_the_button()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        var chat = ann.Do(() => OpenChat.instance!);
        var ui = ann.Do(() => InGameUI.instance!);
        ann.Do(() => chat.OnPointerDown(Tap));
        h.Step();
        ann.Do(() => chat.OnPointerUp(Tap));
        Assert.True(ui.WasTyping);

        // Here the text arrives as key input, so the field has to be taking input after the tap.
        // The two steps let it read the characters before Enter comes.
        ann.Test.Input.Type("by the key");
        h.Step(2);
        ann.Test.Input.Tap(Shooter.Engine.Input.Key.Enter);
        h.Step(4);

        Assert.False(ui.WasTyping);
        foreach (var peer in peers) Assert.Contains("Ann: by the key", Lines(peer));
    }
}
