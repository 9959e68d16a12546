using System.Globalization;

namespace Shooter.Engine.UI;

/// <summary>
/// Writes words and whole numbers into a caller's buffer (usually on the stack) for
/// <see cref="UiText.SetText"/>, so a text rewritten every second or every frame makes no garbage.
/// Interpolated strings, even into spans, can box their values before the JIT has optimised the
/// caller, and formatting a float allocates; this writes digits itself through the invariant culture.
/// </summary>
public ref struct CharWriter
{
    private readonly Span<char> _buffer;
    private int _length;

    public CharWriter(Span<char> buffer)
    {
        _buffer = buffer;
        _length = 0;
    }

    /// <summary>What has been written so far.</summary>
    public readonly ReadOnlySpan<char> Written => _buffer[.._length];

    public void Add(ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(_buffer[_length..]))
        {
            throw Full(text.Length);
        }
        _length += text.Length;
    }

    public void Add(char c)
    {
        if (_length >= _buffer.Length)
        {
            throw Full(1);
        }
        _buffer[_length++] = c;
    }

    /// <summary>A whole number, at least <paramref name="minDigits"/> digits (zero-padded, after any minus sign).</summary>
    public void Add(int value, int minDigits = 1)
    {
        if (!value.TryFormat(_buffer[_length..], out var written, minDigits <= 1 ? default : DigitFormats[Math.Min(minDigits, DigitFormats.Length - 1)], CultureInfo.InvariantCulture))
        {
            throw Full(11);
        }
        _length += written;
    }

    /// <summary>A count of tenths as a decimal with one digit after the point: 167 as "16.7".</summary>
    public void AddTenths(int tenths)
    {
        if (tenths < 0)
        {
            Add('-');
            tenths = tenths == int.MinValue ? int.MaxValue : -tenths;
        }
        Add(tenths / 10);
        Add('.');
        Add((char)('0' + tenths % 10));
    }

    private static readonly string[] DigitFormats = ["", "D1", "D2", "D3", "D4", "D5", "D6", "D7", "D8", "D9"];

    private readonly InvalidOperationException Full(int more) =>
        new($"a text buffer of {_buffer.Length} chars is full at {_length}; {more} more were asked for");
}
