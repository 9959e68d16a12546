using Shooter.Engine.Input;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>
/// A one-line text input. A click (or <see cref="Activate"/>) focuses it; typed characters append,
/// Backspace removes the last one, Enter submits and ends editing; a click elsewhere ends editing.
/// </summary>
public sealed class UiTextField : UiGraphic, IPointerClick
{
    private string _text = "";

    public UiTextField()
    {
        PointerHit = false;
        Color = new Color(1f, 0.75f, 0.2f);
    }

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnSubmit;
    public event Action<string>? OnEndEdit;

    /// <summary>Raised when the field takes the keyboard, before any typing reaches it.</summary>
    public event Action? OnFocused;

    /// <summary>The text widget that shows the value.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public UiText? Placeholder { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Longest value accepted; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; internal set; }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Focuses the field for typing.</summary>
    public void Activate()
    {
        if (Interactable)
        {
            UiSystem.Of(World).Focus(this);
        }
    }

    /// <summary>Ends editing (the end-edit actions run).</summary>
    public void Deactivate()
    {
        if (IsFocused)
        {
            UiSystem.Of(World).Focus(null);
        }
    }

    public void Clear() => Text = "";

    public void OnPointerClick(PointerEvent e) => Activate();

    internal void LostFocus() => OnEndEdit?.Invoke(_text);

    internal void GainedFocus() => OnFocused?.Invoke();

    protected override void OnUpdate()
    {
        if (!IsFocused)
        {
            return;
        }
        var input = World.Input;
        var typed = input.TypedText;
        if (!string.IsNullOrEmpty(typed))
        {
            var text = _text;
            foreach (var c in typed)
            {
                if (!char.IsControl(c))
                {
                    text += c;
                }
            }
            SetText(text, notify: true);
        }
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            var cut = _text.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(_text[cut]))
            {
                cut--;
            }
            SetText(_text[..cut], notify: true);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmit?.Invoke(_text);
            Deactivate();
        }
    }

    protected override void OnDisable() => Deactivate();

    protected internal override void Draw(UiDrawList list, ScreenRect pixels, float scale, IFontMetrics metrics)
    {
        if (!IsFocused)
        {
            return;
        }
        list.Outline(pixels, DrawColor, MathF.Max(1f, 2f * scale));
        // The caret blinks at the end of the value.
        if ((int)(World.Time.Time * 2f) % 2 == 1)
        {
            return;
        }
        var textRect = TextComponent?.Rect.ScreenRect ?? pixels.Inset(4f * scale);
        var size = (TextComponent?.FontSize ?? 18f) * scale;
        var width = _text.Length == 0 ? 0f : metrics.Width(_text, size);
        var height = metrics.LineHeight(size);
        var x = MathF.Min(textRect.X + width + 2f * scale, pixels.Max.X - 3f * scale);
        list.Rect(new ScreenRect(x, textRect.Center.Y - height / 2f, MathF.Max(1f, 2f * scale), height), DrawColor);
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        var changed = !string.Equals(value, _text, StringComparison.Ordinal);
        _text = value;
        if (TextComponent is not null)
        {
            TextComponent.Text = value;
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = value.Length == 0;
        }
        if (changed && notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }
}
