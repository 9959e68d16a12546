/*
 * Checks that each map in the catalogue can host a match, that MapFileReader refuses broken JSON,
 * and that ramps are posed as their end points say. Two of the map theories build the map in a
 * harness world, step a frame and then query physics inside peer.Do; the others work on the map
 * data alone. Checks over many spawn points gather their findings in a list and assert at the end
 * where one report of them all is more useful than the first failure.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Testing;

namespace Shooter.Game.Tests.Content;

public sealed class MapContentTests
{
    /// <summary>
    /// The theories take their names from the catalogue itself, so a map added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Maps => [.. MapCatalogue.MapNames];

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryShippedMapReadsCleanAndHasWhatTheGameTypesNeed(string name)
    {
        var map = MapCatalogue.Find(name, out var problem);
        // Find reports failure through a null map and a reason, and the reason becomes the failure
        // message.
        Assert.True(map is not null, problem);
        Assert.Equal(name, map!.Name);
        foreach (var tag in new[] { "DeathMatchSpawn", "RedTeamSpawn", "BlueTeamSpawn" })
            Assert.True(map.Spawns.Count(s => s.Tag == tag) >= 4, $"{name}: too few {tag}");
        Assert.NotNull(map.SceneCamera);
        Assert.NotEmpty(map.Lights);
        Assert.Equal(3, map.AmbientClips.Count);
        // With the three clips required above, the value must be 0, 1 or 2 to stay within
        // AmbientClips.
        Assert.All(map.Triggers.Where(t => t.Action == "SyncAmbientSoundNetwork"), t => Assert.InRange(t.Value, 0, map.AmbientClips.Count - 1));
        if (map.AllowVehicles) Assert.Contains(map.Spawns, s => s.Tag == "VehicleSpawn");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EverySpawnPointStandsOnGroundWithHeadroom(string name)
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld(name);
        peer.Do(() => MatchSceneBuilderForTests.Build(peer.World, MapCatalogue.Get(name)));
        peer.Step();
        peer.Do(() =>
        {
            foreach (var spawn in peer.World.FindAllWithTag("DeathMatchSpawn")
                         .Concat(peer.World.FindAllWithTag("RedTeamSpawn")).Concat(peer.World.FindAllWithTag("BlueTeamSpawn")))
            {
                var p = spawn.Transform.Position;
                // The ray starts 0.5 m above the point so that it does not begin in the floor, and
                // reaches 2 m down. Ground from 0.5 m above to 1.5 m below the point is therefore
                // accepted.
                Assert.True(Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 2f), $"{name} {spawn.Name}: nothing below");
                Assert.Contains(ground.Collider.Tag, MapFileReader.SurfaceTags);
                // The sphere below spans 0.65 m to 1.55 m above the point, which keeps it clear of
                // the floor the spawn stands on. Triggers are ignored because they do not block a
                // body.
                var around = new List<Component>();
                // A standing player's body (1.8 m) must fit above the point.
                Physics.OverlapSphere(p + Vector3.UnitY * 1.1f, 0.45f, around, PhysicsLayers.DefaultMask, TriggerQuery.Ignore);
                Assert.True(around.Count == 0, $"{name} {spawn.Name} at {p} is inside {string.Join(", ", around.Select(c => c.Name))}");
            }
            Assert.NotNull(peer.World.Find("SceneCamera"));
        });
    }

    // A player spawned facing a container a step away (Otto on the Dockyard, at 800x600 the whole
    // picture one blue wall). From every spawn point's eyes, the view it faces runs clear for a while.
    [Theory]
    [MemberData(nameof(Maps))]
    public void EverySpawnPointFacesOpenGround(string name)
    {
        const float Clear = 3f;
        using var h = new WorldHarness();
        var peer = h.AddWorld(name);
        peer.Do(() => MatchSceneBuilderForTests.Build(peer.World, MapCatalogue.Get(name)));
        peer.Step();
        peer.Do(() =>
        {
            var blocked = new List<string>();
            foreach (var spawn in peer.World.FindAllWithTag("DeathMatchSpawn")
                         .Concat(peer.World.FindAllWithTag("RedTeamSpawn")).Concat(peer.World.FindAllWithTag("BlueTeamSpawn")))
            {
                var eye = spawn.Transform.Position + Vector3.UnitY * 1.6f;
                // Height is dropped so that a tilted spawn does not aim the ray at the floor or
                // sky. Normalising then restores unit length, which needs a spawn that does not
                // point straight up or down.
                var facing = spawn.Transform.Forward with { Y = 0 };
                facing = Vector3.Normalize(facing);
                if (Physics.Raycast(eye, facing, out var hit, Clear, PhysicsLayers.DefaultMask))
                    blocked.Add($"{spawn.Tag} at {spawn.Transform.Position} faces {hit.Collider.Name} {hit.Distance:0.0} m away");
            }
            Assert.True(blocked.Count == 0, $"{name}: " + string.Join("; ", blocked));
        });
    }

    // On the proving ground every bay had a crate right between the spawn point and the vehicle, so a
    // player walked into it. On maps with vehicles, from every spawn point facing a vehicle close by,
    // the straight walk to it keeps clear of the props the test type puts on the map (a crate is
    // 1.1 m square, a barrel 0.8 m round, a player 0.7 m wide).
    [Theory]
    [MemberData(nameof(Maps))]
    public void TheWalkFromASpawnPointToTheVehicleItFacesMeetsNoProp(string name)
    {
        // Half the diagonal of a 1.1 m crate is about 0.78 m, so the prop figure holds however the
        // crate is turned. Near is in metres and Ahead is in degrees to either side of the spawn's
        // facing.
        const float PropHalfWidth = 0.78f, PlayerRadius = 0.35f, Near = 15f, Ahead = 30f;
        var map = MapCatalogue.Get(name);
        var vehicles = map.Spawns.Where(s => s.Tag == "VehicleSpawn").Select(s => Flat(s.Position)).ToList();
        // A map without vehicles has no such walk and passes here unchecked.
        if (!map.AllowVehicles || vehicles.Count == 0) return;
        var blocked = new List<string>();
        foreach (var spawn in map.Spawns.Where(s => s.Tag == "DeathMatchSpawn"))
        {
            var from = Flat(spawn.Position);
            float yaw = spawn.Yaw * MathF.PI / 180f;
            // Yaw 0 faces +Z, giving (0, 1), and yaw 90 faces +X, giving (1, 0). This matches
            // Flat, which puts Z in the second component.
            var facing = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            foreach (var to in vehicles)
            {
                var way = to - from;
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // a value below cos 30°, about 0.87, means the vehicle lies more than 30° off the
                // facing. Such vehicles, and those over 15 m away, are not ones the player would
                // walk straight to.
                if (way.Length() > Near || Vector2.Dot(Vector2.Normalize(way), facing) < MathF.Cos(Ahead * MathF.PI / 180f)) continue;
                foreach (var prop in map.Props)
                {
                    float gap = DistanceToSegment(Flat(prop.Position), from, to);
                    // The limit is 0.78 + 0.35 = 1.13 m from the prop's centre to the line walked:
                    // a prop 1.00 m away is reported, one 1.20 m away is not.
                    if (gap < PropHalfWidth + PlayerRadius) blocked.Add($"{prop.Kind} at {Flat(prop.Position)} is {gap:0.00} m from the walk {from} -> {to}");
                }
            }
        }
        Assert.True(blocked.Count == 0, $"{name}: " + string.Join("; ", blocked));
    }

    /// <summary>
    /// Drops the height, p[1], so the walk is judged as seen from above and a prop on another level
    /// counts too.
    /// </summary>
    private static Vector2 Flat(float[] p) => new(p[0], p[2]);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // t is how far along the segment the nearest point lies, clamped so that it stays between
        // the ends. For a = (0, 0), b = (0, 10) and p = (1, 12), t is 1.2, clamped to 1, and the
        // distance is measured to b: about 2.24. The small floor on the divisor avoids 0 / 0 when
        // a equals b; t is then 0.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The cases range from text that is not JSON to well-formed files with a bad value. Those with
    /// a planted bad value still carry a sceneCamera, because leaving it out is a case of its own.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"name\": \"X\", \"boxes\": [{\"position\": [1, 2], \"size\": [1, 1, 1]}], \"sceneCamera\": {}}")]
    [InlineData("{\"name\": \"X\", \"boxes\": [{\"size\": [0, 1, 1]}], \"sceneCamera\": {}}")]
    [InlineData("{\"name\": \"X\", \"boxes\": [{\"surface\": \"Lava\"}], \"sceneCamera\": {}}")]
    [InlineData("{\"name\": \"X\", \"spawns\": [{\"tag\": \"Anywhere\"}], \"sceneCamera\": {}}")]
    [InlineData("{\"name\": \"X\", \"boxes\": [{\"color\": \"red\"}], \"sceneCamera\": {}}")]
    [InlineData("{\"name\": \"X\", \"ramps\": [{\"from\": [0, 0, 0], \"to\": [0, 0, 0]}], \"sceneCamera\": {}}")]
    [InlineData("{\"name\": \"X\"}")]
    [InlineData("{\"name\": \"X\", \"boxes\": null, \"spawns\": [null], \"sceneCamera\": {}}")]
    public void ABrokenMapFileIsRefusedWithAReasonAndNeverThrows(string json)
    {
        // No try block is needed: an exception from Read would fail the test by itself.
        var map = MapFileReader.Read(json, out var problems);
        Assert.Null(map);
        Assert.NotEmpty(problems);
    }

    [Fact]
    public void ARampsTopFaceRunsFromItsFromPointToItsToPoint()
    {
        // A rise of 3 over a run of 4 gives a sloping length of 5, which is the expected Z size.
        var ramp = new MapRamp { From = [0, 0, 0], To = [0, 3, 4], Width = 2, Thickness = 0.4f };
        var (position, rotation, size) = MapGeometry.RampPose(ramp);
        Assert.Equal(new Vector3(2, 0.4f, 5), size);
        // In the box's own space the top face is half the thickness up (0.2) and its ends are half
        // the length away (2.5). From and To thus describe the surface walked on, not the centre
        // line of the box.
        var topFrom = position + Vector3.Transform(new Vector3(0, 0.2f, -2.5f), rotation);
        var topTo = position + Vector3.Transform(new Vector3(0, 0.2f, 2.5f), rotation);
        Assert.True(Vector3.Distance(topFrom, Vector3.Zero) < 1e-4f, topFrom.ToString());
        Assert.True(Vector3.Distance(topTo, new Vector3(0, 3, 4)) < 1e-4f, topTo.ToString());
    }

    // The scene's own geometry and markers, without the interface.
    private static class MatchSceneBuilderForTests
    {
        public static void Build(World world, MapFile map)
        {
            using (world.Construct())
            {
                var root = world.CreateEntity("Map " + map.Name);
                MapGeometry.Build(map, root);
                MapMarkers.Build(map, root);
            }
        }
    }
}
