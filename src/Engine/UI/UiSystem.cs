using System.Numerics;
using Shooter.Engine.Audio;
using Shooter.Engine.Input;

namespace Shooter.Engine.UI;

/// <summary>
/// One world's interface: lays out every canvas, routes mouse and touch pointers to the topmost
/// widget that takes hits (before the per-frame hooks), keeps the keyboard focus, and lists what to
/// draw. It installs itself the first time a widget is created in a world.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<(UiGraphic Graphic, ScreenRect Pixels)> _hits = new(128);
    private readonly PointerRouter _router;

    private UiSystem(World world)
    {
        _world = world;
        _router = new PointerRouter(this, world.Log);
        world.AddFrameHook(FramePhase.BeforeUpdate, w => BeforeUpdate());
    }

    /// <summary>The world's interface, created on first use.</summary>
    public static UiSystem Of(World world)
    {
        var system = world.GetService<UiSystem>();
        if (system is null)
        {
            system = new UiSystem(world);
            world.SetService(system);
        }
        return system;
    }

    /// <summary>Measures text; the window's font when the app runs, a fixed stand-in headless.</summary>
    public IFontMetrics Metrics { get; set; } = FixedFontMetrics.Instance;

    /// <summary>Played when a button is clicked, when set.</summary>
    public SoundClip? ClickClip { get; set; }

    public UiTextField? Focused { get; private set; }

    /// <summary>Window size in pixels, from the world's host.</summary>
    public Vector2 ScreenSize => new(Math.Max(1, _world.Host.ScreenWidth), Math.Max(1, _world.Host.ScreenHeight));

    internal IReadOnlyList<(UiGraphic Graphic, ScreenRect Pixels)> Hits => _hits;

    public void Focus(UiTextField? field)
    {
        if (ReferenceEquals(Focused, field))
        {
            return;
        }
        var previous = Focused;
        Focused = field;
        if (previous is not null)
        {
            previous.IsFocused = false;
            previous.LostFocus();
        }
        if (field is not null)
        {
            field.IsFocused = true;
            field.GainedFocus();
        }
    }

    /// <summary>The topmost widget taking hits at a window position, or null.</summary>
    public UiGraphic? HitTest(Vector2 position)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (graphic, pixels) = _hits[i];
            if (pixels.Contains(position) && !graphic.IsDestroyed && graphic.IsActiveAndEnabled)
            {
                return graphic;
            }
        }
        return null;
    }

    /// <summary>True when a widget that takes hits lies under the position (so a click there is not a shot).</summary>
    public bool IsPointerOverWidget(Vector2 position) => HitTest(position) is not null;

    /// <summary>Lays out every canvas for the current window size.</summary>
    public void Layout()
    {
        _hits.Clear();
        SortCanvases();
        var screen = ScreenSize;
        foreach (var canvas in _canvases)
        {
            if (!IsRoot(canvas))
            {
                continue;
            }
            var scale = canvas.ScaleFor(screen);
            canvas.Scale = scale;
            var root = canvas.GetComponent<UiRect>() ?? canvas.AddComponent<UiRect>().Stretch();
            var area = new ScreenRect(0f, 0f, screen.X / scale, screen.Y / scale);
            root.Rect = area;
            root.ScreenRect = area.Scaled(scale);
            VisitChildren(canvas.Transform, area, scale, canvas);
            CollectHits(canvas.Entity, new ScreenRect(-1e6f, -1e6f, 2e6f, 2e6f));
        }
    }

    /// <summary>Fills the list with the overlay's drawing, canvases in order, each in hierarchy order.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        // Again, because game code may have moved widgets since the pointers were routed.
        Layout();
        foreach (var canvas in _canvases)
        {
            if (IsRoot(canvas))
            {
                Draw(canvas.Entity, list, canvas.Scale);
            }
        }
        var input = _world.Input;
        if (input.CursorLock == CursorMode.Locked && input.CursorVisible)
        {
            list.Pointer(input.MousePosition, 22f);
        }
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void PlayClick()
    {
        if (ClickClip is not null)
        {
            AudioSystem.Of(_world).PlayOneShot(ClickClip, 0.6f);
        }
    }

    private void BeforeUpdate()
    {
        Layout();
        _router.Route(_world.Input);
    }

    private static bool IsRoot(UiCanvas canvas)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return false;
        }
        for (var parent = canvas.Entity.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true })
            {
                return false;
            }
        }
        return true;
    }

    private void VisitChildren(Transform parent, ScreenRect parentRect, float scale, UiCanvas canvas)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var entity = child.Entity;
            if (!entity.ActiveSelf || entity.IsDestroyed)
            {
                continue;
            }
            var rect = entity.GetComponent<UiRect>();
            if (rect is null)
            {
                VisitChildren(child, parentRect, scale, canvas);
                continue;
            }
            if (entity.GetComponent<UiList>() is { Enabled: true } list)
            {
                list.Arrange(rect);
            }
            var own = rect.Compute(parentRect);
            rect.Rect = own;
            rect.ScreenRect = own.Scaled(scale);
            VisitChildren(child, own, scale, canvas);
            // The content's height is known now; place it for the scroll offset (seen from the next pass on).
            if (entity.GetComponent<UiScrollView>() is { Enabled: true } scroll)
            {
                scroll.Apply();
                VisitChildren(child, own, scale, canvas);
            }
        }
    }

    // Hit targets in drawing order (the last one drawn is the topmost), cut to the masks around them.
    private void CollectHits(Entity entity, ScreenRect clip)
    {
        var components = entity.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is UiGraphic { PointerHit: true, IsActiveAndEnabled: true } graphic)
            {
                _hits.Add((graphic, graphic.Rect.ScreenRect.Intersect(clip)));
            }
        }
        if (entity.GetComponent<UiMask>() is { Enabled: true } && entity.GetComponent<UiRect>() is { } masked)
        {
            clip = clip.Intersect(masked.ScreenRect);
        }
        var transform = entity.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).Entity;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                CollectHits(child, clip);
            }
        }
    }

    private void Draw(Entity entity, UiDrawList list, float scale)
    {
        var components = entity.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is UiGraphic { IsActiveAndEnabled: true } graphic)
            {
                try
                {
                    graphic.Draw(list, graphic.Rect.ScreenRect, scale, Metrics);
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, $"drawing {graphic}");
                }
            }
        }
        var mask = entity.GetComponent<UiMask>() is { Enabled: true } && entity.GetComponent<UiRect>() is { } masked ? masked : null;
        if (mask is not null)
        {
            list.ClipPush(mask.ScreenRect);
        }
        var transform = entity.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).Entity;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Draw(child, list, scale);
            }
        }
        if (mask is not null)
        {
            list.ClipPop();
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }
}
