using System.Text.Json;

namespace Valtrix.Utilities.Storage;

/// <summary>Bare arrays as JSON, wrapped in an object whose one member "Items" holds them.</summary>
public static class JsonUtilityArrays
{
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    /// <summary>Reads a wrapper object and returns its items; a wrapper without "Items" gives an empty array.</summary>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonTool.DeserializeObject<Wrapper<T>>(json);
        return wrapper?.Items ?? Array.Empty<T>();
    }

    public static string ToJson<T>(T[] array) => ToJson(array, prettyPrint: false);

    public static string ToJson<T>(T[] array, bool prettyPrint)
    {
        var wrapper = new Wrapper<T> { Items = array };
        string compact = JsonSerializer.Serialize(wrapper, JsonTool.Options);
        return prettyPrint ? JsonTool.FormatJson(compact) : compact;
    }
}
