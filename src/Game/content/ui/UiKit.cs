using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Game.Content.UI;

/// <summary>Small builders that give every screen the same panels, labels, buttons and fields.</summary>
public static class UiKit
{
    /// <summary>An empty widget placed at one anchor point of its parent.</summary>
    public static Entity Node(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = Entity.Create(name, parent);
        e.AddComponent<UiRect>().Place(anchor, position, size);
        return e;
    }

    /// <summary>An empty widget filling its parent, less a margin.</summary>
    public static Entity Fill(Entity parent, string name, float margin = 0)
    {
        var e = Entity.Create(name, parent);
        e.AddComponent<UiRect>().Stretch(margin);
        return e;
    }

    public static UiImage Panel(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var e = Node(parent, name, anchor, position, size);
        var image = e.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static UiImage FillPanel(Entity parent, string name, Color color, float margin = 0)
    {
        var e = Fill(parent, name, margin);
        var image = e.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static UiText Label(Entity parent, string name, string text, int size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.MiddleLeft)
    {
        var e = Node(parent, name, anchor, position, box);
        var label = e.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Shadow = true;
        return label;
    }

    /// <summary>A label filling its parent.</summary>
    public static UiText FillLabel(Entity parent, string name, string text, int size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var e = Fill(parent, name);
        var label = e.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    public static UiButton Button(Entity parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Color? color = null, int fontSize = UiTheme.Body)
    {
        var e = Node(parent, name, anchor, position, size);
        var image = e.AddComponent<UiImage>();
        image.Color = color ?? UiTheme.Button;
        var button = e.AddComponent<UiButton>();
        if (onClick is not null) button.OnClick += onClick;
        FillLabel(e, "Label", caption, fontSize, UiTheme.Text);
        return button;
    }

    public static UiTextField Field(Entity parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var field = Ui.TextField(parent, placeholder, UiTheme.Body, name);
        field.Entity.GetComponent<UiRect>()!.Place(anchor, position, size);
        field.Color = UiTheme.PanelLight;
        return field;
    }

    /// <summary>A vertical list that stacks its children top to bottom.</summary>
    public static Entity List(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 4)
    {
        var e = Node(parent, name, anchor, position, size);
        var list = e.AddComponent<UiList>();
        list.Spacing = spacing;
        return e;
    }

    /// <summary>
    /// A canvas root for one screen. A screen laid out across the whole 1280x720 reference area (the
    /// menus) fits it whole, so a 4:3 or an ultra-wide window does not cut its right or lower edge off.
    /// </summary>
    public static Entity Canvas(string name, int sortOrder, bool fitWhole = false)
    {
        var e = Entity.Create(name);
        e.AddComponent<UiRect>();
        var canvas = e.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        canvas.FitWholeReference = fitWhole;
        return e;
    }

    public static Entity Hidden(this Entity e)
    {
        e.SetActive(false);
        return e;
    }
}
