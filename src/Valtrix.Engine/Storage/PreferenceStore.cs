using System.Globalization;
using System.Text;
using System.Text.Json;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Storage;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file. A save writes a temporary file,
/// flushes it to disk and renames it over the old one, keeping the old one as a backup, so a
/// killed game never leaves a half-written store. A damaged file falls back to the backup.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private volatile bool _dirty;
    // Saves are numbered so a slow background write never lands over newer values.
    private readonly object _writeGate = new();
    private long _snapshots, _written, _queuedSeq;
    // True once the main file has loaded or been written by this store; guarded by _writeGate after start.
    private bool _mainLoads;
    private bool _failing; // guarded by _writeGate
    private byte[]? _queued;
    private bool _writerRunning;
    private Action? _writeQueued;
    private readonly Action<Action> _runWriter;

    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    /// <summary>A store kept in a file; with no path it lives only in memory.</summary>
    /// <param name="runWriter">Runs background saves; the thread pool unless a test holds them to run itself.</param>
    public PreferenceStore(string? path, Action<Action>? runWriter = null)
    {
        FilePath = path;
        _runWriter = runWriter ?? ThreadPoolWriter;
        Load();
    }

    /// <summary>A store that lives only in memory (tests, benchmarks).</summary>
    public static PreferenceStore InMemory() => new(null);

    public static string DefaultPath() => DataPaths.File(FileName);

    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text ?? defaultValue : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _entries.Clear();
            _dirty = true;
        }
    }

    private void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old == e) return;
            _entries[key] = e;
            _dirty = true;
        }
    }

    /// <summary>The frame loop calls this at the end of every frame, so a set value reaches the disk within a frame.</summary>
    public void SaveIfDirty()
    {
        if (_dirty) Save();
    }

    /// <summary>Writes the store to disk. When it returns, the values are on disk.</summary>
    public void Save()
    {
        if (FilePath == null) { _dirty = false; return; }
        byte[] bytes;
        long seq;
        lock (_gate)
        {
            bytes = Serialize();
            _dirty = false;
            seq = ++_snapshots;
            _queued = null; // older than this one
        }
        WriteSnapshot(bytes, seq);
    }

    /// <summary>
    /// Takes the values now and writes them from a worker, so the caller's frame does not wait on
    /// the disk. A later save supersedes a write not yet done; <see cref="Save"/> still returns only
    /// once the newest values are on disk. A failed write marks the store dirty again.
    /// </summary>
    public void SaveInBackground()
    {
        if (FilePath == null) { _dirty = false; return; }
        bool start;
        lock (_gate)
        {
            _queued = Serialize();
            _queuedSeq = ++_snapshots;
            _dirty = false;
            start = !_writerRunning;
            _writerRunning = true;
        }
        if (start) _runWriter(_writeQueued ??= WriteQueued);
    }

    /// <summary>Returns once no background write is waiting or running.</summary>
    public void WaitForBackgroundSave()
    {
        lock (_gate)
        {
            while (_writerRunning) Monitor.Wait(_gate);
        }
    }

    private static readonly Action<Action> ThreadPoolWriter = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    private void WriteQueued()
    {
        while (true)
        {
            byte[] bytes;
            long seq;
            lock (_gate)
            {
                if (_queued == null)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                bytes = _queued;
                seq = _queuedSeq;
                _queued = null;
            }
            WriteSnapshot(bytes, seq);
        }
    }

    /// <summary>Writes one snapshot unless a newer one is on disk already; one write at a time.</summary>
    private void WriteSnapshot(byte[] bytes, long seq)
    {
        lock (_writeGate)
        {
            if (seq <= _written) return;
            try
            {
                WriteAtomically(bytes);
                _written = seq;
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _dirty = true;
                // The frame retries every frame; one line says so instead of one per frame.
                if (!_failing) DebugLog.LogError($"Preferences not saved to {FilePath}: {e.Message}; retrying until a save succeeds.");
                _failing = true;
            }
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        var path = FilePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Only a main file known to load may become the backup: after a recovery the main file
        // is the damaged one, and copying it would destroy the only good copy.
        if (_mainLoads && File.Exists(path)) AtomicFile.Copy(path, BackupPath!);
        AtomicFile.Write(path, bytes);
        _mainLoads = true;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, e) in _entries)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float: w.WriteString("float", e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("text", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteNumber("count", _entries.Count);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (FilePath == null) return;
        AtomicFile.RemoveLeftovers(FilePath);
        AtomicFile.RemoveLeftovers(BackupPath!);
        if (TryRead(FilePath, out var error))
        {
            _mainLoads = true;
            return;
        }
        if (error == null && !File.Exists(BackupPath!)) return; // first run: nothing stored yet
        if (TryRead(BackupPath!, out var backupError))
        {
            DebugLog.LogWarning($"Preferences file {FilePath} {error ?? "is missing"}; restored the backup.");
            _dirty = true; // write a good main file again
            return;
        }
        _entries.Clear();
        if (error != null || backupError != null)
            DebugLog.LogError($"Preferences file {FilePath} {error ?? "is missing"} and its backup {backupError ?? "is missing"}; starting empty.");
    }

    /// <summary>Reads one file; false with a reason when it is damaged, false with no reason when it is absent.</summary>
    private bool TryRead(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = ReadFile(path);
            var parsed = Parse(bytes);
            _entries.Clear();
            foreach (var (k, v) in parsed) _entries[k] = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or InvalidOperationException
                                       or UnauthorizedAccessException or OverflowException)
        {
            // A file the process may not read is as lost to it as a damaged one.
            error = (e is UnauthorizedAccessException ? "is unreadable (" : "is damaged (") + e.Message + ")";
            return false;
        }
    }

    /// <summary>Reads a file whole; tests make it fail as a file the process may not read does (root reads everything).</summary>
    internal static Func<string, byte[]> ReadFile = File.ReadAllBytes;

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        // A file that parses but lacks its values is as damaged as one that does not parse.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values))
            throw new InvalidDataException("the values are missing");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            if (p.Value.TryGetProperty("int", out var i)) result[p.Name] = new Entry(Kind.Int, i.GetInt64(), 0, null);
            else if (p.Value.TryGetProperty("float", out var f))
                result[p.Name] = new Entry(Kind.Float, 0, double.Parse(f.GetString() ?? "0", CultureInfo.InvariantCulture), null);
            else if (p.Value.TryGetProperty("text", out var t)) result[p.Name] = new Entry(Kind.Text, 0, 0, t.GetString() ?? "");
            else throw new InvalidDataException($"entry '{p.Name}' has no value");
        }
        if (!root.TryGetProperty("count", out var count) || count.GetInt32() != result.Count)
            throw new InvalidDataException("entry count does not match");
        return result;
    }

    internal string DebugDump()
    {
        lock (_gate) return Encoding.UTF8.GetString(Serialize());
    }
}

/// <summary>The current world's preference store, for gameplay code.</summary>
public static class Preferences
{
    private static PreferenceStore S => World.Current.Preferences;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static void SaveInBackground() => S.SaveInBackground();
}
