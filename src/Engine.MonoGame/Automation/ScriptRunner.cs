namespace Engine.MonoGame;

/// <summary>
/// Drives a runtime from a parsed script, one frame at a time: the host calls <see cref="BeforeFrame"/> before each
/// <see cref="Runtime.Step"/> (with a fixed 1/60 s) and stops when <see cref="IsFinished"/>. Each command is logged
/// as it starts ("script: tap 540 960"). Input commands take the frames they need: tap is a down frame and an up
/// frame; down, move, hover, up and key one frame each; pad a press frame and a release frame (or one frame for
/// down/up); stick its seconds and a rest frame; drag a down frame, its moving frames and an up frame.
/// </summary>
public sealed class ScriptRunner
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;
    /// <summary>Frames a shot may take to be saved before the command fails.</summary>
    public const int ShotFrames = 30;

    /// <summary>Exit codes: quit with no exception logged, a command failed, the script is malformed, exceptions were
    /// logged, an [error] line was logged that no allow-error line of the script allows.</summary>
    public const int ExitOk = 0, ExitCommandFailed = 1, ExitMalformed = 2, ExitExceptions = 3, ExitUnexpectedError = 4;

    readonly Runtime _rt;
    readonly FakeInput _input;
    readonly IReadOnlyList<ScriptCommand> _commands;
    readonly string _dataDir;
    readonly IEnumerator _run;
    readonly List<string> _allowed = new();
    readonly List<string> _errors = new();
    readonly Action<LogLevel, string> _errorSink;

    public bool IsFinished { get; private set; }
    public int ExitCode { get; private set; }

    public ScriptRunner(Runtime runtime, FakeInput input, IReadOnlyList<ScriptCommand> commands, string dataDir)
    {
        _rt = runtime; _input = input; _commands = commands; _dataDir = dataDir;
        _run = Run();
        // allow-error applies to the whole run wherever it stands: an error may come before the line is reached.
        foreach (var c in commands) if (c.Op == ScriptOp.AllowError) _allowed.Add(c.Text);
        _errorSink = (level, line) =>
        {
            if (level != LogLevel.Error || line.StartsWith("script: ", StringComparison.Ordinal)) return;
            lock (_errors) _errors.Add(line);
        };
        runtime.Log.AddSink(_errorSink);
    }

    /// <summary>A runner that fails at once with a malformed script.</summary>
    public static ScriptRunner Malformed(Runtime runtime, string error)
    {
        var r = new ScriptRunner(runtime, new FakeInput(), Array.Empty<ScriptCommand>(), "");
        runtime.Log.Error($"script: malformed: {error}");
        r.Finish(ExitMalformed);
        return r;
    }

    /// <summary>Sets the pointer and keys for the coming frame; finishes when the script ends or fails.</summary>
    public void BeforeFrame()
    {
        if (IsFinished) return;
        if (!_run.MoveNext() && !IsFinished)
        {
            _rt.Log.Info("script: end of script");
            Finish(ExitOk);
        }
    }

    IEnumerator Run()
    {
        foreach (var c in _commands)
        {
            _rt.Log.Info("script: " + c.Source);
            switch (c.Op)
            {
                case ScriptOp.Wait:
                    for (int i = ScriptParser.FramesFor(c.Seconds); i > 0; i--) yield return null;
                    break;
                case ScriptOp.Frames:
                    for (int i = c.Frames; i > 0; i--) yield return null;
                    break;
                case ScriptOp.Tap:
                    _input.Press(Screen(c.From)); yield return null;
                    _input.Release(); yield return null;
                    break;
                case ScriptOp.Down:
                    _input.Press(Screen(c.From)); yield return null;
                    break;
                case ScriptOp.Move:
                    _input.MoveTo(Screen(c.From)); yield return null;
                    break;
                case ScriptOp.Up:
                    _input.Release(); yield return null;
                    break;
                case ScriptOp.Drag:
                {
                    _input.Press(Screen(c.From)); yield return null;
                    int n = Math.Max(1, ScriptParser.FramesFor(c.Seconds));
                    for (int i = 1; i <= n; i++)
                    {
                        _input.MoveTo(Screen(Vector2.Lerp(c.From, c.To, i / (float)n)));
                        yield return null;
                    }
                    _input.Release(); yield return null;
                    break;
                }
                case ScriptOp.Hold:
                    _input.Press(Screen(c.From)); yield return null;
                    for (int i = ScriptParser.FramesFor(c.Seconds); i > 0; i--) yield return null;
                    _input.Release(); yield return null;
                    break;
                case ScriptOp.Key:
                    _input.Tap(c.Key, c.Modifiers); yield return null;
                    break;
                case ScriptOp.Hover:
                    _input.MoveTo(Screen(c.From)); yield return null;
                    break;
                case ScriptOp.Pad:
                    if (c.PadAction == PadAction.Up) { _input.HoldPad(c.Pad, false); yield return null; break; }
                    _input.HoldPad(c.Pad, true); yield return null;
                    if (c.PadAction == PadAction.Press) { _input.HoldPad(c.Pad, false); yield return null; }
                    break;
                case ScriptOp.Stick:
                {
                    // Y up on the stick, as on a real pad.
                    _input.LeftStick = c.From;
                    for (int i = Math.Max(1, ScriptParser.FramesFor(c.Seconds)); i > 0; i--) yield return null;
                    _input.LeftStick = Vector2.Zero;
                    yield return null;
                    break;
                }
                case ScriptOp.Shot:
                {
                    var shots = _rt.GetService<IScreenshotService>();
                    if (shots == null) { Fail(c, "no screenshot service"); yield break; }
                    var path = Path.IsPathRooted(c.Text) ? c.Text : Path.Combine(_dataDir, c.Text);
                    bool done = false;
                    string? saved = null;
                    shots.Capture(path, p => { done = true; saved = p; });
                    for (int i = 0; i < ShotFrames && !done; i++) yield return null;
                    if (!done || saved == null) { Fail(c, $"screenshot {path} was not saved"); yield break; }
                    break;
                }
                case ScriptOp.ExpectLog:
                    if (!GameLogged(c.Text)) { Fail(c, $"no log line contains \"{c.Text}\""); yield break; }
                    break;
                case ScriptOp.AllowError:
                    break;
                case ScriptOp.Quit:
                    Finish(ExitOk);
                    yield break;
            }
        }
    }

    /// <summary>Whether the game logged <paramref name="text"/>; the runner's own lines (which echo it) do not count.</summary>
    bool GameLogged(string text)
    {
        foreach (var line in _rt.Log.Lines)
            if (!line.StartsWith("script: ", StringComparison.Ordinal) && line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    string? FirstUnexpectedError(out int count)
    {
        string? first = null;
        count = 0;
        lock (_errors)
            foreach (var line in _errors)
            {
                bool allowed = false;
                foreach (var a in _allowed) if (line.Contains(a, StringComparison.Ordinal)) { allowed = true; break; }
                if (allowed) continue;
                count++;
                first ??= line;
            }
        return first;
    }

    Vector2 Screen(Vector2 design) => _rt.Screen.DesignToScreen(design);

    void Fail(ScriptCommand c, string reason)
    {
        _rt.Log.Error($"script: failed at line {c.Line} ({c.Source}): {reason}");
        Finish(ExitCommandFailed);
    }

    void Finish(int code)
    {
        if (IsFinished) return;
        IsFinished = true;
        _rt.Log.RemoveSink(_errorSink);
        int exceptions = _rt.Log.ExceptionCount;
        if (code == ExitOk && exceptions > 0)
        {
            _rt.Log.Error($"script: {exceptions} exception(s) were logged");
            code = ExitExceptions;
        }
        int count = 0;
        var unexpected = code == ExitOk ? FirstUnexpectedError(out count) : null;
        if (unexpected != null)
        {
            _rt.Log.Error($"script: {count} error line(s) were logged that no allow-error allows, the first: {unexpected}");
            code = ExitUnexpectedError;
        }
        ExitCode = code;
        _rt.Log.Info($"script: finished with exit code {code}");
    }
}
