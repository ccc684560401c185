namespace DollMakeover;

/// <summary>
/// An overlay (dirt, facial hair) that vanishes where a tool has passed: the mask camera piles the tool's stamps up
/// in a render texture, and the quad's material cuts them out of the overlay. Ready from the first frame.
/// </summary>
public class MaskTexture : Component
{
    public const string LOG_FORMAT = "Quad Size {0} {1} {2}";

    /// <summary>Orthographic; sees only the stamp layer.</summary>
    public Camera _camera;
    public QuadRenderer _meshRenderer;
    public Material _material;
    [NonSerialized] public RenderTexture _renderTexture;
    /// <summary>The overlay picture.</summary>
    public Texture _texture;

    [NonSerialized] Routine _renderMesh;
    [NonSerialized] bool _ownMaterial;

    public RenderTexture RenderTexture => _renderTexture;

    protected override void OnCreate()
    {
        OwnMaterial();
        InitTexture();
    }

    public void InitTexture()
    {
        OwnMaterial();
        if (!MaskTarget.Setup(this, _camera, _meshRenderer, _material, _texture, ref _renderTexture, strokesAreMain: false, LOG_FORMAT))
            return;
        StopRoutine(_renderMesh);
        _renderMesh = StartRoutine(MaskTarget.RenderMesh(_camera));
    }

    // The step may set the texture up from its own creation, before or after this component's.
    void OwnMaterial()
    {
        if (_ownMaterial) return;
        _ownMaterial = true;
        _material = MaskTarget.OwnCopy(_material, _meshRenderer, MaterialLook.EraseByMask);
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
        _renderTexture = null;
    }
}
