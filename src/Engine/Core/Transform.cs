/*
 * Stores only a local pose and works out world values on each read by walking up the parent chain,
 * so nothing has to be invalidated when an ancestor moves. World setters go the other way,
 * converting through the parent's world values into the local fields. Links run both ways, parent
 * to children and back, while a transform without a parent takes its order from its scene's root
 * list. SetParent keeps the links and that list in step; AttachChildRaw and DetachFromParent
 * change the links alone.
 */
namespace Engine;

/// <summary>
/// Position (with z for depth), Euler rotation (z is the 2D angle, degrees) and scale, relative to the parent.
/// World space: 1 unit = 100 sprite pixels, Y up.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Unmarked, this would be overwritten by TemplateCloner, which skips readonly fields only when
    /// they hold value types.
    /// </summary>
    [DoNotClone] readonly SceneObject _owner;

    // Made only by its object, which it never leaves.
    internal Transform(SceneObject owner)
    {
        _owner = owner;
        base.SceneObject = owner;
    }

    /// <summary>The object this transform belongs to; unlike other components, a transform always has one.</summary>
    public new SceneObject SceneObject => _owner;

    /// <summary>
    /// Hierarchy links stay out of cloning, so a copy isn't tied to its template's parent or child
    /// list; the unmarked pose fields below are copied.
    /// </summary>
    [DoNotClone] internal Transform? _parent;
    [DoNotClone] internal List<Transform> _children = new();
    internal Vector3 _localPosition;
    internal Vector3 _localEuler;
    internal Vector3 _localScale = Vector3.One;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public virtual Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 LocalEulerAngles { get => _localEuler; set => _localEuler = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }
    /// <summary>The 2D angle in degrees (local z rotation).</summary>
    public float LocalAngle { get => _localEuler.Z; set => _localEuler.Z = value; }

    /// <summary>Local → parent space, 2D part.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Read through the virtual property so an override takes effect. Scale applies first,
            // then rotation, then translation: with scale 2, angle 90 and position (5, 0), point
            // (1, 0) becomes (2, 0), (0, 2), then (5, 2).
            var p = LocalPosition;
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(_localEuler.Z * Mathf.Deg2Rad)
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local → world space, 2D part.</summary>
    public Matrix3x2 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Matrix3x2 WorldToLocal { get { Matrix3x2.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return LocalPosition;
            var w = Vector2.Transform(LocalPosition.ToV2(), _parent.LocalToWorld);
            // Depth only adds up, untouched by scale or rotation: local 2 under a parent at 3
            // gives 5.
            return new Vector3(w.X, w.Y, _parent.Position.Z + LocalPosition.Z);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var l = Vector2.Transform(value.ToV2(), _parent.WorldToLocal);
            LocalPosition = new Vector3(l.X, l.Y, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World Euler angles; only z composes through parents.</summary>
    public Vector3 EulerAngles
    {
        get => _parent == null ? _localEuler : new Vector3(_localEuler.X, _localEuler.Y, _parent.EulerAngles.Z + _localEuler.Z);
        // Takes the parent's world angle off z: world 120 under a parent at 90 stores 30.
        set => _localEuler = _parent == null ? value : new Vector3(value.X, value.Y, value.Z - _parent.EulerAngles.Z);
    }

    /// <summary>Scale in the world: the product of the scales up the hierarchy (rotation shear ignored).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var w = Vector2.Transform(local.ToV2(), LocalToWorld);
        return new Vector3(w.X, w.Y, Position.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var l = Vector2.Transform(world.ToV2(), WorldToLocal);
        return new Vector3(l.X, l.Y, world.Z - Position.Z);
    }

    public void Translate(Vector3 delta) => Position += delta;

    // ---- hierarchy ----

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            if (_parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, value); return; }
            var list = _parent._children;
            // Removed first, so the index counts the remaining siblings: of three children,
            // int.MaxValue clamps to 2, the end.
            list.Remove(this);
            list.Insert(Mathf.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make every walk up the parents endless. Checking before any change leaves
        // the hierarchy intact on a throw.
        for (Transform? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself");
        Vector3 wp = default, we = default, ws = default;
        // Must be captured before relinking, because these getters read the current parent.
        if (worldPositionStays) { wp = Position; we = EulerAngles; ws = LossyScale; }

        var so = SceneObject;
        if (_parent == null) so.Scene?.RemoveRoot(so);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            var ns = parent.SceneObject.Scene;
            // The object follows its new parent into another scene, but keeps its own if that
            // parent has none.
            if (ns != so.Scene && ns != null) so.AttachToScene(ns);
        }
        else so.Scene?.AddRoot(so);

        if (worldPositionStays)
        {
            // These setters convert against the new parent, so they need the links already
            // changed.
            Position = wp; EulerAngles = we;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        OnParentChanged();
        so.RefreshTree();
    }

    /// <summary>
    /// A zero parent scale can't be divided out, so the world scale is kept as the local one;
    /// otherwise 2 under 4 gives 0.5.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Lets derived transforms (UI rectangles) react to a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Doesn't leave a previous parent or root list, check for cycles or preserve the world pose;
    /// the caller must ensure none of that is needed.
    /// </summary>
    internal void AttachChildRaw(Transform parent) { _parent = parent; parent._children.Add(this); }

    internal void DetachFromParent()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
    }

    /// <summary>Direct child by name, or a '/'-separated path of names.</summary>
    public Transform? Find(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first live match at each level without backtracking to a later sibling of
            // the same name.
            foreach (var c in t._children) if (c.SceneObject.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform? other) { for (Transform? t = this; t != null; t = t._parent) if (t == other) return true; return false; }
}
