using Shooter.Engine;
using Shooter.Engine.Input;

namespace Shooter.Game.UI;

/// <summary>
/// A pop-up or question that takes the keyboard while it is shown: Enter confirms, Escape cancels
/// (both just close it unless told otherwise). While one is open, and in the frame one closed,
/// Escape belongs to it: the menu's quit-on-back leaves it alone.
/// </summary>
public sealed class ModalPopup : Component
{
    private static readonly WorldSlot<OpenPopups> s_open = new();

    /// <summary>Enter (or the keypad's Enter); null closes the pop-up.</summary>
    public Action? OnConfirm;

    /// <summary>Escape; null closes the pop-up.</summary>
    public Action? OnCancel;

    /// <summary>
    /// A page under the pop-ups (a menu page that steps back on Escape): it acts only while no other
    /// pop-up is open or closed in this frame, so one Escape closes the top-most thing only.
    /// </summary>
    public bool Underneath;

    /// <summary>
    /// A pop-up is open in <paramref name="world"/>, or one closed in this frame or the one before:
    /// controls read in another component's update can be a frame old (the pause control).
    /// </summary>
    public static bool HasKeyboard(World world) =>
        s_open.Get(world) is { } open && (open.Count > 0 || open.LastClosedFrame >= world.Time.FrameCount - 1);

    protected override void OnEnable() => Registry().Count++;

    protected override void OnDisable()
    {
        var open = Registry();
        open.Count = Math.Max(0, open.Count - 1);
        open.LastClosedFrame = World.Time.FrameCount;
    }

    protected override void OnUpdate()
    {
        if (Underneath && s_open.Get(World) is { } open && (open.Count > 1 || open.LastClosedFrame == World.Time.FrameCount)) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            (OnConfirm ?? Close)();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            (OnCancel ?? Close)();
        }
    }

    public void Close() => Entity.SetActive(false);

    private OpenPopups Registry()
    {
        var open = s_open.Get(World);
        if (open is null)
        {
            open = new OpenPopups();
            s_open.Set(World, open);
        }
        return open;
    }

    private sealed class OpenPopups
    {
        public int Count;
        public int LastClosedFrame = int.MinValue;
    }
}
