using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

/// <summary>
/// Enter in the chat field presses the send button until the next frame, so keyboard players send the
/// same way as a tap on the button does.
/// </summary>
public sealed class ChatSubmitKey : Component
{
    public UiTextField? field;
    public FixedButton? sendButton;

    private bool _pressedBySubmit;
    private int _submitFrame;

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
        _submitFrame = World.Time.FrameCount;
    }

    // The press lasts into the next frame: the chat handler may update before the field in a frame,
    // and would otherwise never see a press made during the field's update.
    protected override void OnAfterAnimation()
    {
        if (!_pressedBySubmit || World.Time.FrameCount == _submitFrame) return;
        _pressedBySubmit = false;
        if (sendButton is not null) sendButton.Pressed = false;
    }
}
