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
        MaskTarget.HideStampsFrom(camera);
        return camera;
    }
}
