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
}
