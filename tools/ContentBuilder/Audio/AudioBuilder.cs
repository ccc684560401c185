using ContentBuilder.Audio;
using ContentBuilder.Text;

namespace ContentBuilder;

/// <summary>
/// Synthesizes every sound effect ("Sounds/&lt;NAME&gt;.wav", 44.1 kHz) and every music track
/// ("Music/Track_&lt;n&gt;.wav", 22.05 kHz, from the scores in content-src/sound/music, in file-name order).
/// All output is mono 16-bit PCM, peak-normalized, and byte-identical from run to run.
/// </summary>
public static class AudioBuilder
{
    /// <summary>Peak level of every effect, a little under full scale so resampling never clips.</summary>
    public const double EffectPeakDb = -1.0;

    /// <summary>
    /// Dense sounds (the trimmer buzz, the pure swelling tone) would sound far louder than the clicks and chimes at
    /// the same peak, so they are held down to this RMS level instead.
    /// </summary>
    public const double EffectMaxRmsDb = -14.0;

    public static void Build(string outDir)
    {
        string musicDir = Path.Combine(SourceRoot.Find(), "sound", "music");
        var scores = Directory.Exists(musicDir)
            ? Directory.GetFiles(musicDir, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal).ToArray()
            : [];
        if (scores.Length == 0) throw new InvalidDataException($"no music scores in {musicDir}");

        // Parse first so a content mistake fails before any file is written.
        var parsed = scores.Select(p => Score.Parse(File.ReadAllText(p), Path.GetFileName(p))).ToArray();

        var jobs = new List<Action>();
        foreach (var fx in SoundEffects.All)
            jobs.Add(() =>
            {
                var x = fx.Render();
                if (!fx.Loop) x = Dsp.TrimTail(x, -54, Dsp.Samples(0.02, SfxKit.Rate));
                Dsp.Normalize(x, EffectPeakDb);
                Dsp.LimitRms(x, EffectMaxRmsDb);
                WavFile.Write(Path.Combine(outDir, "Sounds", fx.Name + ".wav"), x, SfxKit.Rate);
            });
        for (int i = 0; i < parsed.Length; i++)
        {
            int n = i;
            jobs.Add(() => WavFile.Write(Path.Combine(outDir, "Music", $"Track_{n}.wav"), MusicRenderer.Render(parsed[n]), MusicRenderer.Rate));
        }
        // Music first: the tracks are the long jobs.
        jobs.Reverse();
        Parallel.ForEach(jobs, j => j());
    }
}
