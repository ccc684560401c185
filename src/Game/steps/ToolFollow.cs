namespace DollMakeover;

/// <summary>
/// How a dragged care tool follows the finger: each frame it covers clamp01(speed × frame time) of the way left to
/// the pointer's world position (z = 0). The tool's transform is its working point (the bristles' tip, where the
/// trigger and the stamp sit); the picture hangs beside it, so the pointer never covers the tool.
/// </summary>
public static class ToolFollow
{
    public static Vector3 Step(Vector3 current, Vector3 target, float speed, float deltaSeconds)
        => current + (target - current) * Mathf.Clamp01(speed * deltaSeconds);

    /// <summary>The pointer's position in the world, on the plane z = 0.</summary>
    public static Vector3 PointerWorld(Camera camera, InputState input)
    {
        var w = camera.ScreenToWorld(new Vector3(input.PointerPosition, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>Moves <paramref name="tool"/> one frame towards the pointer; nothing without a camera or a tool.</summary>
    public static void Follow(Transform tool, Camera camera, InputState input, float speed, float deltaSeconds)
    {
        if (tool == null || camera == null || input == null) return;
        tool.Position = Step(tool.Position, PointerWorld(camera, input), speed, deltaSeconds);
    }

    /// <summary>The main camera of the running scenes, with the stamp layer taken out of what it draws.</summary>
    public static Camera MainCamera(Runtime runtime)
    {
        var camera = Camera.Main(runtime);
        MaskSurface.HideStampsFrom(camera);
        return camera;
    }
}

/// <summary>
/// A care tool between strokes and during one. It rests beside the face where the template put it, follows the
/// finger by the follow rule while a press lasts, and glides back to rest when the finger lifts. It touches the
/// face (its "Tools" trigger and its stamp are live) only once it has caught up with the finger, so neither the
/// glide in from rest nor the glide home counts check points or paints.
/// </summary>
public sealed class ToolGrip
{
    /// <summary>How fast the tool glides home, by the same rule as the follow.</summary>
    public const float REST_SPEED = 10f;
    /// <summary>World units between tool and finger under which the tool counts as in the finger.</summary>
    public const float CATCH_DISTANCE = 0.5f;

    readonly Transform _tool;
    readonly Collider2D _trigger;
    readonly SceneObject _stamp;
    bool _live = true;

    public Vector3 RestLocal { get; }
    public bool IsLive => _live;

    /// <param name="tool">The tool's tip, placed at its rest in the template.</param>
    public ToolGrip(Transform tool)
    {
        _tool = tool;
        if (tool == null) return;
        RestLocal = tool.LocalPosition;
        _trigger = tool.SceneObject.GetComponent<Collider2D>();
        _stamp = tool.SceneObject.Find("Stamp");
        SetLive(false);
    }

    /// <summary>One frame of the tool in the finger.</summary>
    public void Drag(Camera camera, InputState input, float speed, float deltaSeconds)
    {
        if (_tool == null || camera == null || input == null) return;
        var target = ToolFollow.PointerWorld(camera, input);
        _tool.Position = ToolFollow.Step(_tool.Position, target, speed, deltaSeconds);
        if (!_live && Vector3.Distance(_tool.Position, target) <= CATCH_DISTANCE) SetLive(true);
    }

    /// <summary>One frame of the tool going home (or lying there).</summary>
    public void Rest(float deltaSeconds)
    {
        if (_tool == null) return;
        if (_live) SetLive(false);
        _tool.LocalPosition = ToolFollow.Step(_tool.LocalPosition, RestLocal, REST_SPEED, deltaSeconds);
    }

    void SetLive(bool live)
    {
        _live = live;
        if (_trigger != null) _trigger.Enabled = live;
        _stamp?.SetActive(live);
    }
}
