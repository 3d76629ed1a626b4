using System.Text;
using System.Text.Json;

namespace Valtrix.Platform.Simulation;

/// <summary>
/// Appends one JSON object per line to a file. The line is built by the caller and written by a
/// background writer, so no event waits on the disk. A failing disk is logged once and the stand-in
/// keeps working from memory: a record lost to a full disk must not stop the game.
/// </summary>
public sealed class JsonLinesFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly BackgroundLineWriter? _writer;

    public JsonLinesFile(string? path)
    {
        Path = path;
        if (!string.IsNullOrEmpty(path)) _writer = BackgroundLineWriter.For(path);
    }

    /// <summary>Null keeps everything in memory only (tests).</summary>
    public string? Path { get; }

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (_writer == null) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            writeObject(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        _writer.Enqueue(buffer.ToArray());
    }

    /// <summary>Waits until every line appended so far is on disk.</summary>
    public void Flush() => _writer?.Flush();

    /// <summary>Every line that parses as JSON; a torn last line (killed mid-write) is skipped.</summary>
    public IEnumerable<JsonElement> ReadAll()
    {
        if (Path == null) yield break;
        Flush();
        if (!File.Exists(Path)) yield break;
        foreach (var line in File.ReadLines(Path, Encoding.UTF8))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            JsonElement element;
            try { element = JsonDocument.Parse(line).RootElement.Clone(); }
            catch (JsonException) { continue; }
            yield return element;
        }
    }
}
