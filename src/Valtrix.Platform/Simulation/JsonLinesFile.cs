using System.Text;
using System.Text.Json;
using Valtrix.Engine;

namespace Valtrix.Platform.Simulation;

/// <summary>
/// Appends one JSON object per line to a file. A failing disk is logged once and the stand-in
/// keeps working from memory: a record lost to a full disk must not stop the game.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private bool _reportedFailure;

    public JsonLinesFile(string? path) => Path = path;

    /// <summary>Null keeps everything in memory only (tests).</summary>
    public string? Path { get; }

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (Path == null) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                writeObject(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            lock (_gate)
            {
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reportedFailure) return;
            _reportedFailure = true;
            DebugLog.LogError("Cannot write " + Path + ": " + e.Message);
        }
    }

    /// <summary>Every line that parses as JSON; a torn last line (killed mid-write) is skipped.</summary>
    public IEnumerable<JsonElement> ReadAll()
    {
        if (Path == null || !File.Exists(Path)) yield break;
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
