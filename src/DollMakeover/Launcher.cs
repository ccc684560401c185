using Engine;
using Engine.MonoGame;

namespace DollMakeover;

/// <summary>Builds the host from the options, registers the modules' scenes and runs the window until it closes.</summary>
public static class Launcher
{
    public const string DefaultScene = "demo";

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

        var dataDir = Path.GetFullPath(DataFolder.Resolve(o.DataDir));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { Console.Error.WriteLine($"data folder '{dataDir}' cannot be created: {e.Message}"); return 2; }

        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        using var host = new MonoGameHost(new HostOptions
        {
            WindowWidth = o.WindowWidth,
            WindowHeight = o.WindowHeight,
            DataPath = dataDir,
            ContentRoot = content,
            FontsFolder = ContentPaths.FontsFolder(content),
            FixedClock = script != null || o.BenchScene != null,
            LogFile = Path.Combine(dataDir, "game.log"),
        });
        var rt = host.Runtime;
        rt.Log.Info($"Doll Makeover {rt.Application.Version}: data {dataDir}");

        var modules = GameModules.All();
        string start = null;
        foreach (var m in modules)
        {
            m.Register(rt);
            start ??= m.StartScene;
        }
        // A benchmark of a game screen starts the game as usual and lets its driver take it to the screen.
        BenchTarget screen = null;
        if (o.BenchScene != null && rt.Scenes.IndexOf(o.BenchScene) < 0)
        {
            screen = ScreenBench.Prepare(rt, o.BenchScene);
            if (screen != null) start = o.Scene ?? start;
        }
        start = screen != null ? start : o.BenchScene ?? o.Scene ?? start ?? DefaultScene;
        if (rt.Scenes.IndexOf(start) < 0)
        {
            rt.Log.Error($"no scene named '{start}'");
            return 2;
        }
        host.StartWith(start);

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
