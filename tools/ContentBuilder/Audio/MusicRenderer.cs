namespace ContentBuilder.Audio;

/// <summary>
/// Turns a <see cref="Score"/> into a seamless loop: every part is rendered over the form with room for the
/// notes' tails, the tails are folded onto the start, and the reverb runs over two passes of the loop so its
/// tail also wraps around. The end therefore flows into the start exactly as the next pass would.
/// </summary>
internal static class MusicRenderer
{
    public const int Rate = 22050;
    const double TailSeconds = 4;

    public static float[] Render(Score s)
    {
        var mix = RenderMix(s, passes: 1, wrap: true);
        Dsp.Normalize(mix, -1.0);
        return mix;
    }

    /// <summary>
    /// Renders the form <paramref name="passes"/> times in a row, unnormalized. With <paramref name="wrap"/> (one
    /// pass only) the tails are folded and the reverb runs circularly, giving the loop; without it the result is a
    /// plain linear rendering, the reference the loop must match from its second pass on.
    /// </summary>
    internal static float[] RenderMix(Score s, int passes, bool wrap)
    {
        if (wrap && passes != 1) throw new ArgumentException("a wrapped render is one pass", nameof(passes));
        int loop = Dsp.Samples(s.LengthSeconds, Rate);
        // Bars sit on the loop's whole-sample grid, so every pass places every note on the same samples.
        double barSeconds = (double)loop / Rate / s.TotalBars;
        double spb = barSeconds / s.BeatsPerBar;
        // Room before the first bar: humanized notes may start a few milliseconds early.
        int pre = Dsp.Samples(0.05, Rate);
        int len = pre + passes * loop + Dsp.Samples(TailSeconds, Rate);
        var dry = new float[len];   // bass and drums: little reverb
        var wet = new float[len];   // lead, chords, arpeggio: sent to the reverb as well
        for (int pass = 0; pass < passes; pass++)
        {
            int barIndex = 0;
            foreach (var sec in s.Form)
            {
                for (int bi = 0; bi < sec.Bars.Count; bi++, barIndex++)
                {
                    // One generator per bar of the loop: the humanizing is the same on every pass.
                    var rng = new Rng(s.Seed * 1000003UL + (ulong)barIndex);
                    var bar = sec.Bars[bi];
                    double t0 = (double)(pre + pass * loop) / Rate + barIndex * barSeconds;
                    bool lastOfSection = bi == sec.Bars.Count - 1;
                    RenderLead(s, bar, t0, spb, wet, ref rng);
                    double span = (double)s.BeatsPerBar / bar.Chords.Count;
                    for (int ci = 0; ci < bar.Chords.Count; ci++)
                    {
                        var tones = ChordSemitones(s, bar.Chords[ci]);
                        double cs = t0 + ci * span * spb;
                        RenderComp(sec.Comp, tones, cs, span, spb, wet, ref rng);
                        RenderBass(sec.Bass, tones[0], cs, span, spb, dry, ref rng);
                        RenderArp(sec.Arp, tones, cs, span, spb, wet, ref rng, ci * span);
                    }
                    RenderDrums(sec.Drums, s.BeatsPerBar, t0, spb, lastOfSection, dry, ref rng);
                }
            }
        }

        if (wrap)
        {
            dry = Dsp.Fold(dry, loop, pre);
            wet = Dsp.Fold(wet, loop, pre);
        }
        else
        {
            dry = dry[pre..];
            wet = wet[pre..];
        }
        var reverb = Reverb(wet, dry, wrap ? 2 : 1);
        var mix = new float[dry.Length];
        for (int i = 0; i < mix.Length; i++) mix[i] = dry[i] + wet[i] + 0.3f * reverb[i];
        return mix;
    }

    static int[] ChordSemitones(Score s, Score.Chord c)
    {
        int n = c.Seventh ? 4 : 3;
        var t = new int[n];
        for (int i = 0; i < n; i++) t[i] = s.KeyPitchClass + Score.ScaleSemitone(c.Degree + 2 * i);
        return t;
    }

    /// <summary>Places a pitch class in [low, low + 12) so chords keep a smooth register from bar to bar.</summary>
    static int InRange(int semitone, int low) => low + (((semitone - low) % 12) + 12) % 12;

    static double Humanize(ref Rng rng, double amount) => rng.Range(-amount, amount);

    static void RenderLead(Score s, Score.Bar bar, double t0, double spb, float[] b, ref Rng rng)
    {
        int tonic = 12 * (s.LeadOctave + 1) + s.KeyPitchClass;
        foreach (var n in bar.Melody)
        {
            if (n.Semitone is not int st) continue;
            double start = t0 + n.Start * spb + Humanize(ref rng, 0.004);
            double accent = Math.Abs(n.Start % 1) < 1e-9 ? (n.Start == 0 ? 1.0 : 0.92) : 0.85;
            double vel = 0.5 * accent * rng.Range(0.93, 1.04);
            Instruments.Lead(s.Lead, b, Rate, start, n.Length * spb * 0.92, Instruments.Hz(tonic + st), vel, ref rng);
        }
    }

    static void RenderComp(string style, int[] tones, double start, double beats, double spb, float[] b, ref Rng rng)
    {
        switch (style)
        {
            case "pad":
                foreach (int t in tones) Instruments.Pad(b, Rate, start, beats * spb, Instruments.Hz(InRange(t, 55)), 0.2);
                break;
            case "stabs":
                for (double beat = 0.5; beat < beats; beat += 1)
                    foreach (int t in tones)
                        Instruments.Bell(b, Rate, start + beat * spb + Humanize(ref rng, 0.003), 0.25 * spb,
                            Instruments.Hz(InRange(t, 60)), 0.1 * rng.Range(0.9, 1.05), 0.8, 0.25);
                foreach (int t in tones) Instruments.Pad(b, Rate, start, beats * spb, Instruments.Hz(InRange(t, 55)), 0.1);
                break;
            case "waltz":
                for (double beat = 1; beat < beats; beat += 1)
                    foreach (int t in tones)
                        Instruments.Bell(b, Rate, start + beat * spb + Humanize(ref rng, 0.003), 0.6 * spb,
                            Instruments.Hz(InRange(t, 57)), 0.09 * rng.Range(0.9, 1.05), 0.6, 0.4);
                foreach (int t in tones) Instruments.Pad(b, Rate, start, beats * spb, Instruments.Hz(InRange(t, 55)), 0.1);
                break;
        }
    }

    static void RenderBass(string style, int root, double start, double beats, double spb, float[] b, ref Rng rng)
    {
        double r = Instruments.Hz(InRange(root, 40)), fifth = Instruments.Hz(InRange(root, 40) + 7);
        switch (style)
        {
            case "roots":
                if (beats >= 4)
                {
                    Instruments.Bass(b, Rate, start, 1.9 * spb, r, 0.45);
                    Instruments.Bass(b, Rate, start + 2 * spb, 1.4 * spb, fifth, 0.38);
                    Instruments.Bass(b, Rate, start + 3.5 * spb, 0.45 * spb, r, 0.32);
                }
                else Instruments.Bass(b, Rate, start, (beats - 0.1) * spb, r, 0.45);
                break;
            case "pop":
                for (double beat = 0; beat < beats - 1e-9; beat += 0.5)
                {
                    bool up = Math.Abs(beat % 2 - 1.5) < 1e-9;
                    double f = up ? r * 2 : r;
                    double vel = (beat % 1 == 0 ? 0.45 : 0.33) * rng.Range(0.94, 1.04);
                    Instruments.Bass(b, Rate, start + beat * spb, 0.42 * spb, f, vel);
                }
                break;
            case "waltz":
                Instruments.Bass(b, Rate, start, Math.Min(beats, 3) * 0.8 * spb, r, 0.45);
                break;
        }
    }

    static void RenderArp(string style, int[] tones, double start, double beats, double spb, float[] b, ref Rng rng, double beatInBar)
    {
        if (style == "none") return;
        var up = new List<int>();
        foreach (int t in tones) up.Add(InRange(t, 69));
        up.Sort();
        up.Add(up[0] + 12);
        var seq = new List<int>(up);
        if (style is "updown8" or "waltz8")
            for (int i = up.Count - 2; i >= 1; i--) seq.Add(up[i]);
        int steps = (int)Math.Round(beats * 2);
        for (int i = 0; i < steps; i++)
        {
            double beat = i * 0.5;
            double vel = (Math.Abs((beatInBar + beat) % 1) < 1e-9 ? 0.16 : 0.12) * rng.Range(0.9, 1.05);
            Instruments.MusicBox(b, Rate, start + beat * spb + Humanize(ref rng, 0.003), Instruments.Hz(seq[i % seq.Count]), vel);
        }
    }

    static void RenderDrums(string style, int beatsPerBar, double t0, double spb, bool fill, float[] b, ref Rng rng)
    {
        double At(double beat) => t0 + beat * spb;
        switch (style)
        {
            case "soft":
                for (double beat = 0; beat < beatsPerBar; beat += 2) Instruments.Kick(b, Rate, At(beat), 0.42);
                for (double beat = 1; beat < beatsPerBar; beat += 2) Instruments.Snap(b, Rate, At(beat), 0.22, ref rng);
                for (double beat = 0; beat < beatsPerBar; beat += 0.5)
                    Instruments.Shaker(b, Rate, At(beat) + Humanize(ref rng, 0.004), (beat % 1 == 0 ? 0.07 : 0.11) * rng.Range(0.85, 1.1), ref rng);
                if (fill) Instruments.Snap(b, Rate, At(beatsPerBar - 0.5), 0.16, ref rng);
                break;
            case "pop":
                Instruments.Kick(b, Rate, At(0), 0.5);
                Instruments.Kick(b, Rate, At(1.5), 0.32);
                Instruments.Kick(b, Rate, At(2), 0.46);
                for (double beat = 1; beat < beatsPerBar; beat += 2) Instruments.Clap(b, Rate, At(beat), 0.3, ref rng);
                for (double beat = 0; beat < beatsPerBar; beat += 0.5)
                    Instruments.Hat(b, Rate, At(beat) + Humanize(ref rng, 0.003), (beat % 1 == 0 ? 0.1 : 0.15) * rng.Range(0.85, 1.1), ref rng);
                if (fill)
                {
                    Instruments.Clap(b, Rate, At(beatsPerBar - 0.5), 0.18, ref rng);
                    Instruments.Clap(b, Rate, At(beatsPerBar - 0.25), 0.22, ref rng);
                }
                break;
            case "waltz":
                Instruments.Kick(b, Rate, At(0), 0.36);
                for (int beat = 1; beat < beatsPerBar; beat++) Instruments.Snap(b, Rate, At(beat), 0.12, ref rng);
                for (double beat = 0; beat < beatsPerBar; beat += 0.5)
                    Instruments.Shaker(b, Rate, At(beat) + Humanize(ref rng, 0.004), (beat % 1 == 0 ? 0.05 : 0.08) * rng.Range(0.85, 1.1), ref rng);
                if (fill) Instruments.Shaker(b, Rate, At(beatsPerBar - 0.25), 0.1, ref rng);
                break;
        }
    }

    /// <summary>
    /// Small Schroeder reverb (four damped combs, two all-passes) over the wet bus plus a little of the dry bus.
    /// With two passes over a loop only the second is kept, so the reverb's tail wraps and the output is periodic.
    /// </summary>
    static float[] Reverb(float[] wet, float[] dry, int passes)
    {
        int n = wet.Length;
        int[] combLen = [557, 593, 641, 677];
        int[] apLen = [278, 170];
        var combs = new float[combLen.Length][];
        var combPos = new int[combLen.Length];
        var damp = new float[combLen.Length];
        for (int i = 0; i < combLen.Length; i++) combs[i] = new float[combLen[i]];
        var aps = new float[apLen.Length][];
        var apPos = new int[apLen.Length];
        for (int i = 0; i < apLen.Length; i++) aps[i] = new float[apLen[i]];
        var output = new float[n];
        const float feedback = 0.8f, dampA = 0.3f, apG = 0.5f;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = (wet[i] + 0.15f * dry[i]) * 0.25f, y = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    float o = buf[combPos[c]];
                    damp[c] = o * (1 - dampA) + damp[c] * dampA;
                    buf[combPos[c]] = x + damp[c] * feedback;
                    combPos[c] = (combPos[c] + 1) % buf.Length;
                    y += o;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    var buf = aps[a];
                    float o = buf[apPos[a]];
                    buf[apPos[a]] = y + o * apG;
                    y = o - y * apG;
                    apPos[a] = (apPos[a] + 1) % buf.Length;
                }
                if (pass == passes - 1) output[i] = y;
            }
        }
        return output;
    }
}
