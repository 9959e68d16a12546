/*
 * Route takes one reading of the input and hands each pointer's position and button state to Step.
 * Step hit-tests the position, then sends exit and enter, down or drag, and up and click, in that
 * order. Nearest picks the receiving entity and Send calls the handlers on it. One Pointer record
 * for the mouse and one per tracked finger live on between calls, because drag, up and click
 * depend on which entities were chosen at the down.
 */
using System.Numerics;
using Shooter.Engine.Input;

namespace Shooter.Engine.UI;

/// <summary>
/// Turns the mouse and the touches into pointer events on widgets. Each pointer hits the topmost
/// widget that takes hits; an event goes to the nearest entity, from the hit one up through its
/// parents, that has a component handling it. Up and drag go to the entity that got the down; a click
/// needs down and up on the same entity.
/// </summary>
internal sealed class PointerRouter
{
    private const int MaxTouches = 10;

    /// <summary>
    /// Press, Click and Drag are found separately at the down and may be three different entities:
    /// a press on a button inside a draggable view can have the button as Press and the view as
    /// Drag. Hover follows the pointer and changes without a press.
    /// </summary>
    private struct Pointer
    {
        public int Id;
        public bool InUse;
        public Vector2 Position;
        public Entity? Hover;
        public Entity? Press;
        public Entity? Click;
        public Entity? Drag;
    }

    private readonly UiSystem _ui;
    private readonly Shooter.Engine.DebugLog _log;
    private Pointer _mouse = new() { Id = PointerEvent.MouseId, InUse = true };
    /// <summary>
    /// A finger keeps its slot index from its first sight until it is lifted; a slot with InUse
    /// false is free.
    /// </summary>
    private readonly Pointer[] _touches = new Pointer[MaxTouches];
    /// <summary>
    /// Marks the slots reported during the current Route call, so the last loop can find fingers
    /// that dropped out of the input.
    /// </summary>
    private readonly bool[] _seen = new bool[MaxTouches];

    public PointerRouter(UiSystem ui, Shooter.Engine.DebugLog log)
    {
        _ui = ui;
        _log = log;
    }

    /// <summary>
    /// Expects to run once per input reading, since drag deltas and lost fingers are worked out
    /// against the previous call.
    /// </summary>
    public void Route(IInput input)
    {
        var touchCount = input.TouchCount;
        if (touchCount == 0)
        {
            var position = input.MousePosition;
            var down = input.GetMouseButtonDown(MouseButton.Left);
            var up = input.GetMouseButtonUp(MouseButton.Left);
            var held = input.GetMouseButton(MouseButton.Left);
            Step(ref _mouse, position, down, held, up, hovering: true);
        }
        else if (_mouse.Hover is not null || _mouse.Press is not null)
        {
            // Touches take over: let go of what the mouse held.
            Step(ref _mouse, _mouse.Position, down: false, held: false, up: _mouse.Press is not null, hovering: false);
        }

        Array.Clear(_seen);
        for (var i = 0; i < touchCount && i < 32; i++)
        {
            var touch = input.GetTouch(i);
            var (slot, began) = SlotFor(touch.FingerId);
            // With all ten slots taken the finger is skipped. If it is still down on a later call
            // and a slot has come free, that call counts as its down.
            if (slot < 0)
            {
                continue;
            }
            _seen[slot] = true;
            var ended = touch.Phase is FingerPhase.Up or FingerPhase.Cancelled;
            if (began)
            {
                // The first sight of a finger is its down; the move there is no drag.
                _touches[slot].Position = touch.Position;
            }
            // A finger first seen in an ended phase has down and up both true, so one Step sends
            // the press, the release and any click.
            Step(ref _touches[slot], touch.Position, down: began, held: !ended, up: ended, hovering: !ended);
            if (ended)
            {
                _touches[slot] = default;
            }
        }
        // A finger that vanished without an end phase is lifted.
        for (var slot = 0; slot < MaxTouches; slot++)
        {
            if (_touches[slot].InUse && !_seen[slot])
            {
                Step(ref _touches[slot], _touches[slot].Position, down: false, held: false, up: true, hovering: false);
                _touches[slot] = default;
            }
        }
    }

    /// <summary>
    /// Looks through all slots for the finger before taking a free one, because a free slot can
    /// come first: with fingers in slots 0 and 1, lifting the first leaves slot 0 free while the
    /// second is still in slot 1. Returns -1 when there is neither a match nor room.
    /// </summary>
    private (int Slot, bool Created) SlotFor(int fingerId)
    {
        var free = -1;
        for (var i = 0; i < MaxTouches; i++)
        {
            if (_touches[i].InUse && _touches[i].Id == fingerId)
            {
                return (i, false);
            }
            if (!_touches[i].InUse && free < 0)
            {
                free = i;
            }
        }
        if (free >= 0)
        {
            _touches[free] = new Pointer { Id = fingerId, InUse = true };
        }
        return (free, free >= 0);
    }

    private void Step(ref Pointer pointer, Vector2 position, bool down, bool held, bool up, bool hovering)
    {
        var delta = position - pointer.Position;
        pointer.Position = position;
        var e = new PointerEvent(pointer.Id, position, delta);
        var hit = _ui.HitTest(position)?.Entity;

        var hover = hovering ? Nearest<IPointerEnter, IPointerExit>(hit) : null;
        if (!ReferenceEquals(hover, pointer.Hover))
        {
            var previous = pointer.Hover;
            // Hover is stored before the events go out, so the record is already up to date while
            // the handlers run.
            pointer.Hover = hover;
            Send<IPointerExit>(previous, e, static (h, ev) => h.OnPointerExit(ev));
            Send<IPointerEnter>(hover, e, static (h, ev) => h.OnPointerEnter(ev));
        }

        if (down)
        {
            // Falls back to a widget that handles only click or up, so that it still gets its up
            // event when nothing above it handles down.
            pointer.Press = Nearest<IPointerDown, IPointerDown>(hit) ?? Nearest<IPointerClick, IPointerUp>(hit);
            pointer.Click = Nearest<IPointerClick, IPointerClick>(hit);
            pointer.Drag = Nearest<IPointerDrag, IPointerDrag>(hit);
            // Pressing anywhere but on the focused widget's own entity drops the focus, and does
            // so before the new widget hears of the down.
            if (_ui.Focused is { } focused && !ReferenceEquals(pointer.Click, focused.Entity))
            {
                focused.Deactivate();
            }
            Send<IPointerDown>(pointer.Press, e, static (h, ev) => h.OnPointerDown(ev));
        }
        else if (held && delta != Vector2.Zero && pointer.Drag is not null)
        {
            Send<IPointerDrag>(pointer.Drag, e, static (h, ev) => h.OnPointerDrag(ev));
        }

        if (up)
        {
            // The targets are copied and cleared first, so the press is over in the record before
            // any handler runs. Up is sent before click.
            var press = pointer.Press;
            var click = pointer.Click;
            pointer.Press = null;
            pointer.Click = null;
            pointer.Drag = null;
            Send<IPointerUp>(press, e, static (h, ev) => h.OnPointerUp(ev));
            if (click is not null && ReferenceEquals(click, Nearest<IPointerClick, IPointerClick>(hit)))
            {
                Send<IPointerClick>(click, e, static (h, ev) => h.OnPointerClick(ev));
            }
        }
    }

    // The hit entity or the nearest parent with a live component of either kind.
    private static Entity? Nearest<TA, TB>(Entity? from)
        where TA : class
        where TB : class
    {
        for (var entity = from; entity is not null; entity = entity.Parent)
        {
            var components = entity.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is { IsActiveAndEnabled: true } c && (c is TA || c is TB))
                {
                    return entity;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Calls every enabled component of the target that implements T, not just the first. The count
    /// is taken beforehand so a component added by a handler misses this event, and the second
    /// bound covers removals. An exception is logged and the remaining handlers still run.
    /// </summary>
    private void Send<T>(Entity? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is T handler and Component { IsActiveAndEnabled: true })
            {
                try
                {
                    call(handler, e);
                }
                catch (Exception ex)
                {
                    _log.Exception(ex, $"pointer event {typeof(T).Name} on {target.Name}");
                }
            }
        }
    }
}
