namespace TestKit;

/// <summary>Measures managed allocation of steady frames.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="window"/> several times and returns the fewest bytes one run allocated on this thread.
    /// The per-thread counter can jump by one allocation quantum when another test's thread triggers a GC; an
    /// allocation made every frame still shows in every window.
    /// </summary>
    public static long MinBytes(Action window, int windows = 3)
    {
        long min = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            min = Math.Min(min, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return min;
    }
}
