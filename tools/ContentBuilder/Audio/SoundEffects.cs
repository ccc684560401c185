/*
 * Synthesizes every clip as a float buffer at the SfxKit rate. The All table pairs a name and a
 * loop flag with a recipe method, which runs when a caller invokes Render. One-shot recipes start
 * from a silent buffer and add voices into it, so start times alone decide what overlaps. Loop
 * recipes mix a steady bed with LoopEvents material whose tails are folded back onto the start.
 * Random values come from generators with constant seeds, so the order of draws is part of the
 * sound.
 */
using static ContentBuilder.Audio.SfxKit;

namespace ContentBuilder.Audio;

/// <summary>
/// The game's sound effects, one recipe per clip name, in clip-list order. Loops play on the step channel while
/// the player holds a tool, so they must repeat without a seam. One-shots get generous buffers: the builder trims
/// them where their tail has died away.
/// </summary>
internal static class SoundEffects
{
    public sealed record Effect(string Name, bool Loop, Func<float[]> Render);

    /// <summary>
    /// The entries hold method references, so building the table runs no recipe. Static fields
    /// initialise in textual order, so HighPentatonic is still null here and a recipe that reads it
    /// could not be called yet.
    /// </summary>
    public static readonly Effect[] All =
    [
        new("BUTTON", false, Button),
        new("BUTTON_NEXT", false, ButtonNext),
        new("ACNE", false, Acne),
        new("SQUEEZE_SCREAM", false, SqueezeSqueak),
        new("WASH_FACE", true, WashFace),
        new("CLEAN_FACE", true, CleanFace),
        new("GEL_PAINT", true, GelPaint),
        new("GEL_WASH", true, GelWash),
        new("SHAVE", true, Shave),
        new("PERFUME", false, Perfume),
        new("GEL", true, GelPeel),
        new("SWELLING", false, Swelling),
        new("END_STEP", false, EndStep),
        new("SPARKLE", false, Sparkle),
        new("CAMERA", false, Camera),
        new("WIN", false, Win),
        new("NUMBER_RUN", false, NumberRun),
        new("SMALL_SPARKLING", false, SmallSparkling),
        new("BIG_SPARKLING", false, BigSparkling),
        new("CURTAIN_CLOSE", false, CurtainClose),
        new("CURTAIN_OPEN", false, CurtainOpen),
        new("WOW", false, Wow),
    ];

    // Equal-tempered pitches used by the chimes.
    const double C5 = 523.25, E5 = 659.26, G5 = 783.99, C6 = 1046.50, D6 = 1174.66, E6 = 1318.51, G6 = 1567.98,
        A6 = 1760.00, C7 = 2093.00, D7 = 2349.32, E7 = 2637.02, G7 = 3135.96, A7 = 3520.00, C8 = 4186.01;

    /// <summary>
    /// Sparkle picks from these at random; a pentatonic set has no semitones to clash when notes
    /// overlap. Chime skips partials above 0.45 * 44100 = 19845 Hz, so C8 loses its top one (4186 *
    /// 5.43 = 22730) while A7 keeps it (19114).
    /// </summary>
    static readonly double[] HighPentatonic = [C7, D7, E7, G7, A7, C8];

    // A soft bubble "pop": short enough to sit under every tap.
    static float[] Button()
    {
        var b = Buffer(0.15);
        var rng = new Rng(1);
        // The length of 0.1 is only a minimum: Blip raises it to attack + 7 * tau = 0.0015 + 0.112
        // = 0.1135 s. A larger tau may need a longer buffer, since samples past its end are
        // dropped.
        Blip(b, 0, 0.1, 620, 1180, 0.035, 0.9, 0.0015, 0.016, h2: 0.15);
        Noise(b, ref rng, 0, 0.012, 5000, 3000, 1.2, Band.BandPass, 0.25, 0.0005, 0.003);
        return b;
    }

    // Two rising bell notes: "onwards".
    static float[] ButtonNext()
    {
        var b = Buffer(0.7);
        Blip(b, 0, 0.06, 600, 1000, 0.03, 0.35, 0.001, 0.015);
        Chime(b, 0.0, C6, 0.6, 0.04);
        Chime(b, 0.065, G6, 0.75, 0.055);
        return b;
    }

    // A wet little "plop" and a bright tick after it.
    static float[] Acne()
    {
        var b = Buffer(0.45);
        var rng = new Rng(2);
        Blip(b, 0, 0.14, 260, 820, 0.05, 1.0, 0.002, 0.035, h2: 0.2);
        Noise(b, ref rng, 0.002, 0.06, 1800, 600, 0.7, Band.Low, 0.5, 0.001, 0.012);
        Blip(b, 0.05, 0.2, 1500, 1700, 0.1, 0.22, 0.002, 0.045);
        return b;
    }

    // Squeezing the cream tube: a rubbery toy squeak over a creamy squish.
    static float[] SqueezeSqueak()
    {
        var b = Buffer(0.6);
        var rng = new Rng(3);
        // Three joined segments: up from 700 to 1500 Hz, a straight fall, then a glide towards
        // 950. Each must start where the one before ends (1500 - 0.23 / 0.23 * 200 = 1300), or the
        // squeak jumps in pitch.
        double Pitch(double t)
        {
            double f = t < 0.05 ? Dsp.Glide(t, 700, 1500, 0.05)
                : t < 0.28 ? 1500 - (t - 0.05) / 0.23 * 200
                : Dsp.Glide(t - 0.28, 1300, 950, 0.08);
            return f * (1 + 0.025 * Math.Sin(2 * Math.PI * 16 * t));
        }
        var src = Harmonic(0.4, Pitch, 1.2, 15000);
        var bp = new Svf(); bp.Set(2400, 1.5, Rate);
        var lp = new Svf(); lp.Set(4000, 0.7, Rate);
        for (int i = 0; i < src.Length; i++)
        {
            double t = (double)i / Rate;
            bp.Process(src[i]); lp.Process(src[i]);
            double env = Dsp.Asr(t, 0.01, 0.30, 0.03);
            // Fades the last 30 ms to zero so the squeak does not end in a click; at 0.385 s the
            // factor is 0.5. Max stops a sample past 0.4 s from flipping sign.
            if (t > 0.37) env *= Math.Max(0, (0.4 - t) / 0.03);
            b[i] += (float)(0.22 * env * (0.6 * bp.BandNormalized + 0.4 * lp.Low));
        }
        Noise(b, ref rng, 0.02, 0.22, 900, 300, 0.8, Band.Low, 0.45, 0.02, 0.06);
        Blip(b, 0.02, 0.15, 140, 90, 0.12, 0.3, 0.01, 0.05);
        return b;
    }

    // Splashing water: a moving band of noise, bubbles and the odd swish.
    static float[] WashFace()
    {
        const double L = 2.0;
        // The filters live outside the lambda so that their state carries over between LoopBed's
        // calls, which run in time order from the pre-roll on.
        var f = new Svf(); var rumble = new OnePole(300, Rate);
        var bed = LoopBed(L, 0.25, (t, n) =>
        {
            // Each modulation rate times L must be whole, or the bed jumps at the seam: 0.5 Hz
            // gives 1 cycle, 1.5 Hz gives 3, and the 1 Hz level below gives 2. The cutoff stays
            // between 540 and 1860 Hz.
            double fc = 1200 * (1 + 0.35 * Math.Sin(2 * Math.PI * 0.5 * t) + 0.2 * Math.Sin(2 * Math.PI * 1.5 * t + 1));
            f.Set(fc, 0.9, Rate);
            f.Process(n);
            double am = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 1.0 * t);
            return 0.35 * am * f.BandNormalized + 0.5 * rumble.Low(n);
        }, 40);
        // The 0.4 s of tail room must cover any event that starts near the loop's end, as the rest
        // would be cut, not folded. A bubble lasts at most 0.002 + 7 * 0.035 = 0.247 s.
        var events = LoopEvents(L, 0.4, b =>
        {
            var rng = new Rng(41);
            for (int i = 0; i < 22; i++)
            {
                double f0 = rng.Range(350, 900);
                Blip(b, rng.Range(0, L), 0.08, f0, f0 * rng.Range(1.8, 2.6), rng.Range(0.02, 0.05),
                    rng.Range(0.15, 0.4), 0.002, rng.Range(0.02, 0.035));
            }
            foreach (double t in (ReadOnlySpan<double>)[0.1, 0.75, 1.4])
                Swish(b, ref rng, t, 0.03, 0.05, 0.06, 2500, 1800, 0.7, Band.High, 0.25);
        });
        Dsp.Mix(bed, events, 1);
        return bed;
    }

    // Foam scrubbing: four brush strokes per loop with a fizz of tiny bubbles.
    static float[] CleanFace()
    {
        const double L = 1.6;
        var f = new Svf();
        var bed = LoopBed(L, 0.2, (t, n) =>
        {
            f.Set(3000 * (1 + 0.15 * Math.Sin(2 * Math.PI * 2.5 * t)), 0.7, Rate);
            f.Process(n);
            // Abs turns each half cycle of the sine into a stroke: 2.5 per second, so 4 in 1.6 s.
            // The power narrows the peaks (0.5 becomes 0.35), and the 0.3 below keeps some foam
            // sounding between strokes.
            double stroke = Math.Pow(Math.Abs(Math.Sin(Math.PI * 2.5 * t)), 1.5);
            return 0.45 * (0.3 + 0.7 * stroke) * f.BandNormalized;
        }, 50);
        var events = LoopEvents(L, 0.2, b =>
        {
            var rng = new Rng(51);
            for (int i = 0; i < 120; i++)
                Noise(b, ref rng, rng.Range(0, L), 0.004, rng.Range(6000, 9000), 7000, 2, Band.BandPass,
                    rng.Range(0.05, 0.15), 0.0003, 0.001);
            for (int i = 0; i < 14; i++)
            {
                double f0 = rng.Range(1200, 2500);
                Blip(b, rng.Range(0, L), 0.05, f0, f0 * 1.5, 0.015, rng.Range(0.1, 0.2), 0.001, 0.012);
            }
        });
        Dsp.Mix(bed, events, 1);
        return bed;
    }

    // Gooey brush: two slow squelchy strokes per loop.
    static float[] GelPaint()
    {
        // Deriving the rate from L keeps two whole strokes per loop whatever L is, so the cutoff
        // and level meet at the seam.
        const double L = 1.5, strokeHz = 2 / L;
        var f = new Svf();
        var bed = LoopBed(L, 0.2, (t, n) =>
        {
            f.Set(700 * (1 + 0.4 * Math.Sin(2 * Math.PI * strokeHz * t)), 1.2, Rate);
            f.Process(n);
            double am = 0.4 + 0.6 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * strokeHz * t));
            return 0.6 * am * f.Low;
        }, 60);
        var events = LoopEvents(L, 0.3, b =>
        {
            var rng = new Rng(61);
            for (int i = 0; i < 6; i++)
            {
                // One squelch per 0.25 s slot, at a random point between 10 % and 90 % of it, so
                // each stroke gets three. For i = 2 it starts between 0.525 and 0.725 s.
                double t = (i + rng.Range(0.1, 0.9)) * L / 6, f0 = rng.Range(160, 260);
                Blip(b, t, 0.2, f0, f0 * 1.6, 0.06, 0.35, 0.004, 0.05, h2: 0.4);
                Noise(b, ref rng, t, 0.12, 1200, 400, 0.8, Band.Low, 0.25, 0.003, 0.03);
            }
        });
        Dsp.Mix(bed, events, 1);
        return bed;
    }

    // Soft cotton wipes, with a trickle of moisture.
    static float[] GelWash()
    {
        const double L = 2.0;
        var f = new Svf();
        var bed = LoopBed(L, 0.25, (t, n) =>
        {
            double stroke = Math.Pow(0.5 - 0.5 * Math.Cos(2 * Math.PI * 1.0 * t), 1.3);
            f.Set(1100 + 900 * stroke, 0.6, Rate);
            f.Process(n);
            return 0.45 * (0.25 + 0.75 * stroke) * f.BandNormalized;
        }, 70);
        var events = LoopEvents(L, 0.2, b =>
        {
            var rng = new Rng(71);
            for (int i = 0; i < 8; i++)
            {
                double f0 = rng.Range(700, 1400);
                Blip(b, rng.Range(0, L), 0.06, f0, f0 * 1.8, 0.03, 0.12, 0.002, 0.02);
            }
        });
        Dsp.Mix(bed, events, 1);
        return bed;
    }

    // A gentle trimmer: a soft, filtered 125 Hz buzz (a whole number of cycles per loop) with tiny snips.
    static float[] Shave()
    {
        const double L = 1.2, F0 = 125;
        // The tone needs no cross-fade because it repeats exactly: 125 Hz * 1.2 s = 150 cycles,
        // and the level modulations make 12 and 1. A new L or F0 must keep these products whole.
        int loop = Dsp.Samples(L, Rate), pre = Dsp.Samples(0.3, Rate);
        var tone = new float[loop];
        var lp = new Svf(); lp.Set(1600, 0.9, Rate);
        var bp = new Svf(); bp.Set(2400, 2.0, Rate);
        var w = new double[49];
        for (int k = 1; k <= 48; k++) w[k] = 1.0 / k;
        // Negative i is the pre-roll, which runs the filters but stores nothing. C# gives a
        // negative remainder there, hence the double modulo below, which maps -1 to loop - 1.
        for (int i = -pre; i < loop; i++)
        {
            // Index modulo the loop so the pre-roll replays the loop's own end and the filters settle periodic.
            int j = ((i % loop) + loop) % loop;
            double t = (double)j / Rate, ph = F0 * t, v = 0;
            for (int k = 1; k <= 48; k++) v += Osc.Sin(k * ph) * w[k];
            double am = 1 + 0.12 * Math.Sin(2 * Math.PI * 10 * t) + 0.06 * Math.Sin(2 * Math.PI * (1 / L) * t);
            lp.Process(v * am); bp.Process(v * am);
            if (i >= 0) tone[i] = (float)(0.25 * lp.Low + 0.05 * bp.BandNormalized);
        }
        var hp = new OnePole(5000, Rate);
        var hiss = LoopBed(L, 0.15, (t, n) => 0.06 * hp.High(n), 80);
        var snips = LoopEvents(L, 0.1, b =>
        {
            var rng = new Rng(81);
            for (int i = 0; i < 40; i++)
                Noise(b, ref rng, rng.Range(0, L), 0.006, 4000, 3500, 1.5, Band.BandPass, rng.Range(0.04, 0.1), 0.0003, 0.0015);
        });
        Dsp.Mix(tone, hiss, 1);
        Dsp.Mix(tone, snips, 1);
        return tone;
    }

    // "Pssht" of the spray, then a few twinkles of scent.
    static float[] Perfume()
    {
        var b = Buffer(1.5);
        var rng = new Rng(9);
        Swish(b, ref rng, 0, 0.015, 0.3, 0.09, 3500, 5500, 0.6, Band.High, 0.55);
        Swish(b, ref rng, 0, 0.02, 0.28, 0.09, 8000, 7000, 1.0, Band.BandPass, 0.35);
        Noise(b, ref rng, 0, 0.06, 800, 500, 0.7, Band.Low, 0.35, 0.002, 0.02);
        Chime(b, 0.42, E7, 0.22, 0.1);
        Chime(b, 0.5, G7, 0.2, 0.1);
        Chime(b, 0.58, A7, 0.18, 0.11);
        return b;
    }

    // Peeling the nose strip: a sticky crackle that swells with the pull.
    static float[] GelPeel()
    {
        const double L = 1.6, pullHz = 2 / L;
        var lp = new OnePole(500, Rate);
        // Cosine phase: the pull peaks at the loop point, so the level is steady across it.
        var bed = LoopBed(L, 0.2, (t, n) => 0.5 * (0.6 + 0.4 * Math.Cos(2 * Math.PI * pullHz * t)) * lp.Low(n), 100);
        var crackle = LoopEvents(L, 0.1, b =>
        {
            var rng = new Rng(101);
            int placed = 0;
            // Rejection sampling: a drawn time is kept with a chance that follows the pull, from
            // 1.0 at t = 0 or 0.8 down to 0.35 at t = 0.4 or 1.2. Only kept times count, so 700
            // ticks result however many are refused.
            while (placed < 700)
            {
                double t = rng.Range(0, L);
                // Denser where the pull is strongest.
                if (rng.Next() > 0.35 + 0.65 * (0.5 + 0.5 * Math.Cos(2 * Math.PI * pullHz * t))) continue;
                Noise(b, ref rng, t, 0.003, rng.Range(2000, 6000), 3000, 1.8, Band.BandPass, rng.Range(0.04, 0.18), 0.0002, 0.0008);
                placed++;
            }
        });
        Dsp.Mix(bed, crackle, 1);
        return bed;
    }

    // Swelling going down: a soothing, sinking "bwoop" that ends in a twinkle.
    static float[] Swelling()
    {
        var b = Buffer(1.4);
        var rng = new Rng(11);
        double ph = 0;
        int n = Dsp.Samples(0.72, Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Phase is summed step by step because the pitch keeps changing; frequency * t would
            // give the wrong pitch during the glide. It counts cycles, so 2 * ph and 3 * ph are
            // harmonics.
            ph += Dsp.Glide(t, 620, 330, 0.55) * (1 + 0.02 * Math.Sin(2 * Math.PI * 7 * t)) / Rate;
            double env = Dsp.Asr(t, 0.03, 0.45, 0.08);
            if (t > 0.69) env *= (0.72 - t) / 0.03;
            b[i] += (float)(0.75 * env * (Osc.Sin(ph) + 0.3 * Osc.Sin(2 * ph) + 0.08 * Osc.Sin(3 * ph)));
        }
        Swish(b, ref rng, 0, 0.05, 0.35, 0.08, 1000, 700, 0.8, Band.BandPass, 0.08);
        Chime(b, 0.5, C7, 0.15, 0.1);
        Chime(b, 0.58, E7, 0.12, 0.1);
        return b;
    }

    // A little victory arpeggio with a warm chord under its top note.
    static float[] EndStep()
    {
        var b = Buffer(3.2);
        var rng = new Rng(12);
        double[] arp = [C6, E6, G6, C7];
        for (int i = 0; i < arp.Length; i++) Chime(b, i * 0.08, arp[i], 0.6, 0.35);
        foreach (double f in (ReadOnlySpan<double>)[C5, E5, G5]) Chime(b, 0.32, f, 0.3, 0.45);
        Swish(b, ref rng, 0.3, 0.05, 0.1, 0.25, 7000, 9000, 0.7, Band.High, 0.05);
        return b;
    }

    /// <summary>
    /// Seven random chimes start 65 ms apart plus up to 20 ms of jitter, so the rhythm is uneven
    /// but the order holds: the third starts between 0.13 and 0.15 s. The swish shares rng, so
    /// changing the chimes' draws changes its noise too.
    /// </summary>
    static float[] Sparkle()
    {
        var b = Buffer(2.4);
        var rng = new Rng(13);
        for (int i = 0; i < 7; i++)
            Chime(b, i * 0.065 + rng.Range(0, 0.02), HighPentatonic[rng.Int(HighPentatonic.Length)], rng.Range(0.2, 0.45), rng.Range(0.12, 0.3));
        Swish(b, ref rng, 0, 0.05, 0.3, 0.12, 8000, 10000, 0.7, Band.High, 0.04);
        return b;
    }

    // Shutter: "ka-chak" with a tiny motor whirr in between.
    static float[] Camera()
    {
        var b = Buffer(0.6);
        var rng = new Rng(14);
        Noise(b, ref rng, 0, 0.03, 3500, 3000, 1.5, Band.BandPass, 0.9, 0.0003, 0.005);
        Blip(b, 0, 0.04, 1900, 1900, 0.01, 0.35, 0.0005, 0.008);
        Blip(b, 0, 0.08, 180, 120, 0.05, 0.4, 0.001, 0.02);
        Swish(b, ref rng, 0.02, 0.01, 0.07, 0.01, 900, 1100, 2.0, Band.BandPass, 0.06);
        Noise(b, ref rng, 0.11, 0.03, 2600, 2300, 1.5, Band.BandPass, 0.7, 0.0003, 0.006);
        Blip(b, 0.11, 0.04, 1500, 1500, 0.01, 0.3, 0.0005, 0.01);
        Blip(b, 0.11, 0.08, 150, 110, 0.05, 0.3, 0.001, 0.02);
        return b;
    }

    // Fanfare: four rising brass notes into a held major chord, with bells on top.
    static float[] Win()
    {
        var b = Buffer(3.4);
        var rng = new Rng(15);
        double[] run = [G5, C6, E6];
        // The run sits on a 0.12 s grid and the chord enters on its next step, 3 * 0.12 = 0.36.
        // Changing the step means moving the chord, bells and swish as well.
        for (int i = 0; i < run.Length; i++) Brass(b, i * 0.12, 0.11, run[i], 0.3);
        foreach (double f in (ReadOnlySpan<double>)[C5, E5, G5, C6]) Brass(b, 0.36, 1.35, f, 0.22);
        double[] bells = [C7, E7, G7, C8];
        for (int i = 0; i < bells.Length; i++) Chime(b, 0.38 + i * 0.06, bells[i], 0.25, 0.3);
        Swish(b, ref rng, 0.36, 0.1, 0.9, 0.3, 7000, 9000, 0.7, Band.High, 0.04);
        return b;
    }

    // Detuned pair of band-limited saws through a closing low-pass: a soft toy brass.
    static void Brass(float[] b, double t0, double gate, double f, double amp)
    {
        double length = gate + 0.5;
        int s0 = Math.Max(0, (int)Math.Round(t0 * Rate)), n = Dsp.Samples(length, Rate);
        var lp = new Svf();
        int kmax = Math.Max(1, (int)(8000 / f));
        // Phases are in cycles. The 0.3 offset keeps the two saws from starting aligned; the
        // detuning then makes them beat at 0.0046 * f, about 4.8 Hz for C6.
        double pa = 0, pb = 0.3;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = (double)i / Rate;
            // Vibrato waits until well past the 0.11 s gate of the run notes, so it mainly colours
            // the held chord.
            double vib = t > 0.25 ? 1 + 0.006 * Math.Sin(2 * Math.PI * 5 * t) : 1;
            pa += f * 1.0023 * vib / Rate; pb += f * 0.9977 * vib / Rate;
            double v = 0;
            for (int k = 1; k <= kmax; k++) v += (Osc.Sin(k * pa) + Osc.Sin(k * pb)) / k;
            // The cutoff falls from 5000 Hz towards 1800, passing about 2980 at 0.12 s. The test
            // is true at i = 0, so the filter is set before its first sample.
            if ((i & 15) == 0) lp.Set(1800 + 3200 * Math.Exp(-t / 0.12), 0.8, Rate);
            lp.Process(v);
            double env = Dsp.Asr(t, 0.02, gate, 0.09);
            if (t > length - 0.01) env *= (length - t) / 0.01;
            b[s0 + i] += (float)(amp * 0.5 * env * lp.Low);
        }
    }

    // Ticks that follow the score counter (slow, fast, slow over two seconds), rising, then a ding.
    static float[] NumberRun()
    {
        var b = Buffer(3.2);
        const int ticks = 26;
        const double count = 2.0;
        for (int i = 1; i <= ticks; i++)
        {
            // Ticks mark equal steps of the counter's value, and the inverse curve gives the time
            // each is reached: tick 1 at about 0.24 s, tick 13 at 1.0 s, tick 26 at 2.0 s. They
            // crowd together in the middle, while the pitch climbs an octave to 1800 Hz.
            double t = count * InverseSmoothstep((double)i / ticks);
            double f = 900 * Math.Pow(2, (double)i / ticks);
            Blip(b, t - 0.02, 0.04, f, f * 1.02, 0.02, 0.5, 0.0005, 0.012, h2: 0.3);
        }
        Chime(b, count, C7, 0.5, 0.18);
        return b;
    }

    /// <summary>
    /// Finds x in 0 to 1 where x * x * (3 - 2 * x) equals y by halving the interval, which works
    /// because the curve only rises there. Forty halvings leave about 1e-12. For 0.5 it gives 0.5;
    /// a y outside 0 to 1 ends at the nearer limit.
    /// </summary>
    static double InverseSmoothstep(double y)
    {
        double lo = 0, hi = 1;
        for (int i = 0; i < 40; i++)
        {
            double m = (lo + hi) / 2;
            if (m * m * (3 - 2 * m) < y) lo = m; else hi = m;
        }
        return (lo + hi) / 2;
    }

    static float[] SmallSparkling()
    {
        var b = Buffer(1.1);
        var rng = new Rng(17);
        Chime(b, 0, E7, 0.35, 0.12);
        Chime(b, 0.06, G7, 0.3, 0.12);
        Chime(b, 0.13, C8, 0.28, 0.14);
        Swish(b, ref rng, 0, 0.03, 0.15, 0.08, 8000, 10000, 0.7, Band.High, 0.04);
        return b;
    }

    // Rising glissando of bells over a whoosh, blooming into a shimmering chord.
    static float[] BigSparkling()
    {
        var b = Buffer(3.6);
        var rng = new Rng(18);
        double[] scale = [C6, D6, E6, G6, A6, C7, D7, E7, G7, A7, C8];
        for (int i = 0; i < scale.Length; i++) Chime(b, i * 0.045, scale[i], 0.3, 0.15);
        foreach (double f in (ReadOnlySpan<double>)[C7, E7, G7]) Chime(b, 0.52, f, 0.3, 0.5);
        Swish(b, ref rng, 0, 0.3, 0.2, 0.15, 500, 4000, 1.0, Band.BandPass, 0.2);
        Swish(b, ref rng, 0.1, 0.15, 0.9, 0.25, 6000, 9000, 0.7, Band.High, 0.08, flutter: 0.5);
        return b;
    }

    // Heavy fabric sweeping shut, ending in a soft bump as the halves meet.
    static float[] CurtainClose()
    {
        var b = Buffer(1.6);
        var rng = new Rng(19);
        Swish(b, ref rng, 0, 0.15, 0.55, 0.12, 3000, 600, 0.8, Band.BandPass, 0.6, flutter: 0.35);
        // The swish's cutoff slides for gate + release = 0.67 s, so the bump at 0.82 s lands in
        // its fading tail.
        Blip(b, 0.82, 0.35, 110, 70, 0.2, 0.5, 0.004, 0.08);
        Noise(b, ref rng, 0.82, 0.2, 400, 250, 0.7, Band.Low, 0.35, 0.003, 0.05);
        return b;
    }

    // The same swish opening upwards, with a little "ta-da" twinkle at the reveal.
    static float[] CurtainOpen()
    {
        var b = Buffer(2.0);
        var rng = new Rng(20);
        Blip(b, 0, 0.25, 90, 70, 0.15, 0.3, 0.004, 0.06);
        Swish(b, ref rng, 0.02, 0.12, 0.55, 0.12, 600, 3000, 0.8, Band.BandPass, 0.6, flutter: 0.35);
        Chime(b, 0.75, C7, 0.2, 0.14);
        Chime(b, 0.83, G7, 0.2, 0.16);
        return b;
    }

    // A tiny crowd of cartoon voices going "wooow": a glottal-like source through three gliding formants.
    static float[] Wow()
    {
        var b = Buffer(1.1);
        var rng = new Rng(21);
        WowVoice(b, 0.0, 1.0, 1.0, ref rng);
        WowVoice(b, 0.025, 1.19, 0.7, ref rng);
        WowVoice(b, 0.05, 0.84, 0.7, ref rng);
        return b;
    }

    /// <summary>
    /// Renders the whole pitched source first, then runs it through three parallel band filters
    /// whose centres move from vowel to vowel. The result is added into b from t0 up to the
    /// buffer's end. The voices share rng by reference, so each continues the noise where the last
    /// stopped.
    /// </summary>
    static void WowVoice(float[] b, double t0, double pitchScale, double amp, ref Rng rng)
    {
        const double length = 0.95;
        double Pitch(double t)
        {
            double f = t < 0.3 ? Dsp.Glide(t, 250, 400, 0.3) : t < 0.55 ? 400 - (t - 0.3) / 0.25 * 20 : Dsp.Glide(t - 0.55, 380, 250, 0.35);
            double vib = t > 0.2 ? 1 + 0.015 * Math.Sin(2 * Math.PI * 5.5 * t) : 1;
            return f * vib * pitchScale;
        }
        var src = Harmonic(length, Pitch, 1.1, 9000);
        // Formants of "oo", "ah" and the closing "oo".
        ReadOnlySpan<double> u = [320, 800, 2300], a = [800, 1250, 2600], o = [420, 900, 2400];
        ReadOnlySpan<double> bw = [90, 110, 170], gain = [1.0, 0.6, 0.25];
        var f1 = new Svf(); var f2 = new Svf(); var f3 = new Svf();
        int s0 = Math.Max(0, (int)Math.Round(t0 * Rate));
        Span<double> fm = stackalloc double[3];
        for (int i = 0; i < src.Length && s0 + i < b.Length; i++)
        {
            double t = (double)i / Rate;
            double ua = Dsp.Ramp(t, 0.08, 0.3), ao = Dsp.Ramp(t, 0.5, 0.8);
            // Both ramps at 0 give u, ua alone at 1 gives a, and both at 1 give o, so the first
            // formant goes 320, 800, 420. This relies on ua finishing at 0.3 s, before ao starts
            // at 0.5.
            for (int k = 0; k < 3; k++) fm[k] = u[k] + (a[k] - u[k]) * ua + (o[k] - a[k]) * ao;
            if ((i & 7) == 0)
            {
                // Q is centre over bandwidth, so it grows with the centre: 320 / 90 = 3.6, 800 /
                // 90 = 8.9. Formants move by only the square root of the pitch factor, 1.09 for
                // the 1.19 voice, which keeps the vowels recognisable.
                f1.Set(fm[0] * Math.Sqrt(pitchScale), fm[0] / bw[0], Rate);
                f2.Set(fm[1] * Math.Sqrt(pitchScale), fm[1] / bw[1], Rate);
                f3.Set(fm[2] * Math.Sqrt(pitchScale), fm[2] / bw[2], Rate);
            }
            double x = src[i] + 0.15 * rng.Noise();
            f1.Process(x); f2.Process(x); f3.Process(x);
            double v = gain[0] * f1.BandNormalized + gain[1] * f2.BandNormalized + gain[2] * f3.BandNormalized;
            double env = Dsp.Asr(t, 0.05, 0.75, 0.07);
            if (t > length - 0.02) env *= (length - t) / 0.02;
            b[s0 + i] += (float)(amp * 0.3 * env * v);
        }
    }
}
