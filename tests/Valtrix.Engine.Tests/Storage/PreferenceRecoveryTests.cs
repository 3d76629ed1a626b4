/*
 * Covers loading and saving when the files on disk are damaged, unreadable, linked elsewhere or
 * left half written. The first class swaps the static PreferenceStore.ReadFile to simulate denied
 * access and collects log lines through DebugLog; both are shared state, so Dispose puts back the
 * reader, the listener and the Enabled flag. SaveTwice sets up the usual starting point, where 200
 * means the main file was used, 100 its backup and 0 neither. The second class checks which
 * temporary files a load clears away.
 */
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Storage;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Storage;

/// <summary>A store whose files cannot be trusted: unreadable ones, and the backup after a recovery.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Taken before a test replaces the static hook, so Dispose can put the real reader back for
    /// the tests that follow.
    /// </summary>
    private readonly Func<string, byte[]> _realRead = PreferenceStore.ReadFile;
    private readonly List<(LogKind Kind, string Text)> _lines = new();
    private readonly bool _logWas = DebugLog.Enabled;

    public PreferenceRecoveryTests()
    {
        DebugLog.WriteToConsole = false;
        DebugLog.Enabled = true;
        DebugLog.LineLogged += Listen;
    }

    public void Dispose()
    {
        // DebugLog is static and would otherwise keep calling this finished instance.
        DebugLog.LineLogged -= Listen;
        DebugLog.Enabled = _logWas;
        PreferenceStore.ReadFile = _realRead;
        _dir.Dispose();
    }

    private void Listen(LogKind k, string m) => _lines.Add((k, m));

    /// <summary>
    /// Hides System.IO.Path inside this class, so Path here is the preference file.
    /// </summary>
    private string Path => _dir.File("prefs.json");

    /// <summary>Two saves: the main file holds 200, its backup 100.</summary>
    private void SaveTwice()
    {
        var s = new PreferenceStore(Path);
        s.SetInt("Money", 100);
        s.Save();
        s.SetInt("Money", 200);
        s.Save();
    }

    /// <summary>
    /// Fails for the exact path alone and reads all others from disk, which leaves the backup
    /// beside it readable.
    /// </summary>
    private static Func<string, byte[]> Unreadable(string path) => p =>
        p == path ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : File.ReadAllBytes(p);

    [Theory]
    [InlineData(false, 100)] // main unreadable: the backup is used
    [InlineData(true, 0)]    // both unreadable: defaults
    public void An_unreadable_file_is_treated_like_a_damaged_one(bool backupToo, int money)
    {
        SaveTwice();
        var main = Unreadable(Path);
        // The backup's name starts with the main file's, so the prefix test catches both, and
        // calling main with Path makes either one throw.
        PreferenceStore.ReadFile = backupToo ? p => p.StartsWith(Path, StringComparison.Ordinal) ? main(Path) : File.ReadAllBytes(p) : main;

        var s = new PreferenceStore(Path);

        Assert.Equal(money, s.GetInt("Money"));
        // Even with both files unreadable the load gives a single warning or error.
        Assert.Single(_lines, l => l.Kind != LogKind.Log);
        Assert.Contains("unreadable", _lines.Single(l => l.Kind != LogKind.Log).Text);
    }

    [Theory]
    [InlineData("{ damaged")]
    [InlineData("")]
    public void After_a_recovery_the_only_good_backup_is_never_replaced_by_the_damaged_file(string damage)
    {
        // Leaves 100 in the backup, the one good copy once the main file is overwritten with
        // damage.
        SaveTwice();
        File.WriteAllText(Path, damage);

        var s = new PreferenceStore(Path);
        Assert.Equal(100, s.GetInt("Money"));
        s.Save(); // the first save after the recovery
        // A normal save turns the old main file into the backup. Doing that here would put the
        // damaged file over the last good copy, so this first save must leave the backup alone.
        Assert.Equal(100, new PreferenceStore(Path + ".bak").GetInt("Money"));
        Assert.Equal(100, new PreferenceStore(Path).GetInt("Money"));

        // From then on the main file loads, so it may become the backup again.
        s.SetInt("Money", 300);
        s.Save();
        Assert.Equal(100, new PreferenceStore(Path + ".bak").GetInt("Money"));
        // Saving 300 moved the recovered 100 into the backup, which held 100 already. The save of
        // 400 is the one that shows the rotation is running again, as the backup then turns to
        // 300.
        s.SetInt("Money", 400);
        s.Save();
        Assert.Equal(300, new PreferenceStore(Path + ".bak").GetInt("Money"));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_not_written_through()
    {
        using var outside = new TempFolder();
        string victim = outside.File("victim.txt");
        File.WriteAllText(victim, "untouched");
        // Opening a fixed temporary name for writing would follow such a link and overwrite its
        // target. The saves must succeed all the same, which the final 200 shows.
        File.CreateSymbolicLink(Path + ".tmp", victim);
        File.CreateSymbolicLink(Path + ".bak.tmp", victim);
        SaveTwice();
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal(200, new PreferenceStore(Path).GetInt("Money"));
    }
}

public sealed class AtomicFileLeftoverTests
{
    [Fact]
    public void Temporary_files_a_killed_write_left_are_removed_at_load_and_recent_ones_kept()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("victim"), "untouched");
        // The names the cleanup recognises have a leading dot, the file's name, 16 hex digits and
        // the ending .tmp. The backup's leftovers follow the same pattern, while "notours" does
        // not fit it and must stay.
        string stale = dir.File(".prefs.json.0123456789abcdef.tmp");
        string staleBackup = dir.File(".prefs.json.bak.fedcba9876543210.tmp");
        string recent = dir.File(".prefs.json.00000000000000aa.tmp");
        string link = dir.File(".prefs.json.00000000000000bb.tmp");
        string unrelated = dir.File(".prefs.json.notours.tmp");
        foreach (var f in new[] { stale, staleBackup, recent, unrelated }) File.WriteAllText(f, "half");
        File.CreateSymbolicLink(link, outside.File("victim"));
        // An hour old is taken as left behind. The one written just now is kept, as a save could
        // still be using it.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(staleBackup, DateTime.UtcNow.AddHours(-1));

        // Loading is enough to trigger the cleanup, even though prefs.json itself does not exist.
        _ = new PreferenceStore(path);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleBackup));
        // Path.Exists also finds a link whose target is gone, so false means the link itself was
        // removed. The victim's text then shows that the delete did not reach through it.
        Assert.False(Path.Exists(link));
        Assert.True(File.Exists(recent));
        Assert.True(File.Exists(unrelated));
        Assert.Equal("untouched", File.ReadAllText(outside.File("victim")));
    }
}
