using Engine;

namespace DollMakeover.Demo;

/// <summary>
/// Where things are on the 1080 × 1920 design canvas (origin top-left, Y down), shared with the end-to-end tests
/// that drag across the panels and read the screenshot. World units are design pixels / 100, origin at the centre.
/// </summary>
public static class DemoLayout
{
    /// <summary>The band where the pointer paints strokes: erase panel on the left half, shape panel on the right.</summary>
    public static readonly Rect StrokeBand = new(60, 640, 960, 500);
    public static readonly Vector2 HeartCentre = new(780, 890);
    public const float HeartSize = 150f;
    /// <summary>Colours of the erase panel: the clean picture under the overlay, and the overlay itself.</summary>
    public static readonly Color Clean = new(0.55f, 0.85f, 0.95f, 1f);
    public static readonly Color Dirt = new(0.45f, 0.3f, 0.16f, 1f);
    public static readonly Color StrokeTint = new(1f, 0.35f, 0.6f, 1f);
    /// <summary>Preview of the raw stroke texture.</summary>
    public static readonly Rect StrokePreview = new(780, 40, 240, 125);

    public static readonly Vector2 ButtonCentre = new(270, 1290);
    public static readonly Vector2 ButtonSize = new(380, 110);

    public static Vector3 World(float x, float y) => new(x / 100f - Configs.DESIGN_WIDTH / 200f, Configs.DESIGN_HEIGHT / 200f - y / 100f, 0f);
    public static Vector3 World(Vector2 design) => World(design.X, design.Y);
}
