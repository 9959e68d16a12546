using Shooter.Engine;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

/// <summary>
/// Logs what the in-game interface shows when it changes: the spawn menus with the server
/// information, the end panel. Diagnostics for bug reports and the end-to-end check.
/// </summary>
public sealed class InGameScreenLog : Component
{
    private string _last = "";

    protected override void OnUpdate()
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        string now = Describe(ui);
        if (now == _last) return;
        _last = now;
        if (now.Length > 0) Log.Info("Screen: " + now);
    }

    private static string Describe(InGameUI ui)
    {
        if (Shown(ui.EndGamePanel)) return "end panel: " + (ui.EndGameReasonText?.Text ?? "");
        bool spawn = Shown(ui.DMSpawnMenu) || Shown(ui.TDMSpawnMenu);
        if (!spawn || !Shown(ui.ServerInfoPanel)) return Shown(ui.PauseMenuPanel) ? "pause menu" : "";
        var camera = GameManager.instance?.SceneCamera;
        string view = camera is not null && camera.ActiveInHierarchy ? "scene camera" : "no scene camera";
        return $"spawn menu with server info ({ui.ServerNameText?.Text} / {ui.ServerGameTypeText?.Text} / {ui.CurrentMapText?.Text}), {view}";
    }

    private static bool Shown(Entity? panel) => panel is not null && panel.ActiveInHierarchy;
}
