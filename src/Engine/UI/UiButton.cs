using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>
/// A clickable widget. It tints the graphic on its entity for hover, press and the not-interactable
/// state, and runs its click actions when the pointer goes down and up on it while interactable.
/// </summary>
public sealed class UiButton : Component, IPointerDown, IPointerUp, IPointerClick, IPointerEnter, IPointerExit
{
    private bool _interactable = true;

    public event Action? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    /// <summary>How far hovering lifts the colour toward white.</summary>
    public float HoverHighlight { get; set; } = 0.18f;
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>The graphic that shows the states; the first one on this entity unless set.</summary>
    public UiGraphic? Target { get; set; }

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>The button's background, when it has one.</summary>
    public UiImage? Image => GetComponent<UiImage>();

    /// <summary>The first text widget among the button's children, when it has one.</summary>
    public UiText? Label => GetComponentInChildren<UiText>(includeInactive: true);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    public void AddListener(Action action) => OnClick += action;

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Runs the click actions as a pointer click would (only while interactable and enabled).</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }
        UiSystem.Of(World).PlayClick();
        OnClick?.Invoke();
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e) => Click();

    public void OnPointerEnter(PointerEvent e)
    {
        IsHovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEvent e)
    {
        IsHovered = false;
        ApplyTint();
    }

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = Target ??= GetComponent<UiGraphic>();
        if (target is null)
        {
            return;
        }
        target.Tint = !_interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        target.Highlight = _interactable && IsHovered && !IsPressed ? HoverHighlight : 0f;
    }
}
