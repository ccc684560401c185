using System.Globalization;

namespace Engine.MonoGame;

public enum ScriptOp { Wait, Frames, Tap, Down, Move, Up, Drag, Hold, Key, Shot, ExpectLog, AllowError, Quit }

/// <summary>One line of an automation script. Points are on the runtime's design canvas (origin top-left, Y down).</summary>
public sealed class ScriptCommand
{
    public int Line;
    public ScriptOp Op;
    /// <summary>The line as written (trimmed), for the log.</summary>
    public string Source;
    public Vector2 From, To;
    public float Seconds;
    public int Frames;
    public Key Key;
    /// <summary>Shot file, expected log text or allowed error text.</summary>
    public string Text;
}

/// <summary>Parses automation scripts: one command a line, blank lines and # comments ignored.</summary>
public static class ScriptParser
{
    public sealed class Result
    {
        public readonly List<ScriptCommand> Commands = new();
        /// <summary>"line N: reason" for the first malformed line, or null.</summary>
        public string Error;
        public bool Ok => Error == null;
    }

    public static Result Parse(string text)
    {
        var r = new Result();
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var cmd = ParseLine(line, i + 1, out var error);
            if (cmd == null) { r.Error = $"line {i + 1}: {error} in \"{line}\""; r.Commands.Clear(); return r; }
            r.Commands.Add(cmd);
        }
        return r;
    }

    static ScriptCommand ParseLine(string line, int number, out string error)
    {
        error = null;
        int space = line.IndexOfAny(new[] { ' ', '\t' });
        string name = (space < 0 ? line : line[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        var c = new ScriptCommand { Line = number, Source = line };
        switch (name)
        {
            case "wait":
                c.Op = ScriptOp.Wait;
                if (!Count(args, 1, ref error) || !Seconds(args[0], out c.Seconds, ref error)) return null;
                return c;
            case "frames":
                c.Op = ScriptOp.Frames;
                if (!Count(args, 1, ref error)) return null;
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out c.Frames))
                { error = "frame count must be a whole number >= 0"; return null; }
                return c;
            case "tap": case "down": case "move":
                c.Op = name == "tap" ? ScriptOp.Tap : name == "down" ? ScriptOp.Down : ScriptOp.Move;
                if (!Count(args, 2, ref error) || !Point(args, 0, out c.From, ref error)) return null;
                c.To = c.From;
                return c;
            case "up":
                c.Op = ScriptOp.Up;
                return Count(args, 0, ref error) ? c : null;
            case "drag":
                c.Op = ScriptOp.Drag;
                if (!Count(args, 5, ref error) || !Point(args, 0, out c.From, ref error) || !Point(args, 2, out c.To, ref error)
                    || !Seconds(args[4], out c.Seconds, ref error)) return null;
                return c;
            case "hold":
                c.Op = ScriptOp.Hold;
                if (!Count(args, 3, ref error) || !Point(args, 0, out c.From, ref error) || !Seconds(args[2], out c.Seconds, ref error)) return null;
                c.To = c.From;
                return c;
            case "key":
                c.Op = ScriptOp.Key;
                if (!Count(args, 1, ref error)) return null;
                if (!TryKey(args[0], out c.Key)) { error = $"unknown key '{args[0]}'"; return null; }
                return c;
            case "shot":
                c.Op = ScriptOp.Shot;
                if (rest.Length == 0) { error = "shot needs a file name"; return null; }
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "shot file must end in .png"; return null; }
                c.Text = rest;
                return c;
            case "expect-log":
                c.Op = ScriptOp.ExpectLog;
                if (rest.Length == 0) { error = "expect-log needs the text to look for"; return null; }
                c.Text = rest;
                return c;
            case "allow-error":
                c.Op = ScriptOp.AllowError;
                if (rest.Length == 0) { error = "allow-error needs the text of the error it allows"; return null; }
                c.Text = rest;
                return c;
            case "quit":
                c.Op = ScriptOp.Quit;
                return Count(args, 0, ref error) ? c : null;
            default:
                error = $"unknown command '{name}'";
                return null;
        }
    }

    static bool Count(string[] args, int n, ref string error)
    {
        if (args.Length == n) return true;
        error = $"expected {n} argument{(n == 1 ? "" : "s")}, got {args.Length}";
        return false;
    }

    static bool Number(string s, out float v, ref string error)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v)) return true;
        error = $"'{s}' is not a number";
        return false;
    }

    static bool Seconds(string s, out float v, ref string error)
    {
        if (!Number(s, out v, ref error)) return false;
        if (v >= 0f) return true;
        error = "seconds must be >= 0";
        return false;
    }

    static bool Point(string[] args, int at, out Vector2 p, ref string error)
    {
        p = default;
        if (!Number(args[at], out float x, ref error) || !Number(args[at + 1], out float y, ref error)) return false;
        p = new Vector2(x, y);
        return true;
    }

    /// <summary>Key names as in <see cref="Engine.Key"/> (any case); a single digit names its number key.</summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1 && name[0] >= '0' && name[0] <= '9') { key = Key.D0 + (name[0] - '0'); return true; }
        if (char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+') return false;
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    /// <summary>Frames a duration takes at the script's fixed 60 frames a second.</summary>
    public static int FramesFor(float seconds) => (int)MathF.Round(seconds * ScriptRunner.FramesPerSecond);
}
