using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

public sealed partial class InGameUI
{
    /// <summary>Polled each frame: opens, sends and closes the chat line from the chat and send buttons.</summary>
    public void ChatActionHandler()
    {
        var chat = OpenChat.instance;
        if (chat is null) return;
        if (chat.Pressed && chat.Click) EnableChatInputfield(true);

        var send = chat.sendButton;
        if (send is not null && send.Pressed && WasTyping)
        {
            string typed = ChatInputfield?.Text ?? "";
            if (typed.Length == 0)
            {
                EnableChatInputfield(false);
                return;
            }
            SendChatLine(typed);
            EnableChatInputfield(false);
            chat.Click = false;
            send.Pressed = false;
        }

        if (WasTyping && (Paused || (chat.Pressed && !chat.Click))) EnableChatInputfield(false);
    }

    public void EnableChatInputfield(bool Toggle)
    {
        WasTyping = Toggle;
        var input = PlayerInputManager.instance;
        // Closing the chat leaves the controls frozen by whoever else holds them: the open pause menu,
        // or a vehicle seat (unfrozen in a seat, neither the on-foot nor the vehicle controls run).
        bool heldElsewhere = Paused || (GameManager.instance?.InVehicle ?? false);
        if (input is not null) input.FreezePlayerControls = Toggle || heldElsewhere;
        bool bothSpawnMenus = IsShown(TDMSpawnMenu) && IsShown(DMSpawnMenu);
        if (!Paused && !bothSpawnMenus) GameManager.instance?.SetCursorLock(!Toggle);
        SetShown(ChatTypePanel, Toggle);
        // Closing also releases the chat button's toggle, so the next press opens the chat again
        // instead of being spent on a panel that is already closed.
        if (!Toggle && OpenChat.instance is { } chatButton) chatButton.Click = false;
        if (ChatInputfield is null) return;
        if (Toggle) ChatInputfield.Activate();
        else ChatInputfield.Clear();
    }

    private void SendChatLine(string text)
    {
        var game = GameManager.instance;
        var view = game?.GameManagerNetView;
        var local = Networking.ClientOf(World)?.Local;
        if (view is null || local is null)
        {
            Log.Warning("InGameUI: chat line not sent: no match manager view or no local player.");
            return;
        }
        view.Call("AddChatMessage", CallTarget.All, text, local);
    }

    private static bool IsShown(Engine.Entity? panel) => panel is not null && panel.ActiveSelf;
}
