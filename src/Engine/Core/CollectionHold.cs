using System.Runtime;

namespace Engine;

/// <summary>
/// Keeps the garbage collector from running over a short stretch where a long frame would show (a photo's frames
/// after the shutter): a collection that is due happens when the hold starts, at a moment the caller picks, and
/// none runs while the stretch allocates less than it asked for. Process-wide, so a second hold while one is on, or
/// a runtime that refuses, gives a hold that does nothing; allocating past the amount ends it with a collection.
/// </summary>
public sealed class CollectionHold : IDisposable
{
    bool _on;
    // The hold whose region is on: one that ran out must not end a later hold's region.
    static CollectionHold? _active;

    CollectionHold(bool on) { _on = on; if (on) _active = this; }

    /// <summary>No collection has run since the hold started.</summary>
    public bool IsOn => _on && _active == this && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Starts a hold for at most <paramref name="bytes"/> of allocation (all threads together).</summary>
    public static CollectionHold Start(long bytes)
    {
        if (bytes <= 0 || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return new CollectionHold(false);
        try { return new CollectionHold(GC.TryStartNoGCRegion(bytes)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { return new CollectionHold(false); }
    }

    /// <summary>
    /// Ends the hold and runs the young-generation collection it kept back now, at a moment the caller picks: left to
    /// itself it comes with the next allocation after the hold, in whatever frame that is. Nothing is collected when
    /// the hold had run out (a collection came then) or never started.
    /// </summary>
    public void EndAndCollect()
    {
        bool wasOn = IsOn;
        Dispose();
        if (wasOn) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    public void Dispose()
    {
        if (!_on) return;
        _on = false;
        if (_active != this) return;
        _active = null;
        // A hold that ran out has ended by itself; ending it again throws.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { /* ended by a collection meanwhile */ }
    }
}
