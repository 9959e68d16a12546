using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>
/// Quits the app when the back key (Escape on desktop) goes down. Placed only on the main menu.
/// While a text field is being typed in, the back key only ends the typing: a player who presses
/// Escape to leave the name field must not lose the whole game; nor does Escape that closes a pop-up.
/// </summary>
public sealed class QuitOnBack : Component
{
    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // An open pop-up or question takes Escape (it closes that, not the game).
        if (ModalPopup.HasKeyboard(World)) return;
        if (UiSystem.Of(World).Focused is { } typing)
        {
            typing.Deactivate();
            return;
        }
        QuitQuestion.Request(World);
    }
}
