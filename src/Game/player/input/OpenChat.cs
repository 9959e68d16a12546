using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Player;

/// <summary>The chat button: each press flips <see cref="Click"/>; the in-game interface opens or closes the chat from it.</summary>
public sealed class OpenChat : Component, IPointerDown, IPointerUp
{
    private static readonly WorldSlot<OpenChat> s_instance = new();

    public static OpenChat? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>The send button of the chat typing panel.</summary>
    public FixedButton? sendButton;

    public bool Click;
    public bool Pressed;

    protected override void OnCreate() => instance = this;

    public void OnPointerDown(PointerEvent pointer)
    {
        Pressed = true;
        Click = !Click;
    }

    public void OnPointerUp(PointerEvent pointer) => Pressed = false;
}
