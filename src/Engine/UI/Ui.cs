/*
 * Every builder creates an entity, gives it a UiRect, adds its widget and sets starting values
 * that the caller may change afterwards. The compound widgets are made from the simple ones:
 * Button, TextField, Dropdown and ScrollList start from Image and put their main component on that
 * same entity, with texts or the list as children. The methods keep no state, and apart from
 * Canvas, which starts at the root, they build in the world of the parent they are given.
 */
using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>
/// Builds interface screens from code: each call creates a child entity with a rect and a widget and
/// returns the widget. Place it afterwards with <see cref="UiRect.Place"/> or <see cref="UiRect.Stretch"/>.
/// </summary>
public static class Ui
{
    /// <summary>
    /// Default colours shared by the builders, so widgets made without an explicit colour match
    /// each other.
    /// </summary>
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.85f);
    public static readonly Color ButtonColor = new(0.22f, 0.25f, 0.32f, 1f);
    public static readonly Color FieldColor = new(0.05f, 0.06f, 0.08f, 0.95f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color HintColor = new(0.6f, 0.62f, 0.68f, 1f);

    /// <summary>A screen-space canvas at the root of the world.</summary>
    public static UiCanvas Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var entity = world.CreateEntity(name);
        // The canvas entity gets its stretched rect before the canvas component is added.
        entity.AddComponent<UiRect>().Stretch();
        var canvas = entity.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An entity with a rect and nothing else, for grouping.</summary>
    public static UiRect Group(Entity parent, string name = "Group")
    {
        var entity = parent.World.CreateEntity(name, parent);
        return entity.AddComponent<UiRect>().Stretch();
    }

    /// <summary>
    /// The rect keeps its default placement, so the caller or the calling builder has to set it.
    /// Other builders use this for their backgrounds.
    /// </summary>
    public static UiImage Image(Entity parent, Color color, Sprite? sprite = null, string name = "Image")
    {
        var entity = parent.World.CreateEntity(name, parent);
        entity.AddComponent<UiRect>();
        var image = entity.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A backing panel filling its parent.</summary>
    public static UiImage Panel(Entity parent, Color? color = null, string name = "Panel")
    {
        var image = Image(parent, color ?? PanelColor, null, name);
        image.Rect.Stretch();
        return image;
    }

    public static UiText Text(Entity parent, string text, float size = 18f, TextAlign align = TextAlign.UpperLeft,
        Color? color = null, string name = "Text")
    {
        var entity = parent.World.CreateEntity(name, parent);
        // The starting box is 300 wide and 1.6 times the font size high, 28.8 at size 18; callers
        // inside this class stretch it over the parent instead.
        entity.AddComponent<UiRect>().Size = new Vector2(300f, size * 1.6f);
        var label = entity.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Color = color ?? TextColor;
        return label;
    }

    /// <summary>
    /// The button component sits on the background's entity and the label is a child named "Label".
    /// With no name given, the entity is named after its label text, as in "Button Play".
    /// </summary>
    public static UiButton Button(Entity parent, string label, Action? onClick = null, float fontSize = 18f, string? name = null)
    {
        var image = Image(parent, ButtonColor, null, name ?? $"Button {label}");
        image.Rect.Size = new Vector2(220f, 44f);
        var text = Text(image.Entity, label, fontSize, TextAlign.MiddleCenter, TextColor, "Label");
        text.Rect.Stretch(4f);
        text.Wrap = false;
        var button = image.Entity.AddComponent<UiButton>();
        if (onClick is not null)
        {
            button.OnClick += onClick;
        }
        return button;
    }

    public static UiTextField TextField(Entity parent, string placeholder = "", float fontSize = 18f, string name = "Text Field")
    {
        var image = Image(parent, FieldColor, null, name);
        image.Rect.Size = new Vector2(300f, 40f);
        var field = image.Entity.AddComponent<UiTextField>();
        // The placeholder and the typed text are two children with the same stretch, so they cover
        // the same area. Rich text is turned off on both, which sets them apart from ordinary
        // labels.
        var hint = Text(image.Entity, placeholder, fontSize, TextAlign.MiddleLeft, HintColor, "Placeholder");
        hint.Rect.Stretch(8f);
        hint.Wrap = false;
        hint.RichText = false;
        var value = Text(image.Entity, "", fontSize, TextAlign.MiddleLeft, TextColor, "Text");
        value.Rect.Stretch(8f);
        value.Wrap = false;
        value.RichText = false;
        // Both texts are connected before the empty value is set, so that call already finds them
        // in place.
        field.Placeholder = hint;
        field.TextComponent = value;
        field.SetTextWithoutNotify("");
        return field;
    }

    public static UiDropdown Dropdown(Entity parent, IEnumerable<string> options, float fontSize = 18f, string name = "Dropdown")
    {
        var image = Image(parent, ButtonColor, null, name);
        image.Rect.Size = new Vector2(240f, 40f);
        var caption = Text(image.Entity, "", fontSize, TextAlign.MiddleLeft, TextColor, "Caption");
        caption.Rect.Stretch(8f);
        caption.Wrap = false;
        var arrow = Text(image.Entity, "\u25BC", fontSize * 0.8f, TextAlign.MiddleRight, HintColor, "Arrow");
        arrow.Rect.Stretch(10f);
        var dropdown = image.Entity.AddComponent<UiDropdown>();
        // The caption and item sizes are set before the options are added at the end, so
        // AddOptions works on a dropdown that is already set up.
        dropdown.CaptionText = caption;
        dropdown.ItemFontSize = fontSize;
        // Rows grow with the font but have a floor of 26: size 18 gives 30.6, while size 14 would
        // give 23.8 and is raised to 26.
        dropdown.ItemHeight = MathF.Max(26f, fontSize * 1.7f);
        // A second component on the same entity as the dropdown; the pointer router delivers an
        // event to all enabled handlers on an entity, so the two can share it.
        image.Entity.AddComponent<UiButton>();
        dropdown.AddOptions(options);
        return dropdown;
    }

    public static UiSlider Slider(Entity parent, float min, float max, float value, string name = "Slider")
    {
        var entity = parent.World.CreateEntity(name, parent);
        entity.AddComponent<UiRect>().Size = new Vector2(260f, 24f);
        var slider = entity.AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // The value comes after the range, so it is set when both limits are already in place.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A clipped, scrollable view holding a vertical list: place the view, add rows to <see cref="UiScrollView.List"/>.
    /// The view's background takes the pointer so drags anywhere on it scroll.
    /// </summary>
    public static UiScrollView ScrollList(Entity parent, float spacing = 4f, Color? background = null, string name = "Scroll List")
    {
        // An image is added even when no background is asked for, with a clear colour, because the
        // view needs a widget that can take the pointer.
        var view = Image(parent, background ?? Color.Clear, null, name);
        view.Rect.Size = new Vector2(300f, 200f);
        var scroll = view.Entity.AddComponent<UiScrollView>();
        view.Entity.AddComponent<UiMask>();
        var list = List(view.Entity, spacing, "Content");
        // The list is a child of the masked view, and its rect is what the scroll view is given as
        // content.
        scroll.Content = list.Rect;
        return scroll;
    }

    /// <summary>A vertical list pinned to the top of its parent, growing downwards as rows are added.</summary>
    public static UiList List(Entity parent, float spacing = 4f, string name = "List")
    {
        var entity = parent.World.CreateEntity(name, parent);
        var rect = entity.AddComponent<UiRect>();
        // With y running down, anchors and pivot at y 0 tie the list's top edge to the parent's
        // top, so added height extends downwards. The anchors run from x 0 to 1 to span the
        // parent's width, and the height starts at zero.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.Size = new Vector2(0f, 0f);
        var list = entity.AddComponent<UiList>();
        list.Spacing = spacing;
        return list;
    }
}
