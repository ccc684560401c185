namespace DollMakeover;

/// <summary>
/// An overlay (dirt, facial hair) that vanishes where a tool has passed: the mask camera piles the tool's stamps up
/// in a render texture, and the quad's material cuts them out of the overlay. Ready from the first frame.
/// </summary>
public class MaskTexture : MaskSurface
{
    public const string LOG_FORMAT = "Quad Size {0} {1} {2}";

    /// <summary>The overlay picture.</summary>
    public Texture _texture;

    protected override void OnCreate()
    {
        OwnMaterial();
        InitTexture();
    }

    protected override Texture Source => _texture;
    protected override MaterialLook Look => MaterialLook.EraseByMask;
    protected override bool StrokesAreMain => false;
    protected override string LogFormat => LOG_FORMAT;
}
