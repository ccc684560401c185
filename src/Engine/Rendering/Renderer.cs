namespace Engine;

/// <summary>
/// Something a camera draws in the world: sprites, quads, particles, world-space canvases. The render system finds
/// renderers by walking the scene each frame (no registration in lifecycle handlers, which derived types replace),
/// keeps those whose object layer the camera culls in, sorts by sorting layer then drawing order, and asks each to
/// emit its commands.
/// </summary>
public abstract class Renderer : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    /// <summary>Adds this renderer's draw commands for one camera pass.</summary>
    public abstract void Emit(DrawList list, in RenderView view);

    /// <summary>
    /// Adds passes into this renderer's own render textures. Runs once a frame after the render-texture cameras and
    /// before any other pass (the screen's back buffer is lost when targets switch). Each pass starts with its own
    /// <see cref="DrawOp.BeginPass"/>. Returns whether anything was added.
    /// </summary>
    public virtual bool EmitOffscreen(DrawList list) => false;
}

/// <summary>What a renderer needs to know about the pass it draws into.</summary>
public readonly struct RenderView
{
    public RenderView(Matrix3x2 worldToTarget, int targetWidth, int targetHeight, float pixelsPerWorldUnit, object camera)
    {
        WorldToTarget = worldToTarget; TargetWidth = targetWidth; TargetHeight = targetHeight;
        PixelsPerWorldUnit = pixelsPerWorldUnit; Camera = camera;
    }

    /// <summary>World point → target pixel (top-left origin, Y down).</summary>
    public readonly Matrix3x2 WorldToTarget;
    public readonly int TargetWidth, TargetHeight;
    /// <summary>Target pixels per world unit at this camera's zoom.</summary>
    public readonly float PixelsPerWorldUnit;
    /// <summary>The camera drawing this pass.</summary>
    public readonly object Camera;
}

/// <summary>Drawn on the screen after every camera (screen-overlay canvases), lowest order first.</summary>
public interface IOverlayDrawable
{
    int OverlayOrder { get; }
    void EmitOverlay(DrawList list, int screenWidth, int screenHeight);
}
