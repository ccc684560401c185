namespace Engine;

/// <summary>
/// Trigger contacts between 2D colliders, resolved once per frame before the updates. Colliders are found by walking
/// the loaded scenes (active objects, enabled colliders); every pair is tested (fine for tens of colliders). A pair
/// that starts touching calls <see cref="Component.OnContactBegin"/> on every component of both objects, each with
/// the other collider; a pair that stops touching, or loses a collider to destruction or deactivation, calls
/// <see cref="Component.OnContactEnd"/> the same way. Components already destroyed get no call.
/// </summary>
public sealed class Physics2DWorld
{
    readonly Runtime _rt;
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _query = new();
    // Current contacts by pair key; the values keep the colliders so an ended pair can still be reported.
    Dictionary<long, (Collider2D a, Collider2D b)> _contacts = new();
    Dictionary<long, (Collider2D a, Collider2D b)> _next = new();
    readonly List<(Collider2D a, Collider2D b)> _began = new();
    readonly List<(Collider2D a, Collider2D b)> _ended = new();
    readonly List<Component> _targets = new();

    internal Physics2DWorld(Runtime rt) { _rt = rt; }

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count;

    internal void Step()
    {
        Collect(_colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].UpdateWorldShape();

        _next.Clear();
        _began.Clear();
        _ended.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (a.SceneObject == b.SceneObject) continue;
                if (!Collider2D.Overlaps(a, b)) continue;
                var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
                long key = ((long)lo.Id << 32) | (uint)hi.Id;
                _next[key] = (lo, hi);
                if (!_contacts.ContainsKey(key)) _began.Add((lo, hi));
            }
        }
        foreach (var kv in _contacts)
            if (!_next.ContainsKey(kv.Key)) _ended.Add(kv.Value);
        (_contacts, _next) = (_next, _contacts);
        _next.Clear();
        _colliders.Clear();

        for (int i = 0; i < _ended.Count; i++) Notify(_ended[i].a, _ended[i].b, begin: false);
        for (int i = 0; i < _began.Count; i++) Notify(_began[i].a, _began[i].b, begin: true);
        _began.Clear();
        _ended.Clear();
    }

    void Notify(Collider2D a, Collider2D b, bool begin)
    {
        NotifyObject(a.SceneObject, b, begin);
        NotifyObject(b.SceneObject, a, begin);
    }

    void NotifyObject(SceneObject? o, Collider2D other, bool begin)
    {
        if (o == null || o.IsDestroyed) return;
        // Copy: a handler may add or remove components.
        _targets.Clear();
        _targets.AddRange(o._components);
        for (int i = 0; i < _targets.Count; i++)
        {
            var c = _targets[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (begin) c.InvokeContactBegin(other); else c.InvokeContactEnd(other);
            }
            catch (Exception e)
            {
                _rt.Log.Exception(e, $"{c.GetType().Name} on '{o.Name}'");
            }
        }
        _targets.Clear();
    }

    /// <summary>Adds the active colliders containing <paramref name="point"/> (world units) to <paramref name="into"/>; returns how many.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> into)
    {
        Collect(_query);
        int n = 0;
        for (int i = 0; i < _query.Count; i++)
        {
            var c = _query[i];
            c.UpdateWorldShape();
            if (!c.ContainsPoint(point)) continue;
            into?.Add(c);
            n++;
        }
        _query.Clear();
        return n;
    }

    void Collect(List<Collider2D> into)
    {
        into.Clear();
        var s = _rt.Scenes;
        Walk(s.ActiveScene, into);
        Walk(s.Persistent, into);
    }

    static void Walk(Scene scene, List<Collider2D> into)
    {
        var roots = scene._roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], into);
    }

    static void Walk(SceneObject o, List<Collider2D> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.Enabled && !c.IsDestroyed) into.Add(c);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, into);
    }
}

/// <summary>Base of 2D trigger colliders. Shapes follow the object's world position, z angle and lossy scale.</summary>
public abstract class Collider2D : Component
{
    static int _nextId;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset;

    [DoNotClone] int _id;
    internal int Id => _id != 0 ? _id : (_id = Interlocked.Increment(ref _nextId));

    // World-space shape, refreshed before each test.
    internal Vector2 WorldCenter;
    /// <summary>Circle: radius. Box: half extents along its own axes.</summary>
    internal Vector2 WorldExtents;
    /// <summary>Box axes (unit vectors) in world space.</summary>
    internal Vector2 AxisX = Vector2.UnitX, AxisY = Vector2.UnitY;
    internal abstract bool IsCircle { get; }

    internal void UpdateWorldShape()
    {
        // Colliders are found by walking objects, so each has one.
        if (Transform is not { } t) return;
        var m = t.LocalToWorld;
        WorldCenter = Vector2.Transform(Offset, m);
        var s = t.LossyScale;
        float angle = t.EulerAngles.Z * Mathf.Deg2Rad;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        AxisX = new Vector2(cos, sin);
        AxisY = new Vector2(-sin, cos);
        ComputeExtents(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    internal abstract void ComputeExtents(float scaleX, float scaleY);

    /// <summary>World-space bounds of the shape after the last physics step or query.</summary>
    public Rect WorldBounds
    {
        get
        {
            if (IsCircle) return new Rect(WorldCenter.X - WorldExtents.X, WorldCenter.Y - WorldExtents.X, WorldExtents.X * 2, WorldExtents.X * 2);
            float ex = MathF.Abs(AxisX.X) * WorldExtents.X + MathF.Abs(AxisY.X) * WorldExtents.Y;
            float ey = MathF.Abs(AxisX.Y) * WorldExtents.X + MathF.Abs(AxisY.Y) * WorldExtents.Y;
            return Rect.MinMax(WorldCenter.X - ex, WorldCenter.Y - ey, WorldCenter.X + ex, WorldCenter.Y + ey);
        }
    }

    internal bool ContainsPoint(Vector2 p)
    {
        var d = p - WorldCenter;
        if (IsCircle) return d.LengthSquared() <= WorldExtents.X * WorldExtents.X;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= WorldExtents.X && MathF.Abs(Vector2.Dot(d, AxisY)) <= WorldExtents.Y;
    }

    /// <summary>Touching counts: shapes that only meet at an edge overlap.</summary>
    internal static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.WorldExtents.X + b.WorldExtents.X;
            return (a.WorldCenter - b.WorldCenter).LengthSquared() <= r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    static bool CircleBox(Collider2D circle, Collider2D box)
    {
        var d = circle.WorldCenter - box.WorldCenter;
        float lx = Mathf.Clamp(Vector2.Dot(d, box.AxisX), -box.WorldExtents.X, box.WorldExtents.X);
        float ly = Mathf.Clamp(Vector2.Dot(d, box.AxisY), -box.WorldExtents.Y, box.WorldExtents.Y);
        var closest = box.WorldCenter + box.AxisX * lx + box.AxisY * ly;
        float r = circle.WorldExtents.X;
        return (circle.WorldCenter - closest).LengthSquared() <= r * r;
    }

    // Separating axes: the two axes of each box.
    static bool BoxBox(Collider2D a, Collider2D b)
        => !Separated(a, b, a.AxisX) && !Separated(a, b, a.AxisY) && !Separated(a, b, b.AxisX) && !Separated(a, b, b.AxisY);

    static bool Separated(Collider2D a, Collider2D b, Vector2 axis)
    {
        float ra = MathF.Abs(Vector2.Dot(a.AxisX, axis)) * a.WorldExtents.X + MathF.Abs(Vector2.Dot(a.AxisY, axis)) * a.WorldExtents.Y;
        float rb = MathF.Abs(Vector2.Dot(b.AxisX, axis)) * b.WorldExtents.X + MathF.Abs(Vector2.Dot(b.AxisY, axis)) * b.WorldExtents.Y;
        float dist = MathF.Abs(Vector2.Dot(b.WorldCenter - a.WorldCenter, axis));
        return dist > ra + rb;
    }
}

/// <summary>A trigger circle; the radius scales with the larger of the object's world x and y scale.</summary>
public class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    /// <summary>Radius in local units; negative values are refused.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) { Log.Warning($"CircleCollider2D on '{Name}': radius {value} ignored"); return; }
            _radius = value;
        }
    }

    internal override bool IsCircle => true;
    internal override void ComputeExtents(float scaleX, float scaleY)
    {
        float r = _radius * MathF.Max(scaleX, scaleY);
        WorldExtents = new Vector2(r, r);
    }
}

/// <summary>A trigger rectangle that turns with its object.</summary>
public class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units; negative values are refused.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
            {
                Log.Warning($"BoxCollider2D on '{Name}': size {value} ignored");
                return;
            }
            _size = value;
        }
    }

    internal override bool IsCircle => false;
    internal override void ComputeExtents(float scaleX, float scaleY)
        => WorldExtents = new Vector2(_size.X * 0.5f * scaleX, _size.Y * 0.5f * scaleY);
}
