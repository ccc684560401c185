using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The pieces every care-step template is made of: nodes, pictures, content art with a stand-in, the tutorial slot.</summary>
internal static class StepBuild
{
    const string CARE = "Sprites/Care/";
    const string ICONS = "Sprites/UI/StepIcons/";

    /// <summary>Section, framing, position and progress-bar icon of a care step.</summary>
    public static void Section(Runtime runtime, StepData step, string name, CAMERA_FOCUS focus, Vector3 position)
    {
        step._stepCatalog = STEP_CATALOG.SKIN_CARE;
        step._focusPoint = focus;
        step._designatedPosition = position;
        step._icon = Optional(runtime, ICONS + name);
    }

    public static SceneObject Node(string name, SceneObject parent, bool rect = false)
    {
        var o = SceneObject.CreateTemplate(name, rect);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public static SpriteRenderer Picture(SceneObject o, Sprite sprite, int order)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The tutorial hand: a "Tutorial" object with a "Hand" child and the stroke the hand shows, as a path in
    /// step-local units, made into the running hand by the tutorial's own builder.
    /// </summary>
    public static SceneObject TutorialSlot(Runtime runtime, SceneObject root, params Vector3[] stroke)
    {
        var slot = Node("Tutorial", root);
        Node("Hand", slot);
        var path = slot.AddComponent<PathCurve>();
        path.Kind = PathKind.CatmullRom;
        path.SetPoints(stroke);
        ScreenTemplates.FillTutorialSlot(runtime, slot);
        return slot;
    }

    public static Sprite Optional(Runtime runtime, string path)
        => runtime.Resources.Exists(path) ? runtime.Resources.Load<Sprite>(path) : null;

    /// <summary>
    /// A care sprite from the content, or, when the content lacks it, a plain shape of the same size so the step
    /// still plays (logged once per template build).
    /// </summary>
    public static Sprite Art(Runtime runtime, string name, int w, int h, Color fallback, bool round = false)
    {
        var sprite = Optional(runtime, CARE + name);
        if (sprite != null) return sprite;
        runtime.Log.Warning($"Step art '{CARE + name}' is missing; a plain shape stands in");
        return Placeholder(name, w, h, fallback, round);
    }

    /// <summary>A filled ellipse (soft-edged when <paramref name="round"/>) of the given size.</summary>
    public static Sprite Placeholder(string name, int w, int h, Color color, bool round = false)
    {
        var px = new byte[w * h * 4];
        float cx = (w - 1) * 0.5f, cy = (h - 1) * 0.5f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = (x - cx) / (w * 0.5f), dy = (y - cy) / (h * 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = round ? Mathf.Clamp01(1f - d) : d <= 1f ? 1f : 0f;
                int i = (y * w + x) * 4;
                px[i] = (byte)(color.R * 255f);
                px[i + 1] = (byte)(color.G * 255f);
                px[i + 2] = (byte)(color.B * 255f);
                px[i + 3] = (byte)(color.A * a * 255f);
            }
        }
        var tex = new Texture(w, h, px) { Name = name };
        return Sprite.FromTexture(tex);
    }
}
