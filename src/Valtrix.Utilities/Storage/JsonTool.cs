using System.Text;
using System.Text.Json;

namespace Valtrix.Utilities.Storage;

/// <summary>Objects to indented JSON and back; JSON files in the data folder.</summary>
public static class JsonTool
{
    private const string Indent = "    ";

    /// <summary>Public fields and properties, declaration order, enumerations as numbers; unknown members ignored.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        MaxDepth = 64,
    };

    /// <summary>
    /// Builds the serializer's metadata and compiled paths for <typeparamref name="T"/> on a worker,
    /// so the first real parse on the main thread does not pay for it in one frame. Changes nothing
    /// else: a parse that comes first simply does the work itself.
    /// </summary>
    /// <param name="sample">A document of the kind expected; its nested members are prepared too.</param>
    public static Task PrepareInBackground<T>(string? sample) where T : new() => Task.Run(() =>
    {
        try
        {
            // A round trip of the defaults reaches every member the sample leaves out.
            JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(new T(), Options), Options);
            if (!string.IsNullOrWhiteSpace(sample)) JsonSerializer.Deserialize<T>(sample, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
    });

    /// <summary>Parses the text into a new <typeparamref name="T"/>; a text that does not parse throws <see cref="JsonException"/>.</summary>
    public static T? DeserializeObject<T>(string st)
    {
        ArgumentNullException.ThrowIfNull(st);
        try
        {
            return JsonSerializer.Deserialize<T>(st, Options);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            // Valid JSON that cannot become .NET text (an escaped lone surrogate) throws these from inside the reader.
            throw new JsonException("The text does not parse: " + e.Message, e);
        }
    }

    /// <summary>Writes the object as JSON, indented by <see cref="FormatJson"/>.</summary>
    public static string SerializeObject(object? obj)
    {
        string compact = obj == null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), Options);
        return FormatJson(compact);
    }

    /// <summary>Deepest level <see cref="FormatJson(string)"/> indents; deeper text is copied compact.</summary>
    public const int MaxFormatDepth = 32;

    /// <summary>
    /// Indents a compact JSON text in one pass: four blanks per level, a line break after every
    /// opening bracket and comma and before every closing one, one blank after a colon. Strings
    /// are copied untouched; a quote ends a string only when an even number of backslashes precede it.
    /// Nesting deeper than <see cref="MaxFormatDepth"/> is copied as it is, so the output stays
    /// linear in the input.
    /// </summary>
    public static string FormatJson(string str) => FormatJson(str, out _);

    /// <inheritdoc cref="FormatJson(string)"/>
    /// <param name="depthCapped">True when part of the text was nested too deep and left compact.</param>
    public static string FormatJson(string str, out bool depthCapped)
    {
        ArgumentNullException.ThrowIfNull(str);
        var sb = new StringBuilder(str.Length * 2);
        bool inString = false;
        int level = 0;
        depthCapped = false;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            if (c == '"')
            {
                sb.Append(c);
                if (!IsEscaped(str, i)) inString = !inString;
                continue;
            }
            if (inString)
            {
                sb.Append(c);
                continue;
            }
            if (level >= MaxFormatDepth && c is not ('}' or ']') || level > MaxFormatDepth)
            {
                // Too deep to indent: copied compact; the bracket counting goes on.
                if (c is '{' or '[') { level++; depthCapped = true; }
                else if (c is '}' or ']') level--;
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    sb.Append(c).Append('\n');
                    level++;
                    AppendIndent(sb, level);
                    break;
                case '}':
                case ']':
                    sb.Append('\n');
                    level--;
                    AppendIndent(sb, level);
                    sb.Append(c);
                    break;
                case ',':
                    sb.Append(c).Append('\n');
                    AppendIndent(sb, level);
                    break;
                case ':':
                    sb.Append(c).Append(' ');
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool IsEscaped(string s, int quoteIndex)
    {
        int backslashes = 0;
        for (int j = quoteIndex - 1; j >= 0 && s[j] == '\\'; j--) backslashes++;
        return (backslashes & 1) == 1;
    }

    private static void AppendIndent(StringBuilder sb, int level)
    {
        // A stray closing bracket must not make the level negative and throw.
        for (int i = 0; i < level; i++) sb.Append(Indent);
    }

    /// <summary>Creates or truncates the data-folder file <paramref name="path"/> + ".json" and writes the text.</summary>
    public static void SaveJson(string path, string jsonString)
    {
        var full = SafePaths.Resolve(path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, jsonString ?? "", Encoding.UTF8);
    }

    /// <summary>Writes the text to the data-folder file <paramref name="path"/> + ".json", whether it exists or not.</summary>
    public static void CreateJsonFile(string path, string jsonString) => SaveJson(path, jsonString);
}
