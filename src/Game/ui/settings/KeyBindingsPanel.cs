using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>
/// The controls tab of the settings: one row per <see cref="GameControl"/> with its key. Clicking a
/// key waits for the next key press and binds it (Escape cancels); keys that clash with another
/// control acting in the same place show red, and the status line names both controls.
/// </summary>
public sealed class KeyBindingsPanel : Component
{
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    /// <summary>The key buttons, in <see cref="GameControls.All"/> order.</summary>
    public UiButton[] KeyButtons = [];
    public UiText? StatusText;
    public Color Normal = Color.White;
    public Color Clash = new(0.95f, 0.3f, 0.28f, 1f);

    private int _capturing = -1;
    private ModalPopup? _escapeTaker;

    protected override void OnStart()
    {
        // While a key is awaited, Escape cancels the wait instead of quitting the game.
        _escapeTaker = Entity.AddComponent<ModalPopup>(m =>
        {
            m.OnCancel = () => StopCapture("Not changed.");
            m.OnConfirm = () => { };
        });
        _escapeTaker.Enabled = false;
        for (var i = 0; i < KeyButtons.Length; i++)
        {
            var index = i;
            KeyButtons[i].OnClick += () => StartCapture(index);
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_capturing >= 0) StopCapture("");
    }

    /// <summary>Waits for the key of the control at <paramref name="index"/>.</summary>
    public void StartCapture(int index)
    {
        if ((uint)index >= (uint)KeyButtons.Length) return;
        _capturing = index;
        if (_escapeTaker is not null) _escapeTaker.Enabled = true;
        SetCaption(index, "press a key...");
        if (StatusText is not null) StatusText.Text = $"Press the key for {GameControls.All[index].Label} (Escape cancels).";
    }

    public void ResetAll()
    {
        PlayerSettings.Of(World).ResetBindings();
        Refresh();
        if (StatusText is not null) StatusText.Text = "Every key is back to its default.";
    }

    protected override void OnUpdate()
    {
        if (_capturing < 0) return;
        foreach (var key in AllKeys)
        {
            if (key == Key.Escape || !Input.GetKeyDown(key)) continue;
            var control = GameControls.All[_capturing].Control;
            if (!PlayerSettings.Of(World).SetBinding(control, key))
            {
                if (StatusText is not null) StatusText.Text = $"{GameControls.KeyLabel(key)} cannot be bound; press another key.";
                return;
            }
            Log.Info($"Settings: {control} bound to {key}.");
            StopCapture(null);
            return;
        }
    }

    private void StopCapture(string? status)
    {
        _capturing = -1;
        if (_escapeTaker is not null) _escapeTaker.Enabled = false;
        Refresh();
        if (status is not null && StatusText is not null) StatusText.Text = status;
    }

    /// <summary>Shows every key and marks the clashes.</summary>
    public void Refresh()
    {
        var bindings = PlayerSettings.Of(World).Bindings;
        string? clash = null;
        for (var i = 0; i < KeyButtons.Length && i < GameControls.All.Length; i++)
        {
            var control = GameControls.All[i].Control;
            var key = bindings.KeyFor(control);
            SetCaption(i, GameControls.KeyLabel(key));
            var clashes = bindings.ClashesOf(control);
            if (KeyButtons[i].Label is { } label) label.Color = clashes.Count > 0 ? Clash : Normal;
            if (clashes.Count > 0 && clash is null)
            {
                clash = $"{GameControls.KeyLabel(key)} is bound to {GameControls.All[i].Label} and {string.Join(" and ", clashes.Select(c => GameControls.Of(c).Label))}: both act at once.";
            }
        }
        if (StatusText is not null) StatusText.Text = clash ?? "Click a key to change it.";
    }

    private void SetCaption(int index, string text)
    {
        if (KeyButtons[index].Label is { } label) label.Text = text;
    }
}
