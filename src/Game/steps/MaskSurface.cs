namespace DollMakeover;

/// <summary>
/// What both mask components share: a mask camera piling a tool's stamps into a render texture the size of the
/// source picture, and a quad whose own copy of the material combines the two in one look.
/// </summary>
public abstract class MaskSurface : Component
{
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

    public void InitTexture()
    {
        OwnMaterial();
        if (!MaskTarget.Setup(this, _camera, _meshRenderer, _material, Source, ref _renderTexture, StrokesAreMain, LogFormat))
            return;
        StopRoutine(_renderMesh);
        _renderMesh = StartRoutine(MaskTarget.RenderMesh(_camera));
    }

    // The step may set the texture up from its own creation, before or after this component's.
    protected void OwnMaterial()
    {
        if (_ownMaterial) return;
        _ownMaterial = true;
        _material = MaskTarget.OwnCopy(_material, _meshRenderer, Look);
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
        _renderTexture = null;
    }
}
