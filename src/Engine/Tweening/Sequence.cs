namespace Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline. Parts added to a sequence are driven by it, not by the manager;
/// each part reads its start values when the sequence reaches it. Parts can only be added before it starts.
/// Callbacks fire whenever play crosses their time (backwards too, in a yoyo); a restart rewinds silently.
/// A part's own pause and real-time settings are ignored: it follows the sequence's clock.
/// </summary>
public sealed class Sequence : Tween
{
    struct Part { public float At; public Tween Tween; public Action Callback; }

    // Kept in start-time order (stable), so parts starting in the same frame run in the order they begin.
    readonly List<Part> _parts = new();
    float _lastAddedAt;
    double _lastLocal = -1.0;
    long _lastLoop = -1;

    internal Sequence(TweenManager manager) : base(manager, 0f) { _ease = Ease.Linear; }

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween? tween) => AddTween(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> starting with the part added last.</summary>
    public Sequence Join(Tween? tween) => AddTween(_lastAddedAt, tween);

    /// <param name="atSeconds">Seconds from the sequence's start.</param>
    public Sequence Insert(float atSeconds, Tween? tween) => AddTween(CheckAt(atSeconds), tween);

    /// <summary>Leaves a gap of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanAdd()) return this;
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
        {
            Log.Warning($"Sequence {Describe()}: interval {seconds} is not valid; ignored");
            return this;
        }
        _duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => AddCallback(CheckAt(atSeconds), callback);

    // The settings again, typed as a sequence so a chain can go on adding parts.
    public new Sequence SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence SetId(string? id) { base.SetId(id); return this; }
    public new Sequence SetTarget(object? target) { base.SetTarget(target); return this; }
    public new Sequence SetRealTime(bool real = true) { base.SetRealTime(real); return this; }
    public new Sequence OnComplete(Action? action) { base.OnComplete(action); return this; }
    public new Sequence OnUpdate(Action? action) { base.OnUpdate(action); return this; }

    float CheckAt(float at)
    {
        if (float.IsNaN(at) || at < 0f || float.IsInfinity(at))
        {
            Log.Warning($"Sequence {Describe()}: time {at} is not valid; using 0");
            return 0f;
        }
        return at;
    }

    bool CanAdd()
    {
        if (_started || IsDone)
        {
            Log.Warning($"Sequence {Describe()}: parts cannot be added once it has started; ignored");
            return false;
        }
        return true;
    }

    Sequence AddTween(float at, Tween? t)
    {
        if (!CanAdd()) return this;
        string? why = null;
        if (t == null) why = "a null tween";
        else if (t._parent != null) why = "a tween already in a sequence";
        else if (t._started || t.IsDone) why = "a tween that already started or ended";
        else for (Tween? s = this; s != null; s = s._parent) if (s == t) { why = "itself or a sequence holding it"; break; }
        if (t == null || why != null)
        {
            Log.Warning($"Sequence {Describe()}: cannot add {why}; ignored");
            return this;
        }
        if (t._loops < 0)
        {
            Log.Warning($"Sequence {Describe()}: tween {t.Describe()} loops forever; it plays once inside the sequence");
            t._loops = 1;
        }
        t._parent = this;
        InsertPart(new Part { At = at, Tween = t });
        _lastAddedAt = at;
        Remeasure();
        return this;
    }

    Sequence AddCallback(float at, Action callback)
    {
        if (!CanAdd()) return this;
        if (callback == null) { Log.Warning($"Sequence {Describe()}: null callback ignored"); return this; }
        InsertPart(new Part { At = at, Callback = callback });
        if (at > _duration) _duration = at;
        return this;
    }

    void InsertPart(Part p)
    {
        int i = _parts.Count;
        while (i > 0 && _parts[i - 1].At > p.At) i--;
        _parts.Insert(i, p);
    }

    /// <summary>Length grows to cover every part (a part's own delay and loops included).</summary>
    internal void Remeasure()
    {
        float d = _duration;
        foreach (var p in _parts)
        {
            float end = p.At + (p.Tween != null ? (float)p.Tween.TotalLength : 0f);
            if (end > d) d = end;
        }
        _duration = d;
        _parent?.Remeasure();
    }

    internal override void Render(float eased, long loop)
    {
        double local = (double)eased * _duration;
        if (local < 0.0) local = 0.0; else if (local > _duration) local = _duration;
        // NOTE: assumes loops only move forward. A looping sequence nested in a yoyo one, played backwards
        // across its own loop boundary, replays that boundary as if forwards; test nested yoyo after changing this.
        if (_lastLoop >= 0 && loop != _lastLoop)
        {
            // Finish the loop that ended, then restart from the top or turn around.
            if (_loopType == LoopType.Restart)
            {
                RenderTo(_duration);
                if (_killed) return;
                RewindParts();
            }
            else
            {
                RenderTo((_lastLoop & 1) == 0 ? _duration : 0.0);
                if (_killed) return;
            }
        }
        _lastLoop = loop;
        RenderTo(local);
    }

    void RenderTo(double local)
    {
        if (local >= _lastLocal)
        {
            for (int i = 0; i < _parts.Count; i++)
            {
                var p = _parts[i];
                if (p.Tween != null) Drive(p.Tween, local - p.At);
                else if (_lastLocal < p.At && p.At <= local)
                {
                    // Moved past first, so a callback that re-enters the sequence does not fire twice.
                    _lastLocal = p.At;
                    p.Callback();
                }
                if (_killed) return;
            }
        }
        else
        {
            for (int i = _parts.Count - 1; i >= 0; i--)
            {
                var p = _parts[i];
                if (p.Tween != null) Drive(p.Tween, local - p.At);
                else if (local <= p.At && p.At < _lastLocal)
                {
                    _lastLocal = p.At;
                    p.Callback();
                }
                if (_killed) return;
            }
        }
        _lastLocal = local;
    }

    static void Drive(Tween t, double pos)
    {
        if (t._killed) return;
        if (t._targetObj != null && t._targetObj.IsDestroyed) { t.MarkKilled(); return; }
        t.Goto(pos);
    }

    void RewindParts()
    {
        for (int i = _parts.Count - 1; i >= 0; i--)
        {
            var t = _parts[i].Tween;
            if (t != null && !t._killed) t.Rewind();
        }
        _lastLocal = -1.0;
    }

    internal override void Rewind()
    {
        if (!_started) return;
        RewindParts();
        _lastLoop = -1;
        base.RewindPosition();
    }

    internal override void OnKilled()
    {
        foreach (var p in _parts) p.Tween?.MarkKilled();
    }

    internal void CollectLive(object? target, string? id, bool complete, ref int count)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var t = _parts[i].Tween;
            if (t == null || t.IsDone) continue;
            if (TweenManager.Matches(t, target, id)) { t.Kill(complete); count++; }
            else if (t is Sequence s) s.CollectLive(target, id, complete, ref count);
        }
    }

    internal bool HasLive(object target)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var t = _parts[i].Tween;
            if (t == null || t.IsDone) continue;
            if (t.Target == target) return true;
            if (t is Sequence s && s.HasLive(target)) return true;
        }
        return false;
    }
}
