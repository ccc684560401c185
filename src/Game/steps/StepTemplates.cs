using static DollMakeover.Configs;
using static DollMakeover.StepBuild;

namespace DollMakeover;

/// <summary>
/// Builds the skin-care templates of washing, cleaning and painting and the cheek-painting step. Positions are
/// doll-local world units of the shared body layout (the doll stands at the world origin): face centre (0, 4.35),
/// nose (0, 3.62), cheeks at (±1.42, 3.52). Every tool hangs from its working point with the handle up and to the
/// right, so the mouse cursor, which points up-left from its tip, never covers it; the tip carries the "Tools"
/// trigger and the stamp the mask camera draws.
/// </summary>
public static class StepTemplates
{
    public const string FACE_WASH = "Steps/FaceWash";
    public const string FACIAL_GEL_WASH = "Steps/FacialGelWash";
    public const string FACE_CLEANER = "Steps/FaceCleaner";
    public const string NOSE_PAINT = "Steps/NosePaint";
    public const string FACIAL_GEL_PAINT = "Steps/FacialGelPaint";
    public const string CHEEK_PAINT = "Steps/CheekPaint";


    public static readonly Vector3 FACE_CENTRE = new(0f, 4.35f, 0f);
    public static readonly Vector3 NOSE = new(0f, 3.62f, 0f);
    public static readonly Vector3 CHEEK_CENTRE = new(0f, 3.52f, 0f);
    public const float CHEEK_X = 1.42f;

    // Drawing orders around the doll's: head 30, cheek 34, lips 35, eyes 36, hair 40, brows 45.
    public const int OVERLAY_ORDER = 37;
    public const int FOAM_ORDER = 39;
    public const int HAND_ORDER = 60;
    public const int TOOL_ORDER = 70;

    /// <summary>Handle up-right of the tip: the sprites are drawn tip up, so they turn by 180° − 35°.</summary>
    public const float TOOL_ANGLE = 145f;

    /// <summary>
    /// Where a tool's tip rests between strokes, from the face centre: right of the jaw, on the side the handle
    /// points to, so the eyes (±0.85, 0), the nose (0, −0.73) and the mouth (0, −1.35) stay in sight.
    /// </summary>
    public static readonly Vector3 TOOL_REST = new(1.95f, -2.55f, 0f);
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

    public static void Register(Runtime runtime)
    {
        Layers.Define(MaskSurface.STAMP_LAYER, MaskSurface.STAMP_LAYER_NAME);
        var res = runtime.Resources;
        res.RegisterTemplate(FACE_WASH, () => BuildFaceWash(runtime));
        res.RegisterTemplate(FACIAL_GEL_WASH, () => BuildFacialGelWash(runtime));
        res.RegisterTemplate(FACE_CLEANER, () => BuildFaceCleaner(runtime));
        res.RegisterTemplate(NOSE_PAINT, () => BuildNosePaint(runtime));
        res.RegisterTemplate(FACIAL_GEL_PAINT, () => BuildFacialGelPaint(runtime));
        res.RegisterTemplate(CHEEK_PAINT, () => BuildCheekPaint(runtime));
        PaintBench.Register(runtime);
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
        step._brush = Tool(runtime, root, "Tool_CleanBrush", 118, 266, tipFromTop: 0.08f,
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
        step._brush = Tool(runtime, root, "Tool_PaintBrush", 44, 298, tipFromTop: 0.04f,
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
        step._brush = Tool(runtime, root, "Tool_PaintBrush", 44, 298, tipFromTop: 0.04f,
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
        step._brush = Tool(runtime, root, "Tool_BlushBrush", 98, 304, tipFromTop: 0.1f,
            rest: new Vector3(1.95f, -0.55f, 0f), stampScale: 0.45f, stampColor: PaintColor.Fallback, triggerRadius: 0.12f);
        step._brush.SceneObject.SetActive(false);
        step._stamp = step._brush.SceneObject.Find("Stamp")?.GetComponent<SpriteRenderer>();
        // A re-pick re-arms the points: each is its own visual, so re-arming makes it touchable again.
        step._checkPoint = CheckPoints(root, CheekPoints, 0.1f, ownVisual: true);
        TutorialSlot(runtime, root, new Vector3(-CHEEK_X - 0.25f, 0f, 0f), new Vector3(-CHEEK_X + 0.25f, 0f, 0f),
            new Vector3(CHEEK_X - 0.25f, 0f, 0f), new Vector3(CHEEK_X + 0.25f, 0f, 0f));
        return root;
    }

    // ---- parts ----

    static Camera MaskCamera(SceneObject root, bool enabled)
    {
        var o = Node("MaskCamera", root);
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
    /// A tool whose transform is its tip: the "Tools" trigger and the stamp sit there, and the picture is turned
    /// and moved so its working end lands on the tip with the handle up-right of it.
    /// </summary>
    static Transform Tool(Runtime runtime, SceneObject root, string art, int w, int h, float tipFromTop, Vector3 rest,
                          float stampScale, Color stampColor, float triggerRadius)
    {
        var tool = Node("Brush", root);
        tool.Tag = FocusPoint.TOOLS_TAG;
        tool.Layer = GameModule.TOOLS_LAYER;
        tool.Transform.LocalPosition = rest;
        var trigger = tool.AddComponent<CircleCollider2D>();
        trigger.Radius = triggerRadius;

        var picture = Node("Picture", tool);
        picture.Layer = GameModule.TOOLS_LAYER;
        Picture(picture, Art(runtime, art, w, h, new Color(0.95f, 0.6f, 0.75f, 1f)), TOOL_ORDER);
        float tipY = h / MaskSurface.PIXELS_PER_UNIT * 0.5f - tipFromTop;
        float a = TOOL_ANGLE * Mathf.Deg2Rad;
        // The picture's centre sits opposite the turned tip.
        picture.Transform.LocalPosition = new Vector3(MathF.Sin(a) * tipY, -MathF.Cos(a) * tipY, 0f);
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, TOOL_ANGLE);

        var stamp = Node("Stamp", tool);
        stamp.Layer = MaskSurface.STAMP_LAYER;
        stamp.Transform.LocalScale = new Vector3(stampScale, stampScale, 1f);
        var s = Picture(stamp, Art(runtime, "Stamp_Soft", 128, 128, Color.White, round: true), 0);
        s.Color = stampColor;
        return tool.Transform;
    }

    static FocusPoint[] CheckPoints(SceneObject root, Vector2[] positions, float radius, bool ownVisual)
    {
        var parent = Node("CheckPoints", root);
        var points = new FocusPoint[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var o = Node("Point_" + i, parent);
            o.Transform.LocalPosition = new Vector3(positions[i], 0f);
            o.AddComponent<CircleCollider2D>().Radius = radius;
            var p = o.AddComponent<FocusPoint>();
            p._controller = root;
            p._customData = i;
            if (ownVisual) p._visual = o;
            points[i] = p;
        }
        return points;
    }

    // ---- art ----

}
