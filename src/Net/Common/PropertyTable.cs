using System.Collections;
using System.Numerics;

namespace Shooter.Net;

/// <summary>
/// String-keyed values in insertion order (room properties, player properties, lobby listings).
/// The tables the client hands out are read-only views of its copy; write through the room or player.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _entries = [];
    private readonly bool _readOnly;

    public PropertyTable()
    {
    }

    internal PropertyTable(bool readOnly) => _readOnly = readOnly;

    public int Count => _entries.Count;

    public IEnumerable<string> Keys
    {
        get
        {
            foreach (var e in _entries)
            {
                yield return e.Key;
            }
        }
    }

    /// <summary>The value of <paramref name="key"/>, or null when absent. Setting null removes the key when written to a room or player.</summary>
    public object? this[string key]
    {
        get => TryGetValue(key, out var v) ? v : null;
        set
        {
            ThrowIfReadOnly();
            SetInternal(key, value);
        }
    }

    /// <summary>For collection initializers; the same as the indexer's setter.</summary>
    public void Add(string key, object? value) => this[key] = value;

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out object? value)
    {
        int i = IndexOf(key);
        value = i >= 0 ? _entries[i].Value : null;
        return i >= 0;
    }

    public int GetInt(string key, int fallback = 0) => this[key] is int v ? v : fallback;
    public float GetFloat(string key, float fallback = 0) => this[key] is float v ? v : fallback;
    public bool GetBool(string key, bool fallback = false) => this[key] is bool v ? v : fallback;
    public byte GetByte(string key, byte fallback = 0) => this[key] switch { byte v => v, NetEnum8 e => e.Value, _ => fallback };
    public string? GetString(string key) => this[key] as string;
    public Vector3 GetVector3(string key) => this[key] is Vector3 v ? v : default;

    /// <summary>A one-byte enumeration stored as the enumeration, a <see cref="NetEnum8"/> or a byte.</summary>
    public T GetEnum<T>(string key, T fallback = default) where T : struct, Enum => this[key] switch
    {
        T t => t,
        NetEnum8 e => e.As<T>(),
        byte b => (T)Enum.ToObject(typeof(T), b),
        _ => fallback,
    };

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "{" + string.Join(", ", _entries.Select(e => $"{e.Key}={e.Value}")) + "}";

    internal void SetInternal(string key, object? value)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            _entries[i] = new(key, value);
        }
        else
        {
            _entries.Add(new(key, value));
        }
    }

    /// <summary>Overwrites keys from <paramref name="changes"/>; a null value removes its key.</summary>
    internal void Merge(PropertyTable changes)
    {
        foreach (var (key, value) in changes._entries)
        {
            if (value is null)
            {
                RemoveInternal(key);
            }
            else
            {
                SetInternal(key, value);
            }
        }
    }

    internal void RemoveInternal(string key)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            _entries.RemoveAt(i);
        }
    }

    internal void ClearInternal() => _entries.Clear();

    private int IndexOf(string key)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (string.Equals(_entries[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void ThrowIfReadOnly()
    {
        if (_readOnly)
        {
            throw new InvalidOperationException("This table is the client's copy; change properties through SetProperties on the room or player.");
        }
    }
}
