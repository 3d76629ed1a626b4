/*
 * Tests PreferenceStore as a whole: values through the file and back, recovery from the backup,
 * saving at the end of a frame, and survival of a killed process. A save leaves the previous main
 * file as path plus ".bak", so most recovery tests save two different values and tell from the
 * number which file was read. Results are checked through a newly made store, because the one that
 * did the writing would answer from memory. MainFileAlone goes further and reads a copy with no
 * backup beside it, so that a silent recovery cannot hide a bad file. Tests with a TestWorld reach
 * its store through the static Preferences and save by stepping a frame.
 */
using System.Diagnostics;
using Valtrix.Engine.Storage;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_by_kind_with_defaults()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var s = new PreferenceStore(path);
        // A missing key gives the default passed in, and no file exists at this point.
        Assert.Equal(2000, s.GetInt("Money", 2000));
        s.SetInt("Money", 1234);
        s.SetFloat("aimSpeed", 0.35f);
        s.SetString("LastMissionDate", "2026-12-23");
        s.SetString("quote", "a \"quoted\" \u00e9 text\n");
        s.Save();

        var again = new PreferenceStore(path);
        Assert.True(again.HasKey("Money"));
        Assert.Equal(1234, again.GetInt("Money"));
        Assert.Equal(0.35f, again.GetFloat("aimSpeed"));
        Assert.Equal("2026-12-23", again.GetString("LastMissionDate"));
        Assert.Equal("a \"quoted\" \u00e9 text\n", again.GetString("quote"));
        Assert.Equal(5, again.GetInt("aimSpeed", 5)); // a float is not an int

        again.DeleteKey("Money");
        again.Save();
        // The backup still holds Money from the save before, but it is not consulted while the
        // main file loads, so the key stays deleted.
        Assert.False(new PreferenceStore(path).HasKey("Money"));
        again.DeleteAll();
        again.Save();
        Assert.False(new PreferenceStore(path).HasKey("aimSpeed"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncate")]
    [InlineData("empty")]
    [InlineData("wrong-count")]
    [InlineData("no-values")]
    [InlineData("not-an-object")]
    public void A_damaged_file_falls_back_to_the_backup(string damage)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // Main file 200, backup 100: reading 100 further down proves the backup was used.
        SavedTwice(path, 100, 200);

        var text = File.ReadAllText(path);
        // Some of these are not JSON at all; others parse but have the wrong shape. "wrong-count"
        // takes the last arm and stays valid JSON, but claims 3 values where one is stored. That
        // replacement relies on the exact text the store writes, spacing included.
        File.WriteAllText(path, damage switch
        {
            "garbage" => "\u0000\u0001not json",
            "truncate" => text[..(text.Length / 2)],
            "empty" => "",
            "no-values" => "{\"version\": 1}",
            "not-an-object" => "{\"version\": 1, \"values\": 3, \"count\": 0}",
            _ => text.Replace("\"count\": 1", "\"count\": 3"),
        });

        // Has to be listening before the store is made, since the recovery is reported while
        // loading.
        using var log = new LogCapture();
        using var t = new TestWorld(preferences: new PreferenceStore(path));
        Assert.Equal(100, Preferences.GetInt("Money"));
        Assert.Single(log.Lines, l => l.Contains("restored the backup"));

        // The first frame writes a whole main file again: it no longer leans on the backup.
        t.Step();
        // Without the backup, the next load can get 100 from the main file alone, and the empty
        // log shows it needed no recovery.
        File.Delete(path + ".bak");
        log.Clear();
        Assert.Equal(100, new PreferenceStore(path).GetInt("Money"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_save_after_a_recovery_keeps_the_good_backup_instead_of_the_damaged_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        SavedTwice(path, 100, 200);
        File.WriteAllText(path, "{ damaged");

        var recovered = new PreferenceStore(path);
        // Nothing was set since loading, yet this writes: a recovery by itself leaves the store
        // dirty.
        recovered.SaveIfDirty();
        Assert.Equal(100, MainFileAlone(path + ".bak", "Money"));

        // Damaged a second time, the main file still has a whole backup to fall back on.
        File.WriteAllText(path, "{ damaged again");
        Assert.Equal(100, new PreferenceStore(path).GetInt("Money"));
    }

    /// <summary>
    /// Each row holds a label, the state saved beforehand and the change under test. The kind
    /// change keeps the number 5 and turns the int into a float, so a check for changes that
    /// compares numbers alone would miss it.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Action<PreferenceStore>> Changes => new()
    {
        { "a new int", s => { }, s => s.SetInt("Money", 5) },
        { "a changed float", s => s.SetFloat("aim", 0.5f), s => s.SetFloat("aim", 0.25f) },
        { "a changed text", s => s.SetString("name", "a"), s => s.SetString("name", "b") },
        { "a kind change", s => s.SetInt("Money", 5), s => s.SetFloat("Money", 5f) },
        { "a deleted key", s => s.SetInt("Money", 5), s => s.DeleteKey("Money") },
        { "everything deleted", s => { s.SetInt("Money", 5); s.SetString("name", "a"); }, s => s.DeleteAll() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_reaches_the_file_by_the_end_of_its_frame(string change, Action<PreferenceStore> before, Action<PreferenceStore> act)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        before(store);
        // Saved first, so that the change under test is the one thing left for the frame to write.
        store.Save();
        // A store without a path that goes through the same steps in memory gives the dump to
        // compare with, so no row has to spell out its result.
        var expected = new PreferenceStore(null);
        before(expected);
        act(expected);

        using var t = new TestWorld(preferences: store);
        act(store);
        t.Step();
        // Compared inside Assert.True so that the label of the row appears when it fails.
        Assert.True(expected.DebugDump() == new PreferenceStore(path).DebugDump(), change);
    }

    [Fact]
    public void With_both_files_damaged_the_store_starts_empty_without_throwing()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{");
        // Both texts are JSON that breaks off, so there is neither a main file nor a backup to
        // load. The store must start empty and still be able to save afterwards.
        File.WriteAllText(path + ".bak", "[");
        var s = new PreferenceStore(path);
        Assert.False(s.HasKey("Money"));
        s.SetInt("Money", 5);
        s.Save();
        Assert.Equal(5, new PreferenceStore(path).GetInt("Money"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_logs_once_keeps_retrying_and_saves_when_it_can()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        Directory.CreateDirectory(path); // a folder where the file should be
        using var log = new LogCapture();
        using var t = new TestWorld(preferences: new PreferenceStore(path));
        Preferences.SetInt("Money", 42);
        // Each of the ten frames finds the store dirty and tries again, but the error may appear
        // once, not ten times.
        t.Step(10);
        Assert.Single(log.Errors, l => l.Contains("Preferences not saved"));

        Directory.Delete(path);
        // Nothing is set between deleting the folder and this step, so the value arrives because
        // the failed saves left the store dirty.
        t.Step();
        Assert.Equal(42, new PreferenceStore(path).GetInt("Money"));
    }

    /// <summary>
    /// The last text holds half a surrogate pair, which UTF-8 cannot represent. Written out plainly
    /// it would come back as the replacement character, so the store has to escape it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("name with \"quotes\", slashes / \\ and\nnew lines")]
    [InlineData("\u0000\u001f")]
    [InlineData("Ünïcødé 🚗")]
    [InlineData("half \ud83d pair")]
    public void Unusual_keys_and_texts_survive_a_save(string odd)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var s = new PreferenceStore(path);
        // Used as key and as value, since both pass through the writer. The "missing" default
        // below tells a lost key from a stored empty text, and Money shows that the value next to
        // it is unharmed.
        s.SetString(odd, odd);
        s.SetInt("Money", 7);
        s.Save();

        var back = new PreferenceStore(path);
        Assert.Equal(odd, back.GetString(odd, "missing"));
        Assert.Equal(7, back.GetInt("Money"));
    }

    [Fact]
    public void A_world_saves_what_was_set_by_the_end_of_the_frame()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        using var t = new TestWorld(preferences: new PreferenceStore(path));
        Preferences.SetInt("Money", 42);
        // No save is called here: ending the frame is what writes the file.
        t.Step();
        Assert.Equal(42, new PreferenceStore(path).GetInt("Money"));
    }

    [Fact]
    public void Every_value_whose_save_returned_survives_a_kill()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // Runs as a process of its own, because a real kill would end the test run as well.
        var probe = Path.Combine(AppContext.BaseDirectory, "Valtrix.Engine.KillProbe.dll");
        Assert.True(File.Exists(probe), "the kill probe is built beside the tests");

        for (int round = 0; round < 4; round++)
        {
            // The output can be redirected only when the shell is not used to start the process.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add(path);
            using var p = Process.Start(psi)!;
            int lastConfirmed = 0;
            var until = Stopwatch.StartNew();
            // Let it save a few hundred times, then kill it mid-flight (SIGKILL on Linux).
            while (until.Elapsed < TimeSpan.FromSeconds(20))
            {
                var line = p.StandardOutput.ReadLine();
                if (line == null) break;
                // The probe prints a number once its save has returned, so this is the last value
                // known to be promised to be on disk.
                lastConfirmed = int.Parse(line);
                // Each round stops at another point, to vary where the kill lands: round 0 at 137
                // or 637, round 3 at 287 or 787.
                if (lastConfirmed % 500 == 137 + round * 50) break;
            }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            // The main file alone must hold it: the backup is for damage, not for our own half-written saves.
            Assert.True(MainFileAlone(path, "last") >= lastConfirmed, $"round {round}: the main file lost {lastConfirmed}");
            // The probe may have finished another save after the last line read here, so a higher
            // number is fine and a lower one is a loss.
            var store = new PreferenceStore(path);
            int last = store.GetInt("last");
            Assert.True(last >= lastConfirmed, $"round {round}: saved {lastConfirmed} but found {last}");
            // The other values must come from the same save as "last", not from a mix of two. For
            // 137 that means key17 is 137, text4 is "value 137" and ratio is 137 / 3.
            Assert.Equal(last, store.GetInt("key" + (last % 40)));
            Assert.Equal("value " + last, store.GetString("text" + (last % 7)));
            Assert.Equal(last / 3f, store.GetFloat("ratio"));
        }
    }

    [Fact]
    public void A_save_swaps_in_whole_files_and_never_rewrites_one_in_place()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var s = SavedTwice(path, 1, 2);

        // A reader holding the old files keeps seeing them whole: each was replaced by a rename.
        using var oldMain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // FileShare.Delete lets another handle rename or replace the file while this one is open;
        // on Windows the save would fail without it.
        using var oldBackup = new FileStream(path + ".bak", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        s.SetInt("Money", 3);
        s.Save();

        // An open handle stays with the old file, not with its name. Had the save written into the
        // same file, 3 would show up here instead of 2.
        Assert.Equal(2, MoneyIn(oldMain));
        Assert.Equal(1, MoneyIn(oldBackup));
        Assert.Equal(3, MainFileAlone(path, "Money"));
        Assert.Equal(2, MainFileAlone(path + ".bak", "Money"));
        // The exact list also shows that the save left no temporary file behind.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak.tmp")]
    public void A_temporary_file_left_by_a_killed_save_does_not_leak_into_the_next(string leftover)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var s = new PreferenceStore(path);
        s.SetInt("Money", 1);
        s.Save();
        // Far longer than a real preference file, so a save that reused this file without cutting
        // it off would leave a tail of x behind its own text.
        File.WriteAllText(path + leftover, new string('x', 20_000));
        s.SetInt("Money", 4);
        s.Save();
        // Two saves, so that both the main file and the backup have been written since the
        // leftover appeared.
        s.SetInt("Money", 5);
        s.Save();
        Assert.Equal(5, MainFileAlone(path, "Money"));
        Assert.Equal(4, MainFileAlone(path + ".bak", "Money"));
    }

    /// <summary>A store that saved "Money" twice: the backup holds the first value, the main file the second.</summary>
    private static PreferenceStore SavedTwice(string path, int first, int second)
    {
        var s = new PreferenceStore(path);
        s.SetInt("Money", first);
        s.Save();
        s.SetInt("Money", second);
        s.Save();
        return s;
    }

    /// <summary>Reads one key from a copy of the file with no backup beside it; a damaged file fails the test.</summary>
    private static int MainFileAlone(string file, string key)
    {
        // The copy goes to an empty folder, so a load that fails has no backup to turn to and must
        // log something, which the check on the log then catches.
        using var alone = new TempFolder();
        var copy = alone.File("prefs.json");
        File.Copy(file, copy);
        using var log = new LogCapture();
        // The default of -1 makes a missing key show up as a wrong number in the caller's
        // comparison.
        var value = new PreferenceStore(copy).GetInt(key, -1);
        Assert.Empty(log.Lines);
        return value;
    }

    private static int MoneyIn(FileStream old)
    {
        using var alone = new TempFolder();
        var copy = alone.File("prefs.json");
        // Copies through the open handle, as the path already names the newer file, and rewinds
        // first so the whole content is taken.
        old.Position = 0;
        // The inner block closes the copy before MainFileAlone opens it.
        using (var to = File.Create(copy)) old.CopyTo(to);
        return MainFileAlone(copy, "Money");
    }
}
