namespace Engine;

/// <summary>
/// Shows its children only inside its own rectangle, and lets the pointer reach them only there. Drawn clipping is
/// the rectangle's screen-aligned bounds (a rotated mask clips to its bounding box); pointer tests use the exact
/// rectangle.
/// </summary>
public sealed class RectMask : Component
{
}
