namespace DollMakeover;

/// <summary>
/// Paint that shows only inside a shape: the mask camera piles the brush's stamps up in a render texture, and the
/// quad's material keeps them where the shape has alpha. Nothing is set up until the owner calls
/// <see cref="SetTexture"/>; each call starts again from a clean sheet.
/// </summary>
public class ReveseMaskTexture : Component
{
    public const string LOG_FORMAT = "Quad Size {0} {1} {2} ";

    public Camera _camera;
    public QuadRenderer _meshRenderer;
    public Material _material;
    /// <summary>The shape: the whole texture of the sprite given to <see cref="SetTexture"/>.</summary>
    [NonSerialized] public Texture _texture;
    [NonSerialized] public RenderTexture _renderTexture;

    [NonSerialized] Routine _renderMesh;
    [NonSerialized] bool _ownMaterial;

    public RenderTexture RenderTexture => _renderTexture;

    protected override void OnCreate()
    {
        OwnMaterial();
        // Without a target the mask camera would draw on the screen.
        if (_camera != null && _renderTexture == null) _camera.Enabled = false;
    }

    public void SetTexture(Sprite sprite)
    {
        if (sprite == null)
        {
            Log.Error($"ReveseMaskTexture on '{Name}': no shape given");
            return;
        }
        _texture = sprite.Texture;
        InitTexture();
    }

    public void InitTexture()
    {
        OwnMaterial();
        if (!MaskTarget.Setup(this, _camera, _meshRenderer, _material, _texture, ref _renderTexture, strokesAreMain: true, LOG_FORMAT))
            return;
        StopRoutine(_renderMesh);
        _renderMesh = StartRoutine(MaskTarget.RenderMesh(_camera));
    }

    // The step may set the texture up from its own creation, before or after this component's.
    void OwnMaterial()
    {
        if (_ownMaterial) return;
        _ownMaterial = true;
        _material = MaskTarget.OwnCopy(_material, _meshRenderer, MaterialLook.InsideShape);
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
        _renderTexture = null;
    }
}
