/*
 * Builds the game's sounds and music into a temporary folder and checks the resulting WAV files,
 * then checks the parser for the score notation. One fixture build serves the audio tests, which
 * read its files back through a small WAV reader that fails on malformed data and measures levels
 * in dB relative to full scale. Loops are judged at the seam between last and first sample, and
 * scores are also rendered in memory to compare a wrapped pass with uninterrupted playing. The
 * notation tests need no build: they pass short strings to the parser and check the values or the
 * error text.
 */
using System.Buffers.Binary;
using ContentBuilder;
using ContentBuilder.Audio;

namespace Content.Tests;

/// <summary>Builds every sound and track once into a temporary content folder.</summary>
public sealed class BuiltAudio : IDisposable
{
    /// <summary>
    /// A fresh GUID in the name keeps concurrent test runs from writing into each other's folder.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "dm-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit creates a class fixture once and shares it between the test cases, so tests must only
    /// read from this folder.
    /// </summary>
    public BuiltAudio() => AudioBuilder.Build(Dir);
    /// <summary>
    /// An IOException, such as a file still held open, leaves the folder behind instead of failing
    /// the run.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}

public sealed class AudioTests(BuiltAudio built) : IClassFixture<BuiltAudio>
{
    // The clip list the sound manager indexes by SOUND_INDEX value, in that order.
    static readonly string[] SoundIndex =
    [
        "BUTTON", "BUTTON_NEXT", "ACNE", "SQUEEZE_SCREAM", "WASH_FACE", "CLEAN_FACE", "GEL_PAINT", "GEL_WASH", "SHAVE",
        "PERFUME", "GEL", "SWELLING", "END_STEP", "SPARKLE", "CAMERA", "WIN", "NUMBER_RUN", "SMALL_SPARKLING",
        "BIG_SPARKLING", "CURTAIN_CLOSE", "CURTAIN_OPEN", "WOW",
    ];

    // Played on the step channel, restarted and looped while the player holds the tool.
    static readonly string[] StepLoops = ["WASH_FACE", "CLEAN_FACE", "GEL_PAINT", "GEL_WASH", "SHAVE", "GEL"];

    public static TheoryData<string> Effects() => new(SoundIndex);
    public static TheoryData<string> Loops() => new(StepLoops);
    /// <summary>
    /// Taken as the complement of the loops, 22 names less 6 giving 16, so a name added to
    /// SoundIndex must also go into StepLoops if it is meant to loop.
    /// </summary>
    public static TheoryData<string> OneShots() => new(SoundIndex.Where(n => !StepLoops.Contains(n)));
    public static TheoryData<int> Tracks() => new(0, 1, 2);

    Wav Effect(string name) => Wav.Read(Path.Combine(built.Dir, "Sounds", name + ".wav"));
    Wav Track(int n) => Wav.Read(Path.Combine(built.Dir, "Music", $"Track_{n}.wav"));

    [Theory, MemberData(nameof(Effects))]
    public void Every_sound_index_clip_is_mono_16_bit_pcm_at_44_1_kHz(string name)
    {
        var w = Effect(name);
        // Format code 1 is uncompressed PCM in a WAVE header.
        Assert.Equal(1, w.Format);
        Assert.Equal(1, w.Channels);
        Assert.Equal(16, w.Bits);
        Assert.Equal(44100, w.Rate);
    }

    [Theory, MemberData(nameof(Effects))]
    public void Clips_peak_under_half_a_dB_below_full_scale_yet_are_clearly_audible(string name)
    {
        var w = Effect(name);
        // In amplitude this is roughly 0.25 to 0.94 of full scale.
        Assert.InRange(w.PeakDb, -12.0, -0.5);
        // The RMS covers the whole clip, so long silence around a loud moment lowers it; -40 dB is
        // 0.01 of full scale.
        Assert.True(w.RmsDb(0, w.Samples.Length) > -40, $"{name} is nearly silent: RMS {w.RmsDb(0, w.Samples.Length):0.0} dBFS");
    }

    [Theory]
    [InlineData("BUTTON", 0.05, 0.15)]
    [InlineData("BUTTON_NEXT", 0.1, 0.5)]
    [InlineData("ACNE", 0.1, 0.5)]
    [InlineData("CAMERA", 0.2, 0.7)]
    [InlineData("WASH_FACE", 1.0, 2.0)]
    [InlineData("CLEAN_FACE", 1.0, 2.0)]
    [InlineData("GEL_PAINT", 1.0, 2.0)]
    [InlineData("GEL_WASH", 1.0, 2.0)]
    [InlineData("SHAVE", 1.0, 2.0)]
    [InlineData("GEL", 1.0, 2.0)]
    [InlineData("WIN", 1.0, 3.5)]
    public void Taps_stay_short_and_step_loops_last_one_to_two_seconds(string name, double minSeconds, double maxSeconds)
        => Assert.InRange(Effect(name).Seconds, minSeconds, maxSeconds);

    [Theory, MemberData(nameof(OneShots))]
    public void One_shots_start_at_silence_and_have_died_away_before_they_end(string name)
    {
        var w = Effect(name);
        Assert.InRange(Math.Abs(w.Samples[0]), 0, 0.01);
        // A tail cut while still ringing is an audible chop even when faded over a few milliseconds.
        int last = w.Rate * 30 / 1000;
        // At 44100 Hz the window is 1323 samples.
        double tail = w.RmsDb(w.Samples.Length - last, w.Samples.Length);
        // The limit is relative to the clip's own peak: a peak of -6 dB needs a tail at or below
        // -46 dB, a hundredth of the amplitude.
        Assert.True(tail <= w.PeakDb - 40, $"{name}: last 30 ms at {tail:0.0} dBFS, peak {w.PeakDb:0.0} dBFS");
    }

    [Theory, MemberData(nameof(Loops))]
    public void Step_loops_wrap_around_without_a_click_or_a_level_jump(string name)
        => AssertSeamless(Effect(name), levelWindowSeconds: 0.15, maxLevelChangeDb: 4);

    [Theory, MemberData(nameof(Tracks))]
    public void Music_tracks_are_one_to_two_minute_mono_16_bit_loops_at_22_05_kHz(int n)
    {
        var w = Track(n);
        Assert.Equal((1, 1, 16, 22050), (w.Format, w.Channels, w.Bits, w.Rate));
        Assert.InRange(w.Seconds, 60.0, 120.0);
        Assert.InRange(w.PeakDb, -6.0, -0.5);
    }

    [Theory, MemberData(nameof(Tracks))]
    public void Music_tracks_loop_without_a_jump_at_the_seam(int n)
        => AssertSeamless(Track(n), levelWindowSeconds: 1.0, maxLevelChangeDb: 4);

    /// <summary>
    /// Read from the source folder, so a new score file is tested without editing this class;
    /// sorting keeps the case order stable.
    /// </summary>
    public static TheoryData<string> Scores() =>
        new(Directory.GetFiles(Path.Combine(ContentBuilder.Text.SourceRoot.Find(), "sound", "music"), "*.json").Select(Path.GetFileName).Order());

    // The strong seam check: the loop must sound exactly like the middle of three passes played straight through
    // (tails of the pass before folded in, early notes of the pass after at its end, reverb wrapped; nothing cut
    // at the seam and nothing doubled).
    [Theory, MemberData(nameof(Scores))]
    public void A_looped_track_sounds_exactly_like_the_music_played_straight_through(string file)
    {
        var score = Score.Parse(File.ReadAllText(Path.Combine(ContentBuilder.Text.SourceRoot.Find(), "sound", "music", file)), file);
        var loop = MusicRenderer.RenderMix(score, passes: 1, wrap: true);
        var straight = MusicRenderer.RenderMix(score, passes: 3, wrap: false);
        float peak = 0, worst = 0;
        int worstAt = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(loop[i]));
            // Index loop.Length + i falls in the second of the three passes, the one with music on
            // both sides of it.
            float d = Math.Abs(loop[i] - straight[loop.Length + i]);
            if (d > worst) { worst = d; worstAt = i; }
        }
        // The tolerance is a ten-thousandth of the loop's peak, 80 dB below it, which leaves room
        // for float rounding only.
        Assert.True(worst <= peak * 1e-4f, $"{file}: loop differs from the straight rendering by {worst / peak:0.00000} of peak at {worstAt / (double)MusicRenderer.Rate:0.000} s");
    }

    [Fact]
    public void Building_again_writes_the_same_bytes()
    {
        string again = Path.Combine(Path.GetTempPath(), "dm-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            AudioBuilder.Build(again);
            var first = Directory.GetFiles(built.Dir, "*.wav", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(built.Dir, p)).Order().ToArray();
            var second = Directory.GetFiles(again, "*.wav", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(again, p)).Order().ToArray();
            // Names are compared first, so a missing or extra file shows up as such before any
            // bytes are read.
            Assert.Equal(first, second);
            foreach (string rel in first)
                Assert.True(File.ReadAllBytes(Path.Combine(built.Dir, rel)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, rel))), $"{rel} differs between builds");
        }
        finally { Directory.Delete(again, true); }
    }

    /// <summary>
    /// Played in a loop, the step from the last sample to the first must look like any other step nearby, and the
    /// level just before the seam must match the level just after it.
    /// </summary>
    static void AssertSeamless(Wav w, double levelWindowSeconds, double maxLevelChangeDb)
    {
        var x = w.Samples;
        int near = w.Rate / 50; // 20 ms each side
        float largestNearbyStep = 0;
        // Stops one short of the end so that x[i + 1] stays inside the array; the seam step itself
        // is thus left out of the reference it is measured against.
        for (int i = x.Length - near; i < x.Length - 1; i++) largestNearbyStep = Math.Max(largestNearbyStep, Math.Abs(x[i + 1] - x[i]));
        for (int i = 0; i < near; i++) largestNearbyStep = Math.Max(largestNearbyStep, Math.Abs(x[i + 1] - x[i]));
        float seamStep = Math.Abs(x[0] - x[^1]);
        // The fixed 1e-4, about three 16-bit steps, keeps a nearly silent seam from failing on
        // rounding. With a largest nearby step of 0.02 the seam may reach 0.0251.
        Assert.True(seamStep <= largestNearbyStep * 1.25f + 1e-4f,
            $"seam step {seamStep:0.0000} against at most {largestNearbyStep:0.0000} nearby: a click");

        int win = (int)(levelWindowSeconds * w.Rate);
        double before = w.RmsDb(x.Length - win, x.Length), after = w.RmsDb(0, win);
        Assert.True(Math.Abs(before - after) <= maxLevelChangeDb, $"level {before:0.0} dBFS before the seam, {after:0.0} dBFS after");
    }

    sealed class Wav
    {
        public int Format, Channels, Rate, Bits;
        public float[] Samples = [];
        /// <summary>
        /// Samples holds the values of all channels in file order, so this is the playing time only
        /// for mono files.
        /// </summary>
        public double Seconds => (double)Samples.Length / Rate;

        public double PeakDb
        {
            get
            {
                float p = 0;
                foreach (float s in Samples) p = Math.Max(p, Math.Abs(s));
                // The floor turns pure silence into -180 dB instead of minus infinity.
                return 20 * Math.Log10(Math.Max(p, 1e-9));
            }
        }

        /// <summary>
        /// Measures the half-open range from..to. Ten times the log of the mean square equals
        /// twenty times the log of the RMS: a constant 0.1 gives -20 dB. Silence or an empty range
        /// gives -180.
        /// </summary>
        public double RmsDb(int from, int to)
        {
            double sum = 0;
            for (int i = from; i < to; i++) sum += Samples[i] * (double)Samples[i];
            return 10 * Math.Log10(Math.Max(sum / Math.Max(1, to - from), 1e-18));
        }

        /// <summary>Reads a RIFF/WAVE file chunk by chunk; fails on anything malformed.</summary>
        public static Wav Read(string path)
        {
            Assert.True(File.Exists(path), $"missing {path}");
            var b = File.ReadAllBytes(path);
            Assert.True(b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{path} is not RIFF/WAVE");
            // The RIFF size field leaves out its own four bytes and the four-byte tag before it.
            Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
            var w = new Wav();
            bool fmt = false, data = false;
            for (int p = 12; p + 8 <= b.Length;)
            {
                var id = b.AsSpan(p, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 4));
                Assert.True(p + 8 + size <= b.Length, $"{path}: chunk runs past the end of the file");
                var body = b.AsSpan(p + 8, size);
                if (id.SequenceEqual("fmt "u8))
                {
                    w.Format = BinaryPrimitives.ReadInt16LittleEndian(body);
                    w.Channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    w.Rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    // The byte rate must agree with two bytes per sample: 44100 Hz mono gives
                    // 88200.
                    Assert.Equal(w.Rate * 2 * w.Channels, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                    w.Bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                    fmt = true;
                }
                else if (id.SequenceEqual("data"u8))
                {
                    // Insisting on this order means the format fields are already filled when
                    // samples are read.
                    Assert.True(fmt, $"{path}: data before fmt");
                    Assert.Equal(0, size % 2);
                    w.Samples = new float[size / 2];
                    // Maps -32768 to exactly -1 and 32767 to just under 1.
                    for (int i = 0; i < w.Samples.Length; i++) w.Samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
                    data = true;
                }
                // RIFF chunks are padded to an even length and the size field omits the pad byte:
                // a 5-byte body advances p by 14. Unknown chunks are skipped by the same step.
                p += 8 + size + (size & 1);
            }
            Assert.True(fmt && data, $"{path}: missing fmt or data chunk");
            return w;
        }
    }
}

public sealed class ScoreNotationTests
{
    /// <summary>
    /// Semitones count from the key note: 5, is 7 - 12 = -5, 3# is 4 + 1 = 5 and 6'' is 9 + 24 =
    /// 33. The number after a slash is the length in beats, one when absent, and each bar here adds
    /// up to four.
    /// </summary>
    public static TheoryData<string, int[]> GoodBars => new()
    {
        { "1 2 3 4", [0, 2, 4, 5] },
        { "1' 5, 3#/2", [12, -5, 5] },
        { "7b/1.5 r/0.5 6''/2", [10, int.MinValue, 33] },
    };

    [Theory, MemberData(nameof(GoodBars))]
    public void Melody_degrees_octave_marks_and_accidentals_give_the_right_semitones(string bar, int[] semitones)
    {
        var notes = Score.ParseMelodyBar(bar, 4, "test");
        // A rest has a null semitone; int.MinValue stands for it because the expected values are
        // plain ints.
        Assert.Equal(semitones, notes.Select(n => n.Semitone ?? int.MinValue).ToArray());
        Assert.Equal(4.0, notes.Sum(n => n.Length), 9);
    }

    [Theory]
    [InlineData("1 2 3", "last 3 beats")]
    [InlineData("1 2 3 4 5", "last 5 beats")]
    [InlineData("1 8 3 4", "degree 1..7")]
    [InlineData("1 2/x 3", "bad length")]
    [InlineData("1 2/0 3 4", "bad length")]
    [InlineData("1 2x 3 4", "unexpected 'x'")]
    public void Melody_bars_that_do_not_fill_the_bar_or_do_not_parse_are_rejected(string bar, string message)
    {
        // The third argument is the place name that the error must repeat, so an author can find
        // the faulty bar.
        var e = Assert.Throws<InvalidDataException>(() => Score.ParseMelodyBar(bar, 4, "Track_9.json, melody bar 2"));
        Assert.Contains("Track_9.json, melody bar 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The smallest score these tests need, valid as it stands; each mistake below is made by
    /// replacing one piece of it.
    /// </summary>
    const string Minimal = """
        { "title": "t", "tempo": 100, "beatsPerBar": 4, "key": "C", "leadOctave": 4, "lead": "bell", "seed": 1,
          "sections": { "A": { "chords": ["I", "IV V"], "melody": ["1/4", "3 4 5/2"] } }, "form": ["A", "A"] }
        """;

    [Theory]
    [InlineData("\"form\": [\"A\", \"A\"]", "\"form\": [\"A\", \"B\"]", "unknown section \"B\"")]
    [InlineData("\"IV V\"", "\"IV X\"", "not a chord")]
    [InlineData("\"lead\": \"bell\"", "\"lead\": \"tuba\"", "unknown lead")]
    [InlineData("\"melody\": [\"1/4\", \"3 4 5/2\"]", "\"melody\": [\"1/4\"]", "melody has 1 bars but chords have 2")]
    [InlineData("\"key\": \"C\"", "\"key\": \"H\"", "key \"H\"")]
    public void Score_mistakes_are_reported_with_what_is_wrong(string find, string replace, string message)
    {
        // Guards the test itself: if the text were not found, Replace would change nothing and the
        // score would stay valid.
        Assert.Contains(find, Minimal);
        var e = Assert.Throws<InvalidDataException>(() => Score.Parse(Minimal.Replace(find, replace), "Track_9.json"));
        Assert.Contains("Track_9.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_form_of_two_sections_of_two_bars_lasts_four_bars()
    {
        var s = Score.Parse(Minimal, "t");
        Assert.Equal(4, s.TotalBars);
        // Four bars of four beats at tempo 100, where a beat lasts 60 / 100 = 0.6 s, make 9.6 s.
        Assert.Equal(4 * 4 * 0.6, s.LengthSeconds, 9);
        // The second bar is written "IV V", two chords sharing one bar.
        Assert.Equal(2, s.Form[0].Bars[1].Chords.Count);
    }
}
