/*
 * Carries property tables in one layout by two routes. Write and Read convert between a
 * PropertyTable and tagged values, while TryReadRaw and WriteRaw keep each value as its encoded
 * bytes, so a table can be stored and passed on without building objects. A broken limit throws in
 * Write, but on the reading side it marks the reader as failed, so callers must check that before
 * they use the result.
 */
namespace Shooter.Net.Protocol;

/// <summary>Property tables on the wire: a 16-bit count, then key and tagged value pairs.</summary>
internal static class PropertyCodec
{
    public static void Write(WireWriter w, PropertyTable table)
    {
        // Checked before the cast to ushort and before any byte goes out; the later checks throw
        // with part of the table already in the writer.
        if (table.Count > NetLimits.MaxPropertyCount)
        {
            throw new ArgumentException($"{table.Count} properties in one write are over the limit of {NetLimits.MaxPropertyCount}.");
        }
        int start = w.Length;
        w.WriteUShort((ushort)table.Count);
        foreach (var (key, value) in table)
        {
            if (key.Length == 0 || key.Length > NetLimits.MaxPropertyKeyLength)
            {
                throw new ArgumentException($"Property key \"{key}\" must have 1 to {NetLimits.MaxPropertyKeyLength} characters.");
            }
            w.WriteString(key);
            ValueCodec.Write(w, value);
        }
        // Measured from the count, so its two bytes are part of the 8192 allowed.
        if (w.Length - start > NetLimits.MaxPropertyBytes)
        {
            throw new ArgumentException($"Encoded properties of {w.Length - start} bytes are over the limit of {NetLimits.MaxPropertyBytes}.");
        }
    }

    public static PropertyTable Read(ref WireReader r, Func<int, NetPlayer?>? players)
    {
        var table = new PropertyTable();
        int count = r.ReadUShort();
        if (count > NetLimits.MaxPropertyCount)
        {
            r.Fail($"{count} properties over the limit");
            return table;
        }
        for (int i = 0; i < count && !r.Failed; i++)
        {
            string key = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
            object? value = ValueCodec.Read(ref r, players);
            // A repeated key overwrites its earlier value in place: a=1, b=2, a=3 ends as a=3,
            // b=2.
            table.SetInternal(key, value);
        }
        return table;
    }

    private static byte[] Cleaned(ReadOnlySpan<byte> value)
    {
        // A separate reader over the slice leaves the caller's position just after the skipped
        // value.
        var copy = new WireReader(value);
        var w = new WireWriter(value.Length);
        ValueCodec.CopyCleaned(ref copy, w);
        return w.ToArray();
    }

    /// <summary>Writes raw pairs as a table (the server forwards what it stored, strings cleaned).</summary>
    public static void WriteRaw(WireWriter w, List<KeyValuePair<string, byte[]>> pairs)
    {
        w.WriteUShort((ushort)pairs.Count);
        foreach (var (key, value) in pairs)
        {
            w.WriteString(key);
            w.WriteBytes(value);
        }
    }

    /// <summary>
    /// Validates a table and splits it into keys and raw encoded values, so the server stores and
    /// forwards values it never decodes.
    /// </summary>
    public static bool TryReadRaw(ref WireReader r, List<KeyValuePair<string, byte[]>> into)
    {
        int start = r.Position;
        int count = r.ReadUShort();
        if (count > NetLimits.MaxPropertyCount)
        {
            r.Fail($"{count} properties over the limit of {NetLimits.MaxPropertyCount}");
            return false;
        }
        for (int i = 0; i < count && !r.Failed; i++)
        {
            string key = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
            // Clean returns the same instance when it removes nothing, so a different reference
            // means the key holds an unwanted character; such a key is refused, not repaired.
            if (key.Length == 0 || key.Length > NetLimits.MaxPropertyKeyLength || !ReferenceEquals(DisplayText.Clean(key), key))
            {
                r.Fail("bad property key");
                break;
            }
            int valueStart = r.Position;
            bool dirty = false;
            ValueCodec.Skip(ref r, ref dirty);
            if (!r.Failed)
            {
                // Pairs added before a later failure stay in the list, so its contents count only
                // when the method returns true.
                into.Add(new(key, dirty ? Cleaned(r.Slice(valueStart, r.Position)) : r.Slice(valueStart, r.Position).ToArray()));
            }
        }
        if (!r.Failed && r.Position - start > NetLimits.MaxPropertyBytes)
        {
            r.Fail("properties over the size limit");
        }
        return !r.Failed;
    }
}
