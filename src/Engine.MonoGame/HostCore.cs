namespace Engine.MonoGame;

/// <summary>
/// Everything a host owns besides its window and GL device: the log, the runtime and the input, sound and
/// screenshot adapters. Making it touches no MonoGame state, so a launcher can make it (and register its scenes on
/// the runtime) on a worker thread while the main thread creates the window; <see cref="MonoGameHost.Attach"/>
/// then takes it over on the main thread.
/// </summary>
public sealed class HostCore
{
    /// <summary>Build steps a frame in a scripted run (about the work a timed frame does on this machine).</summary>
    const int ScriptedStepsPerFrame = 6;

    public HostOptions Options { get; }
    public Runtime Runtime { get; }
    public Log Log => Runtime.Log;
    internal HostInput Input { get; } = new();
    internal MonoGameAudioDevice Audio { get; }
    internal ScreenshotService Shots { get; }

    HostCore(HostOptions options)
    {
        Options = options;
        var log = new Log();
        if (options.LogFile != null) log.AddFileSink(options.LogFile);
        // Opened by the host once the window exists.
        Audio = new MonoGameAudioDevice(log);
        Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = options.DataPath,
            ContentRoot = options.ContentRoot,
            AppName = options.AppName,
            DataDirVariable = options.DataDirVariable,
            DesignWidth = options.DesignWidth,
            DesignHeight = options.DesignHeight,
            Log = log,
            InputSource = Input,
            AudioDevice = Audio,
        });
        Shots = new ScreenshotService(log);
        Runtime.SetService<IScreenshotService>(Shots);
        if (options.CountedSceneSteps) Runtime.Scenes.CountSteps(ScriptedStepsPerFrame);
        Runtime.Rendering.CacheStaticRuns = options.CacheStaticRuns;
        Runtime.Rendering.PartialRedraws = options.PartialRedraws;
        // The file write and its sync take milliseconds a frame cannot spare.
        Runtime.Prefs.WritesInBackground = true;
    }

    /// <summary>Makes the core on the calling thread (the runtime is that thread's current one until attached).</summary>
    public static HostCore Create(HostOptions? options)
    {
        var core = new HostCore(options ?? new HostOptions());
        StartupTrace.Mark("runtime");
        return core;
    }
}
