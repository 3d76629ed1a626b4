namespace Valtrix.Utilities.Resources;

/// <summary>
/// Named resources the utilities load at run time (settings records, templates). Content code
/// registers them; a name nobody registered answers null and the caller falls back to its default.
/// </summary>
public static class ResourceLibrary
{
    private static readonly Dictionary<string, object> Entries = new(StringComparer.Ordinal);

    public static void Register(string name, object resource)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(resource);
        Entries[name] = resource;
    }

    public static void Unregister(string name) => Entries.Remove(name);

    public static T? Load<T>(string name) where T : class
        => Entries.TryGetValue(name, out var r) ? r as T : null;

    /// <summary>Forgets every registration (tests start from nothing).</summary>
    public static void Clear() => Entries.Clear();
}
