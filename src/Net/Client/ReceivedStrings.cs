using System.Text;

namespace Shooter.Net;

/// <summary>
/// The short strings received calls carry again and again ("Normal" footsteps, weapon names, damage
/// sources), decoded once and handed out as the same instance while they keep coming: a steady match
/// allocates no string per call. Longer strings (chat) are decoded each time. Not thread-safe: one per client.
/// </summary>
internal sealed class ReceivedStrings
{
    public const int MaxCachedBytes = 32;
    private const int Slots = 64;

    private readonly byte[]?[] _bytes = new byte[]?[Slots];
    private readonly string?[] _texts = new string?[Slots];

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return "";
        if (utf8.Length > MaxCachedBytes) return Encoding.UTF8.GetString(utf8);
        int slot = (int)(Hash(utf8) % Slots);
        if (_bytes[slot] is { } known && utf8.SequenceEqual(known)) return _texts[slot]!;
        string text = Encoding.UTF8.GetString(utf8);
        _bytes[slot] = utf8.ToArray();
        _texts[slot] = text;
        return text;
    }

    // FNV-1a: cheap and spreads short names well enough for a few dozen slots.
    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
