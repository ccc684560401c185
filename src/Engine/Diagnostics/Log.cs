namespace Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>
/// The one log of a runtime. Lines go to every sink: the console, the log file in the data folder,
/// and the in-memory tail that the automation runner searches for expect-log.
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly List<Action<LogLevel, string>> _sinks = new();
    readonly List<string> _recent = new();
    int _recentCap = 20000;

    /// <summary>Exceptions caught from components and routines; the script runner fails on any.</summary>
    public int ExceptionCount { get; private set; }
    public int ErrorCount { get; private set; }
    public bool EchoToConsole { get; set; } = true;

    public void AddSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception that escaped a component or routine: logged with where it happened.</summary>
    public void Exception(Exception e, string where)
        => Write(LogLevel.Exception, $"Unhandled exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        Action<LogLevel, string>[] sinks;
        lock (_gate)
        {
            if (level == LogLevel.Exception) ExceptionCount++;
            if (level >= LogLevel.Error) ErrorCount++;
            _recent.Add(message);
            if (_recent.Count > _recentCap) _recent.RemoveRange(0, _recent.Count - _recentCap);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : _sinks.ToArray();
        }
        if (EchoToConsole)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
            Console.WriteLine(prefix + Escape(message, keepNewlines: level == LogLevel.Exception));
        }
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>Whether any line logged so far contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public int CountContaining(string text)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public IReadOnlyList<string> Lines { get { lock (_gate) return _recent.ToArray(); } }

    /// <summary>
    /// The message with control and text-direction characters written as \uXXXX, so text read from a stored file
    /// cannot hide, reorder or forge lines of the log. Only an exception keeps its line breaks (its stack trace).
    /// </summary>
    public static string Escape(string message, bool keepNewlines = false)
    {
        if (string.IsNullOrEmpty(message)) return message ?? "";
        int i = 0;
        while (i < message.Length && !NeedsEscape(message[i], keepNewlines)) i++;
        if (i == message.Length) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (NeedsEscape(c, keepNewlines)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c, bool keepNewlines) => c switch
    {
        '\t' => false,
        '\n' => !keepNewlines,
        < ' ' => true,
        >= '\u007F' and <= '\u009F' => true,
        '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') => true,
        '\u2028' or '\u2029' => true,
        _ => false,
    };

    /// <summary>Appends every line to <paramref name="path"/>; failures to write are ignored after one warning on the console.</summary>
    public void AddFileSink(string path)
    {
        StreamWriter writer;
        string? note;
        try
        {
            // Full path first: a bare file name has no directory part, and CreateDirectory("") throws.
            path = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(StoredFile.OpenAppend(path, out note)) { AutoFlush = true };
        }
        catch (Exception e) { Console.WriteLine($"[warn] log file {path} not writable: {e.Message}"); return; }
        AddSink((lvl, msg) =>
        {
            lock (writer) writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {lvl,-9} {Escape(msg, keepNewlines: lvl == LogLevel.Exception)}");
        });
        if (note != null) Warning($"Log file: {note}");
    }
}
