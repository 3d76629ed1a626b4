/*
 * Checks how the log turns colour tags into console escape codes and how its static Enabled switch
 * drops messages. The conversion tests are pure string comparisons; the switch test reads what a
 * LogCapture collected.
 */
using Valtrix.Engine.Diagnostics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Diagnostics;

public class DebugLogTests
{
    [Fact]
    public void Colour_tags_wrap_the_message_and_become_ansi_on_the_console()
    {
        Assert.Equal("<color=red>boom</color>", DebugLog.Colorize("boom", "red"));
        Assert.Equal("\u001b[31mboom\u001b[0m", DebugLog.RichTextToAnsi("<color=red>boom</color>"));
        // A hex colour becomes a 24-bit escape with decimal channels: 66 is 102, ff is 255 and aa
        // is 170.
        Assert.Equal("\u001b[38;2;102;255;170mevent\u001b[0m", DebugLog.RichTextToAnsi("<color=#66ffaa>event</color>"));
        Assert.Equal("a < b", DebugLog.RichTextToAnsi("a < b"));
    }

    [Fact]
    public void Text_that_only_looks_like_tags_is_kept()
    {
        Assert.Equal("x <unknown> y", DebugLog.RichTextToAnsi("x <unknown> y"));
        // Bold tags are recognised but produce no escape code, so they vanish, while the unknown
        // tag above stays as text.
        Assert.Equal("bold", DebugLog.RichTextToAnsi("<b>bold</b>"));
        Assert.Equal("\u001b[32mopen\u001b[0m", DebugLog.RichTextToAnsi("<color=green>open")); // an unclosed colour is reset
    }

    [Fact]
    public void The_release_switch_silences_the_log()
    {
        using var log = new LogCapture();
        DebugLog.Enabled = false;
        DebugLog.Log("quiet");
        Assert.Empty(log.Lines);
        DebugLog.Enabled = true;
        DebugLog.LogWarning("loud");
        Assert.Equal(new[] { "loud" }, log.Warnings);
    }
}
