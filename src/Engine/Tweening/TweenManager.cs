namespace Engine;

/// <summary>
/// Runs every tween once per frame, after routines. A tween made during a frame first advances on the next one;
/// tweens made inside tween callbacks wait in a pending list, so callbacks may add and kill freely.
/// </summary>
public sealed class TweenManager
{
    readonly Runtime _rt;
    readonly List<Tween> _active = new(64);
    readonly List<Tween> _pending = new(16);

    internal TweenManager(Runtime rt) { _rt = rt; }

    internal Log Log => _rt.Log;

    /// <summary>Ease given to tweens made from now on (sequences play linearly unless told otherwise).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences being played (parts inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (Counts(_active[i])) n++;
            for (int i = 0; i < _pending.Count; i++) if (Counts(_pending[i])) n++;
            return n;
        }
    }

    static bool Counts(Tween t) => t._parent == null && !t.IsDone;

    // ---- making tweens ----

    /// <summary>Animates a float from its value when the tween starts to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float seconds)
        => Valid(getter, setter) ? Add(new FloatTween(this, getter, setter, to, seconds)) : Tween.None();

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds)
        => Valid(getter, setter) ? Add(new Vector2Tween(this, getter, setter, to, seconds)) : Tween.None();

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds)
        => Valid(getter, setter) ? Add(new Vector3Tween(this, getter, setter, to, seconds)) : Tween.None();

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float seconds)
        => Valid(getter, setter) ? Add(new ColorTween(this, getter, setter, to, seconds)) : Tween.None();

    /// <summary>An empty sequence, played from the next frame; fill it before then.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    internal Tween AngleTo(Func<float> getter, Action<float> setter, float toDegrees, float seconds)
    {
        if (!Valid(getter, setter)) return Tween.None();
        return Add(new FloatTween(this, getter, setter, toDegrees, seconds) { _shortestAngle = true });
    }

    internal Tween Punch(object target, Func<Vector3> getter, Action<Vector3> setter, float amount, float seconds)
    {
        if (!Valid(getter, setter)) return Tween.None();
        // A punch measures from the current value: finish a running one first so repeated punches do not grow it.
        ForEachLive(target, null, complete: true, punchesOnly: true);
        return Add(new PunchTween(this, getter, setter, amount, seconds));
    }

    bool Valid(object getter, object setter)
    {
        if (getter != null && setter != null) return true;
        Log.Warning("Tween not made: getter and setter are both required");
        return false;
    }

    T Add<T>(T t) where T : Tween
    {
        t._bornFrame = _rt.Time.FrameCount;
        _pending.Add(t);
        return t;
    }

    // ---- killing and queries ----

    /// <summary>Kills every tween on <paramref name="target"/>, including parts of sequences. Returns how many.</summary>
    /// <param name="complete">Jump each to its end values and fire its OnComplete first.</param>
    public int Kill(object? target, bool complete = false) => target == null ? 0 : ForEachLive(target, null, complete, false);

    public int KillById(string? id, bool complete = false) => id == null ? 0 : ForEachLive(null, id, complete, false);

    /// <summary>True while a tween (or a part of a sequence) on <paramref name="target"/> is still to finish.</summary>
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        return HasLive(_active, target) || HasLive(_pending, target);
    }

    static bool HasLive(List<Tween> list, object target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t._parent != null || t.IsDone) continue;
            if (t.Target == target) return true;
            if (t is Sequence s && s.HasLive(target)) return true;
        }
        return false;
    }

    internal static bool Matches(Tween t, object? target, string? id)
        => target != null ? t.Target == target : string.Equals(t.Id, id, StringComparison.Ordinal);

    int ForEachLive(object? target, string? id, bool complete, bool punchesOnly)
    {
        int count = 0;
        // Counts taken first: tweens made by OnComplete callbacks below are not killed with these.
        Sweep(_active, _active.Count, target, id, complete, punchesOnly, ref count);
        Sweep(_pending, _pending.Count, target, id, complete, punchesOnly, ref count);
        return count;
    }

    static void Sweep(List<Tween> list, int n, object? target, string? id, bool complete, bool punchesOnly, ref int count)
    {
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (t._parent != null || t.IsDone) continue;
            if (Matches(t, target, id))
            {
                if (punchesOnly && !t._isPunch) continue;
                t.Kill(complete);
                count++;
            }
            else if (!punchesOnly && t is Sequence s) s.CollectLive(target, id, complete, ref count);
        }
    }

    // ---- the frame ----

    internal void Update()
    {
        var time = _rt.Time;
        long frame = time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p._parent == null && !p.IsDone) _active.Add(p);
        }
        _pending.Clear();

        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t._parent != null || t.IsDone) continue;
            if (t._targetObj != null && t._targetObj.IsDestroyed) { t.MarkKilled(); continue; }
            if (t._paused || t._bornFrame >= frame) continue;
            try { t.Advance(t._realTime ? time.UnscaledDeltaTime : time.DeltaTime); }
            catch (Exception e)
            {
                Log.Exception(e, $"tween {t.Describe()}");
                t.MarkKilled();
            }
        }

        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t._parent == null && !t.IsDone) _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
