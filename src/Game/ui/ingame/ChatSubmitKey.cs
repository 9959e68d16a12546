using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

/// <summary>
/// Enter in the chat field presses the send button for one frame, so keyboard players send the
/// same way as a tap on the button does.
/// </summary>
public sealed class ChatSubmitKey : Component
{
    public UiTextField? field;
    public FixedButton? sendButton;

    private bool _pressedBySubmit;

    protected override void OnCreate()
    {
        if (field is not null) field.OnSubmit += OnSubmit;
    }

    protected override void OnDestroy()
    {
        if (field is not null) field.OnSubmit -= OnSubmit;
    }

    private void OnSubmit(string _)
    {
        if (sendButton is null) return;
        sendButton.Pressed = true;
        _pressedBySubmit = true;
    }

    // Runs after every frame step, so the chat handler has seen the press.
    protected override void OnAfterAnimation()
    {
        if (!_pressedBySubmit) return;
        _pressedBySubmit = false;
        if (sendButton is not null) sendButton.Pressed = false;
    }
}
