namespace DollMakeover;

/// <summary>
/// A sprite drawn in nine parts: the corners keep their size, the edges stretch along one axis and the centre along
/// both, so one rounded frame serves panels and buttons of every size. The borders are in sprite pixels, drawn
/// <see cref="BorderScale"/> canvas units per pixel and shrunk evenly when the rectangle is smaller than two borders.
/// </summary>
public class SlicedImage : Graphic, ISpritePart
{
    public Sprite Sprite { get; set; }
    /// <summary>Left, right, top and bottom borders in sprite pixels.</summary>
    public float BorderLeft, BorderRight, BorderTop, BorderBottom;
    /// <summary>Canvas units per sprite pixel of the borders (1.5 draws the corners half as large again).</summary>
    public float BorderScale = 1f;

    public SlicedImage SetBorder(float all) { BorderLeft = BorderRight = BorderTop = BorderBottom = all; return this; }

    public SlicedImage SetBorder(float horizontal, float vertical)
    {
        BorderLeft = BorderRight = horizontal;
        BorderTop = BorderBottom = vertical;
        return this;
    }

    protected override void Draw(UIDrawContext ctx)
    {
        var r = ctx.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (Sprite == null) { ctx.AddQuad(r, Texture.White, Vector2.Zero, Vector2.One, Color); return; }

        var region = Sprite.Region;
        var (uv0, uv1) = Sprite.Uvs;
        float l = BorderLeft, rt = BorderRight, t = BorderTop, b = BorderBottom;
        float s = BorderScale > 0f ? BorderScale : 1f;
        // Too small for the borders: scale them down together so the corners stay round.
        float kx = (l + rt) * s > r.Width ? r.Width / ((l + rt) * s) : 1f;
        float ky = (t + b) * s > r.Height ? r.Height / ((t + b) * s) : 1f;
        float k = MathF.Min(kx, ky) * s;
        float dl = l * k, dr = rt * k, dt = t * k, db = b * k;

        // Columns and rows in the rectangle (y up) and in the texture (v down).
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + dl, r.XMax - dr, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - dt, r.YMin + db, r.YMin };
        float uw = uv1.X - uv0.X, vh = uv1.Y - uv0.Y;
        Span<float> us = stackalloc float[] { uv0.X, uv0.X + uw * l / region.Width, uv1.X - uw * rt / region.Width, uv1.X };
        Span<float> vs = stackalloc float[] { uv0.Y, uv0.Y + vh * t / region.Height, uv1.Y - vh * b / region.Height, uv1.Y };

        for (int row = 0; row < 3; row++)
        {
            float top = ys[row], bottom = ys[row + 1];
            if (top - bottom <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                float left = xs[col], right = xs[col + 1];
                if (right - left <= 0f) continue;
                ctx.AddQuad(new Rect(left, bottom, right - left, top - bottom), Sprite.Texture,
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), Color);
            }
        }
    }
}
