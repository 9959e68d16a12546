using System.Diagnostics;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Weapons;

namespace Shooter.Bench.Weapons;

/// <summary>
/// One hit-scan shot of the assault rifle on the Dockyard map (72 boxes): the spread, the ray from the
/// barrel (with the eye-to-barrel guard) and the resolution by the struck surface's tag. Two cases: a
/// shot whose impact effect is not shown (the weapon's impact templates blank), and a full shot that
/// places the concrete impact (particles, mark, sound): created for the first 48, reused after that. Baseline in the
/// same run, rounds interleaved: one bare ray cast of the same length into the same scene. Median and
/// spread over the rounds. Left out: the damage call over the network (no player is struck) and the
/// rendering of the effect.
/// </summary>
public static class HitScanBench
{
    private const int RoundCount = 9;
    private const int ShotsPerRound = 20000;
    private const int EffectShotsPerRound = 2000;

    public static void Run()
    {
        var world = new World(new WorldOptions { Name = "hitscan", LogToConsole = false, Seed = 7 });
        var map = MapCatalogue.Get("Dockyard");
        PlayerWeapon bare = null!, full = null!;
        Vector3 origin = default, direction = default;
        using (world.Enter())
        {
            world.Scenes.Register("Map", w =>
            {
                var root = w.CreateEntity("Map");
                MapGeometry.Build(map, root);
                MapMarkers.Build(map, root);
            });
            world.Scenes.LoadNow("Map");
            WeaponTemplates.Register(world);
            // Stand at a spawn point, facing along its look, at eye height.
            var spawn = world.FindAllWithTag("DeathMatchSpawn")[0].Transform;
            origin = spawn.Position + new Vector3(0, 1.6f, 0);
            direction = spawn.Forward;
            bare = Weapon(world, origin, spawn.Rotation, withEffects: false);
            full = Weapon(world, origin, spawn.Rotation, withEffects: true);
        }
        world.Step(1f / 60f);
        bool hits;
        using (world.Enter()) hits = Shooter.Engine.Physics.Physics.Raycast(origin, direction, out _, 300f, WeaponTemplates.WeaponLayerMask);

        var outcomes = new int[Enum.GetValues<HitOutcome>().Length];
        var rounds = Rounds.Interleave(RoundCount,
            () => { using (world.Enter()) return Time(ShotsPerRound, () => outcomes[(int)bare.FireOneBullet()]++); },
            () => { using (world.Enter()) return Time(ShotsPerRound, () => Shooter.Engine.Physics.Physics.Raycast(origin, direction, out _, 300f, WeaponTemplates.WeaponLayerMask)); },
            () =>
            {
                double us;
                using (world.Enter()) us = Time(EffectShotsPerRound, () => full.FireOneBullet());
                // A frame between rounds: the placed effects play on, as in the game.
                world.Step(1f / 60f);
                return us;
            });
        var (shot, ray, withEffect) = (rounds[0], rounds[1], rounds[2]);
        Console.WriteLine($"hit-scan shot (Dockyard, 300 m range, the ray {(hits ? "strikes a wall" : "misses")}, {RoundCount} rounds):");
        Console.WriteLine($"  spread + ray + resolution  {Figure.Of(shot).Text("0.00", "us")}   goal < 5 us");
        Console.WriteLine($"  bare ray cast (baseline)   {Figure.Of(ray).Text("0.00", "us")}   ratio {Figure.Ratio(shot, ray).Text("0.00")}");
        Console.WriteLine($"  shots by outcome: {string.Join(", ", Enum.GetValues<HitOutcome>().Where(o => outcomes[(int)o] > 0).Select(o => $"{o} {outcomes[(int)o]}"))}");
        Console.WriteLine($"  with the impact effect     {Figure.Of(withEffect).Text("0.00", "us")} (places the concrete impact; past 48 live ones the oldest is reused)");
        world.Dispose();
    }

    private static PlayerWeapon Weapon(World world, Vector3 at, Quaternion rotation, bool withEffects)
    {
        var entity = world.Templates.Create(WeaponCatalogue.Find(0)!.FirstPersonTemplate, at, rotation)!;
        var weapon = entity.GetComponent<PlayerWeapon>()!;
        // The barrel sits on the eye line so the guard ray has nothing to do but its cast.
        weapon.FirstModeBarrel!.Position = at;
        if (!withEffects)
            weapon.ConcreteImpact = weapon.MetalImpact = weapon.SandImpact = weapon.WoodImpact = weapon.WaterImpact = weapon.FleshImpact = "";
        return weapon;
    }

    private static double Time(int count, Action action)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) action();
        return sw.Elapsed.TotalMilliseconds * 1000 / count;
    }
}
