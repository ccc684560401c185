namespace Engine;

/// <summary>
/// How a material draws. There are no custom shaders: each look is a short, fixed sequence of quads with the blend
/// modes of <see cref="BlendMode"/> (see <see cref="Material"/> for the recipes).
/// </summary>
public enum MaterialLook
{
    /// <summary>"_MainTex" tinted by "_Color" and the renderer's colour.</summary>
    Plain,
    /// <summary>"_MainTex" (an overlay) with everything drawn into "_MaskTex" (the strokes) cut out of it.</summary>
    EraseByMask,
    /// <summary>"_MainTex" (the strokes) shown only where "_MaskTex" (a shape) has alpha.</summary>
    InsideShape,
    /// <summary>"_MainTex" at alpha "_Percent": invisible at 0, fully shown at 1.</summary>
    FadeIn,
    /// <summary>"_MainTex" at alpha 1 − "_Percent": fully shown at 0, gone at 1.</summary>
    FadeOut,
    /// <summary>"_MainTex" blended into "_BlendTex" as "_Percent" goes from 0 to 1.</summary>
    Crossfade,
}

/// <summary>
/// Named textures, floats and colours plus a <see cref="MaterialLook"/>. A material that needs an off-screen step
/// (<see cref="MaterialLook.EraseByMask"/>, <see cref="MaterialLook.InsideShape"/>) owns one intermediate render
/// texture, made the first time it is drawn, resized with "_MainTex" and freed by <see cref="Release"/>.
///
/// Recipes (premultiplied blending in the backend):
/// <list type="bullet">
/// <item>EraseByMask — off-screen, before the screen: clear the intermediate to transparent; "_MainTex" with
/// <see cref="BlendMode.Replace"/> over the whole target; "_MaskTex" with <see cref="BlendMode.Erase"/> over the whole
/// target (colour and alpha drop where the strokes have alpha). On screen: the intermediate as an ordinary
/// <see cref="BlendMode.Alpha"/> quad.</item>
/// <item>InsideShape — off-screen: clear; "_MainTex" (strokes) with Replace; "_MaskTex" (shape) with
/// <see cref="BlendMode.KeepInside"/> over the whole target (the shape must cover the whole target: pixels outside
/// a drawn quad are left as they are). On screen: the intermediate with Alpha.</item>
/// <item>Plain, FadeIn, FadeOut — one Alpha quad of "_MainTex"; the fades scale its alpha by "_Percent".</item>
/// <item>Crossfade — "_MainTex" at alpha 1 − p, then "_BlendTex" at alpha p, both Alpha quads (mid-blend what lies
/// behind shows through slightly, by p·(1 − p) for opaque pictures; fine for labels).</item>
/// </list>
/// The intermediate keeps its pixels between frames: its pass runs only when an input changed, and when the only change
/// is strokes drawn into a render texture input since the last pass, it redraws just their rectangle (the same quads
/// under a scissor, no clear).
/// One material serves one renderer: a material shared by several mask quads would redo its off-screen pass for each.
/// Missing textures: EraseByMask without a mask draws the overlay as it is; InsideShape without strokes or shape,
/// and any look without "_MainTex" (when the renderer has no sprite of its own), draws nothing.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string MaskTex = "_MaskTex";
    public const string BlendTex = "_BlendTex";
    public const string Percent = "_Percent";
    public const string ColorName = "_Color";

    readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    RenderTexture? _intermediate;

    public Material(MaterialLook look = MaterialLook.Plain) { Look = look; }

    public string? Name { get; set; }
    public MaterialLook Look { get; set; }

    public void SetTexture(string? name, Texture? texture)
    {
        if (name == null) return;
        if (texture == null) _textures.Remove(name); else _textures[name] = texture;
    }

    internal void CollectTextures(HashSet<Texture> into)
    {
        foreach (var t in _textures.Values) into.Add(t);
    }

    public Texture? GetTexture(string? name) => name != null && _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasTexture(string? name) => name != null && _textures.ContainsKey(name);

    /// <summary>Sets a named float; NaN is refused (it would poison every blend it reaches).</summary>
    public void SetFloat(string? name, float value)
    {
        if (name == null) return;
        if (float.IsNaN(value))
        {
            (Runtime.Current?.Log ?? Runtime.FallbackLog).Warning($"Material '{Name}': NaN for {name} ignored");
            return;
        }
        _floats[name] = value;
    }

    public float GetFloat(string? name, float fallback = 0f) => name != null && _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string? name, Color color) { if (name != null) _colors[name] = color; }
    public Color GetColor(string? name, Color fallback) => name != null && _colors.TryGetValue(name, out var c) ? c : fallback;

    /// <summary>"_Color", white when unset.</summary>
    public Color Color { get => GetColor(ColorName, Color.White); set => SetColor(ColorName, value); }

    /// <summary>Whether this look renders off-screen before the screen pass.</summary>
    public bool NeedsIntermediate => Look is MaterialLook.EraseByMask or MaterialLook.InsideShape;

    /// <summary>The off-screen texture of the last frame drawn (null before the first draw or after release).</summary>
    public RenderTexture? Intermediate => _intermediate;

    /// <summary>Frees the intermediate render texture; the next draw makes it again.</summary>
    public void Release()
    {
        if (_intermediate == null) return;
        _intermediate.Release();
        _intermediate = null;
        _drawn = default;
    }

    /// <summary>
    /// Emits the off-screen pass of the looks that need one: called by the render system before any screen pass.
    /// Returns false when there is nothing to draw this frame.
    /// </summary>
    internal bool EmitOffscreen(DrawList list)
    {
        if (!NeedsIntermediate) return false;
        var main = GetTexture(MainTex);
        var mask = GetTexture(MaskTex);
        // Both looks that work off-screen need the mask.
        if (main == null || mask == null) return false;

        if (_intermediate == null) _intermediate = new RenderTexture(main.Width, main.Height) { Name = (Name ?? "material") + " intermediate" };
        else if (_intermediate.Width != main.Width || _intermediate.Height != main.Height) _intermediate.Resize(main.Width, main.Height);
        if (!_intermediate.IsCreated) _intermediate.Create();

        // The intermediate keeps its pixels: redraw it only where an input changed, all of it when anything but
        // the strokes' pixels changed (another picture, a look, a resize, a target lost or asked to clear).
        var inter = _intermediate;
        bool whole = !SameInputs(main, mask, inter);
        var dirty = default(Rect);
        if (!whole && !(DrawnSince(main, _drawn.MainVersion, inter, ref dirty) && DrawnSince(mask, _drawn.MaskVersion, inter, ref dirty))) whole = true;
        if (!whole && dirty.IsEmpty) { Remember(main, mask); return false; }
        if (list.WholeOffscreenRedraws || dirty.Equals(inter.Bounds)) whole = true;

        ref var pass = ref list.Add();
        pass.Op = DrawOp.BeginPass;
        pass.Target = inter;
        float w = main.Width, h = main.Height;
        var eraseOrKeep = Look == MaterialLook.EraseByMask ? BlendMode.Erase : BlendMode.KeepInside;
        if (whole)
        {
            pass.ClearTarget = true;
            pass.ClearColor = Color.Clear;
            AddFullQuad(list, main, w, h, BlendMode.Replace, Color.White);
            AddFullQuad(list, mask, w, h, eraseOrKeep, Color.White);
            inter.MarkChanged();
        }
        else
        {
            // The same quads, cut to the changed texels by the scissor, give the pixels a full redraw would; the
            // replacing first quad wipes the old rectangle, so nothing is cleared.
            ref var clip = ref list.Add();
            clip.Op = DrawOp.SetClip;
            clip.Clip = dirty;
            AddFullQuad(list, main, w, h, BlendMode.Replace, Color.White);
            AddFullQuad(list, mask, w, h, eraseOrKeep, Color.White);
            list.Add().Op = DrawOp.ClearClip;
            inter.MarkDrawn(dirty);
        }
        Remember(main, mask);
        return true;
    }

    /// <summary>What the intermediate was last drawn from.</summary>
    struct DrawnFrom
    {
        public Texture? Main, Mask;
        public int MainVersion, MaskVersion, MainGeneration, MaskGeneration;
        public int IntermediateGeneration, IntermediateVersion;
        public MaterialLook Look;
    }

    DrawnFrom _drawn;

    bool SameInputs(Texture main, Texture mask, RenderTexture inter) =>
        ReferenceEquals(main, _drawn.Main) && ReferenceEquals(mask, _drawn.Mask) && Look == _drawn.Look
        && Generation(main) == _drawn.MainGeneration && Generation(mask) == _drawn.MaskGeneration
        && inter.Generation == _drawn.IntermediateGeneration && inter.Version == _drawn.IntermediateVersion;

    void Remember(Texture main, Texture mask)
    {
        var inter = _intermediate!;
        _drawn = new DrawnFrom
        {
            Main = main,
            Mask = mask,
            Look = Look,
            MainVersion = main.Version,
            MaskVersion = mask.Version,
            MainGeneration = Generation(main),
            MaskGeneration = Generation(mask),
            IntermediateGeneration = inter.Generation,
            IntermediateVersion = inter.Version,
        };
    }

    static int Generation(Texture t) => (t as RenderTexture)?.Generation ?? 0;

    /// <summary>
    /// Adds to <paramref name="dirty"/> what changed in <paramref name="t"/> since <paramref name="version"/>, in the
    /// intermediate's texels; false when that is not known (a picture given new pixels, a target asked to clear).
    /// </summary>
    static bool DrawnSince(Texture t, int version, RenderTexture inter, ref Rect dirty)
    {
        if (t.Version == version) return true;
        if (t is not RenderTexture rt || !rt.TryGetDrawnSince(version, out var r)) return false;
        if (r.IsEmpty) return true;
        float sx = (float)inter.Width / t.Width, sy = (float)inter.Height / t.Height;
        // Scaled, linear sampling spreads a texel into its neighbours' pixels.
        if (sx != 1f || sy != 1f) r = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
        dirty = Rect.Union(dirty, new Rect(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy));
        return true;
    }

    static void AddFullQuad(DrawList list, Texture tex, float w, float h, BlendMode blend, Color color)
    {
        ref var q = ref list.Add();
        q.Op = DrawOp.Quad;
        q.Blend = blend;
        q.Texture = tex;
        q.P0 = new Vector2(0, 0); q.P1 = new Vector2(w, 0); q.P2 = new Vector2(w, h); q.P3 = new Vector2(0, h);
        q.Uv0 = Vector2.Zero; q.Uv1 = Vector2.One;
        q.Color = color;
    }

    /// <summary>
    /// Emits the on-screen quads of this material over the given corners (top-left, top-right, bottom-right,
    /// bottom-left in target pixels). <paramref name="fallback"/> stands for "_MainTex" when the material has none
    /// (a sprite renderer's own sprite), with its UVs.
    /// </summary>
    internal void EmitOnTarget(DrawList list, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                               Texture? fallback, Vector2 uv0, Vector2 uv1, Color tint)
    {
        var main = GetTexture(MainTex);
        if (main == null) main = fallback;
        else { uv0 = Vector2.Zero; uv1 = Vector2.One; }
        if (main == null) return;
        var color = tint * Color;
        float p = Mathf.Clamp01(GetFloat(Percent, 0f));

        switch (Look)
        {
            case MaterialLook.EraseByMask:
                if (GetTexture(MaskTex) == null) { AddQuad(list, main, p0, p1, p2, p3, uv0, uv1, color); return; }
                if (_intermediate == null || !_intermediate.IsCreated) return;
                AddQuad(list, _intermediate, p0, p1, p2, p3, Vector2.Zero, Vector2.One, color);
                return;
            case MaterialLook.InsideShape:
                if (GetTexture(MaskTex) == null || _intermediate == null || !_intermediate.IsCreated) return;
                AddQuad(list, _intermediate, p0, p1, p2, p3, Vector2.Zero, Vector2.One, color);
                return;
            case MaterialLook.FadeIn:
                if (p > 0f) AddQuad(list, main, p0, p1, p2, p3, uv0, uv1, color.WithAlpha(color.A * p));
                return;
            case MaterialLook.FadeOut:
                if (p < 1f) AddQuad(list, main, p0, p1, p2, p3, uv0, uv1, color.WithAlpha(color.A * (1f - p)));
                return;
            case MaterialLook.Crossfade:
                var blend = GetTexture(BlendTex);
                if (p < 1f || blend == null) AddQuad(list, main, p0, p1, p2, p3, uv0, uv1, color.WithAlpha(color.A * (blend == null ? 1f : 1f - p)));
                if (blend != null && p > 0f) AddQuad(list, blend, p0, p1, p2, p3, Vector2.Zero, Vector2.One, color.WithAlpha(color.A * p));
                return;
            default:
                AddQuad(list, main, p0, p1, p2, p3, uv0, uv1, color);
                return;
        }
    }

    internal static void AddQuad(DrawList list, Texture tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                                 Vector2 uv0, Vector2 uv1, Color color, BlendMode blend = BlendMode.Alpha)
    {
        ref var q = ref list.Add();
        q.Op = DrawOp.Quad;
        q.Blend = blend;
        q.Texture = tex;
        q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
        q.Uv0 = uv0; q.Uv1 = uv1;
        q.Color = color;
    }
}
