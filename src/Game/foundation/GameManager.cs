namespace DollMakeover;

/// <summary>
/// Lives in the loading scene and survives every later load: fixes frame rate and input, tells tablets from
/// phones, and loads the main scene.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Screens whose height / width is at most this are tablet-like.</summary>
    public const float TABLET_MAX_ASPECT = 1.7f;

    bool _isIpad;
    [DoNotClone] SceneLoadOperation _load;

    /// <summary>How far the scene being loaded is built, 0..1 (0 before the load starts, 1 once it is in).</summary>
    public float LoadProgress => _load == null ? 0f : _load.IsDone ? 1f : Mathf.Clamp01(_load.Progress / SceneLoadOperation.BUILT);

    /// <summary>The screen is tablet-like (height / width ≤ 1.7).</summary>
    public bool IsIpad => _isIpad;

    public static bool IsTabletAspect(float width, float height) => width > 0f && height / width <= TABLET_MAX_ASPECT;

    protected override void OnCreate()
    {
        var rt = Runtime;
        rt.Application.TargetFrameRate = 60;
        rt.Application.VSync = false;
        rt.Application.MultiTouch = false;
        _isIpad = IsTabletAspect(rt.Screen.Width, rt.Screen.Height);
        SceneObject.KeepAcrossScenes();
        StartRoutine(LoadAsynch((int)Configs.SCENE_INDEX.MAIN));
        SetValid(true);
    }

    protected override void Start() => Log.Info("Initialize Game Analytics");

    /// <summary>Loads scene <paramref name="scene"/> asynchronously, replacing the current one.</summary>
    public void LoadScene(int scene) => StartRoutine(LoadAsynch(scene));

    IEnumerator LoadAsynch(int sceneIndex)
    {
        // One frame first, so the window shows the loading picture before the next scene is built.
        yield return null;
        var op = BeginLoad(sceneIndex);
        if (op == null) yield break;
        _load = op;
        while (!op.IsDone) yield return null;
        Log.Info("Load Scene done");
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.WorldCamera = Camera.Main(Runtime);
    }

    SceneLoadOperation BeginLoad(int sceneIndex)
    {
        try { return Runtime.Scenes.LoadAsync(sceneIndex); }
        catch (ArgumentException e)
        {
            Log.Error($"Scene {sceneIndex} cannot be loaded: {e.Message}");
            return null;
        }
    }
}
