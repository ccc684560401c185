namespace Engine.MonoGame;

/// <summary>How the launcher wants the window and the clock.</summary>
public sealed class HostOptions
{
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>The window's title (none: <see cref="AppName"/>).</summary>
    public string? Title;
    /// <summary>The game's name, environment variable and design canvas, handed on to <see cref="RuntimeOptions"/>.</summary>
    public string? AppName;
    public string? DataDirVariable;
    public float DesignWidth, DesignHeight;
    public string? DataPath;
    public string? ContentRoot;
    /// <summary>Folder whose .ttf files make the game's font.</summary>
    public string? FontsFolder;
    /// <summary>Every frame advances exactly 1/60 s and frames run as fast as they draw (scripts, benchmarks).</summary>
    public bool FixedClock;
    /// <summary>
    /// Scenes built in steps take a fixed number of steps a frame instead of a time budget, and do not wait for
    /// their pictures: a script sees the same frames on a fast machine and a busy one.
    /// </summary>
    public bool CountedSceneSteps;
    public string? LogFile;
    /// <summary>PNG the window shows as its icon.</summary>
    public string? IconFile;
    /// <summary>Open at the size, place and full-screen state the window had when it last closed (false when the size was asked for).</summary>
    public bool RestoreWindow;
    /// <summary>
    /// Draw the screen's unchanging bottom layers once and show them as one picture (llvmpipe fills every pixel of
    /// every layer on the CPU). Off only to compare pictures or costs with the plain path.
    /// </summary>
    public bool CacheStaticRuns = true;
    /// <summary>Mask materials redraw only what a stroke changed; off only to compare pictures or costs.</summary>
    public bool PartialRedraws = true;
}
