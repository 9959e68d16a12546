/*
 * Walks the marker lists of a parsed map and creates an entity for each spawn, directional light,
 * volume and mine, plus one overview camera. Build is the only entry point. Volume makes the
 * shared trigger box for use, water and hurt areas and returns it, so Build can add the component
 * that gives the area its behaviour; Mine assembles its own entity because it has a fixed size and
 * visible parts. Everything hangs under the given root except the camera, which other code finds
 * by name.
 */
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;
using Shooter.Game.Player;

namespace Shooter.Game.Content.Scenes;

// The non-solid parts of a map: spawn points, the overview camera, lights, and the volumes and
// points the interaction, hazard and vehicle systems pick up by tag and name.
public static class MapMarkers
{
    public const string SceneCameraName = "SceneCamera";
    /// <summary>
    /// Use triggers, hurt volumes and mines share one physics layer, so the tag is what tells them
    /// apart. It is also the entity's name when the map gives none.
    /// </summary>
    public const string UseTriggerTag = "UseTrigger";
    public const string WaterTag = "Water";
    public const string HurtTriggerTag = "HurtTrigger";
    public const string MineTag = "Mine";

    public static void Build(MapFile map, Entity root)
    {
        int i = 0;
        foreach (var spawn in map.Spawns)
        {
            // The counter runs on across different tags, so it numbers the spawns of the whole
            // map: two of one tag followed by one of another end in 0, 1 and 2.
            var e = Entity.Create($"{spawn.Tag} {i++}", root);
            e.Tag = spawn.Tag;
            e.Transform.SetLocalPositionAndRotation(MapVectors.ToVector(spawn.Position), Rotations.Euler(0, spawn.Yaw, 0));
        }

        // The map must define a scene camera; there is no fallback here.
        var cam = map.SceneCamera!;
        // Created without the root as parent. ShowcaseStage looks it up by this name to remove it
        // and use a camera of its own.
        var camera = Entity.Create(SceneCameraName);
        camera.Transform.Position = MapVectors.ToVector(cam.Position);
        camera.Transform.LookAt(MapVectors.ToVector(cam.LookAt), System.Numerics.Vector3.UnitY);
        MapFileReader.TryParseColor(map.SkyColor, out var sky);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = cam.FieldOfView;
            c.Background = new Color(sky.X, sky.Y, sky.Z);
        });

        foreach (var light in map.Lights)
        {
            // Other kinds of light are skipped. Ambient and fog are map-wide values but travel on
            // the directional light, so a map without one gets neither from here.
            if (light.Kind != "directional") continue;
            var e = Entity.Create("Sun", root);
            var direction = MapVectors.ToVector(light.Direction);
            // Only the direction counts, not its length, but it must not be zero, as a zero vector
            // cannot be normalised.
            e.Transform.Rotation = Rotations.LookRotation(System.Numerics.Vector3.Normalize(direction), System.Numerics.Vector3.UnitY);
            MapFileReader.TryParseColor(light.Color, out var lc);
            MapFileReader.TryParseColor(map.AmbientColor, out var ambient);
            MapFileReader.TryParseColor(map.FogColor, out var fog);
            e.AddComponent<DirectionalLight>(l =>
            {
                l.Color = new Color(lc.X, lc.Y, lc.Z);
                l.Intensity = light.Intensity;
                l.Ambient = new Color(ambient.X, ambient.Y, ambient.Z);
                l.FogColor = new Color(fog.X, fog.Y, fog.Z);
                // Density to a linear band: thicker fog starts closer.
                l.FogEnd = Math.Clamp(1.4f / MathF.Max(map.FogDensity, 0.001f), 40f, 400f);
                // A density of 0.01 gives an end of 140 and a start of 35. A density of 0 is
                // raised to 0.001, which gives 1400, clamped to 400, with a start of 100.
                l.FogStart = l.FogEnd * 0.25f;
            });
        }

        foreach (var t in map.Triggers)
        {
            // The null colour leaves the area without a mesh, so players meet it only through its
            // trigger and hint.
            Volume(root, t, UseTriggerTag, PhysicsLayers.Trigger, null).AddComponent<Trigger>(c =>
            {
                c.TriggerAction = t.Action;
                c.TriggerIndex = t.Value;
                c.HintString = t.Hint;
            });
        }
        foreach (var w in map.Water)
            Volume(root, w, WaterTag, PhysicsLayers.Water, new Color(0.15f, 0.35f, 0.55f, 0.7f)).AddComponent<WaterTrigger>();
        // Zero and negative values both select the default of 999, while the MapVolumeInfo on the
        // same entity keeps the number as written.
        foreach (var h in map.HurtVolumes)
        {
            // No damage given in the file means the default, which kills at once.
            Volume(root, h, HurtTriggerTag, PhysicsLayers.Trigger, new Color(1f, 0.38f, 0.08f, 0.55f))
                .AddComponent<HurtTrigger>(c => c.DamagePerTick = h.Value > 0 ? h.Value : 999);
        }
        foreach (var m in map.Mines) Mine(root, m);
    }

    // A land mine: a flat dark disc with a red fuse, and a low trigger volume around it.
    private static void Mine(Entity root, MapPoint m)
    {
        var e = Entity.Create(string.IsNullOrEmpty(m.Name) ? MineTag : m.Name, root);
        e.Tag = MineTag;
        e.Layer = PhysicsLayers.Trigger;
        e.Transform.SetLocalPositionAndRotation(MapVectors.ToVector(m.Position), Rotations.Euler(0, m.Yaw, 0));
        // The mine's root is not scaled, so these are real dimensions: the box starts at the
        // mine's base and reaches 0.5 up. The casing and fuse are scaled as children to leave the
        // collider alone.
        e.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new System.Numerics.Vector3(0.9f, 0.5f, 0.9f);
            c.Center = new System.Numerics.Vector3(0f, 0.25f, 0f);
        });
        e.AddComponent<MineTrigger>();
        var casing = Entity.Create("Casing", e);
        casing.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.03f, 0f);
        casing.Transform.LocalScale = new System.Numerics.Vector3(0.42f, 0.06f, 0.42f);
        casing.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Cylinder; v.Material = new Material(new Color(0.2f, 0.22f, 0.18f)); });
        var fuse = Entity.Create("Fuse", e);
        // The fuse spans 0.055 to 0.095 in height and the casing ends at 0.06, so it sits slightly
        // sunk with its red top showing. Unlit keeps that red visible in shade.
        fuse.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.075f, 0f);
        fuse.Transform.LocalScale = new System.Numerics.Vector3(0.08f, 0.04f, 0.08f);
        fuse.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Cylinder; v.Material = new Material(new Color(0.85f, 0.1f, 0.08f)) { Unlit = true }; });
    }

    private static Entity Volume(Entity root, MapVolume volume, string tag, int layer, Color? visible)
    {
        var e = Entity.Create(string.IsNullOrEmpty(volume.Name) ? tag : volume.Name, root);
        e.Tag = tag;
        e.Layer = layer;
        e.Transform.LocalPosition = MapVectors.ToVector(volume.Position);
        // The size is applied as scale to a unit box, so collider and mesh stay equal. Any child
        // added to a volume would be stretched with it.
        e.Transform.LocalScale = MapVectors.ToVector(volume.Size);
        e.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        e.AddComponent<MapVolumeInfo>(info => { info.Action = volume.Action; info.Value = volume.Value; });
        if (visible is { } color)
            e.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Box; v.Material = new Material(color); });
        return e;
    }
}
