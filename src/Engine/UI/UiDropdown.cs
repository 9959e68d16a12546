/*
 * Keeps an index into a list of strings and writes the matching text to a caption widget. Show
 * builds a temporary canvas with a full-size click catcher and one button per option, and Hide
 * destroys it. Picks and code both go through Set, which clamps and stores the index, refreshes
 * the caption and then, if asked, raises the event.
 */
using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>
/// A closed box showing the chosen option; a click opens the option list on top of everything,
/// a click on an option chooses it, a click anywhere else closes the list.
/// </summary>
public sealed class UiDropdown : Component, IPointerClick
{
    private int _value;
    private Entity? _popup;

    public event Action<int>? OnValueChanged;

    /// <summary>
    /// Editing this list directly updates neither the caption nor a popup that is already open;
    /// RefreshShownValue brings the caption up to date.
    /// </summary>
    public List<string> Options { get; } = [];

    /// <summary>The text widget that shows the chosen option.</summary>
    public UiText? CaptionText { get; set; }

    public bool Interactable { get; set; } = true;
    public float ItemHeight { get; set; } = 30f;
    public float ItemFontSize { get; set; } = 18f;
    public Color ListColor { get; set; } = new(0.12f, 0.13f, 0.17f, 0.97f);
    public Color ItemColor { get; set; } = new(0.2f, 0.22f, 0.28f, 1f);
    public Color ChosenColor { get; set; } = new(0.95f, 0.6f, 0.15f, 1f);

    public bool IsExpanded => _popup is { IsDestroyed: false };

    /// <summary>The chosen option's index, clamped to the options; a change runs the value-changed actions.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text in the caption again (after the options change).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value] : "";
        }
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Returns the index to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the option list under the box, on a canvas above every other.</summary>
    public void Show()
    {
        if (!Interactable || IsExpanded || Options.Count == 0 || GetComponent<UiRect>() is not { } own)
        {
            return;
        }
        var box = own.Rect;
        var canvas = Ui.Canvas(World, "Dropdown List", 30000);
        // Sharing the reference size of the dropdown's own canvas lets box, measured in that
        // canvas's units, serve as a position on this one.
        canvas.ReferenceSize = Canvas()?.ReferenceSize ?? canvas.ReferenceSize;
        var canvasEntity = canvas.Entity;
        _popup = canvasEntity;

        // Added before the list, because hit testing runs from the last graphic to the first:
        // options get the click, and this one catches it elsewhere.
        var blocker = Ui.Image(canvasEntity, Color.Clear);
        blocker.Rect.Stretch();
        blocker.Entity.AddComponent<UiButton>().OnClick += Hide;

        var list = Ui.Image(canvasEntity, ListColor);
        list.Rect.AnchorMin = list.Rect.AnchorMax = list.Rect.Pivot = Vector2.Zero;
        var height = Options.Count * ItemHeight + 4f;
        var below = box.Y + box.Height;
        var canvasHeight = canvas.ReferenceSize.Y;
        // Opens upward only when the list would pass the bottom and fits above. With a canvas
        // height of 720, five options and a box 30 high at Y 600, 630 + 154 exceeds 720 and 600 -
        // 154 is not negative, so top is 446.
        var top = below + height > canvasHeight && box.Y - height >= 0f ? box.Y - height : below;
        list.Rect.Position = new Vector2(box.X, top);
        list.Rect.Size = new Vector2(box.Width, height);
        for (var i = 0; i < Options.Count; i++)
        {
            // A copy for each pass; lambdas capturing i itself would share it and see its final
            // value.
            var index = i;
            var item = Ui.Button(list.Entity, Options[i], () => Choose(index), ItemFontSize);
            item.Rect.AnchorMin = new Vector2(0f, 0f);
            item.Rect.AnchorMax = new Vector2(1f, 0f);
            item.Rect.Pivot = new Vector2(0.5f, 0f);
            item.Rect.Position = new Vector2(0f, 2f + i * ItemHeight);
            item.Rect.Size = new Vector2(-4f, ItemHeight - 2f);
            item.Image!.Color = i == _value ? ChosenColor : ItemColor;
        }
    }

    public void Hide()
    {
        if (_popup is { IsDestroyed: false } popup)
        {
            popup.Destroy();
        }
        _popup = null;
    }

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
    }

    /// <summary>
    /// The popup has a canvas of its own, so it has to be closed explicitly when the dropdown is
    /// disabled.
    /// </summary>
    protected override void OnDisable() => Hide();

    private void Choose(int index)
    {
        // Value-changed handlers run before the list closes, so IsExpanded is still true when they
        // start.
        Value = index;
        Hide();
    }

    private UiCanvas? Canvas() => Entity.GetComponentInParent<UiCanvas>();

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }
}
