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
        var prefs = World.Preferences;
        float value = prefs.HasKey(PreferenceKey) ? prefs.GetFloat(PreferenceKey) : 1f;
        if (!float.IsFinite(value))
        {
            // A hand-edited or damaged file: looking around must keep working.
            Log.Warning($"Stored look sensitivity {value} is not a number; using 1.");
            value = 1f;
        }
        ChangeSensivaty(value);
        if (slider is not null) slider.Value = value;
    }

    public void ChangeSensivaty(float value)
    {
        var input = PlayerInputManager.instance;
        if (input is not null) input.Sensevity = value;
        World.Preferences.SetFloat(PreferenceKey, value);
    }

    public void ChangeSensivaty()
    {
        if (slider is not null) ChangeSensivaty(slider.Value);
    }
}
