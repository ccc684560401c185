/*
 * Turns the text of an automation script into the list of commands that ScriptRunner plays frame
 * by frame. Parse cuts the text into lines and hands each to ParseLine, which picks a case by the
 * first word and checks the arguments with the small helpers below it. A helper reports a problem
 * by returning false with the error text set; ParseLine then returns null, and Parse gives up at
 * that line. Everything is checked before the first frame runs, and no state is kept between
 * calls.
 */
using System.Globalization;

namespace Engine.MonoGame;

/// <summary>
/// Each value needs a case in ParseLine and one in ScriptRunner.Run, whose switch has no default:
/// an op without a case there would be logged and then do nothing.
/// </summary>
public enum ScriptOp { Wait, Frames, Tap, Down, Move, Up, Drag, Hold, Key, Shot, ExpectLog, AllowError, Quit, Hover, Pad, Stick }

/// <summary>What a <c>pad</c> line does with its button: a one-frame press, or holding it down until released.</summary>
public enum PadAction { Press, Down, Up }

/// <summary>One line of an automation script. Points are on the runtime's design canvas (origin top-left, Y down).</summary>
public sealed class ScriptCommand
{
    /// <summary>
    /// Counted from 1 with blank and comment lines included, so it matches what a text editor
    /// shows.
    /// </summary>
    public int Line;
    public ScriptOp Op;
    /// <summary>The line as written (trimmed), for the log.</summary>
    public required string Source;
    /// <summary>
    /// Commands with a single point set To equal to From, except stick, where From is the
    /// deflection (-1..1 on each axis, not a canvas point) and To stays zero.
    /// </summary>
    public Vector2 From, To;
    /// <summary>
    /// Never negative after parsing; the runner turns it into whole frames with FramesFor.
    /// </summary>
    public float Seconds;
    public int Frames;
    public Key Key;
    /// <summary>Modifiers of a key chord (Ctrl+Z).</summary>
    public KeyModifiers Modifiers;
    public PadButton Pad;
    public PadAction PadAction;
    /// <summary>Shot file, expected log text or allowed error text; empty for the other commands.</summary>
    public string Text = "";
}

/// <summary>Parses automation scripts: one command a line, blank lines and # comments ignored.</summary>
public static class ScriptParser
{
    public sealed class Result
    {
        public readonly List<ScriptCommand> Commands = new();
        /// <summary>"line N: reason" for the first malformed line, or null.</summary>
        public string? Error;
        /// <summary>
        /// Lets the compiler treat Error as non-null once Ok has been tested and found false.
        /// </summary>
        [MemberNotNullWhen(false, nameof(Error))]
        public bool Ok => Error == null;
    }

    public static Result Parse(string? text)
    {
        var r = new Result();
        // Null text counts as an empty script, which parses as Ok with no commands.
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Only a # that starts the line makes a comment: "tap 1 2 # x" fails with "expected 2
            // arguments, got 4".
            if (line.Length == 0 || line[0] == '#') continue;
            var cmd = ParseLine(line, i + 1, out var error);
            // The commands already read are dropped, so a caller cannot run the first half of a
            // malformed script.
            if (cmd == null) { r.Error = $"line {i + 1}: {error} in \"{line}\""; r.Commands.Clear(); return r; }
            r.Commands.Add(cmd);
        }
        return r;
    }

    static ScriptCommand? ParseLine(string line, int number, out string? error)
    {
        error = null;
        int space = line.IndexOfAny(new[] { ' ', '\t' });
        string name = (space < 0 ? line : line[..space]).ToLowerInvariant();
        // Kept beside args because file names and log texts may contain spaces: args would split
        // them and lose runs of blanks.
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var c = new ScriptCommand { Line = number, Source = line };
        switch (name)
        {
            case "wait":
                c.Op = ScriptOp.Wait;
                // Count has to come first: the && and || chains stop there, so args is not indexed
                // past its end.
                if (!Count(args, 1, ref error) || !Seconds(args[0], out c.Seconds, ref error)) return null;
                return c;
            case "frames":
                c.Op = ScriptOp.Frames;
                if (!Count(args, 1, ref error)) return null;
                // NumberStyles.None takes digits only, so "-1", "+5" and "1.5" fail here, as does
                // a number too big for an int. 0 is accepted and takes no frame.
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out c.Frames))
                { error = "frame count must be a whole number >= 0"; return null; }
                return c;
            case "tap":
            case "down":
            case "move":
                c.Op = name == "tap" ? ScriptOp.Tap : name == "down" ? ScriptOp.Down : ScriptOp.Move;
                if (!Count(args, 2, ref error) || !Point(args, 0, out c.From, ref error)) return null;
                c.To = c.From;
                return c;
            case "up":
                c.Op = ScriptOp.Up;
                return Count(args, 0, ref error) ? c : null;
            case "drag":
                c.Op = ScriptOp.Drag;
                // "drag 100 200 300 200 0.5" gives From (100, 200), To (300, 200) and 0.5 s, which
                // the runner spreads over 30 moving frames.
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
                if (!TryChord(args[0], out c.Key, out c.Modifiers)) { error = $"unknown key '{args[0]}'"; return null; }
                return c;
            case "hover":
                c.Op = ScriptOp.Hover;
                if (!Count(args, 2, ref error) || !Point(args, 0, out c.From, ref error)) return null;
                c.To = c.From;
                return c;
            case "pad":
                c.Op = ScriptOp.Pad;
                if (args.Length is < 1 or > 2) { error = $"expected 1 or 2 arguments, got {args.Length}"; return null; }
                if (!TryPad(args[0], out c.Pad)) { error = $"unknown pad button '{args[0]}'"; return null; }
                c.PadAction = PadAction.Press;
                if (args.Length == 2)
                {
                    // The action is read by position, so "pad down down" holds the D-pad's down
                    // button.
                    var a = args[1].ToLowerInvariant();
                    if (a == "down") c.PadAction = PadAction.Down;
                    else if (a == "up") c.PadAction = PadAction.Up;
                    else { error = $"pad action must be down or up, not '{args[1]}'"; return null; }
                }
                return c;
            case "stick":
                c.Op = ScriptOp.Stick;
                if (!Count(args, 3, ref error) || !Point(args, 0, out c.From, ref error) || !Seconds(args[2], out c.Seconds, ref error)) return null;
                // The axes are checked separately, so "1 1" passes although its length is above 1.
                if (MathF.Abs(c.From.X) > 1f || MathF.Abs(c.From.Y) > 1f) { error = "stick deflection must lie in -1..1"; return null; }
                return c;
            case "shot":
                c.Op = ScriptOp.Shot;
                if (rest.Length == 0) { error = "shot needs a file name"; return null; }
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "shot file must end in .png"; return null; }
                c.Text = rest;
                return c;
            case "expect-log":
                c.Op = ScriptOp.ExpectLog;
                // An empty text is contained in every log line, so the expectation would check
                // nothing.
                if (rest.Length == 0) { error = "expect-log needs the text to look for"; return null; }
                c.Text = rest;
                return c;
            case "allow-error":
                c.Op = ScriptOp.AllowError;
                // An empty text would match every error line and so allow them all.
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

    static bool Count(string[] args, int n, ref string? error)
    {
        if (args.Length == n) return true;
        error = $"expected {n} argument{(n == 1 ? "" : "s")}, got {args.Length}";
        return false;
    }

    static bool Number(string s, out float v, ref string? error)
    {
        // The invariant culture keeps '.' as the decimal point on any machine. IsFinite turns away
        // NaN and infinity, which would otherwise reach pointer positions and frame counts.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v)) return true;
        error = $"'{s}' is not a number";
        return false;
    }

    static bool Seconds(string s, out float v, ref string? error)
    {
        if (!Number(s, out v, ref error)) return false;
        if (v >= 0f) return true;
        error = "seconds must be >= 0";
        return false;
    }

    /// <summary>
    /// Reads args[at] and args[at + 1], so the caller must have checked the argument count.
    /// </summary>
    static bool Point(string[] args, int at, out Vector2 p, ref string? error)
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
        // Handled before the enum lookup, which would read "5" as the member whose value is 5; the
        // sum relies on D0 to D9 being consecutive.
        if (name.Length == 1 && name[0] >= '0' && name[0] <= '9') { key = Key.D0 + (name[0] - '0'); return true; }
        // Enum.TryParse also accepts numeric text, so "13" or "-1" would pick a key by its
        // underlying value.
        if (char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+') return false;
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    /// <summary>A key with optional modifiers joined by '+': "Z", "Ctrl+Z", "Shift+Tab", "Ctrl+Shift+Z".</summary>
    public static bool TryChord(string text, out Key key, out KeyModifiers mods)
    {
        key = Key.None;
        mods = KeyModifiers.None;
        if (string.IsNullOrEmpty(text)) return false;
        // The last part is the key and those before it are modifiers. "Ctrl+" leaves an empty last
        // part, which TryKey refuses.
        var parts = text.Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "ctrl": case "control": mods |= KeyModifiers.Ctrl; break;
                case "shift": mods |= KeyModifiers.Shift; break;
                case "alt": mods |= KeyModifiers.Alt; break;
                default: return false;
            }
        }
        return TryKey(parts[^1], out key);
    }

    /// <summary>Pad button names as in <see cref="PadButton"/> (any case), plus LB, RB, Up, Down, Left, Right.</summary>
    public static bool TryPad(string name, out PadButton b)
    {
        // An out parameter needs a value on every path; after a false return b means nothing.
        b = PadButton.A;
        switch ((name ?? "").ToLowerInvariant())
        {
            case "lb": b = PadButton.LeftShoulder; return true;
            case "rb": b = PadButton.RightShoulder; return true;
            case "up": b = PadButton.DPadUp; return true;
            case "down": b = PadButton.DPadDown; return true;
            case "left": b = PadButton.DPadLeft; return true;
            case "right": b = PadButton.DPadRight; return true;
        }
        // Numeric text is refused for the same reason as in TryKey.
        if (string.IsNullOrEmpty(name) || char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+') return false;
        return Enum.TryParse(name, true, out b) && Enum.IsDefined(b);
    }

    /// <summary>Frames a duration takes at the script's fixed 60 frames a second.</summary>
    public static int FramesFor(float seconds) => (int)MathF.Round(seconds * ScriptRunner.FramesPerSecond);
}
