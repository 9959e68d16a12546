/*
 * Keeps typed settings in a single dictionary that serves reads and writes from memory, touching
 * the disk only to load and save. The constructor loads the file, setters and deletes raise a
 * dirty flag, and AutoSave or SaveIfDirty turns the dictionary back into JSON when that flag is
 * up. The JSON has one object per kind ("ints", "floats", "strings"), while in memory a key holds
 * one entry of one kind. Serialize and ReadGroup must therefore agree on group names and value
 * forms.
 */
using System.Text.Json;

namespace Shooter.Engine;

/// <summary>
/// Per-profile settings (int, float, string) kept in one JSON file. Loaded at start; saved when
/// changed (at most once a second, at the end of a frame), when the app pauses or quits, and on
/// dispose. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// Same unit as the time passed to AutoSave; only that path is throttled, not a direct
    /// SaveIfDirty.
    /// </summary>
    private const double SaveInterval = 1.0;

    /// <summary>Preferences are a few hundred bytes; a file past this is not ours to parse.</summary>
    public const long MaxFileBytes = 1_000_000;
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private bool _dirty;
    /// <summary>
    /// Negative infinity makes the first elapsed time infinite, so the first change is saved
    /// without waiting.
    /// </summary>
    private double _lastSave = double.NegativeInfinity;

    public PreferenceStore(string? path, DebugLog log)
    {
        _path = path;
        _log = log;
        // Runs last because Load reports problems through _log. A null path skips loading and
        // leaves an empty store.
        if (path is not null) Load(path);
    }

    /// <summary>The JSON file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>
    /// True for a key of any kind, so GetInt can still return its default for a key that exists as
    /// a float or string.
    /// </summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored keys (for settings that are a family of keys, such as key bindings).</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// The kind must match as well as the key; nothing is converted. After SetFloat("x", 2f),
    /// GetInt("x", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Null is stored as "", which lets GetString treat the text of a String entry as non-null.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        // Removing an absent key changes nothing, so it causes no save.
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file now if anything changed.</summary>
    public void SaveIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        // An in-memory store still clears its flag above, then has nothing to write.
        if (_path is null) return;
        try
        {
            AtomicFile.WriteAllText(_path, Serialize());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {_path}: {ex.Message}");
        }
    }

    internal void AutoSave(double now)
    {
        // With a save at 10.0, a change at 10.4 stays pending until a call with now at 11.0 or
        // later; changes made in between share that one write.
        if (!_dirty || now - _lastSave < SaveInterval) return;
        _lastSave = now;
        SaveIfDirty();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replaces an existing entry whatever its kind, so setting a key as another type drops the
        // old value.
        _values[key] = entry;
        _dirty = true;
    }

    private string Serialize()
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must end and flush before the stream is read below;
        // otherwise the JSON would be cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteGroup(w, "ints", Kind.Int);
            WriteGroup(w, "floats", Kind.Float);
            WriteGroup(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteGroup(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _values)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Float:
                    // JSON has no NaN or infinity and WriteNumber throws on them, so they go out
                    // as invariant-culture strings that ReadGroup parses back.
                    if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                    else w.WriteString(key, e.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(key, e.String); break;
            }
        }
        w.WriteEndObject();
    }

    private void Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            // A missing file is an ordinary empty start, with no warning.
            if (!info.Exists) return;
            // Checked before reading, so an oversized file is never pulled into memory; exactly
            // 1,000,000 bytes still passes.
            if (info.Length > MaxFileBytes)
            {
                KeepAside(path, $"it is {info.Length} bytes, over the {MaxFileBytes} a preferences file can be");
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unlike a file with bad content, one that cannot be read stays where it is.
            _log.Warning($"Preferences at {path} could not be read ({ex.Message}); starting empty.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            ReadGroup(root, "ints", Kind.Int);
            ReadGroup(root, "floats", Kind.Float);
            ReadGroup(root, "strings", Kind.String);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // An earlier group may already be loaded when a later one fails, so partial results
            // are dropped.
            _values.Clear();
            KeepAside(path, ex.Message);
        }
    }

    // Not read, not lost: the file moves next to where it was and the store starts empty.
    private void KeepAside(string path, string why)
    {
        // The UTC stamp has one-second resolution; a second move within the same second overwrites
        // the first.
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            _log.Warning($"Preferences at {path} were unreadable ({why}); kept as {aside}, starting empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences at {path} were unreadable ({why}) and could not be moved aside ({moveError.Message}).");
        }
    }

    private void ReadGroup(JsonElement root, string name, Kind kind)
    {
        // A missing group is valid and adds nothing.
        if (!root.TryGetProperty(name, out var group)) return;
        if (group.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        foreach (var p in group.EnumerateObject())
        {
            switch (kind)
            {
                // A number that is not a 32-bit integer, such as 2.5 or 3000000000, fails here and
                // falls to the default case: that key is skipped with a warning and the rest still
                // load.
                case Kind.Int when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                    _values[p.Name] = new Entry(Kind.Int, i, 0, null);
                    break;
                case Kind.Float when p.Value.ValueKind == JsonValueKind.Number:
                    _values[p.Name] = new Entry(Kind.Float, 0, p.Value.GetSingle(), null);
                    break;
                case Kind.Float when p.Value.ValueKind == JsonValueKind.String
                    && float.TryParse(p.Value.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f):
                    _values[p.Name] = new Entry(Kind.Float, 0, f, null);
                    break;
                case Kind.String when p.Value.ValueKind == JsonValueKind.String:
                    // Groups load in the order ints, floats, strings, so a key present in several
                    // ends up with the last one's value.
                    _values[p.Name] = new Entry(Kind.String, 0, 0, p.Value.GetString());
                    break;
                default:
                    _log.Warning($"Preference \"{p.Name}\" in \"{name}\" has a value of the wrong kind; ignored.");
                    break;
            }
        }
    }

    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field matching Kind carries the value; the others hold 0 or null.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
