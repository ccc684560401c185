using System.Runtime.CompilerServices;

namespace DollMakeover;

/// <summary>
/// Class-level state kept once per runtime, so two game worlds in one process (parallel tests) never share it.
/// Entries go away with their runtime.
/// </summary>
public sealed class PerRuntime<T> where T : class, new()
{
    readonly ConditionalWeakTable<Runtime, T> _table = new();

    /// <summary>The state of <paramref name="runtime"/>, created on first use; null when there is no runtime.</summary>
    public T Of(Runtime runtime) => runtime == null ? null : _table.GetValue(runtime, static _ => new T());

    /// <summary>The state of the runtime of this thread.</summary>
    public T Current => Of(Runtime.Current);
}
