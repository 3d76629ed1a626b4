/*
 * Checks that WorkerTeam runs the items of a batch once each, whatever the number of helpers or
 * callers, and even when an item throws. A Tally is the batch: it counts runs per item index and
 * can be told to throw at one of them. The counts are plain array reads, taken only after Run has
 * returned or thrown, so Run must not come back while a helper is still busy.
 */
using Valtrix.Engine.Threading;
using Xunit;

namespace Valtrix.Engine.Tests.Threading;

public sealed class WorkerTeamTests
{
    private sealed class Tally(int count) : IParallelWork
    {
        public readonly int[] Runs = new int[count];
        public readonly HashSet<int> Threads = new();
        /// <summary>
        /// -1 matches no index, so a Tally fails only when a test sets this.
        /// </summary>
        public int FailAt = -1;

        public void Run(int item)
        {
            // Counted before the throw below, so a failing item also ends at 1.
            Interlocked.Increment(ref Runs[item]);
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            if (item == FailAt) throw new InvalidOperationException("item " + item);
            // Long enough for the helpers to wake and take some.
            Thread.SpinWait(2000);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 500)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 500)]
    public void Every_item_runs_exactly_once_run_after_run(int helpers, int count)
    {
        using var team = new WorkerTeam(helpers);
        for (int round = 0; round < 20; round++)
        {
            var work = new Tally(count);
            team.Run(work, count);
            Assert.All(work.Runs, n => Assert.Equal(1, n));
        }
    }

    [Fact]
    public void Callers_on_two_threads_at_once_each_get_all_their_items_done()
    {
        using var team = new WorkerTeam(2);
        var a = new Tally(300);
        var b = new Tally(300);
        // Ten rounds reuse one Tally, so a lost item ends below 10 and a doubled one above it.
        var other = new Thread(() => { for (int i = 0; i < 10; i++) team.Run(b, 300); });
        other.Start();
        for (int i = 0; i < 10; i++) team.Run(a, 300);
        other.Join();
        Assert.All(a.Runs, n => Assert.Equal(10, n));
        Assert.All(b.Runs, n => Assert.Equal(10, n));
    }

    [Fact]
    public void A_failing_item_is_thrown_to_the_caller_after_the_others_finish_and_the_team_works_on()
    {
        using var team = new WorkerTeam(3);
        var work = new Tally(200) { FailAt = 57 };
        var e = Assert.Throws<InvalidOperationException>(() => team.Run(work, 200));
        Assert.Equal("item 57", e.Message);
        Assert.All(work.Runs, n => Assert.Equal(1, n));
        var next = new Tally(200);
        team.Run(next, 200);
        Assert.All(next.Runs, n => Assert.Equal(1, n));
    }
}
