using Shooter.Net.Protocol;

namespace Shooter.Net.Server;

/// <summary>
/// A property table as the server keeps it: keys with their values still encoded, in insertion
/// order. The server never decodes values; it checks them once and forwards the bytes.
/// </summary>
internal sealed class RawProperties
{
    private readonly List<KeyValuePair<string, byte[]>> _entries = [];

    public int Count => _entries.Count;
    public int EncodedSize { get; private set; } = 2;

    public IReadOnlyList<KeyValuePair<string, byte[]>> Entries => _entries;

    public void Clear()
    {
        _entries.Clear();
        EncodedSize = 2;
    }

    public bool TryGet(string key, out byte[] value)
    {
        int i = IndexOf(key);
        value = i >= 0 ? _entries[i].Value : [];
        return i >= 0;
    }

    /// <summary>Applies overwrites; a null value removes its key. False (nothing changed) when the result would pass the limits.</summary>
    public bool TryMerge(IReadOnlyList<KeyValuePair<string, byte[]>> changes)
    {
        int count = _entries.Count;
        int size = EncodedSize;
        foreach (var (key, value) in changes)
        {
            int i = IndexOf(key);
            bool remove = value.Length == 1 && value[0] == (byte)ValueTag.Null;
            int entrySize = 2 + System.Text.Encoding.UTF8.GetByteCount(key);
            if (i >= 0)
            {
                size -= entrySize + _entries[i].Value.Length;
                count--;
            }
            if (!remove)
            {
                size += entrySize + value.Length;
                count++;
            }
        }
        if (count > NetLimits.MaxPropertyCount || size > NetLimits.MaxPropertyBytes)
        {
            return false;
        }
        foreach (var (key, value) in changes)
        {
            int i = IndexOf(key);
            bool remove = value.Length == 1 && value[0] == (byte)ValueTag.Null;
            if (remove)
            {
                if (i >= 0)
                {
                    _entries.RemoveAt(i);
                }
            }
            else if (i >= 0)
            {
                _entries[i] = new(key, value);
            }
            else
            {
                _entries.Add(new(key, value));
            }
        }
        EncodedSize = size;
        return true;
    }

    public void Write(WireWriter w)
    {
        w.WriteUShort((ushort)_entries.Count);
        foreach (var (key, value) in _entries)
        {
            w.WriteString(key);
            w.WriteBytes(value);
        }
    }

    /// <summary>
    /// Writes only <paramref name="keys"/>, in their order, skipping absent ones and stopping at
    /// <paramref name="maxBytes"/> (the lobby listing).
    /// </summary>
    public void WriteSelected(WireWriter w, IReadOnlyList<string> keys, int maxBytes)
    {
        int countAt = w.Length;
        w.WriteUShort(0);
        ushort n = 0;
        int used = 0;
        foreach (var key in keys)
        {
            if (TryGet(key, out var value))
            {
                used += 2 + System.Text.Encoding.UTF8.GetByteCount(key) + value.Length;
                if (used > maxBytes)
                {
                    break;
                }
                w.WriteString(key);
                w.WriteBytes(value);
                n++;
            }
        }
        w.PatchUShort(countAt, n);
    }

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
}
