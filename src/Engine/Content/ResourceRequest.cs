namespace Engine;

/// <summary>
/// A background load started by <see cref="ResourceStore.LoadAsync{T}"/>. It completes on the main thread in a
/// later frame (never during the call that started it); yield it from a routine to wait.
/// </summary>
public class ResourceRequest : IAwaitable
{
    internal ResourceRequest(string? path, Type type) { RequestedPath = path; Type = type; }

    public string? RequestedPath { get; }
    public Type Type { get; }
    internal string? RelPath;         // the path in normal form, when it is a valid one
    internal ResourceStore.Kind Kind;
    internal string? FailReason;
    internal Task<ResourceStore.Fetched>? Work;

    public bool IsDone { get; private set; }

    /// <summary>0 while the file is read, 0.9 once read and waiting for the main thread, 1 when done.</summary>
    public float Progress => IsDone ? 1f : Work != null && Work.IsCompleted ? 0.9f : 0f;

    /// <summary>The loaded asset once done; null before, or when it was missing or unreadable (logged).</summary>
    public object? Asset { get; private set; }

    /// <summary>Raised once on the main thread when the request is done (also when it failed). Subscribing after completion calls back at once.</summary>
    public event Action<ResourceRequest> Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    Action<ResourceRequest>? _completed;

    internal void Complete(object? asset, Log log)
    {
        Asset = asset;
        IsDone = true;
        Work = null;
        var cb = _completed;
        _completed = null;
        if (cb == null) return;
        foreach (Action<ResourceRequest> one in cb.GetInvocationList())
        {
            try { one(this); }
            catch (Exception e) { log.Exception(e, $"load callback of '{RequestedPath}'"); }
        }
    }
}

/// <summary>A <see cref="ResourceRequest"/> whose asset is of type T.</summary>
public sealed class ResourceRequest<T> : ResourceRequest where T : class
{
    internal ResourceRequest(string? path, Type type) : base(path, type) { }

    public new T? Asset => base.Asset as T;
}
