namespace ContentBuilder.Audio;

/// <summary>
/// Seeded xorshift64* generator. System.Random's seeded sequence is an implementation detail of the runtime,
/// so sounds would change between .NET versions; this one never does.
/// </summary>
internal struct Rng
{
    ulong _s;

    public Rng(ulong seed)
    {
        _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_s == 0) _s = 1;
    }

    public ulong NextU64()
    {
        _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
        return _s * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));
    public double Range(double lo, double hi) => lo + (hi - lo) * Next();
    public int Int(int count) => (int)(Next() * count);
    /// <summary>White noise sample in [-1, 1).</summary>
    public float Noise() => (float)(Next() * 2.0 - 1.0);
}

/// <summary>Sine lookup with linear interpolation; phase in cycles. Several times cheaper than Math.Sin.</summary>
internal static class Osc
{
    const int Size = 4096;
    static readonly float[] Table = Build();

    static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    public static float Sin(double phaseCycles)
    {
        double p = phaseCycles - Math.Floor(phaseCycles);
        double x = p * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return Table[i] + (Table[i + 1] - Table[i]) * f;
    }

    /// <summary>Triangle in [-1, 1], phase in cycles.</summary>
    public static float Tri(double phaseCycles)
    {
        double p = phaseCycles - Math.Floor(phaseCycles);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }
}

/// <summary>
/// Topology-preserving state-variable filter (trapezoidal). Stays stable when its cutoff moves every sample,
/// which the sweeps and formant glides rely on.
/// </summary>
internal struct Svf
{
    double _ic1, _ic2, _a1, _a2, _a3, _k;
    public double Low, Band, High;

    public void Set(double cutoffHz, double q, double sampleRate)
    {
        double fc = Math.Clamp(cutoffHz, 10, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1.0 / Math.Max(q, 0.05);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2; Band = v1; High = x - _k * v1 - v2;
    }

    /// <summary>Band output scaled so the peak gain at the centre is 1 whatever the Q.</summary>
    public double BandNormalized => Band * _k;
}

/// <summary>One-pole low-pass; <see cref="High"/> gives the complementary high-pass.</summary>
internal struct OnePole
{
    double _a, _y;
    public OnePole(double cutoffHz, double sampleRate) { _a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate); _y = 0; }
    public void SetCutoff(double cutoffHz, double sampleRate) => _a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate);
    public double Low(double x) => _y += _a * (x - _y);
    public double High(double x) => x - Low(x);
}

internal static class Dsp
{
    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>Attack-then-exponential-decay envelope, with a short fade at <paramref name="length"/> so nothing ends on a step.</summary>
    public static double Perc(double t, double attack, double tau, double length)
    {
        if (t < 0 || t >= length) return 0;
        double a = attack > 0 && t < attack ? t / attack : 1;
        double e = a * Math.Exp(-Math.Max(0, t - attack) / tau);
        double fade = Math.Min(0.005, length * 0.25);
        if (t > length - fade) e *= (length - t) / fade;
        return e;
    }

    /// <summary>Attack, sustain to <paramref name="gate"/>, then exponential release.</summary>
    public static double Asr(double t, double attack, double gate, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        if (t < gate) return 1;
        return Math.Exp(-(t - gate) / release);
    }

    /// <summary>Smooth 0→1 ramp (raised cosine) between <paramref name="t0"/> and <paramref name="t1"/>.</summary>
    public static double Ramp(double t, double t0, double t1)
    {
        if (t <= t0) return 0;
        if (t >= t1) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * (t - t0) / (t1 - t0));
    }

    /// <summary>Exponential glide between two frequencies over <paramref name="glide"/> seconds, then holds.</summary>
    public static double Glide(double t, double f0, double f1, double glide)
    {
        if (t >= glide) return f1;
        return f0 * Math.Pow(f1 / f0, Math.Max(0, t) / glide);
    }

    public static float Peak(float[] x)
    {
        float p = 0;
        for (int i = 0; i < x.Length; i++) { float a = Math.Abs(x[i]); if (a > p) p = a; }
        return p;
    }

    public static double Rms(float[] x)
    {
        double sum = 0;
        for (int i = 0; i < x.Length; i++) sum += (double)x[i] * x[i];
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>Scales down (never up) so the RMS level is at most <paramref name="rmsDb"/> dBFS.</summary>
    public static void LimitRms(float[] x, double rmsDb)
    {
        double r = Rms(x), limit = Math.Pow(10, rmsDb / 20);
        if (r <= limit) return;
        float g = (float)(limit / r);
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Scales so the largest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalize(float[] x, double peakDb)
    {
        float p = Peak(x);
        if (p <= 0) return;
        float g = (float)(Math.Pow(10, peakDb / 20) / p);
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>
    /// Wraps everything past <paramref name="loopLength"/> back onto the start, so sounds that ring past the loop
    /// point continue at the top of the next pass exactly as they would have.
    /// </summary>
    /// <param name="start">Index in <paramref name="x"/> of the loop's first sample; anything before it (notes
    /// nudged slightly early) wraps to the loop's end.</param>
    public static float[] Fold(float[] x, int loopLength, int start = 0)
    {
        var y = new float[loopLength];
        for (int i = 0; i < x.Length; i++) y[(((i - start) % loopLength) + loopLength) % loopLength] += x[i];
        return y;
    }

    /// <summary>
    /// Makes a loop from <paramref name="x"/> (at least loopLength + fade long, stationary noise-like content):
    /// the material past the loop point is faded out over the first <paramref name="fade"/> samples while the
    /// start fades in, with equal power because the two are uncorrelated.
    /// </summary>
    public static float[] CrossfadeLoop(float[] x, int loopLength, int fade)
    {
        if (x.Length < loopLength + fade) throw new ArgumentException("source too short for the crossfade");
        var y = new float[loopLength];
        Array.Copy(x, y, loopLength);
        for (int i = 0; i < fade; i++)
        {
            double w = (i + 0.5) / fade * Math.PI / 2;
            y[i] = (float)(x[i] * Math.Sin(w) + x[loopLength + i] * Math.Cos(w));
        }
        return y;
    }

    public static void Mix(float[] dst, float[] src, float gain, int offset = 0)
    {
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = 0; i < n; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>
    /// Cuts a one-shot where it has decayed below <paramref name="floorDb"/> relative to its peak (plus a short
    /// fade), so a ringing bell is never chopped audibly and no clip carries seconds of near-silence.
    /// </summary>
    public static float[] TrimTail(float[] x, double floorDb, int fadeSamples)
    {
        float floor = (float)(Peak(x) * Math.Pow(10, floorDb / 20));
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) <= floor) last--;
        int n = Math.Min(x.Length, last + 1 + fadeSamples);
        var y = new float[n];
        Array.Copy(x, y, n);
        for (int i = 0; i < fadeSamples && i < n; i++) y[n - 1 - i] *= (float)i / fadeSamples;
        return y;
    }
}
