using System.Numerics;

namespace Shooter.Engine.UI;

/// <summary>
/// Stacks its active children top to bottom at their own heights, stretched to its width, and grows
/// its own height to fit them (kill feed, chat, server list, scoreboard rows).
/// </summary>
public sealed class UiList : Component
{
    public float Spacing { get; set; } = 4f;
    public float Padding { get; set; }

    /// <summary>More than one: children fill rows of this many equal columns (a grid of cells).</summary>
    public int Columns { get; set; } = 1;

    /// <summary>Grow (and shrink) the list's own height to its content.</summary>
    public bool FitHeight { get; set; } = true;

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>Height of the content from the last layout pass, in canvas units.</summary>
    public float ContentHeight { get; private set; }

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
    }

    /// <summary>Places the children and, when fitting, sets the list's own height.</summary>
    internal void Arrange(UiRect self)
    {
        if (Columns > 1)
        {
            ArrangeGrid(self);
            return;
        }
        var transform = Transform;
        var y = Padding;
        var any = false;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).Entity;
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }
            if (any)
            {
                y += Spacing;
            }
            any = true;
            var height = rect.Size.Y;
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.Position = new Vector2(0f, y);
            rect.Size = new Vector2(-2f * Padding, height);
            y += height;
        }
        ContentHeight = y + Padding;
        if (FitHeight && self.AnchorMin.Y == self.AnchorMax.Y)
        {
            self.Size = self.Size with { Y = ContentHeight };
        }
    }

    // Rows of equal cells, left to right; each row as tall as its tallest cell.
    private void ArrangeGrid(UiRect self)
    {
        var transform = Transform;
        var width = self.AnchorMin.X == self.AnchorMax.X ? self.Size.X : self.Rect.Width;
        var cell = MathF.Max(0f, (width - 2f * Padding - Spacing * (Columns - 1)) / Columns);
        var y = Padding;
        var rowHeight = 0f;
        var column = 0;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).Entity;
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }
            if (column == Columns)
            {
                y += rowHeight + Spacing;
                rowHeight = 0f;
                column = 0;
            }
            var height = rect.Size.Y;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Position = new Vector2(Padding + column * (cell + Spacing), y);
            rect.Size = new Vector2(cell, height);
            rowHeight = MathF.Max(rowHeight, height);
            column++;
        }
        ContentHeight = y + rowHeight + Padding;
        if (FitHeight && self.AnchorMin.Y == self.AnchorMax.Y)
        {
            self.Size = self.Size with { Y = ContentHeight };
        }
    }
}
