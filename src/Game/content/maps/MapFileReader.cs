/*
 * Turns map JSON into a checked MapFile or a list of problems. Read parses the text, then Validate
 * walks the map's lists and collects messages through small Check helpers that append to the same
 * list; one message makes Read return null. Validate also changes the map, replacing null lists
 * with empty ones, so code that uses a returned map can loop over its lists without null checks.
 * TryParseColor is the shared colour parser, used for the economy catalogue and its case icons as
 * well.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Shooter.Game.Content.Maps;

// Reads and checks a map file. A bad file never throws: the reader returns null and the
// problems it found, so the caller can log them and carry on without that map.
public static class MapFileReader
{
    /// <summary>
    /// Compared with exact case, so "metal" is refused. A box or ramp that leaves its surface out
    /// keeps "Untagged" and passes.
    /// </summary>
    public static readonly string[] SurfaceTags = ["Untagged", "Concrete", "Metal", "Sand", "Wood", "Water"];
    public static readonly string[] SpawnTags = ["DeathMatchSpawn", "RedTeamSpawn", "BlueTeamSpawn", "VehicleSpawn"];

    // Keeps a hostile or broken file from making us build a million entities.
    public const int MaxObjects = 4096;

    /// <summary>
    /// A number inside a vector, the deepest value a map holds, is four levels down (file, list,
    /// object, array), well inside the limit of 16.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    public static MapFile? Read(string json, out List<string> problems)
    {
        problems = [];
        MapFile? map;
        try
        {
            map = JsonSerializer.Deserialize<MapFile>(json, Options);
        }
        catch (JsonException e)
        {
            problems.Add($"not valid map JSON: {e.Message}");
            return null;
        }
        catch (NotSupportedException e)
        {
            problems.Add($"unsupported map JSON: {e.Message}");
            return null;
        }
        // The JSON text "null" gives no object and throws nothing, so it needs its own message.
        if (map is null)
        {
            problems.Add("empty map file");
            return null;
        }
        Validate(map, problems);
        return problems.Count == 0 ? map : null;
    }

    private static void Validate(MapFile map, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(map.Name)) problems.Add("map has no name");
        // Lists set to null in the file read as missing.
        map.Boxes ??= []; map.Ramps ??= []; map.Spawns ??= []; map.Lights ??= [];
        map.AmbientClips ??= []; map.Triggers ??= []; map.Water ??= []; map.HurtVolumes ??= []; map.Mines ??= [];
        map.Props ??= [];

        // The null lists have been replaced by now, so each Count can be read. AmbientClips is
        // left out of the sum, since it holds clip names rather than placed objects.
        int total = map.Boxes.Count + map.Ramps.Count + map.Spawns.Count + map.Lights.Count + map.Triggers.Count
            + map.Water.Count + map.HurtVolumes.Count + map.Mines.Count + map.Props.Count;
        // Returns before the loops, so an oversized map costs one message rather than thousands.
        if (total > MaxObjects) { problems.Add($"map has {total} objects, more than {MaxObjects}"); return; }

        CheckColor(map.SkyColor, "sky", problems);
        CheckColor(map.FogColor, "fog", problems);
        CheckColor(map.AmbientColor, "ambient", problems);
        CheckColor(map.PreviewColor, "preview", problems);
        for (int i = 0; i < map.Boxes.Count; i++)
        {
            var b = map.Boxes[i];
            if (b is null) { problems.Add($"box {i} is null"); continue; }
            string what = $"box {i} '{b.Name}'";
            CheckVector(b.Position, what + " position", problems);
            CheckSize(b.Size, what + " size", problems);
            CheckSurface(b.Surface, what, problems);
            CheckColor(b.Color, what, problems);
        }
        for (int i = 0; i < map.Ramps.Count; i++)
        {
            var r = map.Ramps[i];
            if (r is null) { problems.Add($"ramp {i} is null"); continue; }
            string what = $"ramp {i} '{r.Name}'";
            CheckVector(r.From, what + " from", problems);
            CheckVector(r.To, what + " to", problems);
            // ToVector turns a value of the wrong length into zero, so without the IsVector tests
            // two broken ends would be reported again as a ramp with no length. Ends less than 1
            // cm apart count as one point, which leaves the slab no direction to run in.
            if (MapVectors.IsVector(r.From) && MapVectors.IsVector(r.To)
                && Vector3.Distance(MapVectors.ToVector(r.From), MapVectors.ToVector(r.To)) < 0.01f)
                problems.Add($"{what} has no length");
            // The negated form refuses NaN as well as zero and negative values; NaN would slip
            // through a test for <= 0.
            if (!(r.Width > 0) || !(r.Thickness > 0)) problems.Add($"{what} needs a positive width and thickness");
            CheckSurface(r.Surface, what, problems);
            CheckColor(r.Color, what, problems);
        }
        for (int i = 0; i < map.Spawns.Count; i++)
        {
            var s = map.Spawns[i];
            if (s is null) { problems.Add($"spawn {i} is null"); continue; }
            CheckVector(s.Position, $"spawn {i} position", problems);
            if (Array.IndexOf(SpawnTags, s.Tag) < 0) problems.Add($"spawn {i} has unknown tag '{s.Tag}'");
        }
        // SceneCamera is nullable in MapFile, but a map without one is refused here, so users of a
        // map that passed can rely on it.
        if (map.SceneCamera is null) problems.Add("map has no scene camera");
        else
        {
            CheckVector(map.SceneCamera.Position, "scene camera position", problems);
            CheckVector(map.SceneCamera.LookAt, "scene camera look-at", problems);
        }
        for (int i = 0; i < map.Lights.Count; i++)
        {
            var l = map.Lights[i];
            if (l is null) { problems.Add($"light {i} is null"); continue; }
            CheckVector(l.Direction, $"light {i} direction", problems);
            CheckColor(l.Color, $"light {i}", problems);
        }
        CheckVolumes(map.Triggers, "trigger", problems);
        // Runs after CheckVolumes has reported null triggers, which is why it can skip them
        // without a message.
        CheckTriggerActions(map, problems);
        // The property pattern does not match a null entry, so this loop can run before
        // CheckVolumes has reported the nulls. Zero damage is allowed.
        for (int i = 0; i < map.HurtVolumes.Count; i++)
            if (map.HurtVolumes[i] is { Value: < 0 }) problems.Add($"hurt volume {i} has negative damage {map.HurtVolumes[i].Value}");
        CheckVolumes(map.Water, "water", problems);
        CheckVolumes(map.HurtVolumes, "hurt volume", problems);
        // A null mine and a broken position share one message; the null test has to come first
        // because the second test reads Position.
        for (int i = 0; i < map.Mines.Count; i++)
            if (map.Mines[i] is null || !MapVectors.IsVector(map.Mines[i].Position)) problems.Add($"mine {i} needs a position");
        for (int i = 0; i < map.Props.Count; i++)
        {
            var p = map.Props[i];
            if (p is null) { problems.Add($"prop {i} is null"); continue; }
            CheckVector(p.Position, $"prop {i} position", problems);
            // The allowed kinds are read from PropTemplates, so a kind added there is accepted
            // here without a change.
            if (Array.IndexOf(Props.PropTemplates.Kinds, p.Kind) < 0) problems.Add($"prop {i} has unknown kind '{p.Kind}'");
        }
    }

    // What a use trigger may run: a call of the match manager that takes one int.
    public static readonly string[] TriggerActions = ["SyncAmbientSoundNetwork"];

    /// <summary>
    /// Checks that a trigger names a listed action and that its Value suits that action. For the
    /// ambient sound the value is an index into AmbientClips: with 3 clips 0 to 2 pass, and with no
    /// clips no value does.
    /// </summary>
    private static void CheckTriggerActions(MapFile map, List<string> problems)
    {
        for (int i = 0; i < map.Triggers.Count; i++)
        {
            var t = map.Triggers[i];
            if (t is null) continue;
            if (Array.IndexOf(TriggerActions, t.Action) < 0) problems.Add($"trigger {i} has unknown action '{t.Action}'");
            else if (t.Action == "SyncAmbientSoundNetwork" && (t.Value < 0 || t.Value >= map.AmbientClips.Count))
                problems.Add($"trigger {i} plays ambient clip {t.Value}, the map has {map.AmbientClips.Count}");
        }
    }

    /// <summary>
    /// Triggers, water and hurt volumes share this check; kind serves only to name the list in the
    /// messages.
    /// </summary>
    private static void CheckVolumes(List<MapVolume> list, string kind, List<string> problems)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null) { problems.Add($"{kind} {i} is null"); continue; }
            CheckVector(list[i].Position, $"{kind} {i} position", problems);
            CheckSize(list[i].Size, $"{kind} {i} size", problems);
        }
    }

    private static void CheckVector(float[]? v, string what, List<string> problems)
    {
        if (!MapVectors.IsVector(v)) problems.Add($"{what} must be three finite numbers");
    }

    private static void CheckSize(float[]? v, string what, List<string> problems)
    {
        // IsVector has to come first: it refuses null and wrong lengths, which makes the three
        // index reads valid. A side of zero fails like a negative one.
        if (!MapVectors.IsVector(v) || !(v![0] > 0 && v[1] > 0 && v[2] > 0)) problems.Add($"{what} must be three positive numbers");
    }

    private static void CheckSurface(string? tag, string what, List<string> problems)
    {
        if (Array.IndexOf(SurfaceTags, tag) < 0) problems.Add($"{what} has unknown surface '{tag}'");
    }

    private static void CheckColor(string? text, string what, List<string> problems)
    {
        if (!TryParseColor(text, out _)) problems.Add($"{what} colour '{text}' is not #RRGGBB or #RRGGBBAA");
    }

    // Red, green, blue, alpha in 0..1.
    public static bool TryParseColor(string? text, out Vector4 color)
    {
        // Set before any test, so a caller that ignores a false result gets opaque white.
        color = Vector4.One;
        // The lengths count the '#': 7 means six digits, and 9 adds two for alpha.
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Appends an opaque alpha byte so that both forms unpack the same way: "#87A8C8" is read
        // as 0x87A8C8 and becomes 0x87A8C8FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        // Shifts bind tighter than &, so each term moves its byte down and then masks it. A red of
        // 0x87 is 135, and 135 / 255 gives about 0.53.
        color = new Vector4((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
