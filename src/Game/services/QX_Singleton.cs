using DollMakeover;

namespace QorvexSDK;

/// <summary>The SDK layer's manager base: one instance of T per game world, found or created on first use.</summary>
public abstract class QX_Singleton<T> : Component where T : QX_Singleton<T>, new()
{
    static readonly PerRuntime<SingletonState<T>> _state = new();

    /// <summary>The instance of T in the current game world, found or created; null once one was destroyed.</summary>
    public static T Instance => SingletonState<T>.Lookup(_state.Current);

    public static void Reset() => _state.Current?.Forget();

    public static bool Exists() => _state.Current?.Known != null;

    protected override void OnDestroy() => _state.Of(Runtime ?? Runtime.Current)?.MarkQuit();
}
