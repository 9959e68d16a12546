using Shooter.Engine;
using Shooter.Game.Content;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Content.UI;

namespace Shooter.Game;

// The game's entry: connects the world to its room server (unless a client is attached already)
// and registers every scene (the main menu first, at index 0) and the templates on it.
public static class GameBootstrap
{
    public static void Register(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        GameNetworkSession.Attach(world, options);
        // A name given on the command line becomes the stored player name the menu starts with.
        if (!string.IsNullOrWhiteSpace(options.Nickname))
            world.Preferences.SetString(UI.MainMenuUI.PlayerNameKey, options.Nickname.Trim());
        MainMenuSceneBuilder.Register(world);
        foreach (var map in MapCatalogue.MapNames) MatchSceneBuilder.Register(world, map);
        PlayerTemplates.Register(world);
        if (options.Autoplay) Weapons.Autoplay.AutoplayMarksman.Attach(world);
        Content.Vehicles.VehicleTemplates.Register(world);
        Content.Props.PropTemplates.Register(world);
    }

    // Called by the main menu scene first: the persistent match-core entity, built once per world.
    public static void BuildPersistentManagers(World world)
    {
        Content.Economy.InventorySetup.BuildPersistent(world);
        var gm = MatchSetup.BuildPersistentManagers(world);
        if (gm is null) return;
        var overlay = OverlayBuilder.Build(gm.Entity);
        gm.LoadingPanel = overlay.LoadingPanel;
        gm.LoadImage = overlay.LoadImage;
        gm.ErrorMessagePanel = overlay.ErrorMessagePanel;
        gm.ErrorMessageText = overlay.ErrorMessageText;
    }
}
