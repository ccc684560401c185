using Engine;
using Engine.MonoGame;

namespace DollMakeover;

/// <summary>Builds the host from the options, registers the modules' scenes and runs the window until it closes.</summary>
public static class Launcher
{
    public const string DefaultScene = "demo";
    /// <summary>Exit code when the content folder lacks what the start scene needs.</summary>
    public const int ExitNoContent = 5;

    /// <summary>What the start-up work before the window produced: a host core ready to run, or the exit code to stop with.</summary>
    sealed class Prepared
    {
        public int? Exit;
        public HostCore Core;
        public string Scene;
        public ScriptParser.Result Script;
        public BenchTarget Screen;
        public string DataDir;
    }

    public static int Run(LaunchOptions o)
    {
        if (o.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }

        // Our own start-up (script, data folder, runtime, scenes, content check) needs neither the window nor the GL
        // device: it runs on a worker while this thread makes them, which takes longer.
        var preparing = Task.Run(() => Prepare(o));
        MonoGameHost made;
        try { made = new MonoGameHost(); }
        catch
        {
            // No window (no display): a start that would have stopped anyway keeps its own exit code.
            if (preparing.GetAwaiter().GetResult().Exit is int code) return code;
            throw;
        }
        using var host = made;
        var p = preparing.GetAwaiter().GetResult();
        if (p.Exit is int stop) return stop;
        host.Attach(p.Core);
        host.StartWith(p.Scene);
        if (p.Script != null)
        {
            var input = new FakeInput();
            host.UseScript(new ScriptRunner(host.Runtime, input, p.Script.Commands, p.DataDir), input);
        }
        if (o.BenchScene != null && p.Screen is not { DriverOnly: true }) new BenchmarkRunner(o.BenchScene, o.BenchSeconds, engineOnly: o.BenchEngineOnly).Attach(host);

        host.RunWindow();
        return host.ExitCode;
    }

    /// <summary>Everything before the window that touches no MonoGame state; runs on a worker thread.</summary>
    static Prepared Prepare(LaunchOptions o)
    {
        // Read here, off the main thread, so the first frame's log line does not pay for it.
        _ = StartupTrace.ProcessStart;
        ScriptParser.Result script = null;
        if (o.ScriptFile != null)
        {
            string text;
            try { text = File.ReadAllText(o.ScriptFile); }
            catch (Exception e) { Console.Error.WriteLine($"script: cannot read '{o.ScriptFile}': {e.Message}"); return Stop(ScriptRunner.ExitMalformed); }
            script = ScriptParser.Parse(text);
            if (!script.Ok) { Console.Error.WriteLine($"script: malformed: {script.Error}"); return Stop(ScriptRunner.ExitMalformed); }
        }

        var dataDir = Path.GetFullPath(DataFolder.Resolve(o.DataDir, Configs.APP_NAME, Configs.DATA_DIR_VARIABLE));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { Console.Error.WriteLine($"data folder '{dataDir}' cannot be created: {e.Message}"); return Stop(2); }

        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var modules = GameModules.All();
        // The content checks read files only: they run while the runtime is made.
        var problems = new Task<string>[modules.Length];
        for (int i = 0; i < modules.Length; i++)
        {
            var m = modules[i];
            problems[i] = Task.Run(() => m.ContentProblem(content));
        }
        StartupTrace.Mark("options");
        var core = HostCore.Create(new HostOptions
        {
            WindowWidth = o.WindowWidth,
            WindowHeight = o.WindowHeight,
            Title = Configs.APP_TITLE,
            AppName = Configs.APP_NAME,
            DataDirVariable = Configs.DATA_DIR_VARIABLE,
            DesignWidth = Configs.DESIGN_WIDTH,
            DesignHeight = Configs.DESIGN_HEIGHT,
            DataPath = dataDir,
            ContentRoot = content,
            FontsFolder = ContentPaths.FontsFolder(content),
            FixedClock = script != null || o.BenchScene != null,
            CountedSceneSteps = script != null,
            LogFile = Path.Combine(dataDir, "game.log"),
            IconFile = Path.Combine(content, "Icon", "Icon_256.png"),
            // A benchmark measures one size; a player's window comes back as it was left.
            RestoreWindow = !o.WindowGiven && o.BenchScene == null,
            CacheStaticRuns = !o.NoScreenCache,
            PartialRedraws = !o.NoPartialRedraw,
        });
        var rt = core.Runtime;
        rt.Log.Info($"Doll Makeover {rt.Application.Version}: data {dataDir}");

        // The design scene writes placements here; a player's published build has no sources and none is set.
        var sources = o.ContentSrc ?? DesignSources.FindAbove(AppContext.BaseDirectory);
        if (sources != null) rt.SetService(new DesignSources(sources));

        // A benchmark of a game screen starts the game as usual and lets its driver take it to the screen.
        var screen = o.BenchScene != null ? ScreenBench.Prepare(rt, o.BenchScene) : null;
        string wanted = screen != null ? o.Scene : o.BenchScene ?? o.Scene, start = null;
        int owner = -1;
        for (int i = 0; i < modules.Length; i++)
        {
            var m = modules[i];
            m.Register(rt);
            start ??= m.StartScene;
            if (owner < 0 && rt.Scenes.IndexOf(wanted ?? start ?? DefaultScene) >= 0) owner = i;
        }
        start = wanted ?? start ?? DefaultScene;
        if (rt.Scenes.IndexOf(start) < 0)
        {
            rt.Log.Error($"no scene named '{start}'");
            return Stop(2);
        }
        // Before the window opens: a build without its content stops here instead of drawing an empty lobby.
        var problem = owner >= 0 ? problems[owner].GetAwaiter().GetResult() : null;
        if (problem != null)
        {
            rt.Log.Error($"content: the game's content is missing or damaged in {content} ({problem}). "
                         + "Rebuild or republish the game (the Content folder must stay beside the program), or reinstall it.");
            return Stop(ExitNoContent);
        }
        if (owner >= 0) modules[owner].WhileWindowOpens(rt);
        StartupTrace.Mark("modules");
        return new Prepared { Core = core, Scene = start, Script = script, Screen = screen, DataDir = dataDir };
    }

    static Prepared Stop(int exitCode) => new() { Exit = exitCode };
}
