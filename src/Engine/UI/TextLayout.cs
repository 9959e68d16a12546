/*
 * Layout walks the source word by word, placing pieces from the left at the top and recording each
 * line's piece range and width. Only when all lines are known does a second pass shift the pieces
 * by the alignment. RangeWidth and FitPrefix measure a word across colour runs and skip the source
 * between runs, where the tags are. The runs must be in source order and must not overlap, as
 * RichText.Parse leaves them, since the run index only moves forward.
 */
using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>A piece of laid-out text: a source range at an offset from the rect's top-left corner.</summary>
public readonly record struct TextPiece(int Start, int Length, Vector2 Offset, Color? Color);

/// <summary>Lays coloured runs out in lines: explicit line breaks, word wrapping to a width, alignment in a rect.</summary>
public static class TextLayout
{
    /// <summary>
    /// Scratch list reused by each thread: the first piece, the piece count and the width of every
    /// finished line.
    /// </summary>
    [ThreadStatic] private static List<(int First, int Count, float Width)>? _lines;

    /// <summary>Fills <paramref name="pieces"/>; returns the size the text takes.</summary>
    public static Vector2 Layout(ReadOnlySpan<char> source, List<TextRun> runs, float size, IFontMetrics metrics,
        Vector2 rectSize, bool wrap, TextAlign align, List<TextPiece> pieces)
    {
        pieces.Clear();
        var lines = _lines ??= new List<(int, int, float)>(8);
        lines.Clear();
        var lineHeight = metrics.LineHeight(size);
        // Without wrapping the limit is infinite, so no width test can break a line and only '\n'
        // does.
        var maxWidth = wrap ? MathF.Max(1f, rectSize.X) : float.PositiveInfinity;
        var spaceWidth = metrics.Width(" ", size);
        var lineStart = 0;
        var x = 0f;
        var y = 0f;
        // Spaces are counted but not placed until a word follows on the same line. They therefore
        // add no width at the start or end of a line, and a tab counts as one space.
        var pendingSpaces = 0;

        void EndLine()
        {
            lines.Add((lineStart, pieces.Count - lineStart, x));
            lineStart = pieces.Count;
            x = 0f;
            y += lineHeight;
            pendingSpaces = 0;
        }

        var runIndex = 0;
        var i = 0;
        var end = runs.Count == 0 ? 0 : runs[^1].Start + runs[^1].Length;
        while (runIndex < runs.Count)
        {
            var run = runs[runIndex];
            // Jumps over source that no run covers, such as a colour tag.
            if (i < run.Start)
            {
                i = run.Start;
            }
            if (i >= run.Start + run.Length)
            {
                runIndex++;
                continue;
            }
            var c = source[i];
            if (c == '\n')
            {
                EndLine();
                i++;
                continue;
            }
            if (c == ' ' || c == '\t')
            {
                pendingSpaces++;
                i++;
                continue;
            }
            // A word runs to the next space or line break, possibly across runs of other colours.
            var wordEnd = i;
            while (wordEnd < end && !IsBreak(source[wordEnd]))
            {
                wordEnd++;
            }
            var wordWidth = RangeWidth(source, runs, runIndex, i, wordEnd, size, metrics);
            var gap = pendingSpaces * spaceWidth;
            if (wordWidth > maxWidth)
            {
                // A word wider than the whole line is cut where it fills a line of its own; the rest follows.
                if (x > 0f)
                {
                    EndLine();
                    gap = 0f;
                }
                // With 11 pixels a character and a limit of 100, a 12-letter word is cut after 9
                // letters (99 pixels). The last 3 come round the loop as a word of their own and
                // wrap to the next line.
                wordEnd = FitPrefix(source, runs, runIndex, i, wordEnd, maxWidth, size, metrics);
                wordWidth = RangeWidth(source, runs, runIndex, i, wordEnd, size, metrics);
            }
            // The first word on a line is never wrapped, so even one that is too wide gets placed
            // and the loop moves on.
            if (x > 0f && x + gap + wordWidth > maxWidth)
            {
                EndLine();
                gap = 0f;
            }
            x += x > 0f ? gap : 0f;
            pendingSpaces = 0;
            // One piece per run the word crosses.
            var at = i;
            while (at < wordEnd)
            {
                var r = runs[runIndex];
                var pieceEnd = Math.Min(wordEnd, r.Start + r.Length);
                // This run has nothing left for the word, so go on to the next one and skip the
                // gap between them.
                if (pieceEnd <= at)
                {
                    runIndex++;
                    if (runIndex >= runs.Count)
                    {
                        break;
                    }
                    at = Math.Max(at, runs[runIndex].Start);
                    continue;
                }
                var width = metrics.Width(source.Slice(at, pieceEnd - at), size);
                pieces.Add(new TextPiece(at, pieceEnd - at, new Vector2(x, y), r.Color));
                x += width;
                at = pieceEnd;
            }
            i = wordEnd;
        }
        // Closes the last line. Empty text still counts as one line, while a single line break at
        // the very end adds no extra one.
        if (pieces.Count > lineStart || lines.Count == 0 || x > 0f)
        {
            EndLine();
        }

        var height = lines.Count * lineHeight;
        var widest = 0f;
        var (alignX, alignY) = Factors(align);
        // The spare height is shared out by the factor: two lines of 12 in a rect 40 high,
        // centred, start at 8. Text taller than the rect gives a negative start unless it is
        // aligned to the top.
        var top = (rectSize.Y - height) * alignY;
        foreach (var (first, count, width) in lines)
        {
            widest = MathF.Max(widest, width);
            var shift = new Vector2((rectSize.X - width) * alignX, top);
            for (var p = first; p < first + count; p++)
            {
                pieces[p] = pieces[p] with { Offset = pieces[p].Offset + shift };
            }
        }
        return new Vector2(widest, height);
    }

    private static bool IsBreak(char c) => c is ' ' or '\t' or '\n';

    // The end of the longest start of [start, end) that fits in limit (at least one shown character).
    private static int FitPrefix(ReadOnlySpan<char> source, List<TextRun> runs, int runIndex, int start, int end, float limit, float size, IFontMetrics metrics)
    {
        var width = 0f;
        var shown = 0;
        var r = runIndex;
        for (var at = start; at < end; at++)
        {
            while (r < runs.Count && at >= runs[r].Start + runs[r].Length)
            {
                r++;
            }
            if (r >= runs.Count || at < runs[r].Start)
            {
                continue;
            }
            var step = metrics.Width(source.Slice(at, 1), size);
            if (shown > 0 && width + step > limit)
            {
                return at;
            }
            width += step;
            shown++;
        }
        return end;
    }

    /// <summary>
    /// Measures each run's share separately, the same way the pieces are measured when they are
    /// placed.
    /// </summary>
    private static float RangeWidth(ReadOnlySpan<char> source, List<TextRun> runs, int runIndex, int start, int end, float size, IFontMetrics metrics)
    {
        var width = 0f;
        var at = start;
        for (var r = runIndex; r < runs.Count && at < end; r++)
        {
            var run = runs[r];
            var from = Math.Max(at, run.Start);
            var to = Math.Min(end, run.Start + run.Length);
            if (to > from)
            {
                width += metrics.Width(source.Slice(from, to - from), size);
                at = to;
            }
        }
        return width;
    }

    /// <summary>
    /// The share of the spare width and height that goes before the text: 0 for none, 0.5 for half,
    /// 1 for all of it.
    /// </summary>
    private static (float X, float Y) Factors(TextAlign align) => align switch
    {
        TextAlign.UpperLeft => (0f, 0f),
        TextAlign.UpperCenter => (0.5f, 0f),
        TextAlign.UpperRight => (1f, 0f),
        TextAlign.MiddleLeft => (0f, 0.5f),
        TextAlign.MiddleCenter => (0.5f, 0.5f),
        TextAlign.MiddleRight => (1f, 0.5f),
        TextAlign.LowerLeft => (0f, 1f),
        TextAlign.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
