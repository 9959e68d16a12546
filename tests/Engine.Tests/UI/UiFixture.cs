/*
 * Gives the UI tests a world with a canvas and a simulated mouse. Widgets are created through
 * Build, and the pointer helpers set the input and then step the harness, so their effects can be
 * checked as soon as they return. PointerProbe is added to an entity to log the events routed to
 * it.
 */
using System.Numerics;
using Shooter.Engine.UI;
using Shooter.Testing;

namespace Shooter.Engine.Tests.UI;

/// <summary>One headless world (1280x720, canvas scale 1) with a canvas, and pointer helpers.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The order matters: the harness makes the world, and the canvas is created inside that world.
    /// The step gives the canvas one frame before a test adds widgets.
    /// </summary>
    public UiFixture()
    {
        Harness = new WorldHarness();
        Peer = Harness.AddWorld("ui");
        Canvas = Peer.Do(() => Ui.Canvas(Peer.World));
        Harness.Step();
    }

    public WorldHarness Harness { get; }
    public TestWorld Peer { get; }
    public UiCanvas Canvas { get; }
    public Entity Root => Canvas.Entity;

    /// <summary>
    /// Runs the function through the world's Do, as code that creates or changes entities needs
    /// that world to be current.
    /// </summary>
    public T Build<T>(Func<T> build) => Peer.Do(build);

    /// <summary>A widget pinned by its top-left corner to a canvas position.</summary>
    public static void At(UiRect rect, float x, float y, float width, float height) =>
        rect.Place(Anchors.TopLeft, new Vector2(x, y), new Vector2(width, height));

    public void MoveTo(float x, float y)
    {
        Peer.Input.SetMousePosition(new Vector2(x, y));
        Harness.Step();
    }

    public void Press(float x, float y)
    {
        Peer.Input.SetMousePosition(new Vector2(x, y));
        Peer.Input.Hold(Shooter.Engine.Input.MouseButton.Left);
        Harness.Step();
    }

    /// <summary>
    /// Moves and releases within one step, so a release away from the press point acts as a drag
    /// that ends there.
    /// </summary>
    public void Release(float x, float y)
    {
        Peer.Input.SetMousePosition(new Vector2(x, y));
        Peer.Input.Release(Shooter.Engine.Input.MouseButton.Left);
        Harness.Step();
    }

    /// <summary>
    /// Takes two steps, so press and release are seen in separate frames.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Dispose() => Harness.Dispose();
}

/// <summary>Records the pointer events its entity receives.</summary>
internal sealed class PointerProbe : Component, IPointerDown, IPointerUp, IPointerClick, IPointerEnter, IPointerExit
{
    /// <summary>
    /// A single list for all five kinds of event, so tests can check their order as well. Enter and
    /// exit are logged without a pointer id.
    /// </summary>
    public List<string> Events { get; } = [];

    public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.PointerId}");
    public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.PointerId}");
    public void OnPointerClick(PointerEvent e) => Events.Add($"click {e.PointerId}");
    public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
    public void OnPointerExit(PointerEvent e) => Events.Add("exit");
}
