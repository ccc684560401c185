namespace DollMakeover;

/// <summary>
/// Base of the game's managers: one instance of T per game world, found among the active objects of the loaded
/// scenes or created on first use. Once an instance of T has been destroyed, <see cref="Instance"/> answers null.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static readonly PerRuntime<SingletonState<T>> _state = new();

    bool _isValid;

    /// <summary>The manager has finished its own set-up.</summary>
    public bool IsValid => _isValid;

    public virtual void SetValid(bool isValid) => _isValid = isValid;

    /// <summary>The instance of T in the current game world, found or created; null once one was destroyed.</summary>
    public static T Instance => SingletonState<T>.Lookup(_state.Current);

    /// <summary>The instance if one is known or active in the loaded scenes; never creates one.</summary>
    public static T InstanceIfAny => SingletonState<T>.Lookup(_state.Current, create: false);

    /// <summary>Forgets the known instance; the next lookup searches again.</summary>
    public static void Reset() => _state.Current?.Forget();

    /// <summary>Whether an instance is known (no search, no creation).</summary>
    public static bool Exists() => _state.Current?.Known != null;

    protected override void OnCreate() => SetValid(true);

    protected override void OnDestroy() => _state.Of(Runtime ?? Runtime.Current)?.MarkQuit();
}

/// <summary>What the singleton bases remember about T in one game world.</summary>
public sealed class SingletonState<T> where T : Component, new()
{
    T _instance;
    bool _isQuit;

    internal T Known => _isQuit || _instance == null || _instance.IsDestroyed ? null : _instance;
    internal void Forget() => _instance = null;
    internal void MarkQuit() { _isQuit = true; _instance = null; }

    internal static T Lookup(SingletonState<T> s, bool create = true)
    {
        if (s == null || s._isQuit) return null;
        // A destroyed instance counts as quit even when a derived OnDestroy replaced the base one.
        if (s._instance != null && s._instance.IsDestroyed) { s.MarkQuit(); return null; }
        if (s._instance != null) return s._instance;
        var rt = Runtime.Current;
        s._instance = rt.Scenes.FindFirst<T>();
        if (s._instance != null || !create) return s._instance;
        var created = new SceneObject(typeof(T).Name).AddComponent<T>();
        // Its own creation may have looked itself up already; either way it is the one.
        s._instance ??= created;
        return s._instance;
    }
}
