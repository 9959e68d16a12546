using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Input;
using Shooter.Game.Player;

namespace Shooter.Game.UI;

/// <summary>
/// The player's settings of this profile: field of view, volumes, look sensitivity and inversion,
/// key bindings and the frame-time overlay. Read from the preference store on first use, one entry
/// at a time: an entry that is out of range, of the wrong kind or names no key falls back to its
/// default with a warning, and the others keep their values. Every change is stored and applied at
/// once (look sensitivity to the input manager, volumes to the sound); readers that want a setting
/// every frame just read the property.
/// </summary>
public sealed class PlayerSettings
{
    public const string FieldOfViewKey = "FieldOfView";
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string AmbientVolumeKey = "AmbientVolume";
    public const string InvertLookKey = "InvertLook";
    public const string FrameStatsKey = "ShowFrameStats";
    public const string BindingPrefix = "Bind.";

    public const float DefaultFieldOfView = 65f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 110f;
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;

    private static readonly WorldSlot<PlayerSettings> s_slot = new();

    private readonly PreferenceStore _store;
    private readonly World? _world;

    private PlayerSettings(PreferenceStore store, DebugLog log, World? world)
    {
        _store = store;
        _world = world;
        FieldOfView = ReadFloat(log, FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        Sensitivity = ReadFloat(log, ChangeMouseSensivety.PreferenceKey, 1f, MinSensitivity, MaxSensitivity);
        MasterVolume = ReadFloat(log, MasterVolumeKey, 1f, 0f, 1f);
        EffectsVolume = ReadFloat(log, EffectsVolumeKey, 1f, 0f, 1f);
        AmbientVolume = ReadFloat(log, AmbientVolumeKey, 1f, 0f, 1f);
        InvertLook = ReadFlag(log, InvertLookKey);
        ShowFrameStats = ReadFlag(log, FrameStatsKey);
        ReadBindings(log);
    }

    /// <summary>The world's settings, read from its preferences the first time they are asked for.</summary>
    public static PlayerSettings Of(World world)
    {
        var settings = s_slot.Get(world);
        if (settings is null)
        {
            settings = new PlayerSettings(world.Preferences, world.Log, world);
            s_slot.Set(world, settings);
            settings.ApplySound();
        }
        return settings;
    }

    /// <summary>Settings over a bare store (tests; no world to apply them to).</summary>
    public static PlayerSettings Read(PreferenceStore store, DebugLog log) => new(store, log, null);

    /// <summary>Hip field of view in degrees: the camera's view when not aiming.</summary>
    public float FieldOfView { get; private set; }

    /// <summary>Look sensitivity (stored under "sensevity").</summary>
    public float Sensitivity { get; private set; }

    public float MasterVolume { get; private set; }
    public float EffectsVolume { get; private set; }
    public float AmbientVolume { get; private set; }

    /// <summary>Vertical look inverted: moving the mouse up looks down.</summary>
    public bool InvertLook { get; private set; }

    /// <summary>The frame-time and ping overlay is shown.</summary>
    public bool ShowFrameStats { get; private set; }

    public KeyBindings Bindings { get; } = new();

    /// <summary>Raised after any setting changed (and was stored).</summary>
    public event Action? Changed;

    public void SetFieldOfView(float degrees) =>
        Store(FieldOfViewKey, FieldOfView = Clamp(degrees, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView));

    public void SetSensitivity(float value)
    {
        Sensitivity = Clamp(value, MinSensitivity, MaxSensitivity, 1f);
        if (_world is not null && PlayerInputManager.instance is { } input && input.World == _world)
        {
            input.Sensevity = Sensitivity;
        }
        Store(ChangeMouseSensivety.PreferenceKey, Sensitivity);
    }

    public void SetMasterVolume(float value) => SetVolume(MasterVolumeKey, MasterVolume = Clamp(value, 0, 1, 1));

    public void SetEffectsVolume(float value) => SetVolume(EffectsVolumeKey, EffectsVolume = Clamp(value, 0, 1, 1));

    public void SetAmbientVolume(float value) => SetVolume(AmbientVolumeKey, AmbientVolume = Clamp(value, 0, 1, 1));

    public void SetInvertLook(bool on)
    {
        InvertLook = on;
        _store.SetInt(InvertLookKey, on ? 1 : 0);
        Changed?.Invoke();
    }

    public void SetShowFrameStats(bool on)
    {
        ShowFrameStats = on;
        _store.SetInt(FrameStatsKey, on ? 1 : 0);
        Changed?.Invoke();
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="control"/>; false for a key that cannot be bound.</summary>
    public bool SetBinding(GameControl control, Key key)
    {
        if (!Bindings.Set(control, key))
        {
            return false;
        }
        _store.SetString(BindingPrefix + control, key.ToString());
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every binding back to its default key.</summary>
    public void ResetBindings()
    {
        Bindings.ResetAll();
        foreach (var info in GameControls.All)
        {
            _store.DeleteKey(BindingPrefix + info.Control);
        }
        Changed?.Invoke();
    }

    private void SetVolume(string key, float value)
    {
        ApplySound();
        Store(key, value);
    }

    private void ApplySound()
    {
        if (_world is null)
        {
            return;
        }
        var audio = AudioSystem.Of(_world);
        audio.MasterVolume = MasterVolume;
        audio.SetChannelVolume(SoundChannel.Effects, EffectsVolume);
        audio.SetChannelVolume(SoundChannel.Ambient, AmbientVolume);
    }

    private void Store(string key, float value)
    {
        _store.SetFloat(key, value);
        Changed?.Invoke();
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private float ReadFloat(DebugLog log, string key, float fallback, float min, float max)
    {
        if (!_store.HasKey(key))
        {
            return fallback;
        }
        var value = _store.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }
        var shown = float.IsFinite(value) ? value.ToString(CultureInfo.InvariantCulture) : "not a number";
        log.Warning($"Preferences: {key} is {shown}, not from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private bool ReadFlag(DebugLog log, string key)
    {
        if (!_store.HasKey(key))
        {
            return false;
        }
        var value = _store.GetInt(key, -1);
        if (value is 0 or 1)
        {
            return value == 1;
        }
        log.Warning($"Preferences: {key} is not 0 or 1; using off.");
        return false;
    }

    private void ReadBindings(DebugLog log)
    {
        foreach (var key in _store.Keys.Where(k => k.StartsWith(BindingPrefix, StringComparison.Ordinal)).ToList())
        {
            var name = key[BindingPrefix.Length..];
            if (!Enum.TryParse<GameControl>(name, ignoreCase: false, out var control) || !Enum.IsDefined(control) || int.TryParse(name, out _))
            {
                log.Warning($"Preferences: {key} names no control; ignored.");
                continue;
            }
            var text = _store.GetString(key, "");
            if (!TryKey(text, out var bound) || GameControls.IsReserved(bound))
            {
                log.Warning($"Preferences: {key} is '{Shorten(text)}', not a key that can be bound; using {GameControls.KeyLabel(GameControls.Of(control).DefaultKey)}.");
                continue;
            }
            Bindings.Set(control, bound);
        }
    }

    private static bool TryKey(string text, out Key key) =>
        Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(text, out _);

    private static string Shorten(string text) => text.Length <= 30 ? text : text[..30] + "...";
}
