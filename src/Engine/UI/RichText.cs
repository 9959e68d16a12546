/*
 * Parse works in three passes: Tokenize cuts the source into text and tag tokens, a stack pairs
 * each closing tag with the nearest open one, and a last pass emits runs while tracking the
 * current colour. Only paired tags vanish; the others go through Append like plain text. Runs hold
 * ranges of the source, not copies, so they are valid only together with the text they were parsed
 * from. The working lists are kept per thread and reused between calls.
 */
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>A stretch of the source text drawn in one colour; a null colour means the text's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);

/// <summary>
/// Colour tags in text: "&lt;color=green&gt;", "&lt;color=#RRGGBB&gt;" or "#RRGGBBAA", closed by
/// "&lt;/color&gt;", nesting allowed. A tag without its partner, or one we cannot read, is shown as
/// it was typed, so a player's chat line can never break the parser.
/// </summary>
public static class RichText
{
    private const string CloseTag = "</color>";
    private const string OpenPrefix = "<color=";

    private enum Kind : byte { Text, Open, Close }

    private struct Token
    {
        public Kind Kind;
        public int Start;
        public int Length;
        public Color Color;
        /// <summary>
        /// Set only when the tag has found its partner; a tag token without it is emitted as text.
        /// </summary>
        public bool Matched;
    }

    /// <summary>
    /// A thread-static field starts as null on each new thread, so Parse creates the lists on first
    /// use there.
    /// </summary>
    [ThreadStatic] private static List<Token>? _tokens;
    [ThreadStatic] private static List<int>? _stack;
    [ThreadStatic] private static List<Color>? _colors;

    /// <summary>Splits <paramref name="source"/> into coloured runs, reusing <paramref name="runs"/>.</summary>
    public static void Parse(ReadOnlySpan<char> source, List<TextRun> runs)
    {
        runs.Clear();
        if (source.IsEmpty)
        {
            return;
        }
        var tokens = _tokens ??= new List<Token>(16);
        var stack = _stack ??= new List<int>(8);
        var colors = _colors ??= new List<Color>(8);
        tokens.Clear();
        stack.Clear();
        colors.Clear();
        Tokenize(source, tokens);
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            // The stack holds token indices of tags still open. A closing tag with nothing open
            // stays unmatched, as do openings left on the stack at the end.
            if (token.Kind == Kind.Open)
            {
                stack.Add(i);
            }
            else if (token.Kind == Kind.Close && stack.Count > 0)
            {
                var open = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                Mark(tokens, open);
                Mark(tokens, i);
            }
        }
        foreach (var token in tokens)
        {
            if (token.Matched && token.Kind == Kind.Open)
            {
                colors.Add(token.Color);
            }
            else if (token.Matched && token.Kind == Kind.Close)
            {
                // Cannot run on an empty list: matched pairs are properly nested, so the colour of
                // the matching opening tag is on top here.
                colors.RemoveAt(colors.Count - 1);
            }
            else
            {
                Append(runs, token.Start, token.Length, colors.Count > 0 ? colors[^1] : null);
            }
        }
    }

    /// <summary>The text as it is shown, without the tags that took effect.</summary>
    public static string Strip(string source)
    {
        var runs = new List<TextRun>();
        Parse(source, runs);
        return string.Concat(runs.Select(r => source.AsSpan(r.Start, r.Length).ToString()));
    }

    /// <summary>
    /// Token is a struct and the list indexer returns a copy, so the changed token has to be
    /// written back.
    /// </summary>
    private static void Mark(List<Token> tokens, int index)
    {
        var token = tokens[index];
        token.Matched = true;
        tokens[index] = token;
    }

    private static void Append(List<TextRun> runs, int start, int length, Color? color)
    {
        if (length == 0)
        {
            return;
        }
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Joins ranges that touch and share a colour. In "a<color=green>b" the tag has no
            // partner, so its three tokens become one run of 15 characters. A tag that took effect
            // leaves a gap in the source, which keeps its neighbours apart.
            if (last.Start + last.Length == start && last.Color == color)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        runs.Add(new TextRun(start, length, color));
    }

    /// <summary>
    /// The tokens cover the source in order without gaps. A '&lt;' that starts no readable tag is
    /// passed over as one character of text, so a proper tag right after it is still found.
    /// </summary>
    private static void Tokenize(ReadOnlySpan<char> source, List<Token> tokens)
    {
        var textStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryReadTag(source, i, out var kind, out var length, out var color))
            {
                if (i > textStart)
                {
                    tokens.Add(new Token { Kind = Kind.Text, Start = textStart, Length = i - textStart });
                }
                tokens.Add(new Token { Kind = kind, Start = i, Length = length, Color = color });
                i += length;
                textStart = i;
                continue;
            }
            i++;
        }
        if (source.Length > textStart)
        {
            tokens.Add(new Token { Kind = Kind.Text, Start = textStart, Length = source.Length - textStart });
        }
    }

    /// <summary>
    /// Reads a tag starting at the given position; the out values count only when the result is
    /// true. Tag names match in any letter case, and the value may have spaces around it or a pair
    /// of double quotes.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> source, int at, out Kind kind, out int length, out Color color)
    {
        kind = Kind.Text;
        length = 0;
        color = default;
        var rest = source[at..];
        if (rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
        {
            kind = Kind.Close;
            length = CloseTag.Length;
            return true;
        }
        if (!rest.StartsWith(OpenPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var end = rest.IndexOf('>');
        if (end < 0)
        {
            return false;
        }
        var value = rest[OpenPrefix.Length..end].Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }
        if (!Color.TryParse(value, out color))
        {
            return false;
        }
        kind = Kind.Open;
        // Includes the closing bracket: for "<color=green>" it is found at 12, so the length is
        // 13.
        length = end + 1;
        return true;
    }
}
