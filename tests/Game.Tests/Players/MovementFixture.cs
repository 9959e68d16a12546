using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Engine.Audio;
using Shooter.Game.Content;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Tests.UI;
using Shooter.Net;

namespace Shooter.Game.Tests.Players;

/// <summary>A command source a test steers: the held command is given every frame.</summary>
internal sealed class HeldCommands : IPlayerCommandSource
{
    public PlayerCommand Held;
    public int Frames;

    public void Fill(ref PlayerCommand command)
    {
        command = Held;
        Frames++;
    }
}

/// <summary>Records the damage calls a player's view receives, the way every peer's copy gets them.</summary>
internal sealed class DamageRecorder : Component
{
    public readonly List<(int Damage, string Source, bool SelfInflicted, float Modifier)> Calls = [];

    [RemoteCall]
    public void ApplyPlayerDamage(int damage, string source, NetPlayer? attacker, float modifier, bool selfInflicted) =>
        Calls.Add((damage, source, selfInflicted, modifier));
}

/// <summary>
/// One spawned owner's player on a flat floor in a match scene with no network, driven through the
/// input manager by a command source (what a computer player would do).
/// </summary>
internal sealed class MovementFixture : IDisposable
{
    public MovementFixture(Vector3? feet = null, float yaw = 0, Action<Entity>? scenery = null)
    {
        Ui = new MatchUiFixture();
        Ui.Peer.Do(() =>
        {
            var floor = Entity.Create("Floor");
            floor.Tag = "Concrete";
            floor.Layer = PhysicsLayers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Transform.LocalScale = new Vector3(200, 1, 200);
            floor.AddComponent<BoxCollider>();
            scenery?.Invoke(floor);
            // The match's real configuration: the spawned player's weapon manager reads the weapon list.
            var game = Ui.Game;
            MatchSetup.Configure(game, game.Entity, game.Entity.AddComponent<SoundSource>(), []);
            PlayerTemplates.Register(Ui.Peer.World);
            WeaponTemplates.Register(Ui.Peer.World);
            Player = Ui.Peer.World.Templates.Create("NoneTeamPlayer",
                PlayerSpawnSetup.RootAbove(feet ?? Vector3.Zero), Rotations.Euler(0, yaw, 0))!;
            Recorder = Player.AddComponent<DamageRecorder>();
            PlayerSpawnSetup.EnableOwnerParts(Player, null);
            Parts = Player.GetComponent<PlayerParts>()!;
            Ui.Manager.CommandSource = Commands;
        });
        Ui.Game.MatchActive = true;
        Ui.Game.IsAlive = true;
        // Settle onto the floor.
        Step(20);
    }

    public MatchUiFixture Ui { get; }
    public HeldCommands Commands { get; } = new();
    public Entity Player { get; private set; } = null!;
    public PlayerParts Parts { get; private set; } = null!;
    public PlayerMovementController Movement => Parts.Movement!;
    public CharacterMover Mover => Parts.Mover!;
    public DamageRecorder Recorder { get; private set; } = null!;
    public ref PlayerCommand Held => ref Commands.Held;
    public Vector3 Position => Player.Transform.Position;
    public float FrameTime => Ui.Harness.FrameTime;

    /// <summary>A static box (a ledge, a wall, a slope) in the scene.</summary>
    public static Entity Box(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null, string tag = "Concrete")
    {
        var e = Entity.Create(name);
        e.Tag = tag;
        e.Layer = PhysicsLayers.Ground;
        e.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        e.Transform.LocalScale = size;
        e.AddComponent<BoxCollider>();
        e.AddComponent<MeshVisual>();
        return e;
    }

    public void Step(int frames = 1) => Ui.Step(frames);

    public void RunFor(float seconds) => Ui.Harness.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Ui.Harness.RunUntil(condition, maxFrames);

    public void Do(Action action) => Ui.Peer.Do(action);

    public void Dispose() => Ui.Dispose();
}
