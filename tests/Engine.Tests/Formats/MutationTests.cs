/*
 * Takes one good file per format, built in memory, and feeds thousands of damaged copies to its
 * reader. Run draws the damage from Mutate with a fixed seed, so a failing case comes back on the
 * next run. The callback given to Run reads the bytes and may assert on the result, since a failed
 * assertion is reported like any other exception.
 */
namespace Engine.Tests.Formats;

/// <summary>Seeded damage (flipped bits, cuts, inserted and overwritten bytes) to good files: readers return null or a value, never throw.</summary>
public class MutationTests
{
    /// <summary>
    /// Works on a copy, so the good bytes stay intact for the next case. The order of the random
    /// draws fixes the damage: adding or moving one changes the cases that follow under the same
    /// seed.
    /// </summary>
    internal static byte[] Mutate(byte[] good, Random rnd)
    {
        var b = new List<byte>(good);
        int edits = rnd.Next(1, 6);
        // One to five edits are made, fewer if a cut at offset 0 empties the list, because Next(0)
        // would leave no valid index.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rnd.Next(b.Count);
            switch (rnd.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                case 2: b.Insert(at, (byte)rnd.Next(256)); break;
                case 3: b[at] = (byte)rnd.Next(256); break;
                // Removes 1 to 15 bytes, limited to what is left: a draw of 10 at three bytes
                // before the end removes 3.
                default: b.RemoveRange(at, Math.Min(rnd.Next(1, 16), b.Count - at)); break;
            }
        }
        return b.ToArray();
    }

    static void Run(byte[] good, int cases, int seed, Action<byte[]> read)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < cases; i++)
        {
            var bad = Mutate(good, rnd);
            // The hex dump holds the exact damaged input, so a failure can be replayed without
            // running the earlier cases.
            try { read(bad); }
            catch (Exception e) { Assert.Fail($"case {i}: {e.GetType().Name}: {e.Message}\n{Convert.ToHexString(bad)}"); }
        }
    }

    [Fact]
    public void Damaged_wav_files_never_throw()
    {
        var samples = new short[400];
        // The product passes the short range at i = 338, where 32786 wraps to -32750, so both
        // signs occur.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 97);
        var good = WavCodec.Write(new AudioClip(samples, 8000, 2));
        var log = new Log { EchoToConsole = false };
        Run(good, 3000, 11, b =>
        {
            var clip = WavCodec.Read(b, "fuzz", log);
            // Null is an accepted answer, but a returned clip must hold whole frames.
            if (clip != null) Assert.True(clip.Samples.Length % clip.Channels == 0);
        });
    }

    // The decoder once spun forever on a cut-off JPEG header: a hang must fail the test, not stall the run.
    [Fact(Timeout = 120_000)]
    public Task Damaged_images_never_throw_or_hang() => Task.Run(() =>
    {
        // Task.Run hands back the task at once, which lets the timeout fire while a decoder is
        // still looping on another thread.
        var rgba = new byte[24 * 24 * 4];
        new Random(3).NextBytes(rgba);
        var log = new Log { EchoToConsole = false };
        foreach (var good in new[] { ImageCodec.EncodePng(rgba, 24, 24), ImageCodec.EncodeJpeg(rgba, 24, 24, 80) })
            Run(good, 800, 12, b =>
            {
                var t = ImageCodec.Decode(b, "fuzz", log);
                if (t != null) Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
            });
    });

    public sealed class Doc { public string _name; public int _n; public float[] _f; public List<Doc> _kids; public Color _c; }

    [Fact]
    public void Damaged_json_never_throws_through_TryParse_and_answers_a_document_or_a_reason()
    {
        // The colour appears in both forms, hex and array, and ü takes two bytes, so damage can
        // break the UTF-8 itself.
        var good = System.Text.Encoding.UTF8.GetBytes("{\"_name\":\"a ü\",\"_n\":3,\"_f\":[1.5,2],\"_kids\":[{\"_n\":1,\"_c\":\"#FF0000\"}],\"_c\":[1,0,0,1]}");
        // The undamaged text must parse first, or the refusals below would say nothing about the
        // damage.
        Assert.True(Json.TryParse<Doc>(Json.DecodeUtf8(good), out var whole, out _));
        Assert.Equal(("a ü", 3, 1), (whole._name, whole._n, whole._kids[0]._n));
        Assert.Equal(new[] { 1.5f, 2f }, whole._f);
        int parsed = 0, refused = 0;
        Run(good, 3000, 13, b =>
        {
            string text;
            // Bytes that are not valid UTF-8 end this case only and count as neither parsed nor
            // refused.
            try { text = Json.DecodeUtf8(b); } catch (System.Text.DecoderFallbackException) { return; }
            if (Json.TryParse<Doc>(text, out var doc, out var error))
            {
                // Damage JSON still accepts (a changed digit, a cut inside a string) gives a whole document.
                parsed++;
                Assert.Null(error);
                Assert.NotNull(doc);
            }
            else
            {
                refused++;
                Assert.Null(doc);
                Assert.False(string.IsNullOrWhiteSpace(error), "a refused document must say why");
            }
        });
        // The seeded damage reaches both answers, so both branches above were checked.
        Assert.True(parsed > 0 && refused > 0, $"parsed {parsed}, refused {refused}");
    }
}
