/*
 * Tests start-up from the loading scene to the main one, and what settled frames cost. Tests that
 * need scenes call GameModule.Register, then LoadNow on the loading scene, and step the host until
 * the main scene is shown or a log line appears. The slow-build test reads the progress bar each
 * frame through StillBar and BarShown, which join the loading scene's bar and the main overlay's
 * into one value. A second class measures that warmed-up frames allocate nothing.
 */
namespace DollMakeover.Tests.Foundation;

public class GameManagerTests
{
    /// <summary>
    /// The rule is height / width ≤ 1.7, with the limit itself included: 1700 / 1000 passes, 1701 /
    /// 1000 = 1.701 does not. A window wider than tall, 1080 / 1920 = 0.5625, counts as a tablet
    /// too.
    /// </summary>
    public static TheoryData<int, int, bool> Screens => new()
    {
        { 1536, 2048, true },   // 1.333
        { 1080, 1920, false },  // 1.778
        { 1080, 1836, true },   // exactly 1.7
        { 1000, 1700, true },   // exactly 1.7
        { 1000, 1701, false },
        { 1920, 1080, true },   // a landscape desktop window
    };

    [Theory, MemberData(nameof(Screens))]
    public void Tablets_are_screens_at_most_1_7_times_taller_than_wide(int width, int height, bool expected)
    {
        using var host = TestHost.Create();
        host.Runtime.Screen.Resize(width, height);
        Assert.Equal(expected, GameManager.Instance.IsIpad);
    }

    [Fact]
    public void Start_up_fixes_frame_settings_loads_main_and_keeps_the_manager_alive()
    {
        using var host = TestHost.Create();
        // Both flags are switched on first, so finding them off below shows that start-up turned
        // them off.
        host.Runtime.Application.VSync = true;
        host.Runtime.Application.MultiTouch = true;
        GameModule.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow((int)Configs.SCENE_INDEX.LOAD);
        var gm = GameManager.Instance;

        Assert.Equal(60, host.Runtime.Application.TargetFrameRate);
        Assert.False(host.Runtime.Application.VSync);
        Assert.False(host.Runtime.Application.MultiTouch);
        Assert.True(gm.IsValid);

        // The main scene is built in steps of a frame's budget: how many frames that takes depends on the machine.
        host.RunUntil(() => host.Log.Contains("Load Scene done"), maxFrames: 600);
        host.RunFrames(2);

        Assert.Equal("Main", host.Runtime.Scenes.ActiveScene.Name);
        Assert.False(gm.IsDestroyed);
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(1, host.Log.CountContaining("Load Scene done"));
        Assert.Equal(1, host.Log.CountContaining("Initialize Game Analytics"));
        Assert.True(UserData.Instance.IsValid);
        var mainCamera = Camera.Main(host.Runtime);
        Assert.Equal("Main", mainCamera.SceneObject.Scene.Name);
        // The manager was there before the main scene, so its canvas must have been pointed at the
        // new scene's camera after the load.
        Assert.Same(mainCamera, gm.GetComponent<Canvas>().WorldCamera);
        Assert.Equal("Main", UserData.Instance.SceneObject.Scene.Name);
        Assert.Equal(0, host.Log.ExceptionCount);
    }

    [Fact]
    public void The_first_frame_shows_the_loading_picture_before_the_main_scene_is_built()
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        GameModule.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow((int)Configs.SCENE_INDEX.LOAD);
        var list = new DrawList();

        // Exactly one frame runs before drawing, so the asserts see the state before the main
        // scene has taken over.
        host.Step();
        host.Runtime.Rendering.Build(list);
        int quads = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.Quad) quads++;

        Assert.Equal("Loading", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(Lobby.InstanceIfAny);
        Assert.True(quads >= 4, $"the first frame drew {quads} quads");
        Assert.Equal(0, host.Log.ErrorCount);
        host.RunUntil(() => host.Runtime.Scenes.ShownScene.Name == "Main", maxFrames: 2000);
        Assert.Equal("Main", host.Runtime.Scenes.ShownScene.Name);
    }

    [Fact]
    public void The_main_scene_is_built_a_step_a_frame_behind_the_picture_and_the_bar_never_goes_back()
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        GameModule.Register(host.Runtime);
        var scenes = host.Runtime.Scenes;
        // One step per frame stretches the build over many frames whatever the machine's speed,
        // which gives the bar enough readings to judge.
        scenes.MaxBuildStepsPerFrame = 1;
        scenes.LoadNow((int)Configs.SCENE_INDEX.LOAD);
        // Fetched while the loading scene is still the active one, since StillBar searches the
        // active scene's roots.
        var stillBar = StillBar(host.Runtime);

        int buildFrames = 0, maxSteps = 0, lobbyFrame = -1;
        float last = 0f;
        var shown = new List<float>();
        // The bound ends a run whose bar never fills; the check that last is 1 then fails.
        for (int frame = 0; frame < 2000; frame++)
        {
            host.Step();
            if (scenes.IsBuilding)
            {
                buildFrames++;
                maxSteps = Math.Max(maxSteps, scenes.Pending.StepsLastFrame);
                // Nothing of the scene being built is on screen or started yet.
                Assert.Equal("Loading", scenes.ShownScene.Name);
                Assert.Equal(0, host.Log.CountContaining("MainView: show lobby"));
            }
            float bar = BarShown(host.Runtime, stillBar);
            shown.Add(bar);
            Assert.True(bar >= last - 1e-4f, $"the bar went back from {last} to {bar} at frame {frame}");
            last = bar;
            // Up means three things at once: the log line, at least one preview, and the main
            // scene on screen. Only the first such frame is kept, and it may be the same frame in
            // which the bar fills.
            bool lobbyUp = host.Log.Contains("MainView: show lobby") && Lobby.InstanceIfAny is { Previews.Count: > 0 } && scenes.ShownScene.Name == "Main";
            if (lobbyUp && lobbyFrame < 0) lobbyFrame = frame;
            if (bar >= 1f - 1e-4f)
            {
                Assert.True(lobbyFrame >= 0 && lobbyFrame <= frame, "the bar was full before the lobby was up");
                break;
            }
        }

        Assert.True(buildFrames > 10, $"the build took {buildFrames} frames");
        // Equal to 1 proves both that steps ran and that the cap held.
        Assert.Equal(1, maxSteps);
        Assert.True(lobbyFrame > 0);
        Assert.Equal(1f, last, precision: 4);
        // The picture's bar followed the build: it stood between empty and its share before the swap.
        Assert.Contains(shown, v => v > 0.05f && v < LoadingScreen.BUILD_SHARE - 0.05f);
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.Equal(0, host.Log.ExceptionCount);
    }

    /// <summary>
    /// Null when no root holds the bar; BarShown then goes by the overlay alone.
    /// </summary>
    static Image StillBar(Runtime rt)
    {
        foreach (var root in rt.Scenes.ActiveScene.Roots)
        {
            var fill = root.Find("LoadingScreen/Bar/Fill");
            if (fill != null) return fill.GetComponent<Image>();
        }
        return null;
    }

    // The bar on screen: the picture's while the scene builds, then the main overlay's until it fades.
    static float BarShown(Runtime rt, Image still)
    {
        if (still != null && !still.IsDestroyed && still.SceneObject.Scene == rt.Scenes.ShownScene) return still.FillAmount;
        var overlay = UIManager.InstanceIfAny?._loadingScreen;
        // Before the overlay exists the bar reads 0; once it is switched off it reads 1, so the
        // loop above can end even when it misses the last filled frame.
        if (overlay == null) return 0f;
        return overlay.SceneObject.ActiveSelf ? overlay._loadingProgress.FillAmount : 1f;
    }

    [Fact]
    public void Loading_a_scene_that_is_not_registered_is_logged_and_the_game_goes_on()
    {
        using var host = TestHost.Create();
        var gm = GameManager.Instance; // no scenes registered: its start-up load has nowhere to go
        gm.LoadScene(7);
        host.RunFrames(3);

        Assert.True(host.Log.Contains("Scene 7 cannot be loaded"));
        Assert.Equal(0, host.Log.ExceptionCount);
        Assert.Equal(0, host.Log.CountContaining("Load Scene done"));
    }
}

public class FoundationFrameCostTests
{
    [Fact]
    public void Steady_frames_of_the_main_scene_and_a_loading_glide_allocate_nothing()
    {
        using var host = TestHost.Create();
        host.Runtime.Audio.Device = new FakeAudioDevice(host.Runtime.Time);
        GameModule.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow((int)Configs.SCENE_INDEX.LOAD);
        host.RunFrames(10);
        var canvas = new SceneObject("Canvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var overlay = LoadingScreen.Create(canvas.Transform);
        overlay.InitDataLoading();
        // Warm-up frames let the start-up and first-use allocations happen outside the measured
        // part.
        host.RunFrames(30);

        long startUpFill = Allocations.MinBytes(() => host.RunFrames(60));
        overlay.UpdatePercent(0.9f);
        // Two frames carry the start of the glide unmeasured. With the 24 measured ones that is 26
        // frames, about 0.43 s at 60 a second, still under 0.5 s.
        host.RunFrames(2);
        long manualGlide = Allocations.MinBytes(() => host.RunFrames(8)); // 24 frames, inside the 0.5 s glide

        Assert.Equal(0, startUpFill);
        Assert.Equal(0, manualGlide);
    }
}
