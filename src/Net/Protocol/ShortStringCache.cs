using System.Text;

namespace Shooter.Net.Protocol;

/// <summary>
/// Decodes short UTF-8 strings that keep coming back (call values such as a footstep's surface) to one
/// shared instance, so a steady stream of the same values allocates nothing. The same text as a plain
/// decode (invalid bytes become U+FFFD). Bounded, so a peer sending ever new strings cannot grow it:
/// past <see cref="Capacity"/> entries, new strings are decoded fresh each time.
/// </summary>
internal sealed class ShortStringCache
{
    public const int MaxChars = 32;
    public const int Capacity = 256;

    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public ShortStringCache() => _lookup = _known.GetAlternateLookup<ReadOnlySpan<char>>();

    public int Count => _known.Count;

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty)
        {
            return "";
        }
        Span<char> chars = stackalloc char[MaxChars];
        // Each byte decodes to at most one char, so a string this short always fits.
        if (utf8.Length > MaxChars || !Encoding.UTF8.TryGetChars(utf8, chars, out int written))
        {
            return Encoding.UTF8.GetString(utf8);
        }
        var text = chars[..written];
        if (_lookup.TryGetValue(text, out string? known))
        {
            return known;
        }
        var fresh = new string(text);
        if (_known.Count < Capacity)
        {
            _known.Add(fresh);
        }
        return fresh;
    }
}
