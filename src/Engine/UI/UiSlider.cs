/*
 * Holds a number within a range and draws it as a track, a filled part and a square handle.
 * Presses and drags become a fraction of the on-screen width, which NormalizedValue maps to the
 * range. Pointer input, code and changes of either bound end in Set, which raises OnValueChanged
 * only when the stored number changes.
 */
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>; dragging or code sets its value.</summary>
public sealed class UiSlider : UiGraphic, IPointerDown, IPointerDrag
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public event Action<float>? OnValueChanged;

    public bool Interactable { get; set; } = true;
    public bool WholeNumbers { get; set; }

    public Color TrackColor { get; set; } = new(0.15f, 0.16f, 0.2f, 0.9f);
    public Color FillColor { get; set; } = new(0.95f, 0.6f, 0.15f);
    public Color HandleColor { get; set; } = Color.White;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Passes the current value through Set again, so moving a bound can change it and
            // raise OnValueChanged.
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>Clamped to the range (and rounded when whole); a change runs the value-changed actions.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEvent e) => FollowPointer(e);

    public void OnPointerDrag(PointerEvent e) => FollowPointer(e);

    protected internal override void Draw(UiDrawList list, ScreenRect pixels, float scale, IFontMetrics metrics)
    {
        var trackHeight = MathF.Max(2f, pixels.Height * 0.3f);
        var track = new ScreenRect(pixels.X, pixels.Center.Y - trackHeight / 2f, pixels.Width, trackHeight);
        var tint = Interactable ? Tint : Tint * new Color(0.6f, 0.6f, 0.6f, 0.6f);
        list.Rect(track, TrackColor * tint);
        list.Rect(track with { Width = track.Width * NormalizedValue }, FillColor * tint);
        var handle = MathF.Max(6f, pixels.Height);
        // Centred on the value, so half the handle extends past the rect at either end.
        var x = pixels.X + pixels.Width * NormalizedValue - handle / 2f;
        list.Rect(new ScreenRect(x, pixels.Center.Y - handle / 2f, handle, handle), HandleColor * Color * tint);
    }

    private void FollowPointer(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }
        var rect = Rect.ScreenRect;
        // Avoids dividing by zero before a layout pass has run. With X 100 and width 200, a
        // pointer at 150 gives 0.25.
        if (rect.Width > 0f)
        {
            NormalizedValue = (e.Position.X - rect.X) / rect.Width;
        }
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, which can occur while bounds
        // are set one at a time: MinValue 5 with MaxValue still 1 clamps to 1..5.
        var (lo, hi) = _min <= _max ? (_min, _max) : (_max, _min);
        // NaN would pass through Math.Clamp and never compare equal below, so it would be stored.
        if (float.IsNaN(value))
        {
            value = lo;
        }
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }
        // Compared after rounding, so a drag within one whole step raises nothing.
        if (value == _value)
        {
            return;
        }
        _value = value;
        if (notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }
}
