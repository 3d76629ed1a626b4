/*
 * Checks that DebugHelper.LogSuccess wraps its text in a green colour tag, and that with DebugLog
 * disabled it allocates nothing and logs nothing.
 */
using Valtrix.Engine.Diagnostics;
using Valtrix.Game.Services;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Services;

public sealed class DebugHelperTests
{
    [Fact]
    public void A_success_line_is_logged_in_green()
    {
        using var log = new LogCapture();
        DebugHelper.LogSuccess("ok");
        Assert.Equal(new[] { "<color=green>ok</color>" }, log.Lines);
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void With_the_log_off_a_coloured_line_is_not_even_built()
    {
        using var log = new LogCapture();
        DebugLog.Enabled = false;
        // A long text makes any formatting obvious: building the tagged line even once would
        // allocate over 4000 bytes.
        var message = new string('x', 2000);
        DebugHelper.LogSuccess(message); // first call outside the measurement: nothing to warm up but the call itself
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) DebugHelper.LogSuccess(message);
        // The counter covers this thread alone, so other threads' allocations cannot disturb the
        // exact zero expected over ten calls.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(log.Lines);
    }
}
