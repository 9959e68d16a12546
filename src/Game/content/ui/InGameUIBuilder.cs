using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Player;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// Builds a match scene's interface: the input manager, the in-game interface with every panel,
/// its line and row templates, and the touch control set. Called by each match scene's builder.
/// </summary>
public static class InGameUIBuilder
{
    public static Entity Build(World world)
    {
        using var _ = world.Construct();
        InGameTemplates.Register(world);

        var root = UiKit.Canvas("InGameUI", sortOrder: 10);
        var ui = root.AddComponent<InGameUI>();
        root.AddComponent<ImageFades>();
        ui.KillFeedEntryTemplate = InGameTemplates.KillFeedEntry;
        ui.ChatEntryTemplate = InGameTemplates.ChatEntry;
        ui.DeathMatchScoreBoardEntry = InGameTemplates.DeathMatchRow;
        ui.RedTeamScoreBoardEntry = InGameTemplates.RedTeamRow;
        ui.BlueTeamScoreBoardEntry = InGameTemplates.BlueTeamRow;

        // Back to front: the hurt flash (moved first by the HUD) and the look area under everything, the fade cover over everything.
        var touch = TouchControlsBuilder.Build(root, world.Host.TouchMode);
        // After the touch controls, so their drag of this frame is read in the same frame.
        Entity.Create("PlayerInput").AddComponent<PlayerInputManager>(m => m.testMobileUI = world.Host.TouchMode);
        HudBuilder.Build(root, ui, world.Host.TouchMode);
        FeedBuilder.Build(root, ui, world.Host.TouchMode);
        // Under the menus, boards and loadout, which cover it when they open.
        DeathScreenBuilder.Build(root);
        var sensitivity = MatchMenusBuilder.Build(root, ui);
        ScoreboardBuilder.Build(root, ui);
        LoadoutBuilder.Build(root, ui);
        FeedBuilder.BuildChatTyping(root, ui, touch);

        var fade = UiKit.FillPanel(root, "LevelFadeIn", Color.Black.WithAlpha(0));
        fade.PointerHit = false;
        ui.LevelFadeInImage = fade;

        // The stored look sensitivity reaches this scene's input manager through the pause menu's slider.
        SettingsWidgets.BindSensitivity(root, sensitivity);
        root.AddComponent<InGameScreenLog>();
        return root;
    }
}
