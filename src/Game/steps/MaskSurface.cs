using System.Globalization;

namespace DollMakeover;

/// <summary>
/// What both mask components (<see cref="MaskTexture"/>, <see cref="ReveseMaskTexture"/>) share: a mask camera
/// piling a tool's stamps into a render texture the size of the source picture, cleared for two drawn frames and then
/// left to accumulate, and a quad whose own copy of the material combines the two in one look.
/// </summary>
public abstract class MaskSurface : Component
{
    /// <summary>Object layer of the stamps that tools carry; only mask cameras draw it.</summary>
    public const int STAMP_LAYER = 11;
    public const string STAMP_LAYER_NAME = "Stamp";

    public const float PIXELS_PER_UNIT = 100f;

    /// <summary>
    /// Our end-of-frame routines run before the frame is drawn, so the first wait ends before the first draw: the
    /// third wait is the one that comes after the second draw. Switching to accumulate then leaves the frame of
    /// the set-up and the next one cleared, and stamps from the following frame on stay.
    /// </summary>
    public const int CLEARED_DRAWS = 3;

    /// <summary>Orthographic; sees only the stamp layer.</summary>
    public Camera _camera;
    public QuadRenderer _meshRenderer;
    public Material _material;
    [NonSerialized] public RenderTexture _renderTexture;

    [NonSerialized] Routine _renderMesh;
    [NonSerialized] bool _ownMaterial;

    public RenderTexture RenderTexture => _renderTexture;

    /// <summary>The picture the render texture is sized after.</summary>
    protected abstract Texture Source { get; }
    protected abstract MaterialLook Look { get; }
    /// <summary>True when the strokes are the quad's main texture (paint inside a shape), false when they cut an overlay.</summary>
    protected abstract bool StrokesAreMain { get; }
    protected abstract string LogFormat { get; }

    /// <summary>Keeps stamps off the screen: the main camera must not see the stamp layer.</summary>
    public static void HideStampsFrom(Camera camera)
    {
        if (camera != null) camera.CullingMask &= ~(1 << STAMP_LAYER);
    }

    /// <summary>
    /// Sets the mask up from a clean sheet and starts the switch to accumulate; logs and does nothing when a part
    /// is missing. The strokes here are only what is seen: a step's completion counts the check points its tool has
    /// touched, never the painted or erased pixels.
    /// </summary>
    public void InitTexture()
    {
        OwnMaterial();
        if (!SetUpTarget()) return;
        StopRoutine(_renderMesh);
        _renderMesh = StartRoutine(RenderMesh(_camera));
    }

    bool SetUpTarget()
    {
        var texture = Source;
        var camera = _camera;
        var quad = _meshRenderer;
        var material = _material;
        if (texture == null || camera == null || quad == null || material == null)
        {
            Log.Error($"{GetType().Name} on '{Name}': needs a texture, a mask camera, a quad and a material");
            return false;
        }
        int w = texture.Width, h = texture.Height;

        camera.ClearMode = CameraClearMode.SolidColor;

        _renderTexture?.Release();
        _renderTexture = new RenderTexture(w, h) { Name = Name + " strokes" };
        _renderTexture.Create();

        if (StrokesAreMain)
        {
            material.SetTexture(Material.MainTex, _renderTexture);
            material.SetTexture(Material.MaskTex, texture);
        }
        else
        {
            material.SetTexture(Material.MainTex, texture);
            material.SetTexture(Material.MaskTex, _renderTexture);
        }

        var quadTransform = quad.Transform;
        quadTransform.LocalScale = new Vector3(w / PIXELS_PER_UNIT, h / PIXELS_PER_UNIT, 1f);

        Utils.ResizeRenderTexture(_renderTexture, w, h);
        camera.TargetTexture = _renderTexture;
        camera.DrawOnlyOnChange = true;
        camera.Enabled = true;

        var quadPos = quadTransform.Position;
        var camPos = camera.Transform.Position;
        camera.Transform.Position = new Vector3(quadPos.X, quadPos.Y, camPos.Z);

        float inherited = quadTransform.LossyScale.Y / quadTransform.LocalScale.Y;
        float size = MathF.Min(w / PIXELS_PER_UNIT, h / PIXELS_PER_UNIT) * 0.5f * inherited;
        camera.OrthographicSize = size;

        Log.Info(string.Format(CultureInfo.InvariantCulture, LogFormat, h / PIXELS_PER_UNIT, w / PIXELS_PER_UNIT, size));
        return true;
    }

    /// <summary>Waits out the cleared draws, then lets the strokes pile up.</summary>
    static IEnumerator RenderMesh(Camera camera)
    {
        for (int i = 0; i < CLEARED_DRAWS; i++) yield return Wait.EndOfFrame;
        if (camera.IsAlive()) camera.ClearMode = CameraClearMode.Nothing;
    }

    // The step may set the texture up from its own creation, before or after this component's. The material is the
    // quad's own: template copies share their authored material, and a material owns the intermediate target of its
    // off-screen pass.
    protected void OwnMaterial()
    {
        if (_ownMaterial) return;
        _ownMaterial = true;
        var authored = _material;
        var copy = new Material(authored?.Look ?? Look) { Name = authored?.Name ?? "mask" };
        if (authored != null) copy.Color = authored.Color;
        if (_meshRenderer != null) _meshRenderer.Material = copy;
        _material = copy;
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
        _renderTexture = null;
    }
}
