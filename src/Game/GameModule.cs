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
        runtime.Scenes.Register((int)Configs.SCENE_INDEX.MAIN, MAIN_SCENE, BuildMainScene);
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

    static void BuildMainScene(Scene scene)
    {
        var camera = AddMainCamera();
        GameplayTemplates.AddCameraFocus(camera);
        // The event registry first: localized texts built below subscribe to it when they are created.
        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        new SceneObject("UserData").AddComponent<UserData>();
        new SceneObject("SFXManager").AddComponent<SFXManager>();
        new SceneObject("Localization").AddComponent<Localization>();

        new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        new SceneObject("SDKManager").AddComponent<SDKManager>();
        new SceneObject("MediationManager").AddComponent<MediationManager>();

        // The UI manager comes first: the gameplay view reaches it while it is built.
        var ui = UITemplates.BuildUIManager(scene.Runtime);
        GameplayTemplates.CreateView(scene.Runtime);
        ScreenTemplates.CreateScreens(scene.Runtime);
        // The consent flow starts the loading and the app-open ads once the answer is settled.
        var ump = new SceneObject("UMPManager").AddComponent<UMPManager>();
        ump._loading = ui._loadingScreen;
        ump._appOpenAds = new SceneObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();
        DevStart.AddIfAsked(scene.Runtime);
        ScreenBench.AddIfAsked(scene.Runtime);
    }
}
