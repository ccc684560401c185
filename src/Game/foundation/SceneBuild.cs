namespace DollMakeover;

/// <summary>
/// The pieces scene-object templates are built from: template nodes, sprite pictures, content sprites that may be
/// missing, and plain stand-in shapes. UI templates have their own kit, <see cref="UIBuild"/>.
/// </summary>
internal static class SceneBuild
{
    /// <summary>A part of a template: it lives in no scene until the template is copied.</summary>
    public static SceneObject Node(string name, SceneObject parent, bool rect = false)
    {
        var o = SceneObject.CreateTemplate(name, rect);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public static SpriteRenderer Picture(SceneObject o, Sprite sprite, int order)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A sprite from the content folder, or null without a log line when the content has none.</summary>
    public static Sprite Optional(Runtime runtime, string path)
        => runtime.Resources.Exists(path) ? runtime.Resources.Load<Sprite>(path) : null;

    /// <summary>Puts <paramref name="o"/> and everything under it on <paramref name="layer"/>.</summary>
    public static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>A small square of one colour, for a picture the content lacks (a step icon, a particle).</summary>
    public static Sprite Flat(string name, byte r, byte g, byte b)
    {
        const int SIZE = 8;
        var px = new byte[SIZE * SIZE * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return Sprite.FromTexture(new Texture(SIZE, SIZE, px) { Name = name });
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
