/*
 * Sets up one peer with the match manager, event bus and in-game interface, so interface tests can
 * run without a network or a loaded scene. The constructor builds everything and runs one frame;
 * tests then act through Peer.Do, advance with Step and dispose the fixture at the end.
 */
using Shooter.Engine;
using Shooter.Engine.Platform;
using Shooter.Game.Content.UI;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Testing;

namespace Shooter.Game.Tests.UI;

/// <summary>One peer in a match scene: match manager, event bus and the built in-game interface, no network.</summary>
internal sealed class MatchUiFixture : IDisposable
{
    public MatchUiFixture(bool touch = false, Weapon[]? weapons = null)
    {
        // Harness is ready here because property initialisers run before the constructor body.
        Peer = Harness.AddWorld("peer", setup: world =>
        {
            ((HeadlessHost)world.Host).TouchMode = touch;
            Game = Entity.Create("GameManager").AddComponent<GameManager>();
            // Must come before Build, which makes the loadout buttons from this list.
            if (weapons is not null) Game.AllGameWeapons = weapons;
            Entity.Create("EventManager").AddComponent<EventManager>();
            InGameUIBuilder.Build(world);
        });
        // The static instances are read inside Do so that they are this peer's.
        Peer.Do(() =>
        {
            Ui = InGameUI.instance!;
            Manager = PlayerInputManager.instance!;
            Chat = OpenChat.instance!;
        });
        Harness.Step();
    }

    public WorldHarness Harness { get; } = new();
    public TestWorld Peer { get; }
    public GameManager Game { get; private set; } = null!;
    public InGameUI Ui { get; private set; } = null!;
    public PlayerInputManager Manager { get; private set; } = null!;
    public InputMobile Controls => Manager.inputMobile!;
    public OpenChat Chat { get; private set; } = null!;

    /// <summary>A live, spawned player: the pause control works.</summary>
    public void Playing()
    {
        Game.MatchActive = true;
        Game.IsAlive = true;
        Ui.CanPause = true;
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    public void Dispose() => Harness.Dispose();
}
