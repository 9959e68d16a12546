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

    public static UiSlider SensitivitySlider(Entity parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var slider = Ui.Slider(parent, MinSensitivity, MaxSensitivity, 1, "SensitivitySlider");
        slider.Entity.GetComponent<UiRect>()!.Place(anchor, position, size - new Vector2(64, 0));
        var value = UiKit.Label(slider.Entity, "Value", "1.0", UiTheme.Small, UiTheme.Text, Anchors.Right, new Vector2(64, 0), new Vector2(56, size.Y), TextAlign.MiddleRight);
        slider.OnValueChanged += v => value.Text = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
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
