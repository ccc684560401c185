/*
 * Produces a repeatable number sequence from a seed or, through For, from a string key. Next, Int
 * and the methods built on them draw from NextU64, which advances the single state _s, so adding
 * or reordering calls changes the values that follow.
 */
namespace ContentBuilder.Core;

/// <summary>Small seeded generator (SplitMix64) so content never depends on the runtime's Random.</summary>
public sealed class Rng
{
    ulong _s;
    public Rng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; }
    public static Rng For(string key)
    {
        // Hashed by hand because string.GetHashCode differs between processes.
        ulong h = 1469598103934665603UL;
        foreach (var ch in key) { h ^= ch; h *= 1099511628211UL; }
        return new Rng(h);
    }
    public ulong NextU64()
    {
        ulong z = (_s += 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextU64() >> 40) / (float)(1UL << 24);
    public float Range(float a, float b) => a + (b - a) * Next();
    /// <summary>
    /// A bound of zero or less returns 0 without advancing the state.
    /// </summary>
    public int Int(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextU64() % (ulong)maxExclusive);
    public T Pick<T>(IReadOnlyList<T> list) => list[Int(list.Count)];
    public void Shuffle<T>(IList<T> list)
    {
        // Fisher-Yates from the end: j may equal i, which leaves that item in place.
        for (int i = list.Count - 1; i > 0; i--) { int j = Int(i + 1); (list[i], list[j]) = (list[j], list[i]); }
    }
}
