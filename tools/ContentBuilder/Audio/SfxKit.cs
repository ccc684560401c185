namespace ContentBuilder.Audio;

/// <summary>Building blocks of the sound effects, all adding into a 44.1 kHz float buffer.</summary>
internal static class SfxKit
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds, Rate)];

    /// <summary>Sine voice with an exponential pitch glide and optional 2nd/3rd harmonics.</summary>
    public static void Blip(float[] b, double t0, double length, double f0, double f1, double glide, double amp,
        double attack, double tau, double h2 = 0, double h3 = 0)
    {
        length = Math.Max(length, attack + 7 * tau); // never cut a note before it has died away
        int s0 = Math.Max(0, (int)Math.Round(t0 * Rate)), n = (int)(length * Rate);
        double ph = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / Rate;
            ph += Dsp.Glide(t, f0, f1, glide) / Rate;
            double v = Osc.Sin(ph) + h2 * Osc.Sin(2 * ph) + h3 * Osc.Sin(3 * ph);
            if (s0 + i >= 0) b[s0 + i] += (float)(amp * Dsp.Perc(t, attack, tau, length) * v);
        }
    }

    /// <summary>Glassy bell: a few near-harmonic partials, the higher ones dying sooner.</summary>
    public static void Chime(float[] b, double t0, double f, double amp, double tau)
    {
        ReadOnlySpan<double> ratio = [1.0, 2.0, 3.01, 5.43];
        ReadOnlySpan<double> gain = [1.0, 0.32, 0.12, 0.05];
        ReadOnlySpan<double> decay = [1.0, 0.55, 0.35, 0.2];
        double length = Math.Min(tau * 7, 3.0);
        int s0 = Math.Max(0, (int)Math.Round(t0 * Rate)), n = (int)(length * Rate);
        for (int p = 0; p < ratio.Length; p++)
        {
            double fp = f * ratio[p];
            if (fp > Rate * 0.45) continue;
            double tp = tau * decay[p];
            for (int i = 0; i < n && s0 + i < b.Length; i++)
            {
                double t = (double)i / Rate;
                b[s0 + i] += (float)(amp * gain[p] * Dsp.Perc(t, 0.0015, tp, length) * Osc.Sin(fp * t));
            }
        }
    }

    public enum Band { Low, BandPass, High }

    /// <summary>Filtered noise burst whose cutoff slides exponentially from fc0 to fc1 over the burst.</summary>
    public static void Noise(float[] b, ref Rng rng, double t0, double length, double fc0, double fc1, double q,
        Band mode, double amp, double attack, double tau)
    {
        length = Math.Max(length, attack + 7 * tau);
        int s0 = Math.Max(0, (int)Math.Round(t0 * Rate)), n = (int)(length * Rate);
        var f = new Svf();
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / Rate;
            if ((i & 15) == 0) f.Set(Dsp.Glide(t, fc0, fc1, length), q, Rate);
            f.Process(rng.Noise());
            double v = mode switch { Band.Low => f.Low, Band.High => f.High, _ => f.BandNormalized };
            b[s0 + i] += (float)(amp * Dsp.Perc(t, attack, tau, length) * v);
        }
    }

    /// <summary>Noise swell with a sustained middle (swishes, sprays, curtains).</summary>
    public static void Swish(float[] b, ref Rng rng, double t0, double attack, double gate, double release,
        double fc0, double fc1, double q, Band mode, double amp, double flutter = 0)
    {
        double length = gate + release * 7;
        int s0 = Math.Max(0, (int)Math.Round(t0 * Rate)), n = (int)(length * Rate);
        var f = new Svf();
        var flut = new OnePole(14, Rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / Rate;
            if ((i & 15) == 0) f.Set(Dsp.Glide(t, fc0, fc1, gate + release), q, Rate);
            f.Process(rng.Noise());
            double v = mode switch { Band.Low => f.Low, Band.High => f.High, _ => f.BandNormalized };
            double fl = flutter > 0 ? 1 + flutter * Math.Clamp(flut.Low(rng.Noise()) * 12, -1, 1) : 1;
            double env = Dsp.Asr(t, attack, gate, release);
            if (t > length - 0.01) env *= (length - t) / 0.01;
            b[s0 + i] += (float)(amp * env * fl * v);
        }
    }

    /// <summary>
    /// Stationary noise texture for loops: rendered with a settling pre-roll and extra material past the loop
    /// point, then cross-faded into a seamless loop. <paramref name="sample"/> maps (time, white noise) to output;
    /// any modulation in it should complete whole cycles over the loop.
    /// </summary>
    public static float[] LoopBed(double loopSeconds, double fadeSeconds, Func<double, double, double> sample, ulong seed)
    {
        int loop = Dsp.Samples(loopSeconds, Rate), fade = Dsp.Samples(fadeSeconds, Rate), pre = Dsp.Samples(0.25, Rate);
        var rng = new Rng(seed);
        var raw = new float[loop + fade];
        for (int i = -pre; i < raw.Length; i++)
        {
            double t = (double)i / Rate;
            double v = sample(t, rng.Noise());
            if (i >= 0) raw[i] = (float)v;
        }
        return Dsp.CrossfadeLoop(raw, loop, fade);
    }

    /// <summary>Renders loop events into a buffer with room for their tails, then folds the tails onto the start.</summary>
    public static float[] LoopEvents(double loopSeconds, double tailSeconds, Action<float[]> render)
    {
        int loop = Dsp.Samples(loopSeconds, Rate);
        var b = new float[loop + Dsp.Samples(tailSeconds, Rate)];
        render(b);
        return Dsp.Fold(b, loop);
    }

    /// <summary>Harmonic source (band-limited saw-like) following a pitch contour; returns the rendered samples.</summary>
    public static float[] Harmonic(double length, Func<double, double> freq, double rolloff, double maxHz = 9000)
    {
        int n = Dsp.Samples(length, Rate);
        var y = new float[n];
        const int MaxK = 256;
        var w = new double[MaxK + 1];
        for (int k = 1; k <= MaxK; k++) w[k] = 1 / Math.Pow(k, rolloff);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            ph += f / Rate;
            ph -= Math.Floor(ph);
            int kmax = Math.Clamp((int)(maxHz / f), 1, MaxK);
            double v = 0;
            // Harmonics fade out over the top 15 % below maxHz, so a gliding pitch never switches one on abruptly.
            double fadeBand = 0.15 * maxHz;
            for (int k = 1; k <= kmax; k++) v += Osc.Sin(k * ph) * w[k] * Math.Min(1.0, (maxHz - k * f) / fadeBand);
            y[i] = (float)v;
        }
        return y;
    }
}
