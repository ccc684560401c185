namespace Engine;

/// <summary>Something whose picture can be swapped by an animation (a sprite renderer, a UI image).</summary>
public interface ISpritePart
{
    Sprite? Sprite { get; set; }
}

/// <summary>
/// Draws a sprite at its object's world transform: pivot at the object's position, size = the sprite's world size
/// times the transform's scale, turned by the z angle. An optional <see cref="Material"/> changes how it draws
/// (fades and blends through "_Percent"); without one it is a plain alpha-blended quad.
/// </summary>
public class SpriteRenderer : Renderer, ISpritePart
{
    public Sprite? Sprite { get; set; }
    /// <summary>Multiplies the sprite's colours; alpha fades it.</summary>
    public Color Color = Color.White;
    /// <summary>Mirror the picture around the pivot.</summary>
    public bool FlipX, FlipY;
    /// <summary>Optional; null draws the sprite plainly.</summary>
    public Material? Material;

    /// <summary>The sprite's rectangle in the object's local space (world units before the object's scale).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Sprite.WorldSize;
            var pv = Sprite.Pivot;
            return new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
        }
    }

    public override bool EmitOffscreen(DrawList list) => Material != null && Material.EmitOffscreen(list);

    public override void Emit(DrawList list, in RenderView view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f && Material == null || Transform is not { } t) return;
        var b = LocalBounds;
        float fx = FlipX ? -1f : 1f, fy = FlipY ? -1f : 1f;
        var m = t.LocalToWorld * view.WorldToTarget;
        // The image's own corners: top-left, top-right, bottom-right, bottom-left (mirrored through the pivot when flipped).
        var p0 = Vector2.Transform(new Vector2(fx * b.XMin, fy * b.YMax), m);
        var p1 = Vector2.Transform(new Vector2(fx * b.XMax, fy * b.YMax), m);
        var p2 = Vector2.Transform(new Vector2(fx * b.XMax, fy * b.YMin), m);
        var p3 = Vector2.Transform(new Vector2(fx * b.XMin, fy * b.YMin), m);
        var (uv0, uv1) = sprite.Uvs;
        if (Material != null)
        {
            Material.EmitOnTarget(list, p0, p1, p2, p3, sprite.Texture, uv0, uv1, Color);
            return;
        }
        Material.AddQuad(list, sprite.Texture, p0, p1, p2, p3, uv0, uv1, Color);
    }
}
