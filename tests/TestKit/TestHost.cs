using System.Numerics;
using Engine;

namespace TestKit;

/// <summary>A headless runtime for tests: its own temp data folder, a fake pointer and a manual clock.</summary>
public sealed class TestHost : IDisposable
{
    public Runtime Runtime { get; }
    public FakeInput Pointer { get; }
    public string DataDir { get; }

    public const float DESIGN_WIDTH = 1080f, DESIGN_HEIGHT = 1920f;

    TestHost(string dataDir, string contentRoot)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Pointer = new FakeInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = dataDir,
            // No content unless a test asks for it: the built game content beside the assembly would change what
            // "missing" means in fixtures.
            ContentRoot = contentRoot ?? Path.Combine(dataDir, "no-content"),
            InputSource = Pointer,
            Log = new Log { EchoToConsole = false },
            // The game's portrait canvas: the size every fixture and point in the tests is written for.
            DesignWidth = DESIGN_WIDTH,
            DesignHeight = DESIGN_HEIGHT,
        });
        Runtime.Screen.Resize((int)DESIGN_WIDTH, (int)DESIGN_HEIGHT);
        // Background loads finish on the frame after they are asked for, with no worker thread to wait on.
        Runtime.Resources.SynchronousLoads = true;
    }

    /// <summary>A host with a fresh data folder under the temp directory.</summary>
    public static TestHost Create(string dataDir = null, string contentRoot = null)
        => new(dataDir ?? NewTempDir(), contentRoot);

    /// <summary>The built game content copied beside the test assembly (test projects that import Content.targets).</summary>
    public static string GameContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The repository the tests were built in (the folder holding DollMakeover.slnx).</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("repository root (DollMakeover.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Copies every file under <paramref name="from"/> into <paramref name="to"/> (created as needed); the mode bits go with them.</summary>
    public static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>A fresh folder of the running test class, deleted after it when it passed (<see cref="TempFolders"/>).</summary>
    public static string NewTempDir() => TempFolders.Make("dm-tests");

    public void Step(float dt = 1f / 60f) => Runtime.Step(dt);
    public void RunFor(double seconds) => Runtime.RunFor(seconds);
    public void RunFrames(int n) => Runtime.RunFrames(n);

    /// <summary>
    /// Steps frames (<paramref name="frame"/>, or one 1/60 s step) until <paramref name="condition"/> holds and returns
    /// how many it took; throws when it still does not hold after <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames, Action frame = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            if (frame != null) frame(); else Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }
    public Log Log => Runtime.Log;

    /// <summary>Presses at a screen point for one frame and releases on the next.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer.Press(screen); Step();
        Pointer.Release(); Step();
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
