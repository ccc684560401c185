using Engine;
using Engine.MonoGame;

namespace DollMakeover;

/// <summary>Builds the host from the options, registers the modules' scenes and runs the window until it closes.</summary>
public static class Launcher
{
    public const string DefaultScene = "demo";
    /// <summary>Exit code when the content folder lacks what the start scene needs.</summary>
    public const int ExitNoContent = 5;

    public static int Run(LaunchOptions o)
    {
        if (o.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }

        ScriptParser.Result script = null;
        if (o.ScriptFile != null)
        {
            string text;
            try { text = File.ReadAllText(o.ScriptFile); }
            catch (Exception e) { Console.Error.WriteLine($"script: cannot read '{o.ScriptFile}': {e.Message}"); return ScriptRunner.ExitMalformed; }
            script = ScriptParser.Parse(text);
            if (!script.Ok) { Console.Error.WriteLine($"script: malformed: {script.Error}"); return ScriptRunner.ExitMalformed; }
        }

        var dataDir = Path.GetFullPath(DataFolder.Resolve(o.DataDir, Configs.APP_NAME, Configs.DATA_DIR_VARIABLE));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { Console.Error.WriteLine($"data folder '{dataDir}' cannot be created: {e.Message}"); return 2; }

        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var modules = GameModules.All();
        // The content checks read files only: they run while the window and the runtime are made.
        var problems = new Task<string>[modules.Length];
        for (int i = 0; i < modules.Length; i++)
        {
            var m = modules[i];
            problems[i] = Task.Run(() => m.ContentProblem(content));
        }
        StartupTrace.Mark("options");
        using var host = new MonoGameHost(new HostOptions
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
        });
        StartupTrace.Mark("host");
        var rt = host.Runtime;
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
            return 2;
        }
        // Before the window opens: a build without its content stops here instead of drawing an empty lobby.
        var problem = owner >= 0 ? problems[owner].GetAwaiter().GetResult() : null;
        if (problem != null)
        {
            rt.Log.Error($"content: the game's content is missing or damaged in {content} ({problem}). "
                         + "Rebuild or republish the game (the Content folder must stay beside the program), or reinstall it.");
            return ExitNoContent;
        }
        if (owner >= 0) modules[owner].WhileWindowOpens(rt);
        host.StartWith(start);
        StartupTrace.Mark("modules");

        if (script != null)
        {
            var input = new FakeInput();
            host.UseScript(new ScriptRunner(rt, input, script.Commands, dataDir), input);
        }
        if (o.BenchScene != null && screen is not { DriverOnly: true }) new BenchmarkRunner(o.BenchScene, o.BenchSeconds).Attach(host);

        host.Run();
        return host.ExitCode;
    }
}
