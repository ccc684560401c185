namespace Engine;

/// <summary>A region of a texture with a pivot; drawn at 100 pixels per world unit unless told otherwise.</summary>
public sealed class Sprite : Asset
{
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, origin top-left, Y down.</summary>
    public Rect Region { get; }
    /// <summary>Pivot within the region, 0..1, origin bottom-left (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public Sprite(Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region; Pivot = pivot; PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
    }

    public static Sprite FromTexture(Texture t, float ppu = 100f) => new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), ppu) { Name = t.Name };

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
    /// <summary>Size in pixels (the UI's native size).</summary>
    public Vector2 PixelSize => new(Region.Width, Region.Height);

    /// <summary>Texture coordinates (0..1, v down) of the region's top-left and bottom-right.</summary>
    public (Vector2 uv0, Vector2 uv1) Uvs => (new Vector2(Region.X / Texture.Width, Region.Y / Texture.Height),
                                               new Vector2(Region.XMax / Texture.Width, Region.YMax / Texture.Height));
}
