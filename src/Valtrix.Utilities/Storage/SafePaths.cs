using Valtrix.Engine.Storage;

namespace Valtrix.Utilities.Storage;

/// <summary>
/// Short paths: relative to the data folder and never outside it. A rooted path, or one that
/// climbs out through ".." or through a link, is refused before anything is read or written.
/// </summary>
public static class SafePaths
{
    private const int MaxLinkHops = 40;

    /// <summary>The folder short paths are relative to.</summary>
    public static string Folder => Path.GetFullPath(DataPaths.Root);

    /// <summary>Longest short path accepted; the data folder holds nothing nested this deep.</summary>
    public const int MaxLength = 1024;

    /// <summary>The full path of a short path; throws <see cref="UnsafePathException"/> when it would leave the folder.</summary>
    public static string Resolve(string shortPath)
    {
        if (string.IsNullOrWhiteSpace(shortPath)) throw new UnsafePathException(shortPath ?? "", "it is empty");
        // Refused before any work: the walk below asks the file system about every segment.
        if (shortPath.Length > MaxLength) throw new UnsafePathException(shortPath[..64] + "...", $"it is longer than {MaxLength} characters");
        if (shortPath.IndexOf('\0') >= 0) throw new UnsafePathException(shortPath, "it contains a null character");
        if (Path.IsPathRooted(shortPath) || shortPath.StartsWith('\\') || shortPath.Contains(':'))
            throw new UnsafePathException(shortPath, "it is rooted");

        // Walk the segments the way the file system will, following links as they come, so a
        // ".." after a link climbs from the link's real target and not from its name.
        string realFolder = RealPath(Folder.TrimEnd(Path.DirectorySeparatorChar));
        int hops = 0;
        string current = realFolder;
        // Depth at which the path stopped existing: below it nothing can be a link, so the walk
        // stops asking the file system until a ".." climbs back above it.
        int depth = 0, missingFrom = int.MaxValue;
        foreach (var part in shortPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                depth--;
                if (depth < missingFrom) missingFrom = int.MaxValue;
                if (!IsInside(current, realFolder) && current != realFolder)
                    throw new UnsafePathException(shortPath, "it climbs out of the data folder");
                continue;
            }
            depth++;
            string next = Path.Combine(current, part);
            if (depth > missingFrom) { current = next; continue; }
            current = Follow(next, ref hops);
            if (current == next && depth < missingFrom && !Path.Exists(current)) missingFrom = depth;
            if (!IsInside(current, realFolder))
                throw new UnsafePathException(shortPath, "a link on it leads out of the data folder");
        }
        if (!IsInside(current, realFolder)) throw new UnsafePathException(shortPath, "it names the data folder itself");
        return current;
    }

    private static bool IsInside(string path, string folder)
    {
        path = path.TrimEnd(Path.DirectorySeparatorChar);
        return path.Length > folder.Length
            && path.StartsWith(folder, StringComparison.Ordinal)
            && path[folder.Length] == Path.DirectorySeparatorChar;
    }

    /// <summary>The path with every link on it followed; parts that do not exist yet are kept as written.</summary>
    internal static string RealPath(string fullPath)
    {
        int hops = 0;
        return Walk(Path.GetFullPath(fullPath), ref hops);
    }

    private static string Walk(string fullPath, ref int hops)
    {
        string root = Path.GetPathRoot(fullPath) ?? "/";
        var parts = fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            current = Follow(Path.Combine(current, parts[i]), ref hops);
        }
        return current;
    }

    /// <summary>The real path of one more segment under an already real folder.</summary>
    private static string Follow(string next, ref int hops)
    {
        var info = new FileInfo(next);
        string? target = info.LinkTarget;
        if (target == null) return next;
        if (++hops > MaxLinkHops) throw new IOException($"Too many links on the path '{next}'.");
        string parent = Path.GetDirectoryName(next)!;
        string absolute = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(parent, target));
        return Walk(absolute, ref hops);
    }
}

/// <summary>A short path that would reach outside the data folder.</summary>
public sealed class UnsafePathException : IOException
{
    public UnsafePathException(string shortPath, string reason)
        : base($"Refused the path '{shortPath}': {reason}.")
    {
        ShortPath = shortPath;
    }

    public string ShortPath { get; }
}
