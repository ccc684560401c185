namespace Engine;

/// <summary>What a routine can yield besides null (next frame), another IEnumerator (nested) or an <see cref="IAwaitable"/>.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called once per frame while waiting; true when the routine may go on.</summary>
    internal abstract bool Tick(TimeState time);
    internal virtual bool AtEndOfFrame => false;
    /// <summary>Called each time a routine yields it, so a cached instance waits afresh every time.</summary>
    internal virtual void Reset() { }
}

public static class Wait
{
    /// <summary>Seconds of game time (stalls while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new SecondsWait(seconds, real: false);
    /// <summary>Seconds of real time, ignoring the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new SecondsWait(seconds, real: true);
    /// <summary>Resumes after late updates, before destroyed objects are removed.</summary>
    public static readonly WaitInstruction EndOfFrame = new EndOfFrameWait();
    public static WaitInstruction Until(Func<bool> condition) => new UntilWait(condition, expect: true);
    public static WaitInstruction While(Func<bool> condition) => new UntilWait(condition, expect: false);

    sealed class SecondsWait : WaitInstruction
    {
        readonly float _seconds; readonly bool _real; float _elapsed;
        public SecondsWait(float s, bool real) { _seconds = s; _real = real; }
        internal override bool Tick(TimeState t) { _elapsed += _real ? t.UnscaledDeltaTime : t.DeltaTime; return _elapsed >= _seconds - 1e-6f; }
        internal override void Reset() => _elapsed = 0f;
    }

    sealed class EndOfFrameWait : WaitInstruction
    {
        internal override bool Tick(TimeState t) => true;
        internal override bool AtEndOfFrame => true;
    }

    sealed class UntilWait : WaitInstruction
    {
        readonly Func<bool> _c; readonly bool _expect;
        public UntilWait(Func<bool> c, bool expect) { _c = c; _expect = expect; }
        internal override bool Tick(TimeState t) => _c() == _expect;
    }
}

/// <summary>A running routine owned by a component. It can be awaited by another routine.</summary>
public sealed class Routine : IAwaitable
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component Owner;
    internal object? Waiting;         // WaitInstruction, IAwaitable or null
    internal long ResumeNotBefore;    // frame number; a routine never runs twice in one frame
    internal bool EndOfFrame;
    internal bool Running;            // inside its own MoveNext
    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;
    internal Routine(Component owner) { Owner = owner; }
}

/// <summary>Runs every routine once per frame after the updates, and end-of-frame waits after late updates.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime _rt;
    readonly List<Routine> _routines = new();
    readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(Runtime rt) { _rt = rt; }

    public int Count => _routines.Count;

    internal Routine? Start(Component owner, IEnumerator? body)
    {
        if (body == null) return null;
        var r = new Routine(owner);
        r.Stack.Push(body);
        _routines.Add(r);
        // Runs synchronously up to its first yield.
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        _routines.Remove(r);
        // A routine stopping itself is unwound by Advance once its MoveNext has returned.
        if (!r.Running) Unwind(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Owner != owner) continue;
            r.IsDone = true;
            _routines.RemoveAt(i);
            if (!r.Running) Unwind(r);
        }
    }

    // Disposing runs the finally blocks of a stopped routine and of the nested ones it was waiting in.
    void Unwind(Routine r)
    {
        r.Waiting = null;
        while (r.Stack.Count > 0)
        {
            var e = r.Stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { _rt.Log.Exception(ex, $"stopping routine of {r.Owner}"); }
        }
    }

    internal void RunFrame(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        long frame = _rt.Time.FrameCount;
        var time = _rt.Time;
        foreach (var r in _snapshot)
        {
            if (r.IsDone) continue;
            if (r.EndOfFrame != endOfFrame) continue;
            if (r.ResumeNotBefore > frame) continue;
            if (!r.Owner.IsActiveAndEnabled) { Stop(r); continue; }
            bool ready;
            switch (r.Waiting)
            {
                case null: ready = true; break;
                case WaitInstruction w:
                    try { ready = w.Tick(time); }
                    catch (Exception e)
                    {
                        _rt.Log.Exception(e, $"wait condition of a routine of {r.Owner}");
                        Stop(r);
                        continue;
                    }
                    break;
                case IAwaitable a: ready = a.IsDone; break;
                default: ready = true; break;
            }
            if (ready) Advance(r);
        }
    }

    void Advance(Routine r)
    {
        r.Waiting = null;
        r.EndOfFrame = false;
        r.Running = true;
        try { Step(r); }
        finally
        {
            r.Running = false;
            if (r.IsDone) Unwind(r);
        }
    }

    void Step(Routine r)
    {
        while (r.Stack.Count > 0 && !r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.Log.Exception(e, $"routine of {r.Owner}");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved) { (r.Stack.Pop() as IDisposable)?.Dispose(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            r.Waiting = y;
            if (y is WaitInstruction wi) { wi.Reset(); r.EndOfFrame = wi.AtEndOfFrame; }
            r.ResumeNotBefore = _rt.Time.FrameCount + (r.EndOfFrame ? 0 : 1);
            return;
        }
        if (r.IsDone) return;
        r.IsDone = true;
        _routines.Remove(r);
    }
}
