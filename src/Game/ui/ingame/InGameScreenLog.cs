using Shooter.Engine;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

/// <summary>
/// Logs what the in-game interface shows when it changes: the spawn menus with the server
/// information, the pause menu, the end panel. Diagnostics for bug reports and the end-to-end check.
/// </summary>
public sealed class InGameScreenLog : Component
{
    private enum Shown { Nothing, SpawnMenu, Pause, End, Playing }

    private Shown _last;
    private bool _lastCamera;
    private string _lastHint = "";

    protected override void OnUpdate()
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        // The use hint (a use trigger, a vehicle to get into) as it appears.
        string hint = ui.PlayerUseText is { } useText && useText.Entity.ActiveInHierarchy ? useText.Text : "";
        if (!ReferenceEquals(hint, _lastHint) && hint != _lastHint)
        {
            _lastHint = hint;
            if (hint.Length > 0) Log.Info("Use hint: " + hint);
        }
        var now = Classify(ui);
        var camera = GameManager.instance?.SceneCamera;
        bool cameraOn = camera is not null && camera.ActiveInHierarchy;
        // Compare cheap state every frame; build the text only when it changed.
        if (now == _last && cameraOn == _lastCamera) return;
        _last = now;
        _lastCamera = cameraOn;
        switch (now)
        {
            case Shown.End:
                Log.Info("Screen: end panel: " + (ui.EndGameReasonText?.Text ?? ""));
                break;
            case Shown.SpawnMenu:
                string view = cameraOn ? "scene camera" : "no scene camera";
                Log.Info($"Screen: spawn menu with server info ({ui.ServerNameText?.Text} / {ui.ServerGameTypeText?.Text} / {ui.CurrentMapText?.Text}), {view}");
                break;
            case Shown.Pause:
                Log.Info("Screen: pause menu");
                break;
            case Shown.Playing:
                Log.Info($"Screen: playing with the HUD (health {ui.PlayerHealthText?.Text}, clock {ui.IngameTimerText?.Text}), {(cameraOn ? "scene camera" : "player camera")}");
                break;
        }
    }

    private static Shown Classify(InGameUI ui)
    {
        if (IsShown(ui.EndGamePanel)) return Shown.End;
        if ((IsShown(ui.DMSpawnMenu) || IsShown(ui.TDMSpawnMenu)) && IsShown(ui.ServerInfoPanel)) return Shown.SpawnMenu;
        if (IsShown(ui.PauseMenuPanel)) return Shown.Pause;
        return IsShown(ui.PlayerHUDPanel) ? Shown.Playing : Shown.Nothing;
    }

    private static bool IsShown(Entity? panel) => panel is not null && panel.ActiveInHierarchy;
}
