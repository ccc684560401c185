namespace Engine;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fills the camera's viewport with <see cref="Camera.BackgroundColor"/> every pass.</summary>
    SolidColor,
    /// <summary>Draws over what the target already holds (a render texture keeps accumulating strokes).</summary>
    Nothing,
}

/// <summary>
/// An orthographic view of the world. Looks along its object's position (x, y); the z rotation turns the view.
/// Screen coordinates are pixels of the camera's target (the window, or <see cref="TargetTexture"/>), origin at the
/// bottom-left, Y up. The render system finds cameras by walking the loaded scenes each frame.
/// </summary>
public class Camera : Component
{
    float _orthographicSize = 5f;
    Rect _viewport = new(0, 0, 1, 1);

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Camera '{Name}': orthographic size {value} ignored (must be > 0)");
                return;
            }
            _orthographicSize = value;
        }
    }

    /// <summary>Cameras with a lower depth draw first (under the others) on the same target.</summary>
    public float Depth;

    /// <summary>Bit mask of the object layers this camera draws (<see cref="Layers"/>).</summary>
    public int CullingMask = Layers.Everything;

    public CameraClearMode ClearMode = CameraClearMode.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The part of the target drawn into, 0..1, origin bottom-left. Values outside 0..1 are cut to it.</summary>
    public Rect Viewport
    {
        get => _viewport;
        set
        {
            if (!(value.Width > 0f) || !(value.Height > 0f))
            {
                Log.Warning($"Camera '{Name}': empty viewport {value} ignored");
                return;
            }
            _viewport = value;
        }
    }

    /// <summary>Draws into this texture instead of the screen; render-texture passes come before the screen's.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>
    /// A render-texture camera that draws only when its pass would differ from the last one it drew: what it sees
    /// moved or changed, its clear mode or target changed, or the target was made again. Stroke canvases use it:
    /// between strokes the texture simply keeps what it holds.
    /// </summary>
    public bool DrawOnlyOnChange;

    /// <summary>Fingerprint of the last pass drawn, for <see cref="DrawOnlyOnChange"/>.</summary>
    internal long _lastPass;
    internal bool _hasLastPass;

    /// <summary>Width ÷ height of the camera's pixel rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Size in pixels of what this camera draws into: the target texture, or the runtime's screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture != null) return new Vector2(TargetTexture.Width, TargetTexture.Height);
            var s = Runtime?.Screen ?? Runtime.Current?.Screen;
            return s == null ? new Vector2(540, 960) : new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>The viewport in whole target pixels, origin bottom-left, Y up.</summary>
    public Rect PixelRect => PixelRectFor((int)TargetSize.X, (int)TargetSize.Y);

    /// <summary>The viewport in whole pixels of a target of the given size, origin bottom-left, Y up.</summary>
    public Rect PixelRectFor(int targetWidth, int targetHeight)
    {
        var v = _viewport;
        float x0 = MathF.Round(Mathf.Clamp01(v.X) * targetWidth);
        float x1 = MathF.Round(Mathf.Clamp01(v.X + v.Width) * targetWidth);
        float y0 = MathF.Round(Mathf.Clamp01(v.Y) * targetHeight);
        float y1 = MathF.Round(Mathf.Clamp01(v.Y + v.Height) * targetHeight);
        return Rect.MinMax(x0, y0, x1, y1);
    }

    Vector3 CameraPosition => Transform?.Position ?? Vector3.Zero;
    float CameraAngleRadians => (Transform?.EulerAngles.Z ?? 0f) * Mathf.Deg2Rad;

    /// <summary>
    /// World → screen pixels (bottom-left origin) of a target of the given size. Z of the result is the world z minus
    /// the camera's z.
    /// </summary>
    public Matrix3x2 WorldToScreenMatrix(int targetWidth, int targetHeight)
    {
        var r = PixelRectFor(targetWidth, targetHeight);
        float ppu = r.Height / (2f * _orthographicSize);
        var p = CameraPosition;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
             * Matrix3x2.CreateRotation(-CameraAngleRadians)
             * Matrix3x2.CreateScale(ppu)
             * Matrix3x2.CreateTranslation(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>World → target pixels with the origin at the top-left and Y down, the way draw commands are given.</summary>
    public Matrix3x2 WorldToTargetMatrix(int targetWidth, int targetHeight)
        => WorldToScreenMatrix(targetWidth, targetHeight)
         * Matrix3x2.CreateScale(1f, -1f)
         * Matrix3x2.CreateTranslation(0f, targetHeight);

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * _orthographicSize);

    /// <summary>Screen pixel (bottom-left origin) to world; z of the input is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = TargetSize;
        Matrix3x2.Invert(WorldToScreenMatrix((int)size.X, (int)size.Y), out var inv);
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(w.X, w.Y, CameraPosition.Z + screen.Z);
    }

    /// <summary>World to screen pixel (bottom-left origin); z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var size = TargetSize;
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix((int)size.X, (int)size.Y));
        return new Vector3(s.X, s.Y, world.Z - CameraPosition.Z);
    }

    /// <summary>Viewport point (0..1 over the camera's pixel rectangle, bottom-left origin) to world.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var r = PixelRect;
        return ScreenToWorld(new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z));
    }

    public Vector3 WorldToViewport(Vector3 world)
    {
        var r = PixelRect;
        var s = WorldToScreen(world);
        return new Vector3(r.Width > 0 ? (s.X - r.X) / r.Width : 0f, r.Height > 0 ? (s.Y - r.Y) / r.Height : 0f, s.Z);
    }

    /// <summary>World rectangle the camera sees (ignoring rotation).</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = CameraPosition;
            float h = _orthographicSize, w = h * Aspect;
            return Rect.MinMax(p.X - w, p.Y - h, p.X + w, p.Y + h);
        }
    }

    /// <summary>
    /// Draws this camera once into <paramref name="target"/> in the next frame's draw list, before the screen, whether
    /// or not the camera is active; then the backend reads the texture back and calls <paramref name="readback"/>
    /// with its pixels (RGBA straight alpha, top row first), width and height, on the main thread a few frames later.
    /// Returns the readback, which the caller cancels when it stops waiting (null without one, or when nothing was queued).
    /// The pixels go into <paramref name="into"/> when it is of the target's size (<see cref="ReadbackRequest.Into"/>).
    /// With <paramref name="slices"/> above one the pass is built in that frame as the scene then stands and kept,
    /// then drawn into the target in that many horizontal bands, one a frame (the first band that frame), and read
    /// back after the last: a big target costs a frame a slice of its pixels, and the scene may change meanwhile.
    /// Sliced renders run one after another in the order asked; a cancelled one, or one whose target is released,
    /// stops where it is.
    /// </summary>
    public ReadbackRequest? RenderOnce(RenderTexture? target, Action<byte[], int, int>? readback = null, byte[]? into = null, int slices = 1)
    {
        var rt = Runtime ?? Runtime.Current;
        target ??= TargetTexture;
        if (target == null || rt == null)
        {
            Log.Warning($"Camera '{Name}': RenderOnce needs a render texture and a running scene");
            return null;
        }
        return rt.Rendering.QueueRenderOnce(this, target, readback, into, slices);
    }

    /// <summary>The first active and enabled camera tagged "MainCamera" in the loaded scenes, or null.</summary>
    public static Camera? Main(Runtime? runtime)
    {
        runtime ??= Runtime.Current;
        if (runtime == null) return null;
        var s = runtime.Scenes;
        var c = FindMain(s.ActiveScene);
        return c ?? FindMain(s.Persistent);
    }

    static Camera? FindMain(Scene scene)
    {
        var roots = scene._roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = FindMain(roots[i]);
            if (c != null) return c;
        }
        return null;
    }

    static Camera? FindMain(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == "MainCamera")
        {
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Camera cam && cam.Enabled && !cam.IsDestroyed) return cam;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = FindMain(t.GetChild(i).SceneObject);
            if (c != null) return c;
        }
        return null;
    }
}
