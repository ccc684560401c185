namespace Engine;

/// <summary>Trigger contacts between 2D colliders, resolved once per frame before the updates.</summary>
public sealed class Physics2DWorld
{
    readonly Runtime _rt;
    internal Physics2DWorld(Runtime rt) { _rt = rt; }
    internal void Step() { }
}

/// <summary>Base of 2D trigger colliders.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset;
}
