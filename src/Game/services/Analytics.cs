using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QorvexSDK;

/// <summary>One named event parameter: text, or a number when <see cref="IsNumber"/>.</summary>
public readonly struct AnalyticsParameter
{
    public readonly string Name;
    public readonly string Text;
    public readonly double Number;
    public readonly bool IsNumber;

    public AnalyticsParameter(string name, string text) { Name = name; Text = text ?? ""; Number = 0; IsNumber = false; }
    public AnalyticsParameter(string name, double number) { Name = name; Text = null; Number = number; IsNumber = true; }
}

/// <summary>Where events go on this build: the analytics service, the attribution SDK and the game analytics SDK are all local.</summary>
public interface IAnalyticsSink
{
    /// <param name="channel">"analytics", "attribution" or "game_analytics".</param>
    void Write(string channel, string eventName, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// Appends one JSON line per event to a file. The file stays under <see cref="MaxBytes"/>: a line that would pass
/// it first moves the file to <see cref="RotatedPath"/> (replacing the one kept before). A write that fails is logged
/// once (until a write works again) and never throws: losing analytics must not stop the game.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    public const string FILE_NAME = "analytics.log";
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;

    readonly string _path;
    readonly Log _log;
    readonly Func<double> _clock;
    bool _failing;

    public string FilePath => _path;
    /// <summary>The previous file, kept once when the current one grew full.</summary>
    public string RotatedPath => _path + ".1";
    public long MaxBytes { get; }

    /// <param name="clock">Seconds of game time written with each line; none writes 0.</param>
    /// <param name="maxBytes">Size the file never grows past (a single longer line is written alone).</param>
    public FileAnalyticsSink(string path, Log log, Func<double> clock = null, long maxBytes = DEFAULT_MAX_BYTES)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), "the size cap must be positive");
        _path = path;
        _log = log ?? Runtime.FallbackLog;
        _clock = clock;
        MaxBytes = maxBytes;
    }

    public void Write(string channel, string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        try
        {
            var line = FormatLine(channel, eventName, parameters, _clock?.Invoke() ?? 0);
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = new UTF8Encoding(false).GetBytes(line + "\n");
            // Only a regular file is moved aside when full; whatever else is planted there is left to OpenAppend.
            var info = new FileInfo(_path);
            if (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) == 0 && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                File.Move(_path, RotatedPath, overwrite: true);
            // A pipe or link planted as the events file must neither block the game nor send the lines elsewhere.
            using (var fs = StoredFile.OpenAppend(_path, out var note))
            {
                if (note != null) _log.Warning(QX_Utils.LOG_PREFIX + note);
                fs.Write(bytes);
            }
            _failing = false;
        }
        catch (Exception e)
        {
            if (_failing) return;
            _failing = true;
            _log.Error(QX_Utils.LOG_PREFIX + "analytics events cannot be written to " + _path + ": " + e.Message);
        }
    }

    /// <summary>{"t":seconds,"channel":…,"event":…,"params":{…}} with parameters in the order given.</summary>
    public static string FormatLine(string channel, string eventName, IReadOnlyList<AnalyticsParameter> parameters, double seconds)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(seconds, 3));
            w.WriteString("channel", channel ?? "");
            w.WriteString("event", eventName ?? "");
            w.WriteStartObject("params");
            if (parameters != null)
                for (int i = 0; i < parameters.Count; i++)
                {
                    var p = parameters[i];
                    if (!p.IsNumber) w.WriteString(p.Name ?? "", p.Text);
                    else if (double.IsFinite(p.Number)) w.WriteNumber(p.Name ?? "", p.Number);
                    else w.WriteString(p.Name ?? "", p.Number.ToString(CultureInfo.InvariantCulture));
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
