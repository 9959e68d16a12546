/*
 * Ties the sliders and buttons of a settings page to the world's PlayerSettings. On start the
 * stored values go into the sliders first and the handlers are attached afterwards, so filling the
 * sliders does not write back to the settings. From then on each control calls a setter directly,
 * while button captions are rewritten whenever the settings raise Changed. Controls left null are
 * skipped, so a page may carry only some of them.
 */
using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>
/// The general tab of the settings: field of view, the three volumes, invert look and the
/// frame-time overlay (sensitivity has its own slider component). Every change applies and is
/// stored at once through <see cref="PlayerSettings"/>.
/// </summary>
public sealed class SettingsPageUI : Component
{
    public UiSlider? FieldOfViewSlider;
    public UiSlider? MasterSlider;
    public UiSlider? EffectsSlider;
    public UiSlider? AmbientSlider;
    public UiButton? InvertButton;
    public UiButton? FrameStatsButton;

    /// <summary>The two tabs and their buttons.</summary>
    public Entity? GeneralTab;
    public Entity? ControlsTab;
    public UiButton? GeneralTabButton;
    public UiButton? ControlsTabButton;

    /// <summary>
    /// Guards against attaching the handlers twice: a doubled toggle handler would flip its setting
    /// and flip it straight back.
    /// </summary>
    private bool _wired;
    /// <summary>
    /// Null until OnStart has run; kept so that OnDestroy unsubscribes from the same object.
    /// </summary>
    private PlayerSettings? _settings;

    protected override void OnStart()
    {
        var settings = PlayerSettings.Of(World);
        if (FieldOfViewSlider is not null) FieldOfViewSlider.Value = settings.FieldOfView;
        if (MasterSlider is not null) MasterSlider.Value = settings.MasterVolume;
        if (EffectsSlider is not null) EffectsSlider.Value = settings.EffectsVolume;
        if (AmbientSlider is not null) AmbientSlider.Value = settings.AmbientVolume;
        Wire(settings);
        ShowCaptions(settings);
        _settings = settings;
        settings.Changed += OnChanged;
        ShowTab(general: true);
    }

    /// <summary>
    /// The settings' event holds a reference to this page, so without this a later change would
    /// call into a destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= OnChanged;
    }

    /// <summary>
    /// Only the captions follow a change made elsewhere; the sliders keep the position they had.
    /// </summary>
    private void OnChanged()
    {
        if (_settings is not null) ShowCaptions(_settings);
    }

    public void ShowTab(bool general)
    {
        GeneralTab?.SetActive(general);
        ControlsTab?.SetActive(!general);
        if (GeneralTabButton?.Image is { } g) g.Color = general ? TabOn : TabOff;
        if (ControlsTabButton?.Image is { } c) c.Color = general ? TabOff : TabOn;
    }

    public Engine.Rendering.Color TabOn = new(0.95f, 0.6f, 0.15f, 1f);
    public Engine.Rendering.Color TabOff = new(0.22f, 0.25f, 0.32f, 1f);

    private void Wire(PlayerSettings settings)
    {
        if (_wired) return;
        _wired = true;
        // Whole degrees are stored: a slider at 72.6 sets 73, though the slider itself is not
        // moved to it.
        if (FieldOfViewSlider is not null) FieldOfViewSlider.OnValueChanged += v => settings.SetFieldOfView(MathF.Round(v));
        if (MasterSlider is not null) MasterSlider.OnValueChanged += settings.SetMasterVolume;
        if (EffectsSlider is not null) EffectsSlider.OnValueChanged += settings.SetEffectsVolume;
        if (AmbientSlider is not null) AmbientSlider.OnValueChanged += settings.SetAmbientVolume;
        // The current value is read at the click, not when wiring, so each click flips whatever is
        // set by then.
        if (InvertButton is not null) InvertButton.OnClick += () => settings.SetInvertLook(!settings.InvertLook);
        if (FrameStatsButton is not null) FrameStatsButton.OnClick += () => settings.SetShowFrameStats(!settings.ShowFrameStats);
        if (GeneralTabButton is not null) GeneralTabButton.OnClick += () => ShowTab(general: true);
        if (ControlsTabButton is not null) ControlsTabButton.OnClick += () => ShowTab(general: false);
    }

    private void ShowCaptions(PlayerSettings settings)
    {
        SetLabel(InvertButton, settings.InvertLook ? "INVERT LOOK: ON" : "INVERT LOOK: OFF");
        // Looked up on each refresh, so the caption names the key bound at that moment.
        var key = GameControls.KeyLabel(settings.Bindings.KeyFor(GameControl.FrameStats));
        SetLabel(FrameStatsButton, (settings.ShowFrameStats ? "FRAME TIME / PING: ON" : "FRAME TIME / PING: OFF") + " (" + key + ")");
    }

    private static void SetLabel(UiButton? button, string text)
    {
        if (button?.Label is { } label && label.Text != text) label.Text = text;
    }

    /// <summary>"65°", "80 %": how the value labels next to the sliders read.</summary>
    public static string Degrees(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture) + "\u00b0";

    /// <summary>
    /// Takes a fraction, not a percentage: 0.456 becomes 45.6, rounds to 46 and reads "46 %".
    /// </summary>
    public static string Percent(float v) => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + " %";
}
