namespace Engine;

/// <summary>
/// A list of callbacks a control raises (a button's click). A copy of a template gets the template's listeners, with
/// listeners that are methods of objects inside the copied tree pointing at the copy's objects instead.
/// A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UIEvent : ITemplateCopyable
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = new Action[4];
    int _depth;

    public int Count => _listeners.Count;

    public void Add(Action listener) { if (listener != null) _listeners.Add(listener); }
    public bool Remove(Action listener) => listener != null && _listeners.Remove(listener);
    public void RemoveAll() => _listeners.Clear();

    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners: run the ones present when the event was raised.
        var snap = UIEventShared.Take(ref _snapshot, _depth, n);
        _listeners.CopyTo(snap);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](); }
                catch (Exception e) { UIEventShared.Report(e, snap[i]); }
            }
        }
        finally
        {
            _depth--;
            Array.Clear(snap, 0, n);
        }
    }

    object ITemplateCopyable.CopyForTemplate(Func<object, object> redirect)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners) copy._listeners.Add(UIEventShared.Redirect(l, redirect));
        return copy;
    }
}

/// <summary>A list of callbacks that receive a value (a scroll position, a chosen option).</summary>
[Serializable]
public sealed class UIEvent<T> : ITemplateCopyable
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = new Action<T>[4];
    int _depth;

    public int Count => _listeners.Count;

    public void Add(Action<T> listener) { if (listener != null) _listeners.Add(listener); }
    public bool Remove(Action<T> listener) => listener != null && _listeners.Remove(listener);
    public void RemoveAll() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var snap = UIEventShared.Take(ref _snapshot, _depth, n);
        _listeners.CopyTo(snap);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](value); }
                catch (Exception e) { UIEventShared.Report(e, snap[i]); }
            }
        }
        finally
        {
            _depth--;
            Array.Clear(snap, 0, n);
        }
    }

    object ITemplateCopyable.CopyForTemplate(Func<object, object> redirect)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners) copy._listeners.Add(UIEventShared.Redirect(l, redirect));
        return copy;
    }
}

static class UIEventShared
{
    /// <summary>The reusable snapshot for the outermost call; a listener raising the same event again gets its own array.</summary>
    public static TD[] Take<TD>(ref TD[] shared, int depth, int n)
    {
        if (depth > 0) return new TD[n];
        if (shared.Length < n) shared = new TD[Math.Max(n, shared.Length * 2)];
        return shared;
    }

    public static void Report(Exception e, Delegate listener)
    {
        var log = Runtime.Current?.Log ?? Runtime.FallbackLog;
        var owner = listener.Target is Component c ? $"'{c.SceneObject?.Name}'" : listener.Method.Name;
        log.Exception(e, $"UI event listener {owner}");
    }

    public static TD Redirect<TD>(TD listener, Func<object, object> redirect) where TD : Delegate
    {
        var target = listener.Target;
        if (target is not EngineObject) return listener;
        var mapped = redirect(target);
        if (ReferenceEquals(mapped, target)) return listener;
        return (TD)Delegate.CreateDelegate(typeof(TD), mapped, listener.Method);
    }
}
