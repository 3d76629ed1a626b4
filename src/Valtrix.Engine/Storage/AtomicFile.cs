using System.Security.Cryptography;

namespace Valtrix.Engine.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a fresh file beside it, created exclusively under a
/// random name (so nothing planted at a guessable name, a link least of all, is ever opened),
/// then renamed over it. A crash leaves the old file or the new one, never half of either.
/// </summary>
public static class AtomicFile
{
    private const int NameAttempts = 8;

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var stream = CreateTemp(path, useAsync: false, out var temp);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static async Task WriteAsync(string path, ReadOnlyMemory<byte> bytes)
    {
        var stream = CreateTemp(path, useAsync: true, out var temp);
        try
        {
            await using (stream.ConfigureAwait(false))
            {
                await stream.WriteAsync(bytes).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Copies a file over another the same way: the target is always a whole file.</summary>
    public static void Copy(string source, string path)
    {
        var stream = CreateTemp(path, useAsync: false, out var temp);
        try
        {
            using (stream)
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                from.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A new, empty file in the target's folder that did not exist before this call.</summary>
    private static FileStream CreateTemp(string path, bool useAsync, out string temp)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        for (int attempt = 1; ; attempt++)
        {
            temp = Path.Combine(dir, "." + name + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".tmp");
            try
            {
                // CreateNew fails on anything already there, a link included, instead of following it.
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096,
                    useAsync ? FileOptions.Asynchronous : FileOptions.None);
            }
            catch (IOException) when (attempt < NameAttempts && Path.Exists(temp))
            {
                // Someone holds this name; draw another.
            }
        }
    }

    /// <summary>Temporary files of a write that never finished (a crash, a kill) older than this are removed.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes this file's temporary files that a killed write left behind. Recent ones may belong
    /// to a write still going on and are kept; a link found there is removed, never followed.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            string prefix = "." + Path.GetFileName(path) + ".";
            var cutoff = DateTime.UtcNow - LeftoverAge;
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string middle = Path.GetFileName(file)[prefix.Length..^4];
                if (middle.Length != 16 || !middle.All(char.IsAsciiHexDigitLower)) continue;
                var info = new FileInfo(file);
                if (info.LinkTarget == null && info.LastWriteTimeUtc > cutoff) continue;
                TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
