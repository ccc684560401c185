using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Key/value store of ints, floats and strings kept in one JSON file in the data folder. Loaded when created;
/// changes stay in memory until <see cref="Flush"/> (the runtime also flushes pending changes at most once a
/// second). A damaged file is moved aside and the store starts from defaults; a failed write keeps the values
/// in memory and says so once in the log.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind Kind; public readonly int I; public readonly float F; public readonly string S;
        Entry(Kind k, int i, float f, string s) { Kind = k; I = i; F = f; S = s; }
        public static Entry Int(int v) => new(Kind.Int, v, 0, string.Empty);
        public static Entry Float(float v) => new(Kind.Float, 0, v, string.Empty);
        public static Entry Str(string v) => new(Kind.String, 0, 0, v);
        // Bitwise for floats: NaN equals NaN and -0 differs from 0, so the file always matches memory.
        public bool Same(in Entry o) => Kind == o.Kind && I == o.I && BitConverter.SingleToInt32Bits(F) == BitConverter.SingleToInt32Bits(o.F) && string.Equals(S, o.S, StringComparison.Ordinal);
    }

    /// <summary>Seconds between automatic writes while values keep changing.</summary>
    public const double AutoFlushIntervalSeconds = 1.0;
    /// <summary>Seconds to wait before trying again after a failed automatic write.</summary>
    public const double RetryAfterFailureSeconds = 5.0;
    /// <summary>Largest preference file read; bigger means damaged.</summary>
    public const long MaxFileBytes = Json.MaxFileBytes;

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    double _nextAutoFlush = double.NegativeInfinity;
    bool _failing;
    /// <summary>The background write in flight (or finished and not yet reported): its error, or null.</summary>
    Task<string?>? _writing;
    double _writeStarted;

    public string FilePath { get; }
    /// <summary>Whether there are changes not yet written to disk.</summary>
    public bool IsDirty { get; private set; }
    /// <summary>Where the values came from when the store was created.</summary>
    public LoadSource LoadedFrom { get; }

    public PreferenceStore(string path, Log? log)
    {
        FilePath = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        _log = log ?? Runtime.FallbackLog;
        var skipped = new List<string>();
        var loaded = AtomicFile.ReadWithBackup(FilePath, bytes => { var notes = new List<string>(); var d = Parse(bytes, notes); skipped.Clear(); skipped.AddRange(notes); return d; }, MaxFileBytes, out var source, out var problem);
        if (problem != null) _log.Warning($"Preferences: {problem}");
        if (skipped.Count > 0) _log.Warning($"Preferences: {string.Join("; ", skipped)}; each reads as its default, the other values are kept");
        if (loaded != null) foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        LoadedFrom = source;
    }

    public int Count => _values.Count;

    /// <summary>The int under <paramref name="key"/>; the default when missing or stored as another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(Key(key), out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(Key(key), out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") => _values.TryGetValue(Key(key), out var e) && e.Kind == Kind.String ? e.S : defaultValue;

    /// <summary>Stores an int; a value of another type under the same key is replaced.</summary>
    public void SetInt(string key, int value) => Set(key, Entry.Int(value));
    public void SetFloat(string key, float value) => Set(key, Entry.Float(value));
    public void SetString(string key, string? value) => Set(key, Entry.Str(value ?? ""));
    public bool HasKey(string key) => _values.ContainsKey(Key(key));

    public void DeleteKey(string key)
    {
        if (_values.Remove(Key(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    void Set(string key, in Entry e)
    {
        key = Key(key);
        if (_values.TryGetValue(key, out var old) && old.Same(e)) return;
        _values[key] = e;
        IsDirty = true;
    }

    static string Key(string? key) => key ?? throw new ArgumentNullException(nameof(key));

    /// <summary>Writes the store to disk now (atomically). False when the write failed; the values stay in memory.</summary>
    public bool Flush()
    {
        // One write at a time: a background one still going finishes first (both use the same temporary file).
        FinishWrite();
        byte[] bytes = Serialize();
        bool ok = Reported(TryWrite(FilePath, bytes));
        if (ok) IsDirty = false;
        return ok;
    }

    /// <summary>Writes now when there are unsaved changes. True when nothing was pending or the write succeeded.</summary>
    public bool FlushIfDirty()
    {
        FinishWrite();
        return !IsDirty || Flush();
    }

    /// <summary>
    /// Called by the runtime at the end of each frame with its real-time clock: writes pending changes at most
    /// once per <see cref="AutoFlushIntervalSeconds"/>, so a frame rarely touches the disk. With
    /// <paramref name="inBackground"/> (by default <see cref="WritesInBackground"/>) the values are taken now and written on a worker (the file write and its
    /// sync take milliseconds a frame cannot spare); the outcome is reported at a later call, and a failed write
    /// leaves the store dirty for a retry.
    /// </summary>
    public bool FlushIfDirty(double nowSeconds, bool? inBackground = null)
    {
        bool background = inBackground ?? WritesInBackground;
        if (_writing != null)
        {
            if (!_writing.IsCompleted) return false;
            EndWrite();
        }
        if (!IsDirty) return true;
        if (nowSeconds < _nextAutoFlush) return false;
        bool ok;
        if (background)
        {
            byte[] bytes = Serialize();
            string path = FilePath;
            IsDirty = false;
            _writeStarted = nowSeconds;
            _writing = Task.Run(() => TryWrite(path, bytes));
            ok = true;
        }
        else ok = Flush();
        _nextAutoFlush = nowSeconds + (ok ? AutoFlushIntervalSeconds : RetryAfterFailureSeconds);
        return ok;
    }

    /// <summary>A background write has been started and its outcome not yet taken.</summary>
    public bool IsWriting => _writing != null;

    /// <summary>
    /// Whether the runtime's once-a-second save writes on a worker. The window turns it on; a runtime made
    /// without a host (tests, tools) writes in place, so nothing is still writing when its folder is let go.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>Waits for a background write still going and takes its outcome: false when it failed (the store is then dirty again).</summary>
    public bool FinishWrite()
    {
        if (_writing == null) return true;
        _writing.Wait();
        return EndWrite();
    }

    // Takes a finished background write's outcome on the caller's thread; a failure makes the store dirty again.
    bool EndWrite()
    {
        var error = _writing!.Result;
        _writing = null;
        bool ok = Reported(error);
        if (ok) return true;
        IsDirty = true;
        _nextAutoFlush = _writeStarted + RetryAfterFailureSeconds;
        return false;
    }

    static string? TryWrite(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    bool Reported(string? error)
    {
        if (error != null)
        {
            // One warning per run of failures: a read-only or full disk must not flood the log every second.
            if (!_failing) _log.Warning($"Preferences not saved: {error}");
            _failing = true;
            return false;
        }
        if (_failing) _log.Info($"Preferences saved again to '{FilePath}'");
        _failing = false;
        return true;
    }

    // ---- file format: {"ints":{...},"floats":{...},"strings":{...}} ----

    static readonly JsonWriterOptions _writerOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + keys.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, _writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            WriteSection(w, "ints", Kind.Int, keys);
            WriteSection(w, "floats", Kind.Float, keys);
            WriteSection(w, "strings", Kind.String, keys);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind, List<string> keys)
    {
        w.WriteStartObject(name);
        foreach (var k in keys)
        {
            var e = _values[k];
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(k, e.I); break;
                case Kind.Float:
                    // JSON numbers cannot hold NaN or infinities.
                    if (float.IsFinite(e.F)) w.WriteNumber(k, e.F);
                    else w.WriteString(k, float.IsNaN(e.F) ? "NaN" : e.F > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(k, e.S); break;
            }
        }
        w.WriteEndObject();
    }

    static readonly JsonReaderOptions _readerOptions = new()
    {
        MaxDepth = Json.MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Throws (JsonException, FormatException) when the file's shape is damaged: such a file is not half-loaded. A
    /// single value of the wrong type is left out (and named in <paramref name="skipped"/>), so it reads as its default.
    /// </summary>
    static Dictionary<string, Entry> Parse(byte[] bytes, List<string> skipped)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        if (span.IsEmpty) throw new FormatException("empty file");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var r = new Utf8JsonReader(span, _readerOptions);
        Next(ref r);
        if (r.TokenType != JsonTokenType.StartObject) throw new FormatException("not a JSON object");
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndObject) break;
            // The reader has checked the JSON: a member name is never null.
            string section = r.GetString()!;
            Next(ref r);
            Kind kind;
            switch (section)
            {
                case "ints": kind = Kind.Int; break;
                case "floats": kind = Kind.Float; break;
                case "strings": kind = Kind.String; break;
                default: r.Skip(); continue; // a newer version's extra member
            }
            if (r.TokenType != JsonTokenType.StartObject) throw new FormatException($"\"{section}\" is not an object");
            while (true)
            {
                Next(ref r);
                if (r.TokenType == JsonTokenType.EndObject) break;
                string key = r.GetString()!;
                Next(ref r);
                if (TryReadValue(ref r, kind, out var entry)) result[key] = entry;
                else
                {
                    skipped.Add($"key \"{key}\" does not hold {(kind == Kind.Int ? "an int" : kind == Kind.Float ? "a float" : "a string")}");
                    r.Skip();
                }
            }
        }
        if (r.Read()) throw new FormatException("extra content after the object");
        return result;
    }

    static bool TryReadValue(ref Utf8JsonReader r, Kind kind, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i)) { entry = Entry.Int(i); return true; }
                break;
            case Kind.Float:
                if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float f) && float.IsFinite(f)) { entry = Entry.Float(f); return true; }
                if (r.TokenType == JsonTokenType.String)
                {
                    switch (r.GetString())
                    {
                        case "NaN": entry = Entry.Float(float.NaN); return true;
                        case "Infinity": entry = Entry.Float(float.PositiveInfinity); return true;
                        case "-Infinity": entry = Entry.Float(float.NegativeInfinity); return true;
                    }
                }
                break;
            default:
                // Only a JSON null reads as a null string.
                if (r.TokenType == JsonTokenType.String) { entry = Entry.Str(r.GetString()!); return true; }
                break;
        }
        return false;
    }

    static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new FormatException("file ends early");
    }
}
