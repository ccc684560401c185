namespace DollMakeover;

/// <summary>
/// A text with a drop shadow and an optional outline drawn under it, so labels stay readable on buttons and
/// ribbons. The extra layers reuse the text's own laid-out lines, so they follow wrapping, alignment and language.
/// </summary>
public class ShadowText : Text
{
    public Color ShadowColor = new(0.35f, 0.08f, 0.25f, 0.45f);
    /// <summary>Drop of the shadow, canvas units (down).</summary>
    public float ShadowDrop = 4f;
    public Color OutlineColor = Color.Clear;
    /// <summary>Outline thickness, canvas units; 0 draws none.</summary>
    public float OutlineWidth;

    static readonly Vector2[] Around =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    [DoNotClone] Vector2[] _pos = new Vector2[4];
    [DoNotClone] Color[] _col = new Color[4];

    protected override void Draw(UIDrawContext ctx)
    {
        var list = ctx.List;
        int start = list.Count;
        base.Draw(ctx);
        int n = list.Count - start;
        bool shadow = ShadowColor.A > 0f && ShadowDrop != 0f;
        bool outline = OutlineColor.A > 0f && OutlineWidth > 0f;
        if (n == 0 || (!shadow && !outline)) return;

        if (_pos.Length < n) { _pos = new Vector2[n * 2]; _col = new Color[n * 2]; }
        for (int i = 0; i < n; i++) { _pos[i] = list[start + i].P0; _col[i] = list[start + i].Color; }

        // The commands the text just added become the lowest layer; the others, and the text itself last, go above.
        float px = ctx.PixelScale;
        int layer = 0;
        if (shadow) Emit(list, start, n, ref layer, new Vector2(0f, ShadowDrop * px), ShadowColor, true);
        if (outline)
            for (int k = 0; k < Around.Length; k++) Emit(list, start, n, ref layer, Around[k] * (OutlineWidth * px), OutlineColor, true);
        Emit(list, start, n, ref layer, Vector2.Zero, default, false);
    }

    void Emit(DrawList list, int start, int n, ref int layer, Vector2 offset, Color tint, bool tinted)
    {
        for (int i = 0; i < n; i++)
        {
            var c = list[start + i];
            c.P0 = _pos[i] + offset;
            c.Color = tinted ? new Color(tint.R, tint.G, tint.B, tint.A * _col[i].A) : _col[i];
            if (layer == 0) list[start + i] = c;
            else list.Add() = c;
        }
        layer++;
    }
}
