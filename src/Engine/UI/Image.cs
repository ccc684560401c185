namespace Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts. <see cref="Default"/> is the left edge for horizontal fills, the bottom edge for vertical
/// ones and twelve o'clock (top) for radial ones; an origin that does not fit the method falls back to the default.
/// </summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>A sprite (or a plain colour when it has none) stretched over the rectangle, optionally partly filled.</summary>
public class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Default;
    /// <summary>Radial fills sweep clockwise from their origin; false sweeps counter-clockwise.</summary>
    public bool FillClockwise = true;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred, instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>How much of a filled image shows, kept within 0..1 (an overshooting ease stops at the ends).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"Image '{Name}': fill amount NaN ignored"); return; }
            _fillAmount = Mathf.Clamp01(value);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (one sprite pixel per canvas unit), keeping the anchors.</summary>
    public void SetNativeSize()
    {
        var rt = RectTransform;
        if (Sprite == null || rt == null) return;
        var size = Sprite.PixelSize;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    /// <summary>The part of the rectangle the sprite covers (the whole rectangle unless the aspect is preserved).</summary>
    public Rect DrawnRect(in Rect rect)
    {
        if (!PreserveAspect || Sprite == null) return rect;
        var s = Sprite.PixelSize;
        if (s.X <= 0f || s.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float k = MathF.Min(rect.Width / s.X, rect.Height / s.Y);
        float w = s.X * k, h = s.Y * k;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var r = DrawnRect(ctx.Rect);
        if (r.Width <= 0f || r.Height <= 0f) return;
        Texture tex;
        Vector2 uv0, uv1;
        if (Sprite != null) { tex = Sprite.Texture; (uv0, uv1) = Sprite.Uvs; }
        else { tex = Texture.White; uv0 = Vector2.Zero; uv1 = Vector2.One; }

        if (Type == ImageType.Simple || _fillAmount >= 1f) { ctx.AddQuad(r, tex, uv0, uv1, Color); return; }
        if (_fillAmount <= 0f) return;

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * _fillAmount, du = (uv1.X - uv0.X) * _fillAmount;
                if (FillOrigin == FillOrigin.Right)
                    ctx.AddQuad(new Rect(r.XMax - w, r.Y, w, r.Height), tex, new Vector2(uv1.X - du, uv0.Y), uv1, Color);
                else
                    ctx.AddQuad(new Rect(r.X, r.Y, w, r.Height), tex, uv0, new Vector2(uv0.X + du, uv1.Y), Color);
                break;
            }
            case FillMethod.Vertical:
            {
                // v runs down the texture: the bottom of the image is uv1.Y.
                float h = r.Height * _fillAmount, dv = (uv1.Y - uv0.Y) * _fillAmount;
                if (FillOrigin == FillOrigin.Top)
                    ctx.AddQuad(new Rect(r.X, r.YMax - h, r.Width, h), tex, uv0, new Vector2(uv1.X, uv0.Y + dv), Color);
                else
                    ctx.AddQuad(new Rect(r.X, r.Y, r.Width, h), tex, new Vector2(uv0.X, uv1.Y - dv), uv1, Color);
                break;
            }
            default:
                DrawRadial(ctx, r, tex, uv0, uv1);
                break;
        }
    }

    // The backend draws axis-aligned texture rectangles only, so a radial fill is cut into horizontal strips, each
    // holding the (at most two) spans of the strip's centre line inside the swept wedge.
    void DrawRadial(UIDrawContext ctx, in Rect r, Texture tex, Vector2 uv0, Vector2 uv1)
    {
        float pxHeight = r.Height * ctx.PixelScale;
        int strips = Mathf.Clamp((int)MathF.Ceiling(pxHeight / 2f), 4, 128);
        float startAngle = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI / 2f,
        };
        float sweep = _fillAmount * 2f * MathF.PI;
        var c = r.Center;
        float sh = r.Height / strips;
        Span<float> cuts = stackalloc float[4];
        for (int s = 0; s < strips; s++)
        {
            float y0 = r.Y + s * sh, yc = y0 + sh * 0.5f, dy = yc - c.Y;
            int n = 0;
            cuts[n++] = r.XMin;
            AddCrossing(ref n, cuts, startAngle, dy, c.X, r);
            AddCrossing(ref n, cuts, FillClockwise ? startAngle - sweep : startAngle + sweep, dy, c.X, r);
            cuts[n++] = r.XMax;
            cuts.Slice(0, n).Sort();
            float spanStart = float.NaN;
            for (int i = 0; i + 1 < n; i++)
            {
                float a = cuts[i], b = cuts[i + 1];
                bool filled = b > a && InWedge((a + b) * 0.5f - c.X, dy, startAngle, sweep);
                if (filled && float.IsNaN(spanStart)) spanStart = a;
                if (!filled && !float.IsNaN(spanStart)) { EmitSpan(ctx, r, tex, uv0, uv1, spanStart, a, y0, sh); spanStart = float.NaN; }
            }
            if (!float.IsNaN(spanStart)) EmitSpan(ctx, r, tex, uv0, uv1, spanStart, r.XMax, y0, sh);
        }
    }

    static void AddCrossing(ref int n, Span<float> cuts, float angle, float dy, float cx, in Rect r)
    {
        float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
        if (MathF.Abs(sin) < 1e-6f) return;
        float t = dy / sin;
        if (t < 0f) return;
        float x = cx + t * cos;
        if (x > r.XMin && x < r.XMax) cuts[n++] = x;
    }

    bool InWedge(float dx, float dy, float start, float sweep)
    {
        float a = MathF.Atan2(dy, dx);
        float off = FillClockwise ? start - a : a - start;
        off %= 2f * MathF.PI;
        if (off < 0f) off += 2f * MathF.PI;
        return off <= sweep;
    }

    void EmitSpan(UIDrawContext ctx, in Rect r, Texture tex, Vector2 uv0, Vector2 uv1, float x0, float x1, float y0, float h)
    {
        float fu0 = (x0 - r.X) / r.Width, fu1 = (x1 - r.X) / r.Width;
        float fvTop = (r.YMax - (y0 + h)) / r.Height, fvBottom = (r.YMax - y0) / r.Height;
        var a = new Vector2(uv0.X + (uv1.X - uv0.X) * fu0, uv0.Y + (uv1.Y - uv0.Y) * fvTop);
        var b = new Vector2(uv0.X + (uv1.X - uv0.X) * fu1, uv0.Y + (uv1.Y - uv0.Y) * fvBottom);
        ctx.AddQuad(new Rect(x0, y0, x1 - x0, h), tex, a, b, Color);
    }
}
