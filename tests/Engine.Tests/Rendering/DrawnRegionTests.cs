/*
 * Checks how a render texture remembers where it was drawn, so that a reader holding an older
 * version can redraw just that part. The first theory marks rectangles on a texture by hand; the
 * second has a camera from MakeCanvas draw stamps and looks at what the pass marked. Both read
 * Version first, act, then ask TryGetDrawnSince for the union of what came after. A false answer
 * means the history cannot tell, which differs from a true one with an empty rectangle: nothing
 * was drawn.
 */
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>Where a render texture was drawn since a version: what a material redraws from after a stroke.</summary>
public class DrawnRegionTests
{
    /// <summary>
    /// Both theories use textures of this size, so this is the expected answer wherever everything
    /// counts as drawn.
    /// </summary>
    static readonly Rect Whole = new(0, 0, 200, 100);

    /// <summary>
    /// The flag is the expected return value and the rectangle the expected union, which is not
    /// compared when the flag is false. Joining takes the box around the marks: 10..15 by 20..26
    /// and 40..44 by 2..6 give 10..44 by 2..26.
    /// </summary>
    public static TheoryData<string, Action<RenderTexture>, bool, Rect> Marks => new()
    {
        { "one rectangle", t => t.MarkDrawn(new Rect(10, 20, 5, 6)), true, new Rect(10, 20, 5, 6) },
        { "two are joined", t => { t.MarkDrawn(new Rect(10, 20, 5, 6)); t.MarkDrawn(new Rect(40, 2, 4, 4)); }, true, Rect.MinMax(10, 2, 44, 26) },
        { "widened to whole texels", t => t.MarkDrawn(new Rect(10.5f, 20.25f, 4f, 4f)), true, Rect.MinMax(10, 20, 15, 25) },
        { "clipped at the edge", t => t.MarkDrawn(new Rect(-3, 97, 6, 6)), true, Rect.MinMax(0, 97, 3, 100) },
        { "off the texture: nothing", t => t.MarkDrawn(new Rect(300, 20, 5, 5)), true, default },
        { "not a number: everything", t => t.MarkDrawn(new Rect(float.NaN, 0, 5, 5)), true, Whole },
        { "changed with no bounds", t => { t.MarkDrawn(new Rect(10, 20, 5, 6)); t.MarkChanged(); }, true, Whole },
        { "a clear asked", t => t.ClearRequested = true, true, Whole },
        { "the last eight kept", t => { for (int i = 0; i < 8; i++) t.MarkDrawn(new Rect(i, 0, 1, 1)); }, true, Rect.MinMax(0, 0, 8, 1) },
        { "nine are too many", t => { for (int i = 0; i < 9; i++) t.MarkDrawn(new Rect(i, 0, 1, 1)); }, false, default },
        { "a version not drawn by a pass", t => t.SetPixels(new byte[200 * 100 * 4]), false, default },
        { "resized", t => { t.MarkDrawn(new Rect(10, 20, 5, 6)); t.Resize(100, 100); }, false, default },
        { "made again", t => { t.Release(); t.Create(); t.MarkDrawn(new Rect(10, 20, 5, 6)); }, false, default },
    };

    [Theory, MemberData(nameof(Marks))]
    public void Drawn_since_joins_the_marked_rectangles_and_knows_when_it_cannot_tell(string what, Action<RenderTexture> act, bool known, Rect expected)
    {
        // A pending clear makes the answer the whole texture, as the row "a clear asked" shows,
        // and would hide the single rectangles.
        var t = new RenderTexture(200, 100) { ClearRequested = false };
        // Drawn before the version is read, so it must stay out of the union; counted in, it would
        // stretch the first row's box to 160, 60.
        t.MarkDrawn(new Rect(150, 50, 10, 10));
        int seen = t.Version;

        act(t);

        Assert.True(known == t.TryGetDrawnSince(seen, out var union), what);
        if (known) Assert.Equal(expected, union);
        // Nothing since the present version.
        Assert.True(t.TryGetDrawnSince(t.Version, out var none));
        // Holds after the rows with a lost history too, since asking from the current version
        // needs none of it.
        Assert.True(none.IsEmpty);
    }

    /// <summary>A 200 × 100 stroke texture seen by an accumulating camera at 100 texels a unit; 10 × 10 texel stamps.</summary>
    static (TestHost host, RenderTexture strokes, Camera camera) MakeCanvas(params Vector2[] stamps)
    {
        var host = TestHost.Create();
        var strokes = new RenderTexture(200, 100) { Name = "strokes" };
        var cam = new SceneObject("mask camera").AddComponent<Camera>();
        cam.TargetTexture = strokes;
        cam.CullingMask = 1 << 8;
        // With no clear a pass changes only what its quads touch; the clearing row overrides this
        // and expects the whole texture.
        cam.ClearMode = CameraClearMode.Nothing;
        // Half the height in units: 100 texels over 1 unit.
        cam.OrthographicSize = 0.5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var stampTexture = new Texture(10, 10) { Name = "stamp" };
        foreach (var at in stamps)
        {
            var s = new SceneObject("stamp") { Layer = 8 }.AddComponent<SpriteRenderer>();
            s.Sprite = Sprite.FromTexture(stampTexture);
            s.Transform.Position = new Vector3(at.X, at.Y, 0);
        }
        // As the backend does once it has cleared the new target.
        strokes.ClearRequested = false;
        return (host, strokes, cam);
    }

    /// <summary>
    /// A stamp at (0.5, 0.2) has its centre at texel (150, 30) and covers 145..155 by 25..35. A
    /// shift of 0.003 units is 0.3 texels, so 95.3..105.3 widens to 95..106, eleven texels.
    /// </summary>
    public static TheoryData<string, Vector2[], bool, Rect> Passes => new()
    {
        // The centre of the texture is (100, 50); world y is up, texels go down.
        { "a stamp", new[] { Vector2.Zero }, false, new Rect(95, 45, 10, 10) },
        { "two stamps", new[] { Vector2.Zero, new Vector2(0.5f, 0.2f) }, false, Rect.MinMax(95, 25, 155, 55) },
        { "a stamp at the edge", new[] { new Vector2(-1f, 0.5f) }, false, new Rect(0, 0, 5, 5) },
        { "a stamp between texels", new[] { new Vector2(0.003f, 0f) }, false, new Rect(95, 45, 11, 10) },
        { "a stamp beside the texture", new[] { new Vector2(3f, 0f) }, false, default },
        { "a clearing camera", new[] { Vector2.Zero }, true, Whole },
    };

    [Theory, MemberData(nameof(Passes))]
    public void A_camera_pass_marks_the_box_around_its_quads_or_all_of_a_cleared_target(string what, Vector2[] stamps, bool clears, Rect expected)
    {
        var (host, strokes, cam) = MakeCanvas(stamps);
        using var _ = host;
        if (clears) cam.ClearMode = CameraClearMode.SolidColor;
        int seen = strokes.Version;

        host.Runtime.Rendering.Build(new DrawList());

        // The version must rise even for the stamp beside the texture, whose drawn box is known
        // and empty.
        Assert.True(strokes.Version > seen, what);
        Assert.True(strokes.TryGetDrawnSince(seen, out var drawn), what);
        Assert.Equal(expected, drawn);
    }
}
