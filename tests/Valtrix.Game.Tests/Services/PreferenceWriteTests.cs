using Valtrix.Engine.Storage;
using Valtrix.Game.Services.Analytics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Services;

/// <summary>The counters the analytics events keep are saved by a worker, never by the frame that counts.</summary>
public sealed class PreferenceWriteTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<Action> _held = new();
    private readonly TestWorld _t;
    private string PathOnDisk => _dir.File("preferences.json");

    public PreferenceWriteTests() => _t = new TestWorld(preferences: new PreferenceStore(_dir.File("preferences.json"), _held.Add));

    public void Dispose()
    {
        _t.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Counting_ad_impressions_touches_no_file_on_the_calling_thread_and_the_worker_writes_the_last_count()
    {
        Constant.IncrementInterCount();
        Constant.IncrementInterCount();
        Constant.IncrementInterCount();

        Assert.False(File.Exists(PathOnDisk));
        Assert.Single(_held); // one write for the burst
        _held[0]();
        Assert.Equal(3, new PreferenceStore(PathOnDisk).GetInt("inter_count"));
    }

    [Fact]
    public void The_frame_does_not_write_again_what_the_worker_is_saving()
    {
        _t.Step();
        Constant.IncrementGameId();
        _t.Step(); // the end-of-frame save finds nothing left to write
        Assert.False(File.Exists(PathOnDisk));
        _held.Single()();
        Assert.Equal(1, new PreferenceStore(PathOnDisk).GetInt("game_id"));
    }
}
