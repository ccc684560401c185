namespace Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over every camera, fitted to the screen.</summary>
    ScreenOverlay,
    /// <summary>A rectangle in the world, drawn by the cameras like any renderer (canvas units are its local units).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A screen-overlay canvas scales the runtime's design canvas to fit the screen whole
/// (scale = min(width / design width, height / design height)) and its rectangle covers the whole screen in canvas units, so a wider
/// screen gets more canvas width. Its children's world positions are screen pixels (origin bottom-left).
/// A world-space canvas lives where its transform puts it and is drawn through the cameras' passes.
/// Overlay canvases draw by <see cref="SortOrder"/> (higher on top) over all cameras. A canvas below another canvas
/// is part of that canvas's tree and draws nothing of its own.
/// </summary>
public sealed class Canvas : Renderer, IOverlayDrawable
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    /// <summary>The camera that maps the pointer onto a world-space canvas; when null, the last camera that drew it.</summary>
    public Camera? WorldCamera;
    public int SortOrder;

    [DoNotClone] Matrix3x2 _lastWorldToTarget;
    [DoNotClone] int _lastTargetHeight;
    [DoNotClone] bool _hasView;

    public int OverlayOrder => SortOrder;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Screen pixels per canvas unit of a screen-overlay canvas for a screen of this size and design canvas.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, float designWidth, float designHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || designWidth <= 0f || designHeight <= 0f) return 1f;
        return MathF.Min(screenWidth / designWidth, screenHeight / designHeight);
    }

    float ScaleFor(int screenWidth, int screenHeight)
    {
        var s = (Runtime ?? Runtime.Current)?.Screen;
        return s == null ? 1f : ScaleFor(screenWidth, screenHeight, s.DesignWidth, s.DesignHeight);
    }

    /// <summary>Size of the screen the canvas is drawn on, pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = (Runtime ?? Runtime.Current)?.Screen;
            return s == null ? Vector2.Zero : new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>Screen pixels per canvas unit (1 for a world-space canvas, whose scale is its transform's).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode != CanvasRenderMode.ScreenOverlay) return 1f;
            var s = ScreenSize;
            return ScaleFor((int)s.X, (int)s.Y);
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.ScreenOverlay) return ScreenSize / ScaleFactor;
            var rt = RectTransform;
            return rt == null ? Vector2.Zero : rt.Rect.Size;
        }
    }

    /// <summary>Whether this canvas draws its tree (no canvas above it).</summary>
    public bool IsRootCanvas => UISystem.RootCanvasOf(Transform) == this;

    /// <summary>Screen pixel (origin bottom-left) to the canvas's world: the same pixel for an overlay canvas, world units otherwise.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector2 world)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay) { world = screen; return true; }
        world = default;
        if (!TryWorldToTarget(out var m, out int h)) return false;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        world = Vector2.Transform(new Vector2(screen.X, h - screen.Y), inv);
        return true;
    }

    public bool WorldToScreen(Vector2 world, out Vector2 screen)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay) { screen = world; return true; }
        screen = default;
        if (!TryWorldToTarget(out var m, out int h)) return false;
        var t = Vector2.Transform(world, m);
        screen = new Vector2(t.X, h - t.Y);
        return true;
    }

    /// <summary>Screen pixel to a point of the canvas rectangle's own space (canvas units, origin at its centre for an overlay canvas).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var rt = RectTransform;
        if (rt == null || !ScreenToWorld(screen, out var w)) return Vector2.Zero;
        return Vector2.Transform(w, rt.WorldToLocal);
    }

    /// <summary>A point of the canvas rectangle's own space to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var rt = RectTransform;
        if (rt == null) return Vector2.Zero;
        WorldToScreen(Vector2.Transform(canvasPoint, rt.LocalToWorld), out var s);
        return s;
    }

    /// <summary>World → target pixels (top-left origin) for pointer tests, and the target's height.</summary>
    internal bool TryWorldToTarget(out Matrix3x2 worldToTarget, out int targetHeight)
    {
        var screen = ScreenSize;
        targetHeight = (int)screen.Y;
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            worldToTarget = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, screen.Y);
            return true;
        }
        if (WorldCamera.IsAlive() && WorldCamera.TargetTexture == null)
        {
            worldToTarget = WorldCamera.WorldToTargetMatrix((int)screen.X, (int)screen.Y);
            return true;
        }
        worldToTarget = _lastWorldToTarget;
        targetHeight = _lastTargetHeight;
        return _hasView;
    }

    /// <summary>Canvas space (the root rectangle's own space) → target pixels for pointer tests.</summary>
    internal bool TryRootMatrix(out Matrix3x2 m)
    {
        m = default;
        var rt = RectTransform;
        if (rt == null || !TryWorldToTarget(out var w2t, out _)) return false;
        m = RootToWorld(rt) * w2t;
        return true;
    }

    Matrix3x2 RootToWorld(RectTransform rt)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            var screen = ScreenSize;
            float s = ScaleFactor;
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f);
        }
        return rt.LocalToWorld;
    }

    public override void Emit(DrawList list, in RenderView view)
    {
        if (RenderMode != CanvasRenderMode.WorldSpace) return;
        var rt = RectTransform;
        var ui = Runtime?.UI;
        if (rt == null || ui == null || !IsRootCanvas) return;
        var screen = ScreenSize;
        bool toScreen = view.TargetWidth == (int)screen.X && view.TargetHeight == (int)screen.Y;
        if (toScreen && (WorldCamera == null || ReferenceEquals(view.Camera, WorldCamera)))
        {
            _lastWorldToTarget = view.WorldToTarget;
            _lastTargetHeight = view.TargetHeight;
            _hasView = true;
        }
        ui.EmitCanvas(rt, list, rt.LocalToWorld * view.WorldToTarget);
    }

    public void EmitOverlay(DrawList list, int screenWidth, int screenHeight)
    {
        if (RenderMode != CanvasRenderMode.ScreenOverlay) return;
        var rt = RectTransform;
        var ui = Runtime?.UI;
        if (rt == null || ui == null || !IsRootCanvas) return;
        float s = ScaleFor(screenWidth, screenHeight);
        var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(screenWidth * 0.5f, screenHeight * 0.5f);
        ui.EmitCanvas(rt, list, m);
    }
}
