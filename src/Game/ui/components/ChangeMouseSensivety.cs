using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

/// <summary>The look-sensitivity slider: applies each value to the input manager and stores it.</summary>
public sealed class ChangeMouseSensivety : Component
{
    public const string PreferenceKey = "sensevity";

    public UiSlider? slider;

#pragma warning disable CS0414 // carried with the component; nothing reads it
    private bool isFirst = true;
#pragma warning restore CS0414

    protected override void OnStart()
    {
        // The settings read the stored value and fall back to 1 (with a warning) when it is damaged.
        float value = PlayerSettings.Of(World).Sensitivity;
        ChangeSensivaty(value);
        if (slider is not null) slider.Value = value;
    }

    public void ChangeSensivaty(float value)
    {
        var input = PlayerInputManager.instance;
        var settings = PlayerSettings.Of(World);
        settings.SetSensitivity(value);
        if (input is not null) input.Sensevity = settings.Sensitivity;
    }

    public void ChangeSensivaty()
    {
        if (slider is not null) ChangeSensivaty(slider.Value);
    }
}
