/*
 * Stores a rectangle as its minimum corner and size, and derives edges, centre and hit tests from
 * them. Sizes are not checked, so a negative width puts XMax below XMin; IsEmpty reports such a
 * rectangle and Union passes over it.
 */
namespace Engine;

/// <summary>Axis-aligned rectangle; Y grows upward in world and UI space.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public float XMin => X; public float YMin => Y; public float XMax => X + Width; public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// Edges count as inside, unlike in Overlaps: rectangles spanning 0..10 and 10..15 in X both
    /// contain a point at X = 10, yet do not overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;
    /// <summary>
    /// Does not sort its corners: xmin 5 with xmax 2 gives width -3, an empty rectangle.
    /// </summary>
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
    /// <summary>Has no area (nothing inside).</summary>
    public bool IsEmpty => !(Width > 0 && Height > 0);
    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public static Rect Union(Rect a, Rect b) =>
        a.IsEmpty ? b : b.IsEmpty ? a : MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"Rect({X}, {Y}, {Width}, {Height})";
}
