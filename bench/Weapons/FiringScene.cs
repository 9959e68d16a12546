using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Player;

namespace Shooter.Bench.Weapons;

/// <summary>
/// The render benchmark's firing match: sixteen players (avatars from the player templates, no network)
/// stand on the map's spawn points holding the assault rifle; each fires ten shots a second (the
/// avatar's muzzle flash, and the concrete impact where its ray strikes), and a rocket explodes somewhere
/// every second. Without firing, the same armed players stand still: the baseline for the effects.
/// </summary>
public static class FiringScene
{
    public const int Players = 16;

    public static void Add(World world, bool firing)
    {
        PlayerTemplates.Register(world);
        var spawns = world.FindAllWithTag("DeathMatchSpawn").Concat(world.FindAllWithTag("RedTeamSpawn")).Concat(world.FindAllWithTag("BlueTeamSpawn")).ToArray();
        var rifles = new List<(ThirdPersonWeapon Weapon, Transform Muzzle)>();
        for (int i = 0; i < Players && i < spawns.Length; i++)
        {
            var at = spawns[i].Transform;
            var player = world.Templates.Create("NoneTeamPlayer", at.Position + new Vector3(0, PlayerBuilder.FeetToRoot, 0), at.Rotation)!;
            var holder = FindByName(player.Transform, "ThirdPersonWeaponHolder")!;
            var model = world.Templates.Create(WeaponCatalogue.Find(0)!.ThirdPersonTemplate, holder.Position, holder.Rotation, holder.Entity)!;
            model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            rifles.Add((model.GetComponent<ThirdPersonWeapon>()!, FindByName(model.Transform, "Muzzle")!));
        }
        if (firing) world.CreateEntity("Firing").AddComponent<Driver>(d => d.Rifles = rifles);
    }

    private static Transform? FindByName(Transform t, string name)
    {
        if (t.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindByName(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private sealed class Driver : Component
    {
        public List<(ThirdPersonWeapon Weapon, Transform Muzzle)> Rifles = [];
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            for (int i = 0; i < Rifles.Count; i++)
            {
                if ((_frame + i) % 6 != 0) continue;
                var (weapon, muzzle) = Rifles[i];
                weapon.MuzzleFlash?.Play();
                if (Shooter.Engine.Physics.Physics.Raycast(muzzle.Position, muzzle.Forward, out var hit, 200f, WeaponTemplates.WeaponLayerMask))
                    Shooter.Game.Weapons.ImpactBudget.Spawn(World, EffectTemplates.Concrete, hit.Point,
                        Rotations.LookRotation(hit.Normal.LengthSquared() > 0 ? hit.Normal : Vector3.UnitY, Vector3.UnitZ), null);
            }
            if (_frame % 60 == 0 && Rifles.Count > 0)
            {
                var muzzle = Rifles[_frame / 60 % Rifles.Count].Muzzle;
                Shooter.Game.Weapons.ImpactBudget.Spawn(World, EffectTemplates.Explosion, muzzle.Position + muzzle.Forward * 8f, Quaternion.Identity, null);
            }
        }
    }
}
