using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>Settings widgets shared by the main menu and the pause menu.</summary>
internal static class SettingsWidgets
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;

    public static UiSlider SensitivitySlider(Entity parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Slider(parent, "SensitivitySlider", MinSensitivity, MaxSensitivity, 1, anchor, position, size,
            v => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A slider with its value written to its right by <paramref name="format"/>.</summary>
    public static UiSlider Slider(Entity parent, string name, float min, float max, float value, Vector2 anchor, Vector2 position, Vector2 size,
        Func<float, string> format)
    {
        var slider = Ui.Slider(parent, min, max, value, name);
        slider.Entity.GetComponent<UiRect>()!.Place(anchor, position, size - new Vector2(72, 0));
        var shown = UiKit.Label(slider.Entity, "Value", format(value), UiTheme.Small, UiTheme.Text, Anchors.Right, new Vector2(72, 0), new Vector2(64, size.Y), TextAlign.MiddleRight);
        slider.OnValueChanged += v => shown.Text = format(v);
        return slider;
    }

    /// <summary>Puts the sensitivity component on <paramref name="host"/> and binds the slider's changes to it.</summary>
    public static ChangeMouseSensivety BindSensitivity(Entity host, UiSlider slider)
    {
        var component = host.AddComponent<ChangeMouseSensivety>(c => c.slider = slider);
        slider.OnValueChanged += _ => component.ChangeSensivaty();
        return component;
    }
}
