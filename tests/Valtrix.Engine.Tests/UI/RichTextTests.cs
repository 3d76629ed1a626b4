/*
 * Checks how marked-up text becomes a list of runs, each with its text, colour, size and boldness,
 * and how Text keeps that list. RichText.Parse and Strip are tested directly first. Text is then
 * tested for parsing only when its content or mode changes, and for reusing one list, so a reader
 * has to compare RunsVersion and not the list reference to notice new text.
 */
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void Nested_tags_give_runs_with_the_innermost_look()
    {
        var runs = RichText.Parse("Cash <color=#00ff00>+<b>$100</b></color> <size=40>BIG</size>");
        // A new run starts wherever the look changes. "$100" is bold and keeps the green of the
        // outer tag, while null means that no tag set the value.
        Assert.Equal(5, runs.Count);
        Assert.Equal(new TextRun("Cash ", null, null, false), runs[0]);
        Assert.Equal("+", runs[1].Text);
        Assert.Equal(new Color(0, 1, 0), runs[1].Color);
        Assert.Equal(new TextRun("$100", new Color(0, 1, 0), null, true), runs[2]);
        Assert.Equal(new TextRun(" ", null, null, false), runs[3]);
        Assert.Equal(new TextRun("BIG", null, 40f, false), runs[4]);
    }

    /// <summary>
    /// Refused tags stay in the text, and so does the closing tag of a refused opening one. An
    /// accepted tag is removed even when it is never closed.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<color=red>unclosed", "unclosed")]
    [InlineData("<color=yellow>warn</color>", "warn")]
    public void Unknown_or_bad_markup_stays_as_typed(string input, string plain)
        => Assert.Equal(plain, RichText.Strip(input));

    [Fact]
    public void Log_colour_names_and_eight_digit_hex_parse()
    {
        Assert.Equal(new Color(1, 0, 0), RichText.Parse("<color=red>e</color>")[0].Color);
        var c = RichText.Parse("<color=#66ffaa80>f</color>")[0].Color!.Value;
        // The last two hex digits are the alpha: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(0x80 / 255f, c.A, 3);
    }

    [Fact]
    public void Text_parses_once_per_content_change_and_plain_mode_keeps_tags()
    {
        var t = new Text { Content = "<b>x</b>" };
        var first = t.Runs;
        Assert.Same(first, t.Runs);
        Assert.True(first[0].Bold);
        // The content stays the same here, so changing the mode alone must also discard the parsed
        // runs.
        t.RichText = false;
        Assert.Equal("<b>x</b>", t.Runs[0].Text);
    }

    [Fact]
    public void A_gauge_switching_between_kept_texts_reparses_in_place_without_allocating()
    {
        // A gauge or a timer keeps its texts and shows a new one most frames; only the window reads the runs.
        var texts = Enumerable.Range(0, 50).Select(i => $"ALT {i} m").ToArray();
        var t = new Text();
        var runs = t.Runs;
        // Five changes warm up the code and the list, so one-time allocations fall before the
        // measurement.
        for (int i = 0; i < 5; i++) { t.Content = texts[i]; _ = t.Runs; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int version = t.RunsVersion;
        for (int i = 5; i < texts.Length; i++)
        {
            t.Content = texts[i];
            Assert.Same(runs, t.Runs);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 45 texts were set after the warm-up, and each raises the version by exactly one.
        Assert.Equal(version + texts.Length - 5, t.RunsVersion);
        Assert.Equal(new TextRun("ALT 49 m", null, null, false), Assert.Single(t.Runs));

        // Marked-up texts are parsed again into the same list too.
        t.Content = "<b>ALT</b> 3 m";
        Assert.Same(runs, t.Runs);
        Assert.Equal(new[] { new TextRun("ALT", null, null, true), new TextRun(" 3 m", null, null, false) }, t.Runs);
    }
}
