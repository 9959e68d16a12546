using Shooter.Engine;
using Shooter.Engine.Platform;
using Shooter.Engine.UI;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Content.UI;
using Shooter.Game.Economy;
using Shooter.Game.Tests.Network;
using Shooter.Testing;

namespace Shooter.Game.Tests.UI;

public sealed class MenuLayoutTests
{
    // The menu screens are laid out across the whole 1280x720 reference area; in a 4:3 window the
    // create form's CREATE button, the server list's JOIN RANDOM and the armory's right column used
    // to hang off the right edge, and a very wide window cut the bottom buttons off. At every window
    // shape each shown widget of every page lies inside the window (what scrolls inside a list or a
    // masked window, such as the roulette strip, only has to lie inside its list).
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_menu_page_fits_inside_the_window(int width, int height)
    {
        var net = new NetworkedHarness(world =>
        {
            MainMenuSceneBuilder.Register(world);
            foreach (var map in MapCatalogue.MapNames) MatchSceneBuilder.Register(world, map);
        });
        using var _ = net;
        var peer = net.AddPeer("p1");
        peer.Do(() => ((HeadlessHost)peer.World.Host).SetResolution(width, height, fullScreen: false));
        peer.Do(() => peer.World.Scenes.Load(0));
        net.RunUntil(() => NetworkedHarness.ClientOf(peer).InLobby);
        net.Harness.Step(2);
        void Click(string name) => peer.Do(() => peer.World.Find(name)!.GetComponent<UiButton>()!.Click());

        var screens = new (string Name, Action Show)[]
        {
            ("server list", () => { }),
            ("create server with the game-type settings", () => { Click("CreateServer"); net.Harness.Step(1); Click("GameTypeSettings"); }),
            ("settings", () => Click("Settings")),
            ("settings, controls", () => Click("ControlsTab")),
            ("armory", () => Click("Shop")),
            ("roulette", () => peer.Do(() => OpenCase.instance!.StartOpenWithId(0))),
        };
        var outside = new List<string>();
        foreach (var (screen, show) in screens)
        {
            show();
            net.Harness.Step(40);
            foreach (var canvas in peer.World.FindComponents<UiCanvas>())
                Collect(canvas.Transform, width, height, screen, outside);
        }
        Assert.True(outside.Count == 0, $"{width}x{height}: outside the window:\n" + string.Join("\n", outside.Take(12)));
    }

    private static void Collect(Transform node, int width, int height, string screen, List<string> outside)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.Entity.ActiveInHierarchy) continue;
            if (child.Entity.GetComponent<UiRect>() is { } rect && rect.ScreenRect is { Width: > 0, Height: > 0 } r
                && (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f))
                outside.Add($"{screen}: {Path(child)} at {r}");
            // A list's or a masked window's contents move inside it; the container itself is checked.
            if (child.Entity.GetComponent<UiScrollView>() is not null || child.Entity.GetComponent<UiMask>() is not null) continue;
            Collect(child, width, height, screen, outside);
        }
    }

    private static string Path(Transform t) => t.Parent is { } p && p.Parent is not null ? Path(p) + "/" + t.Entity.Name : t.Entity.Name;
}
