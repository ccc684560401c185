namespace Engine;

/// <summary>What a distance past either end of a path maps to.</summary>
public enum EndRule
{
    /// <summary>Starts over from the beginning (a closed path runs on round it).</summary>
    Loop,
    /// <summary>Runs back towards the start, then forward again (ping-pong).</summary>
    Reverse,
    /// <summary>Stays at the end (or at the start for negative distances).</summary>
    Stop,
}

public enum PathKind
{
    /// <summary>Straight segments between the points.</summary>
    Polyline,
    /// <summary>A smooth curve through every point (uniform Catmull-Rom; the ends are extended straight).</summary>
    CatmullRom,
}

/// <summary>
/// A path through points, measured by distance. Points are in the object's local space when the path sits on a scene
/// object (they move, turn and scale with it) and in world space otherwise. Curves are measured on a fine polyline
/// made once per change of the points or of the object's transform.
/// </summary>
public class PathCurve : Component
{
    const int SamplesPerSpan = 24;

    readonly List<Vector3> _points = new();
    PathKind _kind;
    bool _closed;

    [DoNotClone] Vector3[] _samples = Array.Empty<Vector3>();
    [DoNotClone] float[] _cumulative = Array.Empty<float>();
    [DoNotClone] int _sampleCount;
    [DoNotClone] bool _dirty = true;
    [DoNotClone] Matrix3x2 _builtFor;
    [DoNotClone] float _builtZ;

    public PathCurve() { }

    public PathCurve(PathKind kind, params Vector3[] points)
    {
        _kind = kind;
        if (points != null) _points.AddRange(points);
    }

    public PathKind Kind { get => _kind; set { _kind = value; _dirty = true; } }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Closed { get => _closed; set { _closed = value; _dirty = true; } }

    public IReadOnlyList<Vector3> Points => _points;

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _points.Clear();
        if (points != null) for (int i = 0; i < points.Count; i++) _points.Add(points[i]);
        _dirty = true;
    }

    public void AddPoint(Vector3 point) { _points.Add(point); _dirty = true; }

    /// <summary>Length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _sampleCount == 0 ? 0f : _cumulative[_sampleCount - 1];
        }
    }

    /// <summary>
    /// The world point at <paramref name="distance"/> along the path; distances outside 0..Length follow
    /// <paramref name="rule"/>. An empty path gives the object's position (or the origin).
    /// </summary>
    public Vector3 PointAtDistance(float distance, EndRule rule = EndRule.Stop)
    {
        EnsureBuilt();
        if (_sampleCount == 0) return Transform?.Position ?? Vector3.Zero;
        if (_sampleCount == 1) return _samples[0];
        float length = _cumulative[_sampleCount - 1];
        if (float.IsNaN(distance)) distance = 0f;
        float d = MapDistance(distance, length, rule);

        // Binary search for the sample segment holding d.
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = _cumulative[hi] - _cumulative[lo];
        float u = seg > 0f ? (d - _cumulative[lo]) / seg : 0f;
        return Vector3.Lerp(_samples[lo], _samples[hi], u);
    }

    /// <summary>A distance mapped into 0..<paramref name="length"/> by an end rule.</summary>
    public static float MapDistance(float distance, float length, EndRule rule)
    {
        if (length <= 0f) return 0f;
        switch (rule)
        {
            case EndRule.Loop:
                return Mathf.Repeat(distance, length);
            case EndRule.Reverse:
                return Mathf.PingPong(distance, length);
            default:
                return Mathf.Clamp(distance, 0f, length);
        }
    }

    void EnsureBuilt()
    {
        var t = Transform;
        var m = t?.LocalToWorld ?? Matrix3x2.Identity;
        float z = t?.Position.Z ?? 0f;
        if (!_dirty && m == _builtFor && z == _builtZ) return;
        _builtFor = m;
        _builtZ = z;
        _dirty = false;

        int n = _points.Count;
        int spans = n < 2 ? 0 : (_closed ? n : n - 1);
        int perSpan = _kind == PathKind.CatmullRom ? SamplesPerSpan : 1;
        int count = n == 0 ? 0 : spans * perSpan + 1;
        if (_samples.Length < count)
        {
            _samples = new Vector3[count];
            _cumulative = new float[count];
        }
        _sampleCount = count;
        if (n == 0) return;
        if (n == 1) { _samples[0] = ToWorld(_points[0], m, z); _cumulative[0] = 0f; return; }

        int w = 0;
        for (int s = 0; s < spans; s++)
        {
            var p1 = _points[s];
            var p2 = _points[(s + 1) % n];
            var p0 = s > 0 ? _points[s - 1] : _closed ? _points[n - 1] : p1 + (p1 - p2);
            var p3 = s + 2 < n ? _points[s + 2] : _closed ? _points[(s + 2) % n] : p2 + (p2 - p1);
            for (int k = 0; k < perSpan; k++)
            {
                float u = (float)k / perSpan;
                var local = perSpan == 1 ? p1 : CatmullRom(p0, p1, p2, p3, u);
                _samples[w++] = ToWorld(local, m, z);
            }
        }
        _samples[w++] = ToWorld(_closed ? _points[0] : _points[n - 1], m, z);

        _cumulative[0] = 0f;
        for (int i = 1; i < count; i++)
        {
            var a = _samples[i - 1]; var b = _samples[i];
            _cumulative[i] = _cumulative[i - 1] + new Vector2(b.X - a.X, b.Y - a.Y).Length();
        }
    }

    static Vector3 ToWorld(Vector3 local, Matrix3x2 m, float z)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), m);
        return new Vector3(p.X, p.Y, z + local.Z);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Moves its object along a <see cref="PathCurve"/> at a steady speed, every frame.</summary>
public class PathFollower : Component
{
    public PathCurve? Path;
    /// <summary>World units per second of game time; negative runs backwards.</summary>
    public float Speed = 1f;
    public EndRule EndRule = EndRule.Stop;
    /// <summary>Distance travelled so far (not wrapped).</summary>
    public float Distance;
    /// <summary>Cleared to pause where it is.</summary>
    public bool Playing = true;
    /// <summary>Called once when a path with <see cref="EndRule.Stop"/> reaches its end.</summary>
    public Action? OnReachedEnd;

    [DoNotClone] bool _ended;

    /// <summary>Puts the follower back at distance 0 and starts it again.</summary>
    public void Restart()
    {
        Distance = 0f;
        _ended = false;
        Playing = true;
        Place();
    }

    protected override void Update()
    {
        if (!Playing || Path == null) return;
        Advance(Time?.DeltaTime ?? 0f);
    }

    /// <summary>Moves on by <paramref name="seconds"/> × <see cref="Speed"/>.</summary>
    public void Advance(float seconds)
    {
        if (Path == null || !(seconds >= 0f)) return;
        Distance += Speed * seconds;
        float length = Path.Length;
        if (EndRule == EndRule.Stop)
        {
            bool atEnd = Speed >= 0f ? Distance >= length : Distance <= 0f;
            Distance = Mathf.Clamp(Distance, 0f, length);
            Place();
            if (atEnd && !_ended)
            {
                _ended = true;
                Playing = false;
                try { OnReachedEnd?.Invoke(); }
                catch (Exception e) { Log.Exception(e, $"path end on '{Name}'"); }
            }
            return;
        }
        Place();
    }

    void Place()
    {
        if (Path == null || Transform == null) return;
        var p = Path.PointAtDistance(Distance, EndRule);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
