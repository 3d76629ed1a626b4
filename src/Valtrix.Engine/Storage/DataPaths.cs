namespace Valtrix.Engine.Storage;

/// <summary>Where the game keeps its files: the user's data folder, or a folder a setting names.</summary>
public static class DataPaths
{
    public const string OverrideVariable = "VALTRIX_DATA_DIR";
    private static string? _override;

    /// <summary>Moves every file of the game (tests point it at a temporary folder).</summary>
    public static void Override(string? folder) => _override = folder;

    public static string Root
    {
        get
        {
            var dir = _override ?? Environment.GetEnvironmentVariable(OverrideVariable);
            if (string.IsNullOrWhiteSpace(dir))
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (string.IsNullOrWhiteSpace(xdg))
                    xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                dir = Path.Combine(xdg, "valtrix");
            }
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string File(string name) => Path.Combine(Root, name);
}
