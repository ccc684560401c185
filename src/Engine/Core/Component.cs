using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle handlers are empty virtuals; a derived component that
/// overrides one replaces the base's behaviour and calls base only when it means to.
/// Order: OnCreate → OnEnable → Start (before the first Update) → Update → LateUpdate; OnDisable; OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    internal bool _created;      // OnCreate has run
    internal bool _enabledLive;  // OnEnable ran and OnDisable has not
    internal bool _started;
    internal bool _startQueued;
    internal int _liveIndex = -1;
    internal HandlerMask _handlers;

    /// <summary>The object this component is on; null for a component made on its own (a path curve holding points).</summary>
    public SceneObject? SceneObject { get; internal set; }
    public Transform? Transform => SceneObject?.Transform;
    [DisallowNull] public string? Name { get => SceneObject?.Name; set { if (SceneObject != null) SceneObject.Name = value; } }
    public string? Tag => SceneObject?.Tag;

    /// <summary>The runtime this component lives in; null for a component of a template.</summary>
    public Runtime? Runtime => SceneObject?.Scene?.Runtime;
    public TimeState? Time => Runtime?.Time;
    public InputState? Input => Runtime?.Input;
    public Log Log => Runtime?.Log ?? Runtime.FallbackLog;

    /// <summary>Disabling stops the component's Update and its routines; Transform ignores it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    internal void Enabled_NoNotify(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy && SceneObject.Scene != null;

    /// <summary>Runs once when the component first exists in an active object (at once when added to one).</summary>
    protected virtual void OnCreate() { }
    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Runs once, before the first per-frame update after the component is first enabled.</summary>
    protected virtual void Start() { }
    /// <summary>Runs every frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Runs every frame after all updates, routines and tweens.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Runs each time the component stops being active and enabled (also before OnDestroy).</summary>
    protected virtual void OnDisable() { }
    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>A trigger collider on this object began touching <paramref name="other"/>.</summary>
    protected virtual void OnContactBegin(Collider2D other) { }
    /// <summary>A trigger collider on this object stopped touching <paramref name="other"/>.</summary>
    protected virtual void OnContactEnd(Collider2D other) { }

    // The physics world delivers contacts through these, so handlers can stay protected in every assembly.
    internal void InvokeContactBegin(Collider2D other) => OnContactBegin(other);
    internal void InvokeContactEnd(Collider2D other) => OnContactEnd(other);

    /// <summary>The lifecycle handlers the runtime calls, in the order a component meets them.</summary>
    enum Lifecycle { Create, Enable, Start, Update, LateUpdate, Disable, Destroy }

    internal void InvokeCreate() => Guard(Lifecycle.Create);
    internal void InvokeEnable() => Guard(Lifecycle.Enable);
    internal void InvokeStart() => Guard(Lifecycle.Start);
    internal void InvokeUpdate() => Guard(Lifecycle.Update);
    internal void InvokeLateUpdate() => Guard(Lifecycle.LateUpdate);
    internal void InvokeDisable() => Guard(Lifecycle.Disable);
    internal void InvokeDestroy() => Guard(Lifecycle.Destroy);

    // One try/catch for every handler: a component's exception is logged with its object's name and the frame goes on.
    void Guard(Lifecycle which)
    {
        try
        {
            switch (which)
            {
                case Lifecycle.Create: OnCreate(); break;
                case Lifecycle.Enable: OnEnable(); break;
                case Lifecycle.Start: Start(); break;
                case Lifecycle.Update: Update(); break;
                case Lifecycle.LateUpdate: LateUpdate(); break;
                case Lifecycle.Disable: OnDisable(); break;
                case Lifecycle.Destroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} on '{SceneObject?.Name}'");
        }
    }

    // ---- routines ----

    /// <summary>Starts a routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine? StartRoutine(IEnumerator? routine)
    {
        var rt = Runtime;
        if (rt == null || !IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{SceneObject?.Name}' is inactive");
            return null;
        }
        return rt.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) { if (routine != null) Runtime?.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime?.Routines.StopAll(this);

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => SceneObject?.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? c) where T : class { c = GetComponent<T>(); return c != null; }
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject?.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => (SceneObject ?? throw NotOnAnObject()).AddComponent<T>();

    /// <summary>First active and enabled component of type T among the objects of the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class => Runtime?.Scenes.FindFirst<T>();

    /// <summary>Destroys at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public static void Destroy(EngineObject? o, float delaySeconds = 0f)
    {
        switch (o)
        {
            case null: return;
            case SceneObject so: so.Destroy(delaySeconds); break;
            case Transform t: t.SceneObject.Destroy(delaySeconds); break;
            case Component c: c.SceneObject?.DestroyComponent(c, delaySeconds, immediate: false); break;
        }
    }

    public static void DestroyImmediate(EngineObject? o)
    {
        switch (o)
        {
            case null: return;
            case SceneObject so: so.DestroyImmediate(); break;
            case Transform t: t.SceneObject.DestroyImmediate(); break;
            case Component c: c.SceneObject?.DestroyComponent(c, 0f, immediate: true); break;
        }
    }

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
        => SceneObject.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject.Instantiate(template.SceneObject ?? throw template.NotOnAnObject(), parent, worldPositionStays, map);
        return (T)map[template];
    }

    InvalidOperationException NotOnAnObject() => new($"{GetType().Name} is not on an object");

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";

    // ---- which handlers a type overrides (so the runtime only calls what exists) ----

    [Flags]
    internal enum HandlerMask { None = 0, Update = 1, LateUpdate = 2, Start = 4 }

    static readonly ConcurrentDictionary<Type, HandlerMask> _maskCache = new();

    internal static HandlerMask HandlersOf(Type t) => _maskCache.GetOrAdd(t, static type =>
    {
        HandlerMask m = HandlerMask.None;
        const BindingFlags F = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        if (type.GetMethod(nameof(Update), F, Type.EmptyTypes)?.DeclaringType != typeof(Component)) m |= HandlerMask.Update;
        if (type.GetMethod(nameof(LateUpdate), F, Type.EmptyTypes)?.DeclaringType != typeof(Component)) m |= HandlerMask.LateUpdate;
        if (type.GetMethod(nameof(Start), F, Type.EmptyTypes)?.DeclaringType != typeof(Component)) m |= HandlerMask.Start;
        return m;
    });
}
