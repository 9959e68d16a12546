using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Economy;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Economy;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Tests.Players;
using Shooter.Game.Tests.UI;
using Shooter.Game.Weapons;

namespace Shooter.Game.Tests.Weapons;

/// <summary>
/// One spawned, armed owner's player on a floor in a match scene with no network, the match's weapon
/// list from the weapon file, an inventory, and a target in front of the barrel: a hit box that
/// records the damage calls its player's view receives. With <c>touch</c> the touch control set drives
/// the player instead of the held commands.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public WeaponFixture(float frameTime = 1f / 60f, float targetDistance = 10f, Action<Entity>? scenery = null, bool touch = false)
    {
        Ui = new MatchUiFixture(touch, MatchWeapons.Build());
        Ui.Harness.FrameTime = frameTime;
        Ui.Peer.Do(() =>
        {
            var floor = Entity.Create("Floor");
            floor.Tag = "Concrete";
            floor.Layer = PhysicsLayers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Transform.LocalScale = new Vector3(200, 1, 200);
            floor.AddComponent<BoxCollider>();
            scenery?.Invoke(floor);
            Inventory = InventorySetup.BuildPersistent(Ui.Peer.World)!;
            PlayerTemplates.Register(Ui.Peer.World);
            Player = Ui.Peer.World.Templates.Create("NoneTeamPlayer", PlayerSpawnSetup.RootAbove(Vector3.Zero), Quaternion.Identity)!;
            PlayerSpawnSetup.EnableOwnerParts(Player, null);
            Parts = Player.GetComponent<PlayerParts>()!;
            Manager = Player.GetComponent<PlayerWeaponManager>()!;
            if (!touch) Ui.Manager.CommandSource = Commands;
        });
        Ui.Game.MatchActive = true;
        Ui.Game.IsAlive = true;
        // Armed: the knife is given at once and equipped by the start routine 0.2 s later.
        RunUntil(() => Manager.CurrentWeapon is not null);
        Step(2);
        if (targetDistance > 0) Do(() => Target = AddTarget(EyePosition + new Vector3(0, 0, targetDistance)));
        Step();
    }

    public MatchUiFixture Ui { get; }
    public HeldCommands Commands { get; } = new();
    public ref PlayerCommand Held => ref Commands.Held;
    public Entity Player { get; private set; } = null!;
    public PlayerParts Parts { get; private set; } = null!;
    public PlayerWeaponManager Manager { get; private set; } = null!;
    public Inventory Inventory { get; private set; } = null!;
    public Entity? Target { get; private set; }
    public DamageRecorder TargetDamage => Target!.Transform.Root.Entity.GetComponent<DamageRecorder>()!;
    public PlayerWeapon Weapon => Manager.CurrentWeapon!.GetComponent<PlayerWeapon>()!;
    public Vector3 EyePosition => Parts.Camera!.Transform.Position;
    public float Now => Ui.Peer.World.Time.Time;

    /// <summary>A player-like target: a root with stats and a view, and a hit box on the hit-box layer.</summary>
    public static Entity AddTarget(Vector3 centre, float modifier = 1f, string name = "Target")
    {
        var root = Entity.Create(name);
        root.Transform.Position = centre;
        root.AddComponent<NetView>();
        // Tough enough to take every shot a test fires.
        root.AddComponent<PlayerStats>(s => s.PlayerHealth = 100000);
        root.AddComponent<DamageRecorder>();
        var box = Entity.Create("Hitbox", root);
        box.Tag = WeaponHits.PlayerHitboxTag;
        box.Layer = PhysicsLayers.PlayerHitbox;
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 3f, 0.4f));
        box.AddComponent<PlayerBodyPartMultiplier>(m => m.DamageModifier = modifier);
        return box;
    }

    /// <summary>Gives and equips a weapon by id, and waits until its draw clip has finished.</summary>
    public PlayerWeapon Equip(int weaponId)
    {
        Do(() =>
        {
            Manager.GiveWeapon(weaponId);
            Manager.EquipWeapon(Manager.PlayerInventory.Count - 1);
        });
        RunUntil(() => !Weapon.IsDrawing);
        Step();
        return Weapon;
    }

    public void Step(int frames = 1) => Ui.Step(frames);

    public void RunFor(float seconds) => Ui.Harness.RunFor(seconds);

    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        if (!Ui.Harness.RunUntil(condition, maxFrames)) throw new TimeoutException("Condition not reached in the weapon fixture.");
    }

    public void Do(Action action) => Ui.Peer.Do(action);

    public T Do<T>(Func<T> action) => Ui.Peer.Do(action);

    public void Dispose() => Ui.Dispose();
}
