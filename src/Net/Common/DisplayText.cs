using System.Text;

namespace Shooter.Net;

/// <summary>
/// Texts that other people see (nicknames, room names, chat): control characters (C0, DEL, C1) and
/// invisible direction and zero-width marks are removed, so no peer can break a line, forge a log
/// line, ring a terminal or turn text around on someone else's screen.
/// </summary>
public static class DisplayText
{
    public static bool IsUnwanted(char c) => char.IsControl(c) || c is
        (>= '\u200B' and <= '\u200F') or '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2060' and <= '\u2069') or '\uFEFF';

    /// <summary>The text without unwanted characters (the same instance when there are none).</summary>
    public static string Clean(string text)
    {
        int i = 0;
        while (i < text.Length && !IsUnwanted(text[i]))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            if (!IsUnwanted(text[i]))
            {
                sb.Append(text[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>True when UTF-8 <paramref name="utf8"/> holds a character <see cref="Clean"/> removes (checked without decoding).</summary>
    public static bool NeedsCleaning(ReadOnlySpan<byte> utf8)
    {
        for (int i = 0; i < utf8.Length; i++)
        {
            byte b = utf8[i];
            if (b < 0x20 || b == 0x7F)
            {
                return true;
            }
            if (b == 0xC2 && i + 1 < utf8.Length && utf8[i + 1] is >= 0x80 and <= 0x9F)
            {
                return true;
            }
            if (b == 0xE2 && i + 2 < utf8.Length)
            {
                byte b1 = utf8[i + 1], b2 = utf8[i + 2];
                if ((b1 == 0x80 && b2 is (>= 0x8B and <= 0x8F) or (>= 0xA8 and <= 0xAE)) || (b1 == 0x81 && b2 is >= 0xA0 and <= 0xA9))
                {
                    return true;
                }
            }
            if (b == 0xEF && i + 2 < utf8.Length && utf8[i + 1] == 0xBB && utf8[i + 2] == 0xBF)
            {
                return true;
            }
        }
        return false;
    }
}
