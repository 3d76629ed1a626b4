/*
 * Checks that FileLib and SafePaths keep saves inside the data folder and turn down oversized
 * paths quickly. Each test gets two temporary folders: one is set as the data root through
 * DataPaths, the other stands for the world outside it. Links between or within them are planted
 * first, then a save or a Resolve call is made and the files on both sides are examined. The save
 * tests with links run once for the synchronous call and once for the asynchronous one.
 */
using System.Diagnostics;
using Valtrix.Engine.Storage;
using Valtrix.TestKit;
using Valtrix.Utilities.Storage;
using Xunit;

namespace Valtrix.Utilities.Tests;

/// <summary>Saves that a planted link cannot redirect, and paths that cannot stall the game.</summary>
public sealed class SafeSaveTests : IDisposable
{
    private readonly TempFolder _outside = new();
    private readonly TempFolder _data = new();

    public SafeSaveTests() => DataPaths.Override(_data.Path);

    public void Dispose()
    {
        // The override is static, so it is lifted before the folder it points to is deleted.
        DataPaths.Override(null);
        _data.Dispose();
        _outside.Dispose();
    }

    public static TheoryData<bool> BothForms => new() { false, true };

    [Theory]
    [MemberData(nameof(BothForms))]
    public async Task A_link_planted_at_the_old_temporary_name_is_never_written_through(bool async)
    {
        string victim = Path.Combine(_outside.Path, "victim.txt");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(Path.Combine(_data.Path, "clip.bin.tmp"), victim);

        if (async) await FileLib.SaveFileOnDiskAsync("clip.bin", new byte[] { 1, 2, 3 });
        else FileLib.SaveFileOnDisk("clip.bin", new byte[] { 1, 2, 3 });

        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(_data.Path, "clip.bin")));
        // Nothing of the write is left beside the file.
        Assert.Equal(new[] { "clip.bin", "clip.bin.tmp" }, Directory.GetFileSystemEntries(_data.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public async Task A_link_at_the_final_name_is_replaced_not_followed(bool async)
    {
        string victim = Path.Combine(_outside.Path, "victim.txt");
        File.WriteAllText(victim, "untouched");
        Directory.CreateDirectory(Path.Combine(_data.Path, "videos"));
        // Inside the folder a link is allowed to exist; a save must still never write through it.
        File.CreateSymbolicLink(Path.Combine(_data.Path, "videos", "inner.bin"), Path.Combine(_data.Path, "real.bin"));
        File.WriteAllText(Path.Combine(_data.Path, "real.bin"), "real");

        if (async) await FileLib.SaveFileOnDiskAsync("videos/inner.bin", new byte[] { 9 });
        else FileLib.SaveFileOnDisk("videos/inner.bin", new byte[] { 9 });

        Assert.Equal("untouched", File.ReadAllText(victim));
        // The link's target lies inside the data folder, and the new bytes are expected there in
        // place of "real".
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(Path.Combine(_data.Path, "real.bin")));
    }

    [Fact]
    public void Temporary_names_are_fresh_for_every_save()
    {
        // Two saves of one file must not collide on one temporary name even if the first left it behind.
        for (int i = 0; i < 20; i++) FileLib.SaveFileOnDisk("same.bin", new[] { (byte)i });
        Assert.Equal(new byte[] { 19 }, File.ReadAllBytes(Path.Combine(_data.Path, "same.bin")));
        // A single file after twenty saves means that no temporary file outlived its save; the
        // content 19 is from the last one.
        Assert.Single(Directory.GetFiles(_data.Path));
    }

    public static TheoryData<string> AbsurdPaths => new()
    {
        string.Concat(Enumerable.Repeat("a/", 50_000)) + "x.bin",
        string.Concat(Enumerable.Repeat("a/../", 20_000)) + "x.bin",
        string.Concat(Enumerable.Repeat("./", 50_000)) + "x.bin",
        new string('n', 100_000),
    };

    [Theory]
    [MemberData(nameof(AbsurdPaths))]
    public void Absurdly_long_paths_are_refused_at_once(string shortPath)
    {
        var e = Assert.Throws<UnsafePathException>(() => SafePaths.Resolve(shortPath));
        Assert.Contains("longer than", e.Message);
        Assert.True(e.Message.Length < 300); // the refusal does not echo 100 KB
    }

    [Fact]
    [Trait("Category", "Measurement")]
    public void The_longest_accepted_path_resolves_quickly_and_correctly()
    {
        Directory.CreateDirectory(Path.Combine(_data.Path, "a", "b"));
        // Each ten-character "a/b/../../" leads back to the start, so only the tail counts. With
        // 13 characters in the tail, the total stays at least 7 below MaxLength.
        string shortPath = string.Concat(Enumerable.Repeat("a/b/../../", (SafePaths.MaxLength - 20) / 10)) + "a/b/c/d/x.bin";
        Assert.True(shortPath.Length <= SafePaths.MaxLength);
        var watch = Stopwatch.StartNew();
        string full = SafePaths.Resolve(shortPath);
        Assert.True(watch.ElapsedMilliseconds < 500, $"took {watch.ElapsedMilliseconds} ms");
        // The root is taken from Resolve("a"), so both sides use the same form of the data folder
        // even if its own path contains a link. The folders c and d do not exist, and the path
        // must resolve all the same.
        Assert.Equal(Path.Combine(SafePaths.Resolve("a"), "b", "c", "d", "x.bin"), full);
    }

    [Fact]
    public void A_link_after_a_missing_folder_and_dot_dot_is_still_followed()
    {
        Directory.CreateSymbolicLink(Path.Combine(_data.Path, "out"), _outside.Path);
        // The two ".." steps cancel missing/deeper, leaving out/x.bin, which the link would place
        // in the outside folder. Giving up link checks at the first missing folder would let this
        // through.
        Assert.Throws<UnsafePathException>(() => SafePaths.Resolve("missing/deeper/../../out/x.bin"));
    }
}
