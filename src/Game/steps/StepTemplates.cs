using static DollMakeover.Configs;
using static DollMakeover.SceneBuild;

namespace DollMakeover;

/// <summary>
/// Builds the templates of the care steps (washing, cleaning, shaving, painting, acne, nose strips, creams,
/// swellings, perfume) and the cheek-painting step. Positions inside a step are relative to the step's own position,
/// in world units of the shared body layout (the doll stands at the world origin): face centre (0, 4.35), nose
/// (0, 3.62), cheeks (±1.42, 3.52), chin (0, 2.62), hands (±1.68, -1.4). Every hand tool hangs from its working
/// point with the handle up and to the right, so the mouse cursor, which points up-left from its tip, never covers
/// it; the tip carries the "Tools" trigger and, for the tools that paint or erase, the stamp the mask camera draws.
/// The perfume bottle sits to the right of the point its mist reaches.
/// </summary>
public static class StepTemplates
{
    const string CARE = "Sprites/Care/";
    const string ICONS = "Sprites/UI/StepIcons/";

    public const string FACE_WASH = "Steps/FaceWash";
    public const string FACIAL_GEL_WASH = "Steps/FacialGelWash";
    public const string FACE_CLEANER = "Steps/FaceCleaner";
    public const string NOSE_PAINT = "Steps/NosePaint";
    public const string FACIAL_GEL_PAINT = "Steps/FacialGelPaint";
    public const string CHEEK_PAINT = "Steps/CheekPaint";
    public const string FACE_SHAVE = "Steps/FaceShave";
    public const string ACNE_PICKER = "Steps/AcnePicker";
    public const string NOSE_FLIP = "Steps/NoseFlip";
    public const string FACE_CREAM = "Steps/FaceCream";
    public const string SWELLING_REDUCTION = "Steps/SwellingReduction";
    public const string PERFUME = "Steps/Perfume";

    public static readonly Vector3 FACE_CENTRE = new(0f, 4.35f, 0f);
    public static readonly Vector3 NOSE = new(0f, 3.62f, 0f);
    public static readonly Vector3 CHEEK_CENTRE = new(0f, 3.52f, 0f);
    public const float CHEEK_X = 1.42f;
    /// <summary>The strip lies a little above the nose's tip, over its bridge.</summary>
    public static readonly Vector3 NOSE_STRIP = new(0f, 3.72f, 0f);
    /// <summary>The perfume step sits at the neck; the wrists are below it.</summary>
    public static readonly Vector3 NECK = new(0f, 2.2f, 0f);

    // Drawing orders around the doll's: head 30, cheek 34, lips 35, eyes 36, hair 40, brows 45.
    public const int OVERLAY_ORDER = 37;
    public const int FOAM_ORDER = 39;
    public const int SPOT_ORDER = 38;
    public const int POP_ORDER = 39;
    public const int STRIP_ORDER = 38;
    public const int HAND_ORDER = 60;
    public const int TOOL_ORDER = 70;

    /// <summary>Handle up-right of the tip: the sprites are drawn tip up, so they turn by 180° − 35°.</summary>
    public const float TOOL_ANGLE = 145f;

    /// <summary>
    /// Where a tool's tip rests between strokes, from the face centre: right of the jaw, on the side the handle
    /// points to, so the eyes (±0.85, 0), the nose (0, −0.73) and the mouth (0, −1.35) stay in sight.
    /// </summary>
    public static readonly Vector3 TOOL_REST = new(1.95f, -2.55f, 0f);
    /// <summary>
    /// Where the spot and shaving tools' tips rest between strokes, from the face centre: right of the jaw, the
    /// handle up-right beside the hair, clear of the eyes, nose and mouth.
    /// </summary>
    public static readonly Vector3 FACE_TOOL_REST = new(2.05f, -2.75f, 0f);
    /// <summary>Where the washing hand waits: its picture beside the chin, clear of the face's features.</summary>
    public static readonly Vector3 HAND_REST = new(2.45f, -2.2f, 0f);

    /// <summary>The washing tutorial: press and circle on the cheek, under the eye.</summary>
    static readonly Vector3[] WashStroke = { new(-1.35f, -0.75f, 0f), new(-0.95f, -1.05f, 0f), new(-1.45f, -1.2f, 0f) };

    /// <summary>Check points of the cleaning, laid over the dirt's smudges and specks (step-local units).</summary>
    public static readonly Vector2[] CleanerPoints =
    {
        new(-0.6f, 1.4f), new(0.5f, 1.5f), new(-1.3f, 0.9f), new(1.3f, 0.9f), new(0f, 0.4f),
        new(-1.6f, -0.25f), new(1.65f, -0.1f), new(-1.3f, -0.9f), new(1.35f, -0.75f), new(0.1f, -1.5f),
    };

    /// <summary>Check points of the nose shape (a rounded triangle 1.2 × 1.1).</summary>
    public static readonly Vector2[] NosePoints =
    {
        new(0f, 0.28f), new(-0.12f, 0.06f), new(0.12f, 0.06f), new(-0.28f, -0.16f),
        new(0f, -0.14f), new(0.28f, -0.16f), new(-0.14f, -0.34f), new(0.14f, -0.34f),
    };

    /// <summary>
    /// Check points of the gel mask (the face without the eyes and the mouth). The lower third has five of the
    /// fifteen, so with the two that may stay untouched at least three of them are always painted.
    /// </summary>
    public static readonly Vector2[] GelPoints =
    {
        new(-0.9f, 1.4f), new(0f, 1.45f), new(0.9f, 1.4f), new(-1.6f, 0.8f), new(0f, 0.55f), new(1.6f, 0.8f),
        new(-1.45f, -0.25f), new(-0.55f, -0.45f), new(0.55f, -0.45f), new(1.45f, -0.25f), new(-0.7f, -1.3f), new(0.7f, -1.3f),
        new(-1.35f, -0.95f), new(1.35f, -0.95f), new(0f, -0.85f),
    };

    /// <summary>Check points of the blush: five on each cheek, relative to the cheek item's centre.</summary>
    public static readonly Vector2[] CheekPoints = BuildCheekPoints();

    static Vector2[] BuildCheekPoints()
    {
        var offsets = new[] { new Vector2(0f, 0f), new Vector2(-0.3f, 0f), new Vector2(0.3f, 0f), new Vector2(0f, 0.26f), new Vector2(0f, -0.26f) };
        var points = new Vector2[offsets.Length * 2];
        for (int i = 0; i < offsets.Length; i++)
        {
            points[i] = new Vector2(-CHEEK_X, 0f) + offsets[i];
            points[offsets.Length + i] = new Vector2(CHEEK_X, 0f) + offsets[i];
        }
        return points;
    }

    /// <summary>Check points over the facial hair: the brow tuft, both sideburns, the moustache and the chin.</summary>
    public static readonly Vector2[] ShavePoints =
    {
        new(0f, 0.9f),
        new(-1.45f, -0.7f), new(-1.62f, -1.02f), new(-1.45f, -1.32f),
        new(1.45f, -0.7f), new(1.62f, -1.02f), new(1.45f, -1.32f),
        new(-0.4f, -1.05f), new(0f, -1.1f), new(0.4f, -1.05f),
        new(-0.35f, -1.68f), new(0.35f, -1.68f),
    };

    /// <summary>Acne spots (position, size 0..2), on the cheeks, the chin and a temple.</summary>
    public static readonly (Vector2 at, int size)[] AcneSpots =
    {
        (new(-1.3f, -0.65f), 2), (new(1.3f, -0.85f), 1), (new(0.42f, -1.55f), 0), (new(-0.55f, -1.4f), 1), (new(1.55f, 0.3f), 0),
    };

    public static readonly Vector2[] CreamSpots = { new(-1.35f, -0.72f), new(1.35f, -0.72f), new(0f, -1.62f), new(0f, 0.55f) };

    /// <summary>Swellings (position, size 0..1).</summary>
    public static readonly (Vector2 at, int size)[] SwellingSpots =
    {
        (new(-1.0f, -0.62f), 0), (new(1.42f, -0.95f), 1), (new(-0.48f, -1.6f), 0), (new(1.5f, 0.35f), 0),
    };

    /// <summary>Perfume spots relative to the neck: the neck and both wrists.</summary>
    public static readonly Vector2[] PerfumeSpots = { new(0f, 0f), new(-1.68f, -3.5f), new(1.68f, -3.5f) };

    public static void Register(Runtime runtime)
    {
        Layers.Define(MaskSurface.STAMP_LAYER, MaskSurface.STAMP_LAYER_NAME);
        // The perfume's smoke is drawn on "UI", above everything on the default layer.
        SortingLayers.Define(Perfume.SMOKE_SORTING_LAYER);
        var res = runtime.Resources;
        res.RegisterTemplate(FACE_WASH, () => BuildFaceWash(runtime));
        res.RegisterTemplate(FACIAL_GEL_WASH, () => BuildFacialGelWash(runtime));
        res.RegisterTemplate(FACE_CLEANER, () => BuildFaceCleaner(runtime));
        res.RegisterTemplate(NOSE_PAINT, () => BuildNosePaint(runtime));
        res.RegisterTemplate(FACIAL_GEL_PAINT, () => BuildFacialGelPaint(runtime));
        res.RegisterTemplate(CHEEK_PAINT, () => BuildCheekPaint(runtime));
        res.RegisterTemplate(FACE_SHAVE, () => BuildFaceShave(runtime));
        res.RegisterTemplate(ACNE_PICKER, () => BuildAcnePicker(runtime));
        res.RegisterTemplate(NOSE_FLIP, () => BuildNoseFlip(runtime));
        res.RegisterTemplate(FACE_CREAM, () => BuildFaceCream(runtime));
        res.RegisterTemplate(SWELLING_REDUCTION, () => BuildSwellingReduction(runtime));
        res.RegisterTemplate(PERFUME, () => BuildPerfume(runtime));
    }

    // ---- the hold steps ----

    static SceneObject BuildFaceWash(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("FaceWash");
        var step = root.AddComponent<FaceWash>();
        Section(runtime, step, "FaceWash", CAMERA_FOCUS.CHEEK, FACE_CENTRE);
        step._isDirty = true;
        var foam = Node("Foam", root);
        step._foam = Picture(foam, Art(runtime, "Foam", 400, 380, new Color(1f, 1f, 1f, 0.9f)), FOAM_ORDER);
        step._hand = RubbingHand(runtime, root);
        step._handRest = HAND_REST;
        step._tutorial = TutorialSlot(runtime, root, WashStroke);
        return root;
    }

    static SceneObject BuildFacialGelWash(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("FacialGelWash");
        var step = root.AddComponent<FacialGelWash>();
        // The gel is this step's own layer: the doll's gel overlay would stay on top of it while it fades.
        Section(runtime, step, "FacialGelWash", CAMERA_FOCUS.CHEEK, FACE_CENTRE);
        var gel = Node("Gel", root);
        step._gel = Picture(gel, Art(runtime, "Overlay_FacialGel", 400, 380, new Color(0.5f, 0.85f, 0.7f, 0.9f)), OVERLAY_ORDER);
        step._hand = RubbingHand(runtime, root);
        step._handRest = HAND_REST;
        step._tutorial = TutorialSlot(runtime, root, WashStroke);
        return root;
    }

    static SkeletonAnimator RubbingHand(Runtime runtime, SceneObject root)
    {
        var hand = Node("Hand", root);
        var picture = Node("Sprite", hand);
        Picture(picture, Art(runtime, "Hand_Wash", 166, 252, new Color(1f, 0.85f, 0.75f, 1f)), HAND_ORDER);
        var animator = hand.AddComponent<SkeletonAnimator>();
        // Circles over the cheeks and forehead, 0.9 s a round.
        animator.AddAnimation(new SkeletonAnimation("rub", 0.9f)
            .Position("Sprite", 0f, new Vector2(-0.7f, -0.3f))
            .Position("Sprite", 0.225f, new Vector2(0f, 0.15f))
            .Position("Sprite", 0.45f, new Vector2(0.7f, -0.3f))
            .Position("Sprite", 0.675f, new Vector2(0f, -0.6f))
            .Position("Sprite", 0.9f, new Vector2(-0.7f, -0.3f))
            .Angle("Sprite", 0f, 10f)
            .Angle("Sprite", 0.45f, -10f)
            .Angle("Sprite", 0.9f, 10f));
        return animator;
    }

    // ---- brush cleaning ----

    static SceneObject BuildFaceCleaner(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("FaceCleaner");
        var step = root.AddComponent<FaceCleaner>();
        Section(runtime, step, "FaceCleaner", CAMERA_FOCUS.CHEEK, FACE_CENTRE);
        var dirt = Art(runtime, "Overlay_Dirt", 400, 380, new Color(0.45f, 0.33f, 0.25f, 0.6f));
        var mask = root.AddComponent<MaskTexture>();
        mask._camera = MaskCamera(root, enabled: true);
        var quad = Node("Dirt", root);
        mask._meshRenderer = Quad(quad, MaterialLook.EraseByMask, OVERLAY_ORDER);
        mask._material = mask._meshRenderer.Material;
        mask._texture = dirt.Texture;
        step._mainTexture = quad;
        step._brush = Brush(runtime, root, "Tool_CleanBrush", 118, 266, tipFromTop: 0.08f,
            rest: TOOL_REST, stampScale: 0.9f, stampColor: Color.White, triggerRadius: 0.35f);
        step._checkPoint = CheckPoints(root, CleanerPoints, 0.3f, ownVisual: false);
        // Starts on a smudge of the left cheek and sweeps under the eyes, so the hand never hides them.
        TutorialSlot(runtime, root, new Vector3(CleanerPoints[7], 0f), new Vector3(CleanerPoints[9], 0f), new Vector3(CleanerPoints[8], 0f));
        return root;
    }

    // ---- painting ----

    static SceneObject BuildNosePaint(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("NosePaint");
        var step = root.AddComponent<NosePaint>();
        Section(runtime, step, "NosePaint", CAMERA_FOCUS.CHEEK, NOSE);
        var dry = Art(runtime, "Nose_Dry", 120, 110, new Color(0.97f, 0.65f, 0.72f, 1f));
        PaintQuad(runtime, root, enabledCamera: false);
        step._texture = Art(runtime, "Nose_Shape", 120, 110, Color.White);
        var dryNode = Node("Dry", root);
        step._dryLayer = Picture(dryNode, dry, OVERLAY_ORDER + 1);
        step._dryLayer.Color = Color.White.WithAlpha(0f);
        var outline = Node("Outline", root);
        step._outLine = Picture(outline, Art(runtime, "Nose_Outline", 120, 110, new Color(1f, 1f, 1f, 0.8f)), OVERLAY_ORDER + 2);
        step._outLine.Color = Color.White.WithAlpha(0.25f);
        step._brush = Brush(runtime, root, "Tool_PaintBrush", 44, 298, tipFromTop: 0.04f,
            rest: TOOL_REST + FACE_CENTRE - NOSE, stampScale: 0.4f, stampColor: PaintColor.Average(dry), triggerRadius: 0.1f);
        step._checkPoint = CheckPoints(root, NosePoints, 0.1f, ownVisual: false);
        TutorialSlot(runtime, root, new Vector3(0f, 0.3f, 0f), new Vector3(-0.3f, -0.3f, 0f), new Vector3(0.3f, -0.3f, 0f), new Vector3(0f, 0.3f, 0f));
        return root;
    }

    static SceneObject BuildFacialGelPaint(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("FacialGelPaint");
        var step = root.AddComponent<FacialGelPaint>();
        Section(runtime, step, "FacialGelPaint", CAMERA_FOCUS.CHEEK, FACE_CENTRE);
        // The paint takes the colour of the gel that the gel wash later wipes off.
        var gel = Art(runtime, "Overlay_FacialGel", 400, 380, new Color(0.5f, 0.85f, 0.7f, 0.9f));
        PaintQuad(runtime, root, enabledCamera: false);
        step._texture = Art(runtime, "Gel_Shape", 400, 380, Color.White);
        var outline = Node("Outline", root);
        Picture(outline, Art(runtime, "Gel_Outline", 400, 380, new Color(1f, 1f, 1f, 0.6f)), OVERLAY_ORDER + 1);
        step._brush = Brush(runtime, root, "Tool_PaintBrush", 44, 298, tipFromTop: 0.04f,
            rest: TOOL_REST, stampScale: 1f, stampColor: PaintColor.Average(gel).WithAlpha(0.9f), triggerRadius: 0.3f);
        step._checkPoint = CheckPoints(root, GelPoints, 0.3f, ownVisual: false);
        // Starts on the left of the chin and sweeps the lower face, under the eyes.
        TutorialSlot(runtime, root, new Vector3(GelPoints[10], 0f), new Vector3(GelPoints[14], 0f), new Vector3(GelPoints[11], 0f), new Vector3(GelPoints[13], 0f));
        return root;
    }

    static SceneObject BuildCheekPaint(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("CheekPaint");
        var step = root.AddComponent<CheekPaint>();
        step._type = WEARABLE_SLOT.CHEEK;
        step._isEnableCatalog = true;
        Section(runtime, step, "CheekPaint", CAMERA_FOCUS.CHEEK, CHEEK_CENTRE);
        step._stepCatalog = STEP_CATALOG.MAKE_UP;
        var quad = PaintQuad(runtime, root, enabledCamera: false, order: GetWearableLayout(WEARABLE_SLOT.CHEEK));
        step._mainTexture = quad;
        // Rests right of the jaw, above the catalogue, until a colour is picked and between strokes.
        step._brush = Brush(runtime, root, "Tool_BlushBrush", 98, 304, tipFromTop: 0.1f,
            rest: new Vector3(1.95f, -0.55f, 0f), stampScale: 0.45f, stampColor: PaintColor.Fallback, triggerRadius: 0.12f);
        step._brush.SceneObject.SetActive(false);
        step._stamp = step._brush.SceneObject.Find("Stamp")?.GetComponent<SpriteRenderer>();
        // A re-pick re-arms the points: each is its own visual, so re-arming makes it touchable again.
        step._checkPoint = CheckPoints(root, CheekPoints, 0.1f, ownVisual: true);
        TutorialSlot(runtime, root, new Vector3(-CHEEK_X - 0.25f, 0f, 0f), new Vector3(-CHEEK_X + 0.25f, 0f, 0f),
            new Vector3(CHEEK_X - 0.25f, 0f, 0f), new Vector3(CHEEK_X + 0.25f, 0f, 0f));
        return root;
    }

    // ---- shaving ----

    static SceneObject BuildFaceShave(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("FaceShave");
        var step = root.AddComponent<FaceShave>();
        Section(runtime, step, "FaceShave", CAMERA_FOCUS.FACE, FACE_CENTRE);
        // The face: the razor shaves only inside it.
        root.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 3.8f);

        var hair = Art(runtime, "Overlay_FacialHair", 400, 380, new Color(0.3f, 0.22f, 0.18f, 0.5f));
        var mask = root.AddComponent<MaskTexture>();
        mask._camera = MaskCamera(root, enabled: true, z: -10f);
        var quad = Node("FacialHair", root);
        mask._meshRenderer = Quad(quad, MaterialLook.EraseByMask, OVERLAY_ORDER);
        mask._material = mask._meshRenderer.Material;
        mask._texture = hair.Texture;
        step._mainTexture = quad;

        var razor = Tool(runtime, root, "Razor", "Tool_Razor", 148, 238, tipFromTop: 0.06f, rest: FACE_TOOL_REST, triggerRadius: 0.4f,
            out var picture);
        float bladeY = 2.38f * 0.5f - 0.06f;
        var blade = Node("Blade", picture);
        blade.Transform.LocalPosition = new Vector3(0f, bladeY, 0f);
        Picture(blade, Art(runtime, "Tool_RazorBlade", 142, 26, new Color(0.85f, 0.88f, 0.95f, 1f)), TOOL_ORDER + 1);
        // The stamp comes with the blade, so only a shaving stroke takes hair off.
        var stamp = Node("Stamp", blade);
        stamp.Layer = MaskSurface.STAMP_LAYER;
        stamp.Transform.LocalScale = new Vector3(1.15f, 0.55f, 1f);
        Picture(stamp, Art(runtime, "Stamp_Soft", 128, 128, Color.White, round: true), 0);
        blade.SetActive(false);
        var dirty = Node("Dirty", picture);
        dirty.Transform.LocalPosition = new Vector3(0f, bladeY - 0.2f, 0f);
        dirty.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        Picture(dirty, Art(runtime, "Tool_RazorDirt", 132, 30, new Color(0.3f, 0.22f, 0.18f, 1f)), TOOL_ORDER + 2);
        step._razor = razor;
        step._blade = blade;
        step._dirty = dirty.Transform;
        step._checkPoint = CheckPoints(root, ShavePoints, 0.2f);
        TutorialSlot(runtime, root, new Vector3(-1.5f, -0.4f, 0f), new Vector3(-1.6f, -1.5f, 0f), new Vector3(0.6f, -0.9f, 0f), new Vector3(0.3f, -1.9f, 0f));
        return root;
    }

    // ---- acne ----

    static SceneObject BuildAcnePicker(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("AcnePicker");
        var step = root.AddComponent<AcnePicker>();
        Section(runtime, step, "AcnePicker", CAMERA_FOCUS.FACE, FACE_CENTRE);
        var pop = Art(runtime, "Acne_Pop", 88, 88, new Color(1f, 0.85f, 0.9f, 1f));
        var n = AcneSpots.Length;
        step._acneSpot = new SceneObject[n];
        step._animation = new SkeletonAnimator[n];
        var parent = Node("Spots", root);
        for (int i = 0; i < n; i++)
        {
            var (at, size) = AcneSpots[i];
            var spot = Node("Acne_" + i, parent);
            spot.Transform.LocalPosition = new Vector3(at, 0f);
            Point(spot, root, i, 0.22f);

            var pimple = Node("Pimple", spot);
            int w = 66 + 12 * size, h = 60 + 11 * size;
            Picture(pimple, Art(runtime, "Acne_" + size, w, h, new Color(0.93f, 0.4f, 0.42f, 1f)), SPOT_ORDER);
            var burst = Node("Pop", spot);
            Picture(burst, pop, POP_ORDER);
            burst.SetActive(false);

            // Squeezed, then flat; the pop flashes up over it.
            var animator = spot.AddComponent<SkeletonAnimator>();
            animator.AddAnimation(new SkeletonAnimation("pop", 0.45f)
                .Scale("Pimple", 0f, 1f).Scale("Pimple", 0.12f, 1.3f).Scale("Pimple", 0.3f, 0.2f).Scale("Pimple", 0.45f, 0f)
                .Scale("Pop", 0f, 0.3f).Scale("Pop", 0.15f, 1.15f).Scale("Pop", 0.3f, 1f));
            var paused = spot.AddComponent<PausedAnimation>();
            paused._animationName = "pop";
            step._acneSpot[i] = burst;
            step._animation[i] = animator;
        }
        step._picker = Tool(runtime, root, "Picker", "Tool_AcnePicker", 34, 312, tipFromTop: 0.12f, rest: FACE_TOOL_REST,
            triggerRadius: 0.1f, out _);
        TutorialSlot(runtime, root, FACE_TOOL_REST + new Vector3(-0.2f, 0.4f, 0f), new Vector3(AcneSpots[0].at, 0f));
        return root;
    }

    // ---- nose strip ----

    /// <summary>Canvas units per world unit of the strip's canvas (the strip art is drawn a fifth larger than its pixels).</summary>
    const float STRIP_CANVAS_SCALE = 0.012f;
    const float STRIP_OFFSET = 0.25f;

    static SceneObject BuildNoseFlip(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("NoseFlip");
        var step = root.AddComponent<NoseFlip>();
        Section(runtime, step, "NoseFlip", CAMERA_FOCUS.CHEEK, NOSE_STRIP);

        var front = Art(runtime, "NoseStrip_Front", 158, 54, new Color(1f, 0.9f, 0.85f, 1f));
        var back = Art(runtime, "NoseStrip_Back", 158, 54, new Color(0.95f, 0.92f, 0.85f, 1f));
        float w = front.PixelSize.X, h = front.PixelSize.Y;
        float offset = STRIP_OFFSET / STRIP_CANVAS_SCALE;

        var canvas = UIBuild.WorldCanvas("Strip", root.Transform, new Vector2(w * 3f, h * 2f), STRIP_CANVAS_SCALE, STRIP_ORDER);
        var strip = (RectTransform)canvas.Transform;
        var curl = canvas.SceneObject.AddComponent<CurlEf>();
        curl._offSet = STRIP_OFFSET;
        curl._step = step;

        // The handle rests on the strip's left edge: nothing is peeled.
        var handle = UIBuild.Rect("Handle", strip, Vector2.Zero, new Vector2(10f, 10f));
        handle.LocalPosition = new Vector3(-w * 0.5f, 0f, 0f);

        // The fold runs one offset behind the handle: the mask's left edge is the fold.
        var maskRect = UIBuild.Rect("Mask", strip, Vector2.Zero, new Vector2(w * 3f, h + 24f));
        maskRect.Pivot = new Vector2(offset / (w * 3f), 0.5f);
        maskRect.SceneObject.AddComponent<RectMask>();
        maskRect.LocalPosition = handle.LocalPosition;

        // Laid out as the effect lays them out at rest (mask-local: the mask sits on the strip's left edge).
        var frontRect = UIBuild.Rect("Front", maskRect, Vector2.Zero, new Vector2(w, h));
        frontRect.LocalPosition = new Vector3(w * 0.5f, 0f, 0f);
        UIBuild.Picture(frontRect, front).PreserveAspect = false;

        // The flap's picture ends at the fold's mirror image of the strip's left edge.
        var backRect = UIBuild.Rect("Back", maskRect, Vector2.Zero, Vector2.Zero);
        backRect.LocalPosition = new Vector3(-offset, 0f, 0f);
        var flapRect = UIBuild.Rect("Flap", backRect, Vector2.Zero, new Vector2(w, h));
        flapRect.Pivot = new Vector2(1f, 0.5f);
        flapRect.AnchoredPosition = new Vector2(-offset, 0f);
        UIBuild.Picture(flapRect, back).PreserveAspect = false;

        var outline = UIBuild.Rect("Outline", maskRect, Vector2.Zero, Vector2.Zero);
        UIBuild.Fill(UIBuild.Rect("Shade", outline, new Vector2(-offset + 5f, 0f), new Vector2(9f, h)), new Color(0.35f, 0.2f, 0.2f, 0.18f));
        UIBuild.Fill(UIBuild.Rect("Crease", outline, new Vector2(-offset + 1f, 0f), new Vector2(3f, h)), new Color(1f, 1f, 1f, 0.85f));

        curl._pointer = handle;
        curl._mask = maskRect;
        curl._front = frontRect;
        curl._back = backRect;
        curl._outline = outline;
        step._curlEff = curl;
        step._pointer = handle.Transform;
        float half = w * STRIP_CANVAS_SCALE * 0.5f;
        TutorialSlot(runtime, root, new Vector3(-half, 0f, 0f), new Vector3(half + 0.6f, 0f, 0f));
        return root;
    }

    // ---- cream ----

    static SceneObject BuildFaceCream(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("FaceCream");
        var step = root.AddComponent<FaceCream>();
        Section(runtime, step, "FaceCream", CAMERA_FOCUS.FACE, FACE_CENTRE);
        var target = Art(runtime, "Cream_Target", 78, 78, new Color(1f, 1f, 1f, 0.6f), round: true);
        var dab = Art(runtime, "Cream_Dab", 88, 78, new Color(1f, 0.97f, 0.95f, 1f));
        var n = CreamSpots.Length;
        step._creamSpot = new Transform[n];
        var parent = Node("Spots", root);
        for (int i = 0; i < n; i++)
        {
            var spot = Node("Cream_" + i, parent);
            spot.Transform.LocalPosition = new Vector3(CreamSpots[i], 0f);
            var point = Point(spot, root, i, 0.28f);
            var mark = Node("Target", spot);
            Picture(mark, target, SPOT_ORDER);
            point._visual = mark;
            var dabNode = Node("Dab", spot);
            // Grown to 0.7, the dab covers its target.
            var dabPicture = Node("Picture", dabNode);
            dabPicture.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            Picture(dabPicture, dab, POP_ORDER);
            dabNode.SetActive(false);
            step._creamSpot[i] = dabNode.Transform;
        }
        step._tube = Tool(runtime, root, "Tube", "Tool_CreamTube", 130, 298, tipFromTop: 0.08f, rest: FACE_TOOL_REST,
            triggerRadius: 0.15f, out _);
        TutorialSlot(runtime, root, FACE_TOOL_REST + new Vector3(-0.2f, 0.4f, 0f), new Vector3(CreamSpots[0], 0f));
        return root;
    }

    // ---- swelling ----

    static SceneObject BuildSwellingReduction(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("SwellingReduction");
        var step = root.AddComponent<SwellingReduction>();
        Section(runtime, step, "SwellingReduction", CAMERA_FOCUS.FACE, FACE_CENTRE);
        var n = SwellingSpots.Length;
        step._acneSpot = new SceneObject[n];
        var parent = Node("Spots", root);
        for (int i = 0; i < n; i++)
        {
            var (at, size) = SwellingSpots[i];
            var art = size == 0 ? Art(runtime, "Swelling_0", 102, 84, new Color(0.95f, 0.5f, 0.5f, 0.8f))
                                : Art(runtime, "Swelling_1", 128, 104, new Color(0.95f, 0.5f, 0.5f, 0.8f));
            var spot = Node("Swelling_" + i, parent);
            spot.Transform.LocalPosition = new Vector3(at, 0f);
            var point = Point(spot, root, i, 0.3f);
            var look = Node("Swelling", spot);
            Picture(look, art, SPOT_ORDER);
            point._visual = look;
            // Takes the swelling's place when it is touched and shrinks away.
            var shrink = Node("Shrink", spot);
            Picture(shrink, art, SPOT_ORDER);
            shrink.SetActive(false);
            step._acneSpot[i] = shrink;
        }
        step._qtip = Tool(runtime, root, "CottonBud", "Tool_CottonBud", 40, 320, tipFromTop: 0.14f, rest: FACE_TOOL_REST,
            triggerRadius: 0.12f, out _);
        TutorialSlot(runtime, root, FACE_TOOL_REST + new Vector3(-0.2f, 0.4f, 0f), new Vector3(SwellingSpots[0].at, 0f));
        return root;
    }

    // ---- perfume ----

    /// <summary>The mist is drawn this much smaller than its pixels.</summary>
    const float MIST_SCALE = 0.8f;

    static SceneObject BuildPerfume(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("Perfume");
        var step = root.AddComponent<Perfume>();
        Section(runtime, step, "Perfume", CAMERA_FOCUS.CENTER, NECK);
        var stink = Art(runtime, "Smelly_Spot", 90, 98, new Color(0.55f, 0.75f, 0.35f, 0.8f));
        var puff = Art(runtime, "Smoke_Puff", 142, 106, new Color(0.95f, 0.85f, 1f, 0.9f), round: true);
        var n = PerfumeSpots.Length;
        step._smellySpot = new SceneObject[n];
        step._smoke = new ParticleBurst[n];
        var parent = Node("Spots", root);
        for (int i = 0; i < n; i++)
        {
            var spot = Node("Smelly_" + i, parent);
            spot.Transform.LocalPosition = new Vector3(PerfumeSpots[i], 0f);
            var point = Point(spot, root, i, 0.35f);
            var look = Node("Stink", spot);
            Picture(look, stink, SPOT_ORDER);
            point._visual = look;
            step._smellySpot[i] = look;

            var smoke = Node("Smoke", spot);
            var burst = smoke.AddComponent<ParticleBurst>();
            burst.ApplyPreset(ParticlePreset.Smoke);
            burst.Sprites = new[] { puff };
            burst.Count = 7;
            burst.StartSize = 0.6f;
            burst.EndSize = 1.3f;
            burst.LifetimeMin = 2.6f;
            burst.LifetimeMax = 3.2f;
            burst.SpeedMin = 0.15f;
            burst.SpeedMax = 0.45f;
            burst.FadeFrom = 0.6f;
            burst.SortingOrder = POP_ORDER;
            burst.Seed = 811 + i;
            smoke.AddComponent<BurstOnShow>();
            smoke.SetActive(false);
            step._smoke[i] = burst;
        }
        BuildBottle(runtime, root, step);
        TutorialSlot(runtime, root, new Vector3(1.2f, -1.2f, 0f), new Vector3(PerfumeSpots[0], 0f));
        return root;
    }

    /// <summary>
    /// The bottle's object is the point its mist reaches (with the "Tools" trigger); the bottle stands to the right
    /// with its nozzle facing left. "active" presses the cap and puffs the mist.
    /// </summary>
    static void BuildBottle(Runtime runtime, SceneObject root, Perfume step)
    {
        var bottle = Node("Bottle", root);
        bottle.Tag = FocusPoint.TOOLS_TAG;
        bottle.Layer = GameModule.TOOLS_LAYER;
        bottle.Transform.LocalPosition = new Vector3(0.4f, -1.9f, 0f);
        bottle.AddComponent<CircleCollider2D>().Radius = 0.3f;

        var up = Art(runtime, "Tool_Perfume", 128, 218, new Color(0.95f, 0.6f, 0.8f, 1f));
        var pressed = Art(runtime, "Tool_PerfumePressed", 128, 206, new Color(0.95f, 0.6f, 0.8f, 1f));
        var mist = Art(runtime, "Perfume_Mist", 154, 76, new Color(1f, 0.8f, 0.9f, 0.8f), round: true);
        float bw = up.WorldSize.X, bh = up.WorldSize.Y;
        float mistLength = mist.WorldSize.X * MIST_SCALE;
        // The nozzle: the cap's side, a tenth of the bottle's height below its top.
        var nozzle = new Vector2(mistLength + 0.05f, 0f);
        var picture = Node("Picture", bottle);
        picture.Transform.LocalPosition = new Vector3(nozzle.X + bw * 0.5f, nozzle.Y - (bh * 0.5f - bh * 0.1f), 0f);
        var sr = Picture(picture, up, TOOL_ORDER);
        sr.FlipX = true;
        var mistNode = Node("Mist", bottle);
        mistNode.Transform.LocalPosition = new Vector3(mistLength * 0.5f, 0f, 0f);
        mistNode.Transform.LocalScale = new Vector3(MIST_SCALE, MIST_SCALE, 1f);
        var mistRenderer = Picture(mistNode, null, TOOL_ORDER + 1);
        mistRenderer.FlipX = true;

        // The pressed picture is shorter at the top: it keeps the bottle's foot where it was.
        float drop = (up.WorldSize.Y - pressed.WorldSize.Y) * 0.5f;
        var rest = picture.Transform.LocalPosition;
        var animator = bottle.AddComponent<SkeletonAnimator>();
        animator.AddAnimation(new SkeletonAnimation("active", 0.9f)
            .SpriteSwap("Picture", 0f, pressed).SpriteSwap("Picture", 0.35f, up)
            .Position("Picture", 0f, new Vector2(rest.X, rest.Y - drop)).Position("Picture", 0.35f, new Vector2(rest.X, rest.Y))
            .SpriteSwap("Mist", 0f, mist).SpriteSwap("Mist", 0.7f, null)
            .Scale("Mist", 0f, 0.3f * MIST_SCALE).Scale("Mist", 0.2f, MIST_SCALE).Scale("Mist", 0.7f, 1.1f * MIST_SCALE));
        step._perfume = bottle.Transform;
        step._animation = animator;
    }

    // ---- parts ----

    /// <summary>Section, framing, position and progress-bar icon of a care step.</summary>
    static void Section(Runtime runtime, StepData step, string name, CAMERA_FOCUS focus, Vector3 position)
    {
        step._stepCatalog = STEP_CATALOG.SKIN_CARE;
        step._focusPoint = focus;
        step._designatedPosition = position;
        step._icon = Optional(runtime, ICONS + name);
    }

    /// <summary>
    /// The tutorial hand: a "Tutorial" object with a "Hand" child and the stroke the hand shows, as a path in
    /// step-local units, made into the running hand by the tutorial's own builder.
    /// </summary>
    static SceneObject TutorialSlot(Runtime runtime, SceneObject root, params Vector3[] stroke)
    {
        var slot = Node("Tutorial", root);
        Node("Hand", slot);
        var path = slot.AddComponent<PathCurve>();
        path.Kind = PathKind.CatmullRom;
        path.SetPoints(stroke);
        ScreenTemplates.FillTutorialSlot(runtime, slot);
        return slot;
    }

    /// <summary>
    /// A care sprite from the content, or, when the content lacks it, a plain shape of the same size so the step
    /// still plays (logged once per template build).
    /// </summary>
    static Sprite Art(Runtime runtime, string name, int w, int h, Color fallback, bool round = false)
    {
        var sprite = Optional(runtime, CARE + name);
        if (sprite != null) return sprite;
        runtime.Log.Warning($"Step art '{CARE + name}' is missing; a plain shape stands in");
        return Placeholder(name, w, h, fallback, round);
    }

    /// <summary>The camera that draws only the stamp layer, into the mask's render texture once it is set up.</summary>
    static Camera MaskCamera(SceneObject root, bool enabled, float z = 0f)
    {
        var o = Node("MaskCamera", root);
        if (z != 0f) o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var cam = o.AddComponent<Camera>();
        cam.CullingMask = 1 << MaskSurface.STAMP_LAYER;
        cam.BackgroundColor = Color.Clear;
        cam.ClearMode = CameraClearMode.SolidColor;
        cam.Enabled = enabled;
        return cam;
    }

    static QuadRenderer Quad(SceneObject o, MaterialLook look, int order)
    {
        var q = o.AddComponent<QuadRenderer>();
        q.Material = new Material(look) { Name = o.Name };
        q.SortingOrder = order;
        return q;
    }

    /// <summary>The paint quad with its <see cref="ReveseMaskTexture"/> on the step's object.</summary>
    static SceneObject PaintQuad(Runtime runtime, SceneObject root, bool enabledCamera, int order = OVERLAY_ORDER)
    {
        var mask = root.AddComponent<ReveseMaskTexture>();
        mask._camera = MaskCamera(root, enabledCamera);
        var quad = Node("Paint", root);
        mask._meshRenderer = Quad(quad, MaterialLook.InsideShape, order);
        mask._material = mask._meshRenderer.Material;
        return quad;
    }

    /// <summary>
    /// A tool whose object is its tip: the "Tools" trigger sits there, and the picture is turned and moved so its
    /// working end lands on the tip with the handle up-right of it.
    /// </summary>
    static Transform Tool(Runtime runtime, SceneObject root, string name, string art, int w, int h, float tipFromTop, Vector3 rest,
                          float triggerRadius, out SceneObject picture)
    {
        var tool = Node(name, root);
        tool.Tag = FocusPoint.TOOLS_TAG;
        tool.Layer = GameModule.TOOLS_LAYER;
        tool.Transform.LocalPosition = rest;
        tool.AddComponent<CircleCollider2D>().Radius = triggerRadius;

        picture = Node("Picture", tool);
        picture.Layer = GameModule.TOOLS_LAYER;
        Picture(picture, Art(runtime, art, w, h, new Color(0.95f, 0.6f, 0.75f, 1f)), TOOL_ORDER);
        float tipY = h / MaskSurface.PIXELS_PER_UNIT * 0.5f - tipFromTop;
        float a = TOOL_ANGLE * Mathf.Deg2Rad;
        // The picture's centre sits opposite the turned tip.
        picture.Transform.LocalPosition = new Vector3(MathF.Sin(a) * tipY, -MathF.Cos(a) * tipY, 0f);
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, TOOL_ANGLE);
        return tool.Transform;
    }

    /// <summary>A painting or erasing tool: a "Brush" whose tip also carries the stamp the mask camera draws.</summary>
    static Transform Brush(Runtime runtime, SceneObject root, string art, int w, int h, float tipFromTop, Vector3 rest,
                           float stampScale, Color stampColor, float triggerRadius)
    {
        var tool = Tool(runtime, root, "Brush", art, w, h, tipFromTop, rest, triggerRadius, out _);
        var stamp = Node("Stamp", tool.SceneObject);
        stamp.Layer = MaskSurface.STAMP_LAYER;
        stamp.Transform.LocalScale = new Vector3(stampScale, stampScale, 1f);
        var s = Picture(stamp, Art(runtime, "Stamp_Soft", 128, 128, Color.White, round: true), 0);
        s.Color = stampColor;
        return tool;
    }

    /// <summary>A check point on <paramref name="spot"/> that reports to the step on <paramref name="root"/>.</summary>
    static FocusPoint Point(SceneObject spot, SceneObject root, int index, float radius)
    {
        spot.AddComponent<CircleCollider2D>().Radius = radius;
        var p = spot.AddComponent<FocusPoint>();
        p._controller = root;
        p._customData = index;
        return p;
    }

    /// <summary>Check points under a "CheckPoints" node; with <paramref name="ownVisual"/> each point is its own visual.</summary>
    static FocusPoint[] CheckPoints(SceneObject root, Vector2[] positions, float radius, bool ownVisual = false)
    {
        var parent = Node("CheckPoints", root);
        var points = new FocusPoint[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var o = Node("Point_" + i, parent);
            o.Transform.LocalPosition = new Vector3(positions[i], 0f);
            var p = Point(o, root, i, radius);
            if (ownVisual) p._visual = o;
            points[i] = p;
        }
        return points;
    }
}
