/*
 * Checks two things: that UiText behaves the same whether its text is copied into its own buffer
 * by SetText or assigned through Text, and that CharWriter formats integers and tenths as
 * expected. The widget tests run inside InWorld, which supplies the current world and disposes it
 * afterwards, and they read the result from the commands that Draw puts in a UiDrawList. The
 * writer tests need no world and work directly on a character span.
 */
using Shooter.Engine.UI;

namespace Shooter.Engine.Tests.UI;

// Texts written into a widget's own buffer (the HUD clock, the frame-time overlay) read, draw and lay
// out like texts set as strings, and the writer that fills the buffer writes what string formatting would.
public class BufferedTextTests
{
    /// <summary>
    /// Collects the text commands of one draw, joined with a bar. Layout emits a piece per word, so
    /// "10:00 left" comes back as "10:00|left", and an empty text, which gives no text commands,
    /// comes back as "".
    /// </summary>
    private static string Drawn(UiText text, float width = 400)
    {
        var list = new UiDrawList();
        text.Draw(list, new ScreenRect(0, 0, width, 100), 1f, FixedFontMetrics.Instance);
        return string.Join("|", list.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text.ToString()));
    }

    /// <summary>
    /// Entity.Create takes no world here, so the body must run while the world is entered. The
    /// world is disposed before the caller sees the result, so bodies return strings, numbers or
    /// finished lists, not lazy queries over widgets.
    /// </summary>
    private static T InWorld<T>(Func<T> body)
    {
        var world = new World(new WorldOptions { LogToConsole = false });
        try
        {
            using (world.Enter()) return body();
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void Buffered_and_string_texts_take_turns_and_each_is_drawn_laid_out_and_read_back()
    {
        var steps = InWorld(() =>
        {
            var text = Entity.Create("Clock").AddComponent<UiText>();
            text.FontSize = 20;
            var seen = new List<(string Text, string Drawn, float Width)>();
            // Tuple elements are evaluated left to right, so TextSize is read after the text has
            // been drawn.
            void Note() => seen.Add((text.Text, Drawn(text), text.TextSize.X));
            text.SetText("4:59");
            Note();
            text.SetText("10:00 left");
            Note();
            text.Text = "Unlimited";
            Note();
            text.SetText("0:07");
            Note();
            text.SetText("");
            Note();
            return seen;
        });
        Assert.Equal(["4:59", "10:00 left", "Unlimited", "0:07", ""], steps.Select(s => s.Text));
        // The order of the steps matters: buffer to longer buffer, buffer to string, string back
        // to buffer, then empty. A stale source or layout at any switch would show up as the
        // previous step's text.
        Assert.Equal(["4:59", "10:00|left", "Unlimited", "0:07", ""], steps.Select(s => s.Drawn));
        // Laid out again after each change: the width follows the text (11 px a character at size 20).
        Assert.Equal([44f, 110f, 99f, 44f], steps.Take(4).Select(s => s.Width));
    }

    [Fact]
    public void A_buffered_text_shorter_than_the_last_one_draws_only_its_own_characters()
    {
        var drawn = InWorld(() =>
        {
            var text = Entity.Create("Overlay").AddComponent<UiText>();
            text.SetText("16.7 ms (60 fps), worst 40.1 ms");
            // Draws the long text first so that it has been laid out before the shorter one
            // replaces it. Without this draw there would be no old pieces that could leak into the
            // second result.
            Drawn(text);
            text.SetText("8.3 ms");
            return Drawn(text);
        });
        Assert.Equal("8.3|ms", drawn);
    }

    [Fact]
    public void Rich_text_tags_in_a_buffered_text_colour_it_like_a_string_would()
    {
        var (buffered, plain) = InWorld(() =>
        {
            var a = Entity.Create("A").AddComponent<UiText>();
            var b = Entity.Create("B").AddComponent<UiText>();
            a.SetText("<color=red>Ann</color> wins");
            b.Text = "<color=red>Ann</color> wins";
            var la = new UiDrawList();
            var lb = new UiDrawList();
            a.Draw(la, new ScreenRect(0, 0, 400, 40), 1f, FixedFontMetrics.Instance);
            b.Draw(lb, new ScreenRect(0, 0, 400, 40), 1f, FixedFontMetrics.Instance);
            // Copies each command's characters to a string and builds the lists while the world is
            // still alive.
            return (la.Commands.Select(c => (c.Text.ToString(), c.Color)).ToList(), lb.Commands.Select(c => (c.Text.ToString(), c.Color)).ToList());
        });
        Assert.Equal(plain, buffered);
        // Equality alone would also hold if both widgets showed the tags as typed; a first piece
        // of just "Ann" proves the tags were consumed.
        Assert.Equal("Ann", buffered[0].Item1);
    }

    /// <summary>
    /// The first value selects a case in the switch of the test below, so a new row needs a case
    /// with the same name, or nothing is written. minDigits is a minimum for the digits and does
    /// not count the sign: 123 stays "123" and -5 becomes "-05". Tenths are passed as whole
    /// numbers, so 167 reads "16.7" and 4 reads "0.4".
    /// </summary>
    public static TheoryData<string, string> Writes => new()
    {
        { "number", "7" },
        { "padded", "07" },
        { "padded wide", "123" },
        { "negative padded", "-05" },
        { "tenths", "16.7" },
        { "tenths under one", "0.4" },
        { "negative tenths", "-2.5" },
        { "words and numbers", "60 fps, ping 17 ms" },
        { "largest", "-2147483648:2147483647" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void The_writer_writes_what_invariant_formatting_would(string name, string expected)
    {
        // The longest expected text, the "largest" row, takes 11 + 1 + 10 = 22 characters, so 32
        // leaves room.
        Span<char> buffer = stackalloc char[32];
        var w = new CharWriter(buffer);
        switch (name)
        {
            case "number": w.Add(7); break;
            case "padded": w.Add(7, minDigits: 2); break;
            case "padded wide": w.Add(123, minDigits: 2); break;
            case "negative padded": w.Add(-5, minDigits: 2); break;
            case "tenths": w.AddTenths(167); break;
            case "tenths under one": w.AddTenths(4); break;
            case "negative tenths": w.AddTenths(-25); break;
            case "words and numbers": w.Add(60); w.Add(" fps, ping "); w.Add(17); w.Add(" ms"); break;
            // int.MinValue has no positive counterpart in an int, so a writer that simply negated
            // it would go wrong here.
            case "largest": w.Add(int.MinValue); w.Add(':'); w.Add(int.MaxValue, minDigits: 2); break;
        }
        Assert.Equal(expected, w.Written.ToString());
    }

    [Fact]
    public void A_full_buffer_is_our_own_mistake_and_says_how_full()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            var w = new CharWriter(new char[4]);
            // Takes three of the four places, so the four digits that follow cannot fit. The
            // message gives the capacity and the position reached before the failed write, which
            // is 3.
            w.Add("fps");
            w.Add(1234);
        });
        Assert.Contains("4 chars is full at 3", e.Message);
    }
}
