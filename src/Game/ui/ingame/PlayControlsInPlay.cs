using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

/// <summary>
/// Shows the on-screen controls that act on the player (joystick, look area, fire and the other
/// buttons, the desktop's reload button) only while there is a living player to act on and the
/// pause menu is closed: over the spawn menus, the death screen, the pause menu and the end panel
/// they only got in the way (at 800x600 the spawn menu sat on top of half of them). Pause and chat
/// stay. Sits on the touch control set.
/// </summary>
public sealed class PlayControlsInPlay : Component
{
    protected override void OnUpdate()
    {
        var touch = GetComponent<InputMobile>();
        if (touch is null) return;
        var game = GameManager.instance;
        var ui = InGameUI.instance;
        bool inPlay = game is { IsAlive: true } && ui is { Paused: false };
        if (touch.ShowsInPlay == inPlay) return;
        touch.ShowInPlay(inPlay);
        Log.Info(inPlay ? "Play controls: shown" : "Play controls: hidden");
    }
}
