/*
 * Checks that analytics events and JSON lines are written to disk by a background run and not by
 * the caller. The constructor swaps the static RunWorker hook for one that stores each run in
 * _held, so a test can inspect the state before the write, start the run itself and then read the
 * file back.
 */
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Platform.Tests;

public sealed class BackgroundLineWriterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the real hook for Dispose
    /// to put back; left replaced, it would affect other users of the writer.
    /// </summary>
    private readonly Action<Action> _realWorker = BackgroundLineWriter.RunWorker;
    private readonly List<Action> _held = new();
    private readonly TempFolder _dir = new();

    // The worker's runs are held here, so the test decides when the disk is touched.
    public BackgroundLineWriterTests() => BackgroundLineWriter.RunWorker = _held.Add;

    public void Dispose()
    {
        BackgroundLineWriter.RunWorker = _realWorker;
        _dir.Dispose();
    }

    private void RunHeld()
    {
        // The list is copied and cleared first, so a run that schedules another cannot disturb the
        // loop.
        var work = _held.ToArray();
        _held.Clear();
        foreach (var w in work) w();
    }

    [Fact]
    public void An_analytics_event_touches_no_file_on_the_calling_thread_and_reaches_it_in_order_from_the_worker()
    {
        var path = _dir.File("events.jsonl");
        var a = new JsonLinesAnalytics(path, () => 0);
        a.LogEvent("first");
        a.LogEvent("second", new AnalyticsParameter("n", 2L));
        a.SetUserProperty("best_game", "3");

        Assert.False(File.Exists(path));
        Assert.Equal(3, a.Events.Count + a.UserProperties.Count);
        Assert.Single(_held); // one worker run for the burst, not one per line

        RunHeld();
        var lines = new JsonLinesFile(path).ReadAll().ToList();
        Assert.Equal(new[] { "first", "second", "best_game" }, lines.Select(l => l.GetProperty("name").GetString()));
    }

    [Fact]
    public void Lines_handed_over_while_the_worker_runs_are_written_by_the_same_run()
    {
        var path = _dir.File("log.jsonl");
        var file = new JsonLinesFile(path);
        file.Append(w => w.WriteString("name", "a"));
        var run = _held.Single();
        _held.Clear();
        file.Append(w => w.WriteString("name", "b")); // the worker is still marked running
        Assert.Empty(_held);
        run();
        Assert.Equal(new[] { "a", "b" }, new JsonLinesFile(path).ReadAll().Select(l => l.GetProperty("name").GetString()));
    }
}
