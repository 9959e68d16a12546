/*
 * Checks the path from tagged source to placed words: RichText.Parse splits the source into
 * coloured runs, and TextLayout.Layout turns those runs into pieces with offsets. Runs and pieces
 * hold a start and a length in the source, tags included, so the tests cut the visible text back
 * out with Substring. Describe and Name turn runs into short strings that the theories compare.
 */
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Engine.Tests.UI;

public class RichTextTests
{
    // Each run is written as text|colour, where colour is the tag's value or '-' for the text's own colour.
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("<color=green>Ann</color> killed Bob", "Ann|green; killed Bob|-")]
    [InlineData("<color=red>a<color=green>b</color>c</color>d", "a|red;b|green;c|red;d|-")]
    [InlineData("<COLOR=Red>x</Color>", "x|red")]
    [InlineData("<color=#00FF00>x</color>", "x|green")]
    [InlineData("<color=\"red\">x</color>", "x|red")]
    public void Matched_tags_colour_their_text(string source, string expected) =>
        Assert.Equal(expected, Describe(source));

    /// <summary>
    /// A closing tag pairs with the nearest open one. In the third row it closes green, so red is
    /// left without a partner and its tag stays visible as plain text, while "b" is still coloured.
    /// </summary>
    [Theory]
    [InlineData("<color=red>never closed", "<color=red>never closed|-")]
    [InlineData("stray</color> close", "stray</color> close|-")]
    [InlineData("<color=red>a<color=green>b</color>", "<color=red>a|-;b|green")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>|-")]
    [InlineData("<color=red", "<color=red|-")]
    [InlineData("a < b > c", "a < b > c|-")]
    [InlineData("<color=>x</color>", "<color=>x</color>|-")]
    [InlineData("<b>bold</b>", "<b>bold</b>|-")]
    public void Unmatched_or_unreadable_tags_show_as_typed(string source, string expected) =>
        Assert.Equal(expected, Describe(source));

    [Fact]
    public void Hostile_text_never_throws_and_keeps_every_visible_character()
    {
        // The fixed seed repeats the same sources on each run, so a failure can be reproduced.
        var random = new Random(7);
        // No piece but "a" contains that letter, so counting it before and after Strip tells
        // whether visible text was lost along with the tags.
        var pieces = new[] { "<color=red>", "</color>", "<color=#12345678>", "<", ">", "<color=", "a", " ", "\n", "#", "=" };
        var runs = new List<TextRun>();
        for (var i = 0; i < 500; i++)
        {
            // Zero to 29 pieces are joined, so the empty source can occur too.
            var source = string.Concat(Enumerable.Range(0, random.Next(0, 30)).Select(_ => pieces[random.Next(pieces.Length)]));
            // The same list serves all the sources, so Parse must replace its content: a run kept
            // from a longer source would break the range checks below.
            RichText.Parse(source, runs);
            foreach (var run in runs)
            {
                Assert.InRange(run.Start, 0, source.Length);
                // The lower bound is one past the start, so an empty run fails as well.
                Assert.InRange(run.Start + run.Length, run.Start + 1, source.Length);
            }
            Assert.Equal(source.Count(c => c == 'a'), RichText.Strip(source).Count(c => c == 'a'));
        }
    }

    [Fact]
    public void Layout_wraps_words_and_keeps_run_colours()
    {
        var source = "<color=red>one two</color> three";
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);
        var pieces = new List<TextPiece>();
        // Fixed metrics at size 20: 11 px per character, so "one two" (77 px) fits in 110 px and " three" does not.
        var size = TextLayout.Layout(source, runs, 20f, FixedFontMetrics.Instance, new(110f, 100f), wrap: true, TextAlign.UpperLeft, pieces);

        // The middle value tells whether the word is on a later line. A null colour means the
        // text's own colour, so "three" must not inherit red from the closed tag.
        var words = pieces.Select(p => (source.Substring(p.Start, p.Length), p.Offset.Y > 0f, p.Color)).ToList();
        Assert.Equal([("one", false, (Color?)Color.Red), ("two", false, Color.Red), ("three", true, (Color?)null)], words);
        Assert.Equal(2 * FixedFontMetrics.Instance.LineHeight(20f), size.Y);
    }

    private static string Describe(string source)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);
        return string.Join(";", runs.Select(r => $"{source.Substring(r.Start, r.Length)}|{Name(r.Color)}"));
    }

    /// <summary>
    /// Colours other than these two are written with ToString, so an unexpected one shows up in the
    /// failure message.
    /// </summary>
    private static string Name(Color? color) => color switch
    {
        null => "-",
        var c when c == Color.Red => "red",
        var c when c == Color.Green => "green",
        var c => c.ToString()!,
    };

    [Fact]
    public void A_word_longer_than_the_line_is_cut_into_lines_that_fit()
    {
        // The 25 letters take 275 px against a width of 110. The long word starts on a fresh line
        // instead of filling up the one with "hi", and is cut into 10, 10 and 5. The remaining 5
        // letters, a space and "end" make 99 px and share the last line.
        var source = "hi " + new string('x', 25) + " end";
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);
        var pieces = new List<TextPiece>();
        // 11 px per character: ten fit in 110 px.
        TextLayout.Layout(source, runs, 20f, FixedFontMetrics.Instance, new(110f, 100f), wrap: true, TextAlign.UpperLeft, pieces);
        // Pieces with the same vertical offset form a line, and GroupBy keeps the lines in the
        // order in which they first appear.
        var lines = pieces.GroupBy(p => p.Offset.Y).Select(g => string.Concat(g.Select(p => source.Substring(p.Start, p.Length)))).ToList();
        // Pieces carry no spaces, so the last line "xxxxx end" reads joined.
        Assert.Equal(["hi", "xxxxxxxxxx", "xxxxxxxxxx", "xxxxxend"], lines);
    }
}
