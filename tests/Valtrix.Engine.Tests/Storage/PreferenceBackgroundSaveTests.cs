/*
 * Tests the race between a queued background save and a direct one. The store gets a list's Add as
 * its scheduler, so a write waits there until the test runs it.
 */
using Valtrix.Engine.Storage;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Storage;

public sealed class PreferenceBackgroundSaveTests
{
    [Fact]
    public void A_background_save_that_runs_late_never_lands_over_a_newer_save()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var held = new List<Action>();
        var s = new PreferenceStore(path, held.Add);
        s.SetInt("Money", 1);
        s.SaveInBackground();
        Assert.False(File.Exists(path));

        s.SetInt("Money", 2);
        s.Save(); // supersedes the queued snapshot
        Assert.Equal(2, new PreferenceStore(path).GetInt("Money"));
        // Runs the old snapshot with Money 1 after the newer save; the file must still say 2.
        held.Single()();
        Assert.Equal(2, new PreferenceStore(path).GetInt("Money"));
        s.WaitForBackgroundSave(); // nothing left running
    }

    [Fact]
    public void A_failed_background_write_leaves_the_store_dirty_so_the_frame_saves_again()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        Directory.CreateDirectory(path); // a folder where the file should be
        var held = new List<Action>();
        var s = new PreferenceStore(path, held.Add);
        s.SetInt("Money", 3);
        s.SaveInBackground();
        // The write fails on the folder without throwing here, and the store stays dirty, so
        // SaveIfDirty still has something to write.
        held.Single()();
        Directory.Delete(path);
        s.SaveIfDirty();
        Assert.Equal(3, new PreferenceStore(path).GetInt("Money"));
    }
}
