namespace Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A handle on something animated over time. Made by <see cref="TweenManager"/>; its timeline is the delay,
/// then one or more loops of <see cref="Duration"/>. Time left over when the delay or a loop ends carries into
/// the next part in the same frame. A routine can yield it and resumes once it is done.
/// </summary>
public class Tween : IAwaitable
{
    internal readonly TweenManager? _manager;   // none for the inert handle of Tween.None
    internal Sequence? _parent;
    internal long _bornFrame;
    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal bool _realTime;
    internal bool _paused;
    internal bool _isPunch;
    string? _id;
    object? _target;
    internal EngineObject? _targetObj;
    Action? _onComplete, _onUpdate;

    // Position on the timeline, delay included; double so endless loops keep their precision for hours.
    double _pos;
    internal bool _started, _complete, _killed;
    bool _completing;

    internal Tween(TweenManager? manager, float seconds)
    {
        _manager = manager;
        _ease = manager?.DefaultEase ?? Ease.OutQuad;
        _duration = CheckSeconds(seconds, "duration");
    }

    /// <summary>A handle that never runs, for helpers that were given nothing they can animate.</summary>
    public static Tween None() => new(null, 0f) { _killed = true };

    public string? Id => _id;
    public object? Target => _target;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Loop count; -1 loops forever.</summary>
    public int Loops => _loops;
    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => (float)Math.Max(0.0, _pos - _delay);
    /// <summary>True once finished or killed.</summary>
    public bool IsDone => _killed || _complete;
    public bool IsPlaying => !IsDone && !_paused;

    internal Log Log => _manager?.Log ?? Runtime.FallbackLog;
    internal double TotalLength => _delay + (_duration <= 0f ? 0.0 : _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops);

    // ---- settings ----

    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// <param name="seconds">Seconds before the tween starts (and reads its start value).</param>
    public Tween SetDelay(float seconds)
    {
        if (_started) Log.Warning($"Tween {Describe()}: delay set after it started; ignored");
        else { _delay = CheckSeconds(seconds, "delay"); _parent?.Remeasure(); }
        return this;
    }

    /// <param name="count">Times to play; -1 plays forever.</param>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
        {
            Log.Warning($"Tween {Describe()}: loop count {count} is not valid; playing once");
            count = 1;
        }
        if (count < 0 && _parent != null)
        {
            Log.Warning($"Tween {Describe()}: a tween inside a sequence cannot loop forever; playing once");
            count = 1;
        }
        _loops = count;
        _loopType = type;
        _parent?.Remeasure();
        return this;
    }

    public Tween SetId(string? id) { _id = id; return this; }

    /// <summary>What the tween animates; used by kill-by-target, and a destroyed engine object kills it silently.</summary>
    public Tween SetTarget(object? target) { _target = target; _targetObj = target as EngineObject; return this; }

    /// <summary>Advances on unscaled time, so it plays while the game is paused with a time scale of 0.</summary>
    public Tween SetRealTime(bool real = true) { _realTime = real; return this; }

    /// <summary>Runs once when the tween reaches its end, or when it is killed with complete.</summary>
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }

    /// <summary>Runs every frame the tween changes its values.</summary>
    public Tween OnUpdate(Action? action) { _onUpdate = action; return this; }

    public Tween Pause() { _paused = true; return this; }
    public Tween Play() { _paused = false; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end values and fires OnComplete.
    /// A finished or killed handle ignores this.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone || _completing) return;
        if (complete)
        {
            _completing = true;
            try
            {
                if (_loops < 0 && _duration > 0f) GotoEndOfEndlessLoop();
                else Goto(TotalLength);
            }
            catch (Exception e) { Log.Exception(e, $"completing tween {Describe()}"); }
            _completing = false;
        }
        MarkKilled();
    }

    // ---- playing ----

    internal void Advance(float seconds) => Goto(_pos + seconds);

    /// <summary>Moves to <paramref name="pos"/> on the timeline and applies the values there.</summary>
    internal void Goto(double pos)
    {
        if (_killed) return;
        if (!_started)
        {
            if (pos < _delay) { _pos = pos > 0.0 ? pos : 0.0; return; }
            _started = true;
            _pos = -1.0;
            Begin();
            if (_killed) return;
        }
        double total = TotalLength;
        if (pos < 0.0) pos = 0.0;
        else if (pos > total) pos = total;
        if (pos == _pos) return;
        _pos = pos;

        bool end = pos >= total;
        long loop; float t;
        if (end) { loop = _duration <= 0f || _loops < 0 ? 0 : _loops - 1; t = 1f; }
        else
        {
            double rest = pos - _delay;
            if (rest < 0.0) rest = 0.0;
            double f = rest / _duration, whole = Math.Floor(f);
            loop = (long)whole;
            t = (float)(f - whole);
            if (_loops > 0 && loop >= _loops) { loop = _loops - 1; t = 1f; }
        }
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Render(Easing.Apply(_ease, t), loop);
        if (_killed) return;
        _onUpdate?.Invoke();
        if (_killed) return;
        bool was = _complete;
        _complete = end;
        if (end && !was) _onComplete?.Invoke();
    }

    // An endless tween has no last loop: completing it lands on the end values within the current one.
    void GotoEndOfEndlessLoop()
    {
        if (!_started) { _started = true; Begin(); if (_killed) return; }
        double rest = Math.Max(0.0, _pos - _delay);
        Render(1f, (long)Math.Floor(rest / _duration));
        if (_killed) return;
        _onUpdate?.Invoke();
        if (_killed) return;
        _complete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Back to the start values without callbacks (a restarting sequence replays its parts).</summary>
    internal virtual void Rewind()
    {
        if (!_started) return;
        Render(0f, 0);
        RewindPosition();
    }

    internal void RewindPosition() { _pos = 0.0; _complete = false; }

    internal void MarkKilled()
    {
        if (_killed) return;
        _killed = true;
        OnKilled();
    }

    internal virtual void OnKilled() { }

    /// <summary>Reads start values; runs once, when the delay has passed.</summary>
    internal virtual void Begin() { }

    /// <summary>Applies eased progress <paramref name="eased"/> (0 = start, 1 = end) within loop number <paramref name="loop"/>.</summary>
    internal virtual void Render(float eased, long loop) { }

    internal string Describe() => _id ?? GetType().Name;

    float CheckSeconds(float seconds, string what)
    {
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
        {
            Log.Warning($"Tween {Describe()}: {what} {seconds} is not a valid number of seconds; using 0");
            return 0f;
        }
        return seconds;
    }
}

sealed class FloatTween : Tween
{
    readonly Func<float> _get; readonly Action<float> _set;
    readonly float _toRequested;
    float _from, _to;
    internal bool _shortestAngle;

    internal FloatTween(TweenManager m, Func<float> get, Action<float> set, float to, float seconds) : base(m, seconds)
    { _get = get; _set = set; _toRequested = to; _to = to; }

    internal override void Begin()
    {
        _from = _get();
        _to = _shortestAngle ? _from + Mathf.DeltaAngle(_from, _toRequested) : _toRequested;
    }

    // The shortest-path end may differ from the request by whole turns (350 → 370 for 10); land on the request.
    internal override void Render(float e, long loop) => _set(e == 1f ? _toRequested : _from + (_to - _from) * e);
}

sealed class Vector2Tween : Tween
{
    readonly Func<Vector2> _get; readonly Action<Vector2> _set; readonly Vector2 _to; Vector2 _from;
    internal Vector2Tween(TweenManager m, Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds) : base(m, seconds)
    { _get = get; _set = set; _to = to; }
    internal override void Begin() => _from = _get();
    internal override void Render(float e, long loop) => _set(e == 1f ? _to : _from + (_to - _from) * e);
}

sealed class Vector3Tween : Tween
{
    readonly Func<Vector3> _get; readonly Action<Vector3> _set; readonly Vector3 _to; Vector3 _from;
    internal Vector3Tween(TweenManager m, Func<Vector3> get, Action<Vector3> set, Vector3 to, float seconds) : base(m, seconds)
    { _get = get; _set = set; _to = to; }
    internal override void Begin() => _from = _get();
    internal override void Render(float e, long loop) => _set(e == 1f ? _to : _from + (_to - _from) * e);
}

sealed class ColorTween : Tween
{
    readonly Func<Color> _get; readonly Action<Color> _set; readonly Color _to; Color _from;
    internal ColorTween(TweenManager m, Func<Color> get, Action<Color> set, Color to, float seconds) : base(m, seconds)
    { _get = get; _set = set; _to = to; }
    internal override void Begin() => _from = _get();
    internal override void Render(float e, long loop)
    {
        if (e == 1f) { _set(_to); return; }
        // Unclamped so overshooting eases overshoot colour too.
        _set(new Color(_from.R + (_to.R - _from.R) * e, _from.G + (_to.G - _from.G) * e,
                       _from.B + (_to.B - _from.B) * e, _from.A + (_to.A - _from.A) * e));
    }
}

/// <summary>Swings x and y away from the start and back with a decaying wobble; ends exactly on the start.</summary>
sealed class PunchTween : Tween
{
    const float Swings = 3f;
    // Peak of sin(3πt)(1 - t), so the first swing reaches the requested amount.
    static readonly float Peak = FindPeak();
    readonly Func<Vector3> _get; readonly Action<Vector3> _set; readonly float _amount; Vector3 _base;

    internal PunchTween(TweenManager m, Func<Vector3> get, Action<Vector3> set, float amount, float seconds) : base(m, seconds)
    { _get = get; _set = set; _amount = amount; _isPunch = true; _ease = Ease.Linear; }

    internal override void Begin() => _base = _get();

    internal override void Render(float e, long loop)
    {
        float k = Shape(e) / Peak * _amount;
        _set(new Vector3(_base.X + k, _base.Y + k, _base.Z));
    }

    static float Shape(float t) => t <= 0f || t >= 1f ? 0f : MathF.Sin(t * MathF.PI * Swings) * (1f - t);

    static float FindPeak()
    {
        float best = 0f;
        for (int i = 1; i < 1000; i++) best = MathF.Max(best, Shape(i / 1000f));
        return best;
    }
}
