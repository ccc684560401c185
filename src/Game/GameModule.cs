using QorvexSDK;

namespace DollMakeover;

/// <summary>Registers the game's scenes and layers with a runtime; the launcher calls it once before loading scene 0.</summary>
public static class GameModule
{
    public const string LOADING_SCENE = "Loading";
    public const string MAIN_SCENE = "Main";

    public const int CATALOG_LAYER = 8;
    public const int DOLL_LAYER = 9;
    public const int TOOLS_LAYER = 10;

    public static void Register(Runtime runtime)
    {
        Layers.Define(CATALOG_LAYER, "Catalog");
        Layers.Define(DOLL_LAYER, "Doll");
        Layers.Define(TOOLS_LAYER, "Tools");

        UITemplates.Register(runtime);
        ScreenTemplates.Register(runtime);
        DollTemplate.Register(runtime);
        GameplayTemplates.Register(runtime);
        StepTemplates.Register(runtime);
        EndingTemplates.Register(runtime);
        PaintBench.Register(runtime);

        runtime.Scenes.Register((int)Configs.SCENE_INDEX.LOAD, LOADING_SCENE, BuildLoadingScene);
        runtime.Scenes.Register((int)Configs.SCENE_INDEX.MAIN, MAIN_SCENE, BuildMainSceneInSteps);
        DesignTemplates.Register(runtime);
        runtime.Scenes.Register(UIPreview.SCENE_INDEX, UIPreview.SCENE_NAME, s => UIPreview.Build(s, BuildMainScene));
    }

    /// <summary>Half the design canvas height in world units (1920 px at 100 px per unit).</summary>
    public const float CAMERA_SIZE = 9.6f;

    static void BuildLoadingScene(Scene scene)
    {
        AddMainCamera();
        // The canvas first: GameManager hands it the main scene's camera once that scene is loaded.
        var gm = new SceneObject("GameManager", null, rectTransform: true);
        gm.AddComponent<Canvas>();
        gm.AddComponent<GameManager>();
        // The first frame shows the loading overlay at once, drawn before the main scene is built; the main
        // scene's own overlay takes over from the same picture.
        var still = new SceneObject("LoadingStill", null, rectTransform: true);
        var canvas = still.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        LoadingScreen.CreateStill(still.Transform);
    }

    static Camera AddMainCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = CAMERA_SIZE;
        return cam;
    }

    /// <summary>Frames the build may wait for its pictures before it shows the scene anyway.</summary>
    const int MAX_WARM_FRAMES = 120;

    /// <summary>The main scene at once (the UI preview scene reuses it).</summary>
    static void BuildMainScene(Scene scene)
    {
        foreach (var step in MainSceneSteps(scene.Runtime, afterPicture: false)) step();
    }

    /// <summary>
    /// The main scene over several frames, behind the loading picture: one piece of work a step, the progress after
    /// each. The sounds and the lobby's doll data are read into the resource cache one file a step first, so the
    /// managers that use them find them there.
    /// </summary>
    static IEnumerable<float> BuildMainSceneInSteps(Scene scene)
    {
        var steps = MainSceneSteps(scene.Runtime, afterPicture: true);
        var rendering = scene.Runtime.Rendering;
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i]();
            // What is built so far decodes on workers while the next steps run.
            rendering.DecodeAhead(scene);
            yield return (i + 1f) / steps.Count;
        }
        // The last pictures finish decoding and reach the GPU in short frames rather than in the scene's first one.
        for (int wait = 0; wait < MAX_WARM_FRAMES && rendering.WarmingUp; wait++) yield return SceneLoadOperation.NEXT_FRAME;
    }

    /// <summary>
    /// The main scene's build in order, as pieces of work of a few milliseconds each. <paramref name="afterPicture"/>:
    /// built behind the start-up picture, whose bar the overlay then continues.
    /// </summary>
    static List<Action> MainSceneSteps(Runtime runtime, bool afterPicture)
    {
        var res = runtime.Resources;
        var steps = new List<Action>();
        steps.Add(() =>
        {
            var camera = AddMainCamera();
            GameplayTemplates.AddCameraFocus(camera);
            // The event registry first: localized texts built below subscribe to it when they are created.
            new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
            new SceneObject("UserData").AddComponent<UserData>();
        });
        for (int i = 0; i < Configs.SOUND_COUNT; i++)
        {
            var path = SFXManager.SoundPath(i);
            steps.Add(() => res.Load<AudioClip>(path));
        }
        for (int n = 0; res.Exists(SFXManager.MusicPath(n)); n++)
        {
            var path = SFXManager.MusicPath(n);
            steps.Add(() => res.Load<AudioClip>(path));
        }
        steps.Add(() =>
        {
            new SceneObject("SFXManager").AddComponent<SFXManager>();
            new SceneObject("Localization").AddComponent<Localization>();
            new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
            new SceneObject("SDKManager").AddComponent<SDKManager>();
            new SceneObject("MediationManager").AddComponent<MediationManager>();
        });
        // Templates are built once and copied: each is built in a step of its own before its first copy.
        foreach (var path in new[] { UITemplates.CURTAIN, UITemplates.TOAST, UITemplates.CLICK_EFFECT, UITemplates.SPARKLING_EFFECT })
            steps.Add(() => res.LoadTemplate(path));
        UIManager ui = null;
        // The UI manager comes first: the gameplay view reaches it while it is built.
        steps.Add(() =>
        {
            ui = UITemplates.BuildUIManager(runtime);
            if (afterPicture) ui._loadingScreen?.StartAfterBuild();
        });
        foreach (var path in new[]
                 {
                     DollTemplate.ITEM, DollTemplate.BLINK_EFFECT, DollTemplate.BLINK_BOX, DollTemplate.DOLL,
                     GameplayTemplates.STEP_COMPLETE, GameplayTemplates.CATALOG_CELL, GameplayTemplates.VIEW,
                 })
            steps.Add(() => res.LoadTemplate(path));
        steps.Add(() => GameplayTemplates.CreateView(runtime));
        for (int i = 0; i < Configs.NUMB_OF_DOLL; i++)
        {
            var path = Lobby.DataPath(i);
            steps.Add(() => { if (res.Exists(path)) res.Load<DollDataSO>(path); });
        }
        steps.Add(() => res.LoadTemplate(ScreenTemplates.LOBBY));
        steps.Add(() =>
        {
            ScreenTemplates.CreateScreens(runtime);
            // The consent flow starts the loading and the app-open ads once the answer is settled.
            var ump = new SceneObject("UMPManager").AddComponent<UMPManager>();
            ump._loading = ui?._loadingScreen;
            ump._appOpenAds = new SceneObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();
            DevStart.AddIfAsked(runtime);
            ScreenBench.AddIfAsked(runtime);
        });
        if (afterPicture)
        {
            // The lobby opens in the scene's first frame: its dolls are made now, and their pictures decoded ahead.
            steps.Add(() =>
            {
                var lobby = Lobby.InstanceIfAny;
                lobby?.PreparePreviews();
                if (lobby != null) runtime.Rendering.DecodeAhead(lobby.SceneObject);
            });
        }
        return steps;
    }
}
