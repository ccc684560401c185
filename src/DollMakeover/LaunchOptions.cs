/*
 * Turns the argument array into a LaunchOptions that Launcher reads to set up the run. Parse walks
 * the arguments once from left to right and stops at the first problem, returning null and a
 * message. Checks that involve two options wait until the loop is over, so the order of options
 * does not matter. When an option is repeated, the last value wins.
 */
using System.Globalization;

namespace DollMakeover;

/// <summary>The launcher's command line.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: DollMakeover [--data-dir DIR] [--scene NAME] [--script FILE] [--bench SCENE SECONDS [--bench-engine-only]] [--window WxH] [--content-src DIR] [--no-screen-cache] [--no-partial-redraw]";

    public string DataDir;
    /// <summary>
    /// Null leaves the choice to the modules' start scenes.
    /// </summary>
    public string Scene;
    public string ScriptFile;
    /// <summary>
    /// Null means no benchmark. A benchmark or a script makes Launcher run on a fixed clock, and a
    /// benchmark also ignores the remembered window size.
    /// </summary>
    public string BenchScene;
    /// <summary>The content sources the design scene writes placements into (found above the program when not given).</summary>
    public string ContentSrc;
    /// <summary>
    /// Finite and above 0 after a successful Parse with --bench; otherwise it stays 0.
    /// </summary>
    public double BenchSeconds;
    /// <summary>--bench-engine-only: every measured frame drawn by the engine, as in play (no raw SpriteBatch frames).</summary>
    public bool BenchEngineOnly;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>--window was given: it wins over the size remembered from the last run.</summary>
    public bool WindowGiven;
    /// <summary>
    /// Parse carries on after seeing --help, so a bad option beside it still gives an error instead
    /// of the usage text.
    /// </summary>
    public bool Help;
    /// <summary>--no-screen-cache: every layer drawn every frame (to compare pictures and costs).</summary>
    public bool NoScreenCache;
    /// <summary>--no-partial-redraw: a painted mask's picture redrawn whole after each stroke (to compare pictures and costs).</summary>
    public bool NoPartialRedraw;
    /// <summary>Hidden crash-test mode: save to this folder in a loop, no window.</summary>
    public string SaveStressDir;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LaunchOptions Parse(string[] args, out string error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument as a value and moves i past it, so the loop does not
            // read it as an option. At the end of the array, or before something starting with
            // "--", it returns null and leaves i alone: "--scene --help" reports a missing scene
            // name. A single dash is accepted as the start of a value.
            string Next()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir":
                    if ((o.DataDir = Next()) == null) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--scene":
                    if ((o.Scene = Next()) == null) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--script":
                    if ((o.ScriptFile = Next()) == null) { error = "--script needs a file"; return null; }
                    break;
                case "--bench":
                {
                    o.BenchScene = Next();
                    var s = Next();
                    if (o.BenchScene == null || s == null) { error = "--bench needs a scene and a number of seconds"; return null; }
                    // The invariant culture reads "2.5" the same on every system. NaN would slip
                    // through the <= 0 comparison, so IsFinite has to reject it, along with
                    // infinity.
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out o.BenchSeconds)
                        || !double.IsFinite(o.BenchSeconds) || o.BenchSeconds <= 0)
                    { error = $"--bench seconds must be a number > 0, not '{s}'"; return null; }
                    break;
                }
                case "--window":
                {
                    var s = Next();
                    // TryParseSize cannot take null, so the missing value is caught first.
                    // WindowGiven is set only once the size is valid.
                    if (s == null || !TryParseSize(s, out o.WindowWidth, out o.WindowHeight))
                    { error = $"--window needs WIDTHxHEIGHT between 64 and 8192, not '{s}'"; return null; }
                    o.WindowGiven = true;
                    break;
                }
                case "--content-src":
                    if ((o.ContentSrc = Next()) == null) { error = "--content-src needs a folder"; return null; }
                    // Checked here so that a wrong folder stops the launch with a message before
                    // any start-up work begins.
                    if (!Directory.Exists(Path.Combine(o.ContentSrc, "items"))) { error = $"--content-src '{o.ContentSrc}' has no items folder"; return null; }
                    break;
                case "--save-stress":
                    if ((o.SaveStressDir = Next()) == null) { error = "--save-stress needs a folder"; return null; }
                    break;
                case "--bench-engine-only":
                    o.BenchEngineOnly = true;
                    break;
                case "--no-screen-cache":
                    o.NoScreenCache = true;
                    break;
                case "--no-partial-redraw":
                    o.NoPartialRedraw = true;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Both options must have been read by now, whichever came first.
        if (o.ScriptFile != null && o.BenchScene != null) { error = "--script and --bench cannot run together"; return null; }
        if (o.BenchEngineOnly && o.BenchScene == null) { error = "--bench-engine-only needs --bench"; return null; }
        return o;
    }

    /// <summary>
    /// Splits at the first x in either case: "540x960" gives 540 and 960. NumberStyles.None accepts
    /// digits only, so signs and spaces fail, as does "540x960x2", whose second part is "960x2".
    /// Both sides must lie in 64..8192. The out values can be partly filled when the result is
    /// false, as with "100x9000", so use them only on true.
    /// </summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
