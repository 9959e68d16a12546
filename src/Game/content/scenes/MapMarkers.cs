using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;

namespace Shooter.Game.Content.Scenes;

// The non-solid parts of a map: spawn points, the overview camera, lights, and the volumes and
// points the interaction, hazard and vehicle systems pick up by tag and name.
public static class MapMarkers
{
    public const string SceneCameraName = "SceneCamera";
    public const string UseTriggerTag = "UseTrigger";
    public const string WaterTag = "Water";
    public const string HurtTriggerTag = "HurtTrigger";
    public const string MineTag = "Mine";

    public static void Build(MapFile map, Entity root)
    {
        int i = 0;
        foreach (var spawn in map.Spawns)
        {
            var e = Entity.Create($"{spawn.Tag} {i++}", root);
            e.Tag = spawn.Tag;
            e.Transform.SetLocalPositionAndRotation(MapVectors.ToVector(spawn.Position), Rotations.Euler(0, spawn.Yaw, 0));
        }

        var cam = map.SceneCamera!;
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
            if (light.Kind != "directional") continue;
            var e = Entity.Create("Sun", root);
            var direction = MapVectors.ToVector(light.Direction);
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
                l.FogStart = l.FogEnd * 0.25f;
            });
        }

        foreach (var t in map.Triggers) Volume(root, t, UseTriggerTag, PhysicsLayers.Trigger, null);
        foreach (var w in map.Water) Volume(root, w, WaterTag, PhysicsLayers.Water, new Color(0.15f, 0.35f, 0.55f, 0.7f));
        foreach (var h in map.HurtVolumes) Volume(root, h, HurtTriggerTag, PhysicsLayers.Trigger, null);
        foreach (var m in map.Mines)
        {
            var e = Entity.Create(string.IsNullOrEmpty(m.Name) ? MineTag : m.Name, root);
            e.Tag = MineTag;
            e.Transform.SetLocalPositionAndRotation(MapVectors.ToVector(m.Position), Rotations.Euler(0, m.Yaw, 0));
        }
    }

    private static void Volume(Entity root, MapVolume volume, string tag, int layer, Color? visible)
    {
        var e = Entity.Create(string.IsNullOrEmpty(volume.Name) ? tag : volume.Name, root);
        e.Tag = tag;
        e.Layer = layer;
        e.Transform.LocalPosition = MapVectors.ToVector(volume.Position);
        e.Transform.LocalScale = MapVectors.ToVector(volume.Size);
        e.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        e.AddComponent<MapVolumeInfo>(info => { info.Action = volume.Action; info.Value = volume.Value; });
        if (visible is { } color)
            e.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Box; v.Material = new Material(color); });
    }
}
