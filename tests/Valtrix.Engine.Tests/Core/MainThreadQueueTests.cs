/*
 * Checks that MainThreadQueue runs callbacks in the order they were posted. One test drains a
 * world's queue through Step, the other takes callbacks singly from a queue without a world.
 */
using Valtrix.Engine.Loop;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void The_worlds_queue_runs_everything_posted_before_the_frame_ends_and_later_posts_next_frame()
    {
        using var w = new TestWorld();
        var q = MainThreadQueue.For(w.World);
        Assert.Same(q, MainThreadQueue.For(w.World));
        var ran = new List<int>();
        var worker = new Thread(() => { for (int i = 0; i < 3; i++) q.Post(() => ran.Add(ran.Count)); });
        worker.Start();
        // Joining before the step means all three posts are queued first, so the list needs no
        // lock.
        worker.Join();
        q.Post(() => q.Post(() => ran.Add(99))); // posted while draining: waits a frame
        w.Step();
        Assert.Equal(new[] { 0, 1, 2 }, ran);
        w.Step();
        Assert.Equal(new[] { 0, 1, 2, 99 }, ran);
    }

    [Fact]
    public void Run_one_takes_the_oldest_and_a_failing_callback_does_not_stop_the_rest()
    {
        var q = new MainThreadQueue();
        var ran = new List<string>();
        q.Post(() => throw new InvalidOperationException("bad"));
        q.Post(null);
        q.Post(() => ran.Add("second"));
        // Three posts count as two because the null one is dropped.
        Assert.Equal(2, q.Count);
        // A callback that throws still counts as run, and its exception stays inside RunOne.
        Assert.True(q.RunOne());
        Assert.Empty(ran);
        Assert.True(q.RunOne());
        Assert.Equal(new[] { "second" }, ran);
        Assert.False(q.RunOne());
    }
}
