namespace DollMakeover;

/// <summary>
/// Paint that shows only inside a shape: the mask camera piles the brush's stamps up in a render texture, and the
/// quad's material keeps them where the shape has alpha. Nothing is set up until the owner calls
/// <see cref="SetTexture"/>; each call starts again from a clean sheet.
/// </summary>
public class ReveseMaskTexture : MaskSurface
{
    public const string LOG_FORMAT = "Quad Size {0} {1} {2} ";

    /// <summary>The shape: the whole texture of the sprite given to <see cref="SetTexture"/>.</summary>
    [NonSerialized] public Texture _texture;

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

    protected override Texture Source => _texture;
    protected override MaterialLook Look => MaterialLook.InsideShape;
    protected override bool StrokesAreMain => true;
    protected override string LogFormat => LOG_FORMAT;
}
