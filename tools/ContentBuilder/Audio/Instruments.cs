/*
 * Synthesizes single notes and drum hits sample by sample and adds them into a buffer the caller
 * owns. MusicRenderer picks the voice and passes start times in seconds. Each voice turns the
 * start into a sample index, works out how many samples to ring, and stops early at the end of the
 * buffer. Nothing is cleared or normalized here, so overlapping notes simply sum. Noise-based
 * voices draw from the caller's generator by reference, so the order of calls within a bar decides
 * what later notes receive.
 */
namespace ContentBuilder.Audio;

/// <summary>
/// The music's voices. Each adds one note into a mono buffer; start and length are in seconds, velocity 0..1.
/// Notes may ring past the buffer's loop length: the caller folds that tail onto the start.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Score.Parse accepts only these lead names. A name added here also needs a case in Lead, or
    /// it will play as the music box.
    /// </summary>
    public static readonly string[] LeadNames = ["bell", "flute", "pluck", "musicbox"];

    /// <summary>
    /// First sample of a note. Floor with a small allowance, not rounding: a start landing on half a sample must
    /// land on the same sample in every pass of a loop, and rounding an exact .5 goes either way with the last bit.
    /// </summary>
    static int StartSample(double start, int rate) => Math.Max(0, (int)Math.Floor(start * rate + 1e-6));

    /// <summary>
    /// Equal-tempered pitch from a MIDI note number: 69 gives 440 Hz, and each 12 steps double or
    /// halve it, so 81 gives 880 and 57 gives 220.
    /// </summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Only the flute uses rng, and the music box ignores length because its tine rings for a fixed
    /// time. "musicbox" has no case of its own and arrives through the default.
    /// </summary>
    public static void Lead(string name, float[] b, int rate, double start, double length, double f, double vel, ref Rng rng)
    {
        switch (name)
        {
            case "bell": Bell(b, rate, start, length, f, vel, 1.8, 0.9); break;
            case "flute": Flute(b, rate, start, length, f, vel, ref rng); break;
            case "pluck": Pluck(b, rate, start, length, f, vel); break;
            default: MusicBox(b, rate, start, f, vel); break;
        }
    }

    /// <summary>Two-operator FM (1:1) with a fast-dying 4th partial: an electric-piano bell.</summary>
    public static void Bell(float[] b, int rate, double start, double length, double f, double vel, double index, double decay)
    {
        const double release = 0.18;
        // Five release constants after the nominal end leave e^-5, about 0.7 % of the level, so
        // the cut is barely audible. A 0.5 s note therefore renders about 1.4 s.
        int s0 = StartSample(start, rate), n = (int)((length + release * 5) * rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            // The modulation depth falls from index + 0.25 to 0.25, so the tone starts bright and
            // mellows without becoming a plain sine.
            double idx = index * Math.Exp(-t / 0.25) + 0.25;
            // Osc.Sin takes its phase in cycles, so the depth in radians is divided by 2π.
            double mod = Osc.Sin(f * t) * idx / (2 * Math.PI);
            double v = Osc.Sin(f * t + mod) + 0.15 * Math.Exp(-t / 0.08) * Osc.Sin(4 * f * t);
            double env = (t < 0.003 ? t / 0.003 : 1) * Math.Exp(-t / decay);
            // The release factor is 1 at t = length and multiplies the running decay, so the level
            // does not jump there.
            if (t > length) env *= Math.Exp(-(t - length) / release);
            b[s0 + i] += (float)(vel * env * v);
        }
    }

    /// <summary>Soft sine flute with a breathy onset and delayed vibrato.</summary>
    static void Flute(float[] b, int rate, double start, double length, double f, double vel, ref Rng rng)
    {
        const double release = 0.12;
        int s0 = StartSample(start, rate), n = (int)((length + release * 5) * rate);
        // The breath noise is centred on the third harmonic, capped at 0.4 of the sample rate to
        // stay below half of it for high notes.
        var breath = new Svf(); breath.Set(Math.Min(f * 3, rate * 0.4), 1.0, rate);
        double ph = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            double vib = 1 + 0.005 * Dsp.Ramp(t, 0.2, 0.5) * Math.Sin(2 * Math.PI * 5 * t);
            // Phase is accumulated because the frequency moves. Multiplying the changing frequency
            // by t instead would make the vibrato deepen as the note goes on.
            ph += f * vib / rate;
            double env = Dsp.Asr(t, 0.05, length, release) * (0.85 + 0.15 * Math.Exp(-t / 0.3));
            breath.Process(rng.Noise());
            double v = Osc.Sin(ph) + 0.2 * Osc.Sin(2 * ph) + 0.07 * Osc.Sin(3 * ph) + 0.25 * breath.BandNormalized * Math.Exp(-t / 0.08);
            b[s0 + i] += (float)(vel * 0.8 * env * v);
        }
    }

    /// <summary>Harp-like pluck: harmonics each dying faster than the one below.</summary>
    static void Pluck(float[] b, int rate, double start, double length, double f, double vel)
    {
        // Very short notes still count as 0.2 s here, and 0.9 s of ringing is added on top.
        double total = Math.Max(length, 0.2) + 0.9;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        for (int k = 1; k <= 8; k++)
        {
            double fk = f * k;
            // Partials near half the sample rate would alias. Frequencies rise with k, so the
            // first one too high ends the loop: at 22050 Hz the limit is 9922.5, and a 2000 Hz
            // note keeps four harmonics.
            if (fk > rate * 0.45) break;
            // Harmonic 1 has level 1 and decay 0.55 s; harmonic 8 has about 0.054 and 0.10 s.
            double a = 1.0 / Math.Pow(k, 1.4), tau = 0.55 / Math.Pow(k, 0.8);
            for (int i = 0; i < n && s0 + i < b.Length; i++)
            {
                double t = (double)i / rate;
                double env = (t < 0.002 ? t / 0.002 : 1) * Math.Exp(-t / tau);
                if (t > length) env *= Math.Exp(-(t - length) / 0.15);
                b[s0 + i] += (float)(vel * 0.9 * a * env * Osc.Sin(fk * t));
            }
        }
    }

    /// <summary>Music-box tine: pure tone with a faint inharmonic partial; always rings out.</summary>
    public static void MusicBox(float[] b, int rate, double start, double f, double vel)
    {
        const double total = 1.6;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        // The partial at 5.4 times the pitch is left out when it would come near half the sample
        // rate; at 22050 Hz that happens from 1837.5 Hz up.
        bool high = 5.4 * f < rate * 0.45;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            double env = (t < 0.002 ? t / 0.002 : 1) * Math.Exp(-t / 0.45);
            // The decay alone would still be near 3 % after 1.6 s, so the last 20 ms fade linearly
            // to zero to avoid a click.
            if (t > total - 0.02) env *= (total - t) / 0.02;
            double v = Osc.Sin(f * t) + (high ? 0.12 * Math.Exp(-t / 0.05) * Osc.Sin(5.4 * f * t) : 0);
            b[s0 + i] += (float)(vel * env * v);
        }
    }

    /// <summary>Warm pad: three slightly detuned triangles through a gentle low-pass, slow attack and release.</summary>
    public static void Pad(float[] b, int rate, double start, double length, double f, double vel)
    {
        const double attack = 0.35, release = 0.5;
        int s0 = StartSample(start, rate), n = (int)((length + release * 5) * rate);
        var lp = new OnePole(1400, rate);
        // Seven cents as a ratio, about 1.004: around 440 Hz the outer triangles sit near 441.8
        // and 438.2 and beat slowly against the middle one. Their phase offsets below keep the
        // three from starting aligned.
        double d = Math.Pow(2, 7 / 1200.0);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            double v = Osc.Tri(f * t) + Osc.Tri(f * d * t + 0.3) + Osc.Tri(f / d * t + 0.6);
            double env = Dsp.Asr(t, attack, length, release);
            b[s0 + i] += (float)(vel * 0.33 * env * lp.Low(v));
        }
    }

    /// <summary>Round bass: sine with a little 2nd harmonic and a soft pluck at the onset.</summary>
    public static void Bass(float[] b, int rate, double start, double length, double f, double vel)
    {
        const double release = 0.08;
        int s0 = StartSample(start, rate), n = (int)((length + release * 6) * rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            double mod = Osc.Sin(2 * f * t) * 0.6 * Math.Exp(-t / 0.05) / (2 * Math.PI);
            double v = Osc.Sin(f * t + mod) + 0.25 * Osc.Sin(2 * f * t);
            // This settles at 0.7 rather than zero, so the body holds for the whole note and only
            // the release on the next line ends it.
            double env = (t < 0.008 ? t / 0.008 : 1) * (0.7 + 0.3 * Math.Exp(-t / 0.15));
            if (t > length) env *= Math.Exp(-(t - length) / release);
            b[s0 + i] += (float)(vel * env * v);
        }
    }

    // ---- percussion ----

    public static void Kick(float[] b, int rate, double start, double vel)
    {
        const double total = 0.4;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        double ph = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            // The pitch drops from 140 Hz towards 48 Hz and is about 82 Hz after 30 ms. As it
            // changes per sample, the phase is summed.
            ph += (48 + 92 * Math.Exp(-t / 0.03)) / rate;
            double env = (t < 0.002 ? t / 0.002 : 1) * Math.Exp(-t / 0.16);
            if (t > total - 0.02) env *= (total - t) / 0.02;
            b[s0 + i] += (float)(vel * env * Osc.Sin(ph));
        }
    }

    /// <summary>
    /// Band-passed noise under a two-part envelope. The remainder by 0.011 restarts a 3 ms decay at
    /// 0, 11 and 22 ms, and the 0.033 limit stops a fourth burst. The tail enters at 20 ms,
    /// overlapping the last burst.
    /// </summary>
    public static void Clap(float[] b, int rate, double start, double vel, ref Rng rng)
    {
        const double total = 0.35;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        var f = new Svf(); f.Set(1500, 0.8, rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            // Three quick bursts, then the tail: that is what makes a clap rather than a hiss.
            double env = Math.Exp(-(t % 0.011) / 0.003) * (t < 0.033 ? 1 : 0) + (t >= 0.02 ? 0.8 * Math.Exp(-(t - 0.02) / 0.07) : 0);
            if (t > total - 0.02) env *= (total - t) / 0.02;
            f.Process(rng.Noise());
            b[s0 + i] += (float)(vel * env * f.BandNormalized);
        }
    }

    /// <summary>
    /// Band-passed noise with a 1200 Hz tone that dies in about 8 ms, giving the onset a pitched
    /// click.
    /// </summary>
    public static void Snap(float[] b, int rate, double start, double vel, ref Rng rng)
    {
        const double total = 0.12;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        var f = new Svf(); f.Set(2500, 1.5, rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            double env = (t < 0.001 ? t / 0.001 : 1) * Math.Exp(-t / 0.02);
            if (t > total - 0.01) env *= (total - t) / 0.01;
            f.Process(rng.Noise());
            b[s0 + i] += (float)(vel * env * (f.BandNormalized + 0.4 * Math.Exp(-t / 0.008) * Osc.Sin(1200 * t)));
        }
    }

    /// <summary>
    /// Uses the filter's high-pass output and has no attack ramp, so the hit starts at full level.
    /// </summary>
    public static void Hat(float[] b, int rate, double start, double vel, ref Rng rng)
    {
        const double total = 0.09;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        var f = new Svf(); f.Set(7000, 0.8, rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            double env = Math.Exp(-t / 0.025);
            if (t > total - 0.01) env *= (total - t) / 0.01;
            f.Process(rng.Noise());
            b[s0 + i] += (float)(vel * env * f.High);
        }
    }

    public static void Shaker(float[] b, int rate, double start, double vel, ref Rng rng)
    {
        const double total = 0.12;
        int s0 = StartSample(start, rate), n = (int)(total * rate);
        var f = new Svf(); f.Set(5500, 1.0, rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / rate;
            // The decay is counted from the end of the 8 ms attack, so the peak reaches exactly 1.
            // Counted from zero, it would already be down to about 0.77.
            double env = (t < 0.008 ? t / 0.008 : 1) * Math.Exp(-Math.Max(0, t - 0.008) / 0.03);
            if (t > total - 0.01) env *= (total - t) / 0.01;
            f.Process(rng.Noise());
            b[s0 + i] += (float)(vel * env * f.BandNormalized);
        }
    }
}
