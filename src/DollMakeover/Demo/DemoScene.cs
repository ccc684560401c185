/*
 * Registers the demo scene and builds its objects in code, with DemoLayout.World turning design
 * pixels into world units. Build makes the main camera first, because the stroke band needs it to
 * map the pointer into the world, then adds the dolls, the moving sprites, the band, the UI and
 * the quit notice. The band's parts work through one shared render texture: BrushPainter places
 * dabs, the stroke camera draws them into the texture, and two quads and a preview read it.
 */
using Engine;
using static DollMakeover.Demo.DemoLayout;

namespace DollMakeover.Demo;

/// <summary>The "demo" scene: the engine's pieces on one screen, made only of generated art.</summary>
public sealed class DemoModule : IGameModule
{
    public const string SceneName = "demo";
    /// <summary>
    /// Must differ from the 101 that BackendCheckModule registers.
    /// </summary>
    public const int SceneIndex = 100;
    public string StartScene => null;
    public void Register(Runtime runtime) => runtime.Scenes.Register(SceneIndex, SceneName, DemoScene.Build);
}

/// <summary>
/// The builders share one range of sorting orders: -10 for the doll stage, 0 to 3 for doll parts, 4
/// to 6 for the moving sprites, 10 to 12 for the band, 20 and 21 for the preview. A new sprite has
/// to fit into it.
/// </summary>
public static class DemoScene
{
    // High, away from the layers the game names.
    public const int BrushLayer = 30;
    /// <summary>Stroke texture size: half the band's design pixels.</summary>
    public const int StrokeWidth = 480, StrokeHeight = 250;

    public static void Build(Scene scene)
    {
        Layers.Define(BrushLayer, "Demo brush");
        var white = DemoArt.White();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // Half the view's height in world units: 1920 / 200 = 9.6, so the view is 19.2 units tall,
        // the whole design canvas.
        cam.OrthographicSize = Configs.DESIGN_HEIGHT / 200f;
        cam.BackgroundColor = new Color(0.99f, 0.92f, 0.95f, 1f);
        // Leaves out the brush layer; otherwise the raw dabs would show on screen as well as in
        // the stroke texture.
        cam.CullingMask = Layers.Everything & ~(1 << BrushLayer);
        // Has to sit on the camera's own object, since it finds the camera with GetComponent.
        camObj.AddComponent<LetterboxCamera>();

        BuildDolls(white);
        BuildMotion();
        BuildStrokes(cam, white);
        DemoUI.Build();
        new SceneObject("Quit notice").AddComponent<QuitNotice>();
    }

    /// <summary>
    /// Without a parent, design is a point on the canvas. With one, it is an offset from the parent
    /// in design pixels, Y still down, so (0, -60) becomes 0.6 units up.
    /// </summary>
    static SpriteRenderer Sprite(string name, Sprite sprite, Vector2 design, int order, Transform parent = null)
    {
        var o = new SceneObject(name, parent);
        if (parent == null) o.Transform.Position = World(design);
        else o.Transform.LocalPosition = new Vector3(design.X / 100f, -design.Y / 100f, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A flat box of <paramref name="color"/> over a design rectangle.</summary>
    static SpriteRenderer Box(string name, Texture white, Rect design, Color color, int order)
    {
        // As many pixels per unit as the texture is wide makes a one-unit square, so the scale
        // below is the size in units: 520 × 460 gives 5.2 × 4.6. The full type name is needed
        // because the method Sprite hides it here.
        var r = Sprite(name, global::Engine.Sprite.FromTexture(white, white.Width), design.Center, order);
        r.Transform.LocalScale = new Vector3(design.Width / 100f, design.Height / 100f, 1f);
        r.Color = color;
        return r;
    }

    /// <summary>A doll of four sprites in drawing order, and the same doll as a black silhouette.</summary>
    static void BuildDolls(Texture white)
    {
        Box("Doll stage", white, new Rect(40, 170, 520, 460), new Color(1f, 1f, 1f, 0.7f), -10);
        var hair = DemoArt.SpriteOf(DemoArt.HairBack(), 200);
        var body = DemoArt.SpriteOf(DemoArt.Body(), 200);
        var head = DemoArt.SpriteOf(DemoArt.Head(), 160);
        var bow = DemoArt.SpriteOf(DemoArt.BowTex(), 120);
        foreach (var (x, silhouette) in new[] { (180f, false), (420f, true) })
        {
            var root = new SceneObject(silhouette ? "Silhouette" : "Doll");
            root.Transform.Position = World(x, 380);
            // Listed out of order on purpose: the drawing order decides what covers what.
            var parts = new[]
            {
                Sprite("Head", head, new Vector2(0, -60), 2, root.Transform),
                Sprite("Bow", bow, new Vector2(0, -150), 3, root.Transform),
                Sprite("Hair", hair, new Vector2(0, -40), 0, root.Transform),
                Sprite("Dress", body, new Vector2(0, 110), 1, root.Transform),
            };
            // The tint goes on the renderers, not on the sprites, which both dolls share.
            if (silhouette)
                foreach (var p in parts) p.Color = Color.Black;
        }
    }

    /// <summary>A spinning star (loops forever), a bobbing heart (yoyo) and a bee that touches a flower.</summary>
    static void BuildMotion()
    {
        var star = Sprite("Star", DemoArt.SpriteOf(DemoArt.StarTex(), 130), new Vector2(680, 290), 5);
        // A full turn ends at the angle it began with, so the restart shows no jump, and linear
        // easing keeps the speed even across it.
        star.Transform.RotateTo(-360f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var heart = Sprite("Heart", DemoArt.SpriteOf(DemoArt.HeartTex(), 120), new Vector2(900, 270), 5);
        heart.Transform.MoveYTo(heart.Transform.Position.Y - 0.5f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Half the duration of the bob, so the heart swells and shrinks once during each move up
        // or down.
        heart.Transform.ScaleTo(1.15f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var flower = Sprite("Flower", DemoArt.SpriteOf(DemoArt.Flower(), 110), new Vector2(960, 500), 4);
        // The box reaches 0.3 units left of the flower, to design x = 930. The bee's radius is
        // also 0.3, so they touch once the bee passes x = 900, before it turns at 935.
        flower.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
        flower.SceneObject.AddComponent<TriggerOnce>().Message = "demo: trigger fired";

        var bee = Sprite("Bee", DemoArt.SpriteOf(DemoArt.Bee(), 100), new Vector2(640, 500), 6);
        bee.SceneObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
        // Only X is used from World, so the 0 for Y has no effect. The bee returns again and
        // again, but TriggerOnce reports the first touch alone.
        bee.Transform.MoveXTo(World(935, 0).X, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The stroke band: a camera that never clears draws the brush into a texture; one mask quad erases an overlay
    /// where the strokes are (left half), another shows the strokes only inside a heart (right half).
    /// </summary>
    static void BuildStrokes(Camera view, Texture white)
    {
        // The full-band textures, quads and stroke camera must all cover this same rectangle, or
        // strokes would appear away from the pointer.
        var band = StrokeBand;
        var strokes = new RenderTexture(StrokeWidth, StrokeHeight) { Name = "strokes" };

        // What lies under the overlay, and the faint shape the right half paints into.
        var picture = Sprite("Clean picture", DemoArt.SpriteOf(DemoArt.CleanPicture(240, 250), band.Width / 2f),
                             new Vector2(band.X + band.Width / 4f, band.Center.Y), 10);
        Box("Shape panel", white, new Rect(band.X + band.Width / 2f, band.Y, band.Width / 2f, band.Height), new Color(1f, 1f, 1f, 0.9f), 10);
        var heartMask = DemoArt.HeartMask(StrokeWidth, StrokeHeight);
        // The mask spans the whole band, not just the right half, so the hint is centred on the
        // band to put the heart in its place.
        var outline = Sprite("Shape hint", DemoArt.SpriteOf(heartMask, band.Width), band.Center, 11);
        outline.Color = new Color(1f, 0.35f, 0.6f, 0.18f);

        var erase = new SceneObject("Erase quad");
        erase.Transform.Position = World(band.Center);
        erase.Transform.LocalScale = new Vector3(band.Width / 100f, band.Height / 100f, 1f);
        var eraseMat = new Material(MaterialLook.EraseByMask) { Name = "erase" };
        eraseMat.SetTexture(Material.MainTex, DemoArt.DirtOverlay(StrokeWidth, StrokeHeight));
        // The strokes act as the mask here. The dirt is clear on the right half, so this quad
        // changes nothing there.
        eraseMat.SetTexture(Material.MaskTex, strokes);
        var eraseQuad = erase.AddComponent<QuadRenderer>();
        eraseQuad.Material = eraseMat;
        eraseQuad.SortingOrder = 12;

        var inside = new SceneObject("Inside-shape quad");
        inside.Transform.Position = World(band.Center);
        inside.Transform.LocalScale = new Vector3(band.Width / 100f, band.Height / 100f, 1f);
        var insideMat = new Material(MaterialLook.InsideShape) { Name = "inside shape" };
        // The roles are swapped: the strokes are the picture and the heart is the mask, so strokes
        // outside the heart, the left half included, do not show here.
        insideMat.SetTexture(Material.MainTex, strokes);
        insideMat.SetTexture(Material.MaskTex, heartMask);
        var insideQuad = inside.AddComponent<QuadRenderer>();
        insideQuad.Material = insideMat;
        insideQuad.Color = StrokeTint;
        insideQuad.SortingOrder = 12;

        // The raw stroke texture, small, over a dark card.
        Box("Preview card", white, StrokePreview, new Color(0.2f, 0.15f, 0.25f, 1f), 20);
        // 100 × 480 / 240 = 200 pixels per unit, which makes the preview 2.4 × 1.25 units, exactly
        // its card.
        var preview = Sprite("Stroke preview", global::Engine.Sprite.FromTexture(strokes, 100f * StrokeWidth / StrokePreview.Width),
                             StrokePreview.Center, 21);
        preview.Color = Color.White;

        var camObj = new SceneObject("Stroke Camera");
        camObj.Transform.Position = World(band.Center) + new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = strokes;
        // Keeps earlier dabs in the texture. Strokes go away only when BrushPainter sets
        // ClearRequested on it.
        cam.ClearMode = CameraClearMode.Nothing;
        // Half the band's height, 2.5 units. The width fits as well because 480 × 250 has the same
        // proportions as 960 × 500; change one and the other must follow.
        cam.OrthographicSize = band.Height / 200f;
        // Draws the dabs and nothing else, so the quads that read the texture never end up in it.
        cam.CullingMask = 1 << BrushLayer;
        cam.Depth = -1;

        var brush = DemoArt.SpriteOf(DemoArt.Brush(), 84);
        // The most dabs the painter can place in one frame. At its default spacing of 0.12 they
        // cover 1.92 units; a faster drag spreads them wider. Each dab is 0.84 units across, so
        // normal strokes overlap heavily.
        var dabs = new SpriteRenderer[16];
        for (int i = 0; i < dabs.Length; i++)
        {
            var d = new SceneObject("Dab " + i) { Layer = BrushLayer };
            dabs[i] = d.AddComponent<SpriteRenderer>();
            dabs[i].Sprite = brush;
            // Starts invisible, because a dab drawn before the painter places it would stay in the
            // uncleared texture.
            dabs[i].Color = new Color(1, 1, 1, 0);
        }
        var painter = new SceneObject("Painter").AddComponent<BrushPainter>();
        painter.ViewCamera = view;
        painter.Strokes = strokes;
        // World flips Y, so the band's bottom edge gives the rectangle's minimum: (60, 1140)
        // becomes (-4.8, -1.8), and the area runs up to (4.8, 3.2). Starting from band.Y would put
        // it above the visible band.
        var min = World(band.X, band.YMax);
        painter.Band = new Rect(min.X, min.Y, band.Width / 100f, band.Height / 100f);
        painter.Dabs = dabs;
    }
}
