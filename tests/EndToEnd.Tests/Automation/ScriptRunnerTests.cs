/*
 * Runs scripts against a test host and checks what the game sees, frame by frame, and the exit
 * code at the end. Harness joins the parts: the runner writes to a FakeInput, the runtime reads
 * the same object, and one Seen is recorded per frame. On each turn BeforeFrame must come before
 * Host.Step, so that a command's input reaches the frame it belongs to. Screenshots use a fake
 * service and a loop of their own, because the answer has to arrive between frames.
 */
using Engine.MonoGame;
using TestKit;

namespace EndToEnd.Tests.Automation;

public sealed class ScriptRunnerTests
{
    /// <summary>What the game saw on one frame.</summary>
    record struct Seen(Vector2 Position, bool Held, bool Pressed, bool Released, bool F12);

    sealed class Harness : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly FakeInput Input = new();
        public readonly List<Seen> Frames = new();
        public ScriptRunner Runner;

        /// <summary>
        /// The runtime has to read this very FakeInput, since the runner gets the same object in
        /// Run; with another source the game would see none of the script's input.
        /// </summary>
        public Harness(int width, int height) { Host.Runtime.Screen.Resize(width, height); Host.Runtime.InputSource = Input; }

        /// <param name="afterFrame">Runs after each game frame with its number (the game logging, say).</param>
        public Harness Run(string script, int maxFrames = 10000, Action<int> afterFrame = null)
        {
            var parsed = ScriptParser.Parse(script);
            Assert.True(parsed.Ok, parsed.Error);
            Runner = new ScriptRunner(Host.Runtime, Input, parsed.Commands, Host.DataDir);
            for (int i = 0; i < maxFrames; i++)
            {
                // The finish check stands between BeforeFrame and Step, so a script that ends here
                // adds no frame. That is why "wait 0" counts 0 frames.
                Runner.BeforeFrame();
                if (Runner.IsFinished) break;
                Host.Step(ScriptRunner.FrameSeconds);
                // Called before the frame is added to the list, so the first frame has number 0.
                afterFrame?.Invoke(Frames.Count);
                var inp = Host.Runtime.Input;
                Frames.Add(new Seen(inp.PointerPosition, inp.PointerHeld, inp.PointerPressed, inp.PointerReleased, inp.KeyPressed(Key.F12)));
            }
            // Catches a script that used up maxFrames, which would otherwise look like a normal
            // end.
            Assert.True(Runner.IsFinished, "script did not finish");
            return this;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Design y runs down and screen y runs up. At 540 × 960 the scale is 0.5, so design y 0 lands
    /// on 960. In the letterboxed case x is 96 + 540 × 0.5333 = 384.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> TapMapping => new()
    {
        // Screen size, design point, expected screen point (origin bottom-left).
        { 540, 960, 540, 960, 270, 480 },
        { 540, 960, 0, 0, 0, 960 },
        { 1080, 1920, 1080, 1920, 1080, 0 },
        // Letterboxed: 1080 × 1920 fitted at 0.5333 and centred with 96 px bars left and right.
        { 768, 1024, 540, 960, 384, 512 },
        { 768, 1024, 0, 0, 96, 1024 },
    };

    [Theory, MemberData(nameof(TapMapping))]
    public void Tap_presses_at_the_design_point_mapped_to_the_screen_for_one_frame(int w, int h, float x, float y, float sx, float sy)
    {
        using var t = new Harness(w, h).Run($"tap {x} {y}");
        // A tap costs two frames, one with the press and one with the release.
        Assert.Equal(2, t.Frames.Count);
        Assert.True(t.Frames[0].Pressed && t.Frames[0].Held);
        Assert.True(t.Frames[1].Released && !t.Frames[1].Held);
        Assert.Equal(sx, t.Frames[0].Position.X, 2);
        Assert.Equal(sy, t.Frames[0].Position.Y, 2);
    }

    [Fact]
    public void Drag_moves_in_equal_steps_and_releases_at_the_end_point()
    {
        using var t = new Harness(1080, 1920).Run("drag 100 1000 700 400 0.1");
        // A down frame, 6 moving frames (0.1 s at 60 per second), an up frame.
        Assert.Equal(8, t.Frames.Count);
        Assert.True(t.Frames[0].Pressed);
        // The screen has the design size, so only y changes: 1920 - 1000 = 920.
        Assert.Equal(new Vector2(100, 920), t.Frames[0].Position);
        for (int i = 1; i <= 6; i++)
        {
            Assert.True(t.Frames[i].Held);
            // The drag covers 600 px each way in 6 frames, so 100 px a frame. Frame 6 is already
            // at the end point, and the release follows there on a frame of its own.
            Assert.Equal(100 + 100f * i, t.Frames[i].Position.X, 3);
            Assert.Equal(920 + 100f * i, t.Frames[i].Position.Y, 3);
        }
        Assert.True(t.Frames[7].Released);
        Assert.Equal(new Vector2(700, 1520), t.Frames[7].Position);
    }

    /// <summary>
    /// A hold of 2 s is a down frame, 120 waiting frames and an up frame: 122 in all, 121 of them
    /// held. In the last case expect-log and quit take no frame, and the wait after quit never
    /// runs.
    /// </summary>
    public static TheoryData<string, int, int> Durations => new()
    {
        // Script, frames run, frames with the pointer held.
        { "wait 0.5", 30, 0 },
        { "wait 0", 0, 0 },
        { "frames 7", 7, 0 },
        { "hold 10 10 2", 122, 121 },
        { "down 1 1\nmove 2 2\nmove 3 3\nup", 4, 3 },
        { "key F12", 1, 0 },
        { "expect-log Scene\nquit\nwait 5", 0, 0 },
    };

    [Theory, MemberData(nameof(Durations))]
    public void Commands_take_their_frames_at_a_fixed_60_per_second(string script, int frames, int held)
    {
        using var t = new Harness(1080, 1920);
        // Logged before the script starts, so expect-log must also find lines older than itself.
        t.Host.Log.Info("Scene loaded: 0 test");
        t.Run(script);
        Assert.Equal(frames, t.Frames.Count);
        Assert.Equal(held, t.Frames.Count(f => f.Held));
        Assert.Equal(ScriptRunner.ExitOk, t.Runner.ExitCode);
    }

    [Fact]
    public void Key_is_seen_by_the_game_on_exactly_one_frame()
    {
        using var t = new Harness(1080, 1920).Run("frames 2\nkey F12\nframes 2");
        // Frames 0 and 1 are the first wait, so the key falls on frame 2 and is gone again on
        // frame 3.
        Assert.Equal(new[] { false, false, true, false, false }, t.Frames.Select(f => f.F12).ToArray());
    }

    /// <summary>
    /// The shot fails because Harness registers no screenshot service.
    /// </summary>
    public static TheoryData<string, int, string> Endings => new()
    {
        { "frames 1\nquit", ScriptRunner.ExitOk, "script: quit" },
        { "frames 1", ScriptRunner.ExitOk, "script: end of script" },
        { "expect-log never said\nquit", ScriptRunner.ExitCommandFailed, "script: failed at line 1 (expect-log never said)" },
        { "shot a.png\nquit", ScriptRunner.ExitCommandFailed, "no screenshot service" },
    };

    [Theory, MemberData(nameof(Endings))]
    public void Script_ends_with_the_exit_code_of_its_outcome(string script, int code, string logged)
    {
        using var t = new Harness(1080, 1920).Run(script);
        Assert.Equal(code, t.Runner.ExitCode);
        Assert.True(t.Host.Log.Contains(logged), string.Join("\n", t.Host.Log.Lines));
    }

    [Fact]
    public void Failed_command_stops_the_script_before_the_next_command()
    {
        using var t = new Harness(1080, 1920).Run("expect-log missing\ntap 1 1\nquit");
        // No frame ran, so expect-log judges the log at once and does not wait for the text to
        // appear.
        Assert.Empty(t.Frames);
        Assert.False(t.Host.Log.Contains("script: tap 1 1"));
    }

    [Fact]
    public void Logged_exception_turns_a_clean_quit_into_a_failure()
    {
        using var t = new Harness(1080, 1920);
        // Logged before the runner exists, yet it still has to count against the run.
        t.Host.Log.Exception(new InvalidOperationException("boom"), "a component");
        t.Run("frames 1\nquit");
        Assert.Equal(ScriptRunner.ExitExceptions, t.Runner.ExitCode);
    }

    public static TheoryData<string, int> ErrorCases => new()
    {
        // The game logs "[error] Item Hair_9: variant 3 is not one of its 1 looks" on the second frame.
        { "frames 3\nquit", ScriptRunner.ExitUnexpectedError },
        { "allow-error variant 3 is not\nframes 3\nquit", ScriptRunner.ExitOk },
        // Wherever it stands in the script, and even when the error came before the line was reached.
        { "frames 3\nallow-error Hair_9\nquit", ScriptRunner.ExitOk },
        { "allow-error Hair_10\nframes 3\nquit", ScriptRunner.ExitUnexpectedError },
        // A failed command keeps its own code.
        { "frames 3\nexpect-log never said", ScriptRunner.ExitCommandFailed },
    };

    [Theory, MemberData(nameof(ErrorCases))]
    public void Error_line_the_script_does_not_allow_fails_a_clean_run(string script, int code)
    {
        using var t = new Harness(1080, 1920);
        t.Run(script, afterFrame: f =>
        {
            // Frame numbers start at 0, so this is the second frame. The other frames log
            // warnings, which must leave the exit code alone.
            if (f == 1) t.Host.Log.Error("Item Hair_9: variant 3 is not one of its 1 looks; showing look 0");
            else t.Host.Log.Warning("a warning is never a failure");
        });
        Assert.Equal(code, t.Runner.ExitCode);
        if (code == ScriptRunner.ExitUnexpectedError)
            Assert.True(t.Host.Log.Contains("1 error line(s) were logged that no allow-error allows, the first: Item Hair_9"),
                        string.Join("\n", t.Host.Log.Lines));
    }

    /// <summary>
    /// Stands in for the host's screenshot service: Capture only notes the request, and AfterFrame
    /// answers it if Answer is true. With false the callback never comes, which drives the runner
    /// into its time-out.
    /// </summary>
    sealed class Shots : IScreenshotService
    {
        public readonly bool Answer;
        public string Asked;
        /// <summary>
        /// Cleared before it is called, so one request is answered once and a new request made from
        /// the callback is not lost.
        /// </summary>
        Action<string> _pending;
        public Shots(bool answer) { Answer = answer; }
        public void Capture(string path, Action<string> done) { Asked = path; _pending = done; }
        /// <summary>The host answers after the frame it draws.</summary>
        public void AfterFrame() { if (Answer && _pending != null) { var d = _pending; _pending = null; d(Asked); } }
    }

    public static TheoryData<bool, int, int> ShotCases => new()
    {
        // Saved after the next frame: one frame, then the script goes on; never saved: fails after 30 frames.
        { true, ScriptRunner.ExitOk, 1 },
        { false, ScriptRunner.ExitCommandFailed, 30 },
    };

    [Theory, MemberData(nameof(ShotCases))]
    public void Shot_waits_for_the_frame_to_be_saved(bool saves, int code, int frames)
    {
        using var t = new Harness(1080, 1920);
        var shots = new Shots(saves);
        // With the service registered, the shot can get past the "no screenshot service" failure
        // seen in Endings.
        t.Host.Runtime.SetService<IScreenshotService>(shots);
        var parsed = ScriptParser.Parse("shot sub/one.png\nquit");
        var runner = new ScriptRunner(t.Host.Runtime, t.Input, parsed.Commands, t.Host.DataDir);
        int n = 0;
        // The limit lies well above the 30 frames after which an unanswered shot fails, so it only
        // stops a runner that hangs.
        while (n < 100)
        {
            // BeforeFrame asks for the shot, Step runs the frame, AfterFrame reports it saved, and
            // the next BeforeFrame can go on to quit. That makes one frame for a saved shot.
            runner.BeforeFrame();
            if (runner.IsFinished) break;
            t.Host.Step(ScriptRunner.FrameSeconds);
            shots.AfterFrame();
            n++;
        }
        Assert.Equal(code, runner.ExitCode);
        Assert.Equal(frames, n);
        // The script's relative path is resolved against the data folder given to the runner.
        Assert.Equal(Path.Combine(t.Host.DataDir, "sub/one.png"), shots.Asked);
    }
}
