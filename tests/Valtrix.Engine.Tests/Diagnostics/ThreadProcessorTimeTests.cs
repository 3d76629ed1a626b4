using Valtrix.Engine.Diagnostics;
using Xunit;

namespace Valtrix.Engine.Tests.Diagnostics;

public class ThreadProcessorTimeTests
{
    [Theory]
    // utime 250 and stime 50 ticks: 3 s.
    [InlineData("25363 (Valtrix) R 25359 25359 29066 0 -1 4194304 101 0 0 0 250 50 0 0 20 0 1 0", 3.0)]
    // A thread name with spaces and brackets of its own does not shift the fields.
    [InlineData("7 (a (b) c) S 1 1 1 0 -1 0 0 0 0 0 100 0 0 0 20 0 1 0", 1.0)]
    [InlineData("7 (short) S 1 1", null)]
    [InlineData("no brackets at all", null)]
    [InlineData("7 (x) S 1 1 1 0 -1 0 0 0 0 0 ten 0 0 0", null)]
    public void The_threads_own_time_is_read_from_its_stat_line(string stat, double? seconds)
    {
        Assert.Equal(seconds, ThreadProcessorTime.Parse(stat)?.TotalSeconds);
    }
}
