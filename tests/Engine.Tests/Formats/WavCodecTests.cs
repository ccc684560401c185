/*
 * Checks WavCodec against WAV bytes assembled by hand and against its own output. Riff joins
 * chunks into a file, while Fmt and Floats build chunk bodies, so a row can state exactly which
 * header field or sample is unusual. Good rows must convert to the listed 16-bit samples; bad rows
 * must give null and a single log line naming the file and the cause.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Formats;

public class WavCodecTests
{
    /// <summary>A WAV file built by hand: the chunks given, in order.</summary>
    static byte[] Riff(params (string id, byte[] body)[] chunks)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The zero holds the place of the file size, which is known only after the chunks are
        // written. The u8 literals go out as raw bytes, whereas a string would get a length
        // prefix.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(id));
            // The size field leaves out the pad byte: a 5-byte body is stored as size 5 followed
            // by 6 bytes.
            w.Write(body.Length);
            w.Write(body);
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        var b = ms.ToArray();
        // The size counts what follows the first 8 bytes, so a 50-byte file stores 42.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    /// <summary>
    /// Builds the 16-byte format body. Passing blockAlign replaces the computed frame size, either
    /// to make it wrong on purpose or where whole-byte division falls short: 12 bits in one channel
    /// would give 1.
    /// </summary>
    static byte[] Fmt(ushort format, ushort channels, int rate, ushort bits, ushort? blockAlign = null)
    {
        var b = new byte[16];
        ushort align = blockAlign ?? (ushort)(channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b, format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), bits);
        return b;
    }

    static byte[] Floats(params float[] v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Sixteen_bit_round_trip_is_exact(int channels, int rate)
    {
        var rnd = new Random(channels);
        // A tenth of a second: 2205 samples for mono at 22050, and 8820 for stereo at 44100.
        var samples = new short[rate / 10 * channels];
        // The upper bound of Next is exclusive, hence the + 1 to reach 32767.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)rnd.Next(short.MinValue, short.MaxValue + 1);
        samples[0] = short.MinValue; samples[1] = short.MaxValue;

        var back = WavCodec.Read(WavCodec.Write(new AudioClip(samples, rate, channels)), "tone");

        Assert.Equal(samples, back.Samples);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(0.1f, back.LengthSeconds, 4);
        Assert.Equal("tone", back.Name);
    }

    /// <summary>
    /// Expected values follow from each encoding. 8-bit is centred on 128 and scaled by 256, so 255
    /// gives 127 * 256 = 32512. 24-bit and 32-bit integers keep their top 16 bits. Floats scale by
    /// 32767 and round, so 0.5 gives 16384; 2 is clamped and NaN becomes silence.
    /// </summary>
    public static TheoryData<string, byte[], short[]> Conversions => new()
    {
        { "8-bit unsigned", Riff(("fmt ", Fmt(1, 1, 8000, 8)), ("data", new byte[] { 0, 128, 255 })), new short[] { -32768, 0, 32512 } },
        { "24-bit", Riff(("fmt ", Fmt(1, 1, 8000, 24)), ("data", new byte[] { 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x80, 0x00, 0x01, 0x00, 0xFF, 0xFF, 0xFF })), new short[] { 32767, -32768, 1, -1 } },
        { "32-bit float", Riff(("fmt ", Fmt(3, 1, 8000, 32)), ("data", Floats(1f, -1f, 0.5f, 2f, float.NaN))), new short[] { 32767, -32767, 16384, 32767, 0 } },
        { "32-bit int", Riff(("fmt ", Fmt(1, 1, 8000, 32)), ("data", new byte[] { 0, 0, 0xFF, 0x7F, 0, 0, 0, 0x80 })), new short[] { 32767, -32768 } },
        // Odd-sized chunks before the audio are padded to even length and skipped.
        { "extra chunks", Riff(("LIST", new byte[] { 1, 2, 3 }), ("fmt ", Fmt(1, 2, 8000, 16)), ("fact", new byte[4]), ("data", new byte[] { 1, 0, 2, 0 })), new short[] { 1, 2 } },
        // A cut-off file claims more audio than it holds: keep the whole frames that are there.
        { "truncated data", Truncated(), new short[] { 5, 6 } },
    };

    static byte[] Truncated()
    {
        var b = Riff(("fmt ", Fmt(1, 1, 8000, 16)), ("data", new byte[] { 5, 0, 6, 0, 7 }));
        // Drop the pad byte, leaving an odd half sample; claim 1000 bytes.
        b = b[..^1];
        // The last 9 bytes are the 4-byte size field and the 5 bytes of audio, so this offset is
        // the size of the data chunk. Two whole samples remain, and the lone 7 is dropped.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(b.Length - 9), 1000);
        return b;
    }

    [Theory, MemberData(nameof(Conversions))]
    public void Other_encodings_convert_to_16_bit(string what, byte[] wav, short[] expected)
    {
        var clip = WavCodec.Read(wav, what, new Log { EchoToConsole = false });
        Assert.NotNull(clip);
        Assert.Equal(expected, clip.Samples);
    }

    /// <summary>
    /// Each row has one defect and a fragment of the log text expected for it. The rest is kept
    /// valid, such as 6 data bytes for one full three-channel frame, so that another check does not
    /// answer first.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "null", null, "too short" },
        { "not riff", "OggS0000WAVEfmt "u8.ToArray(), "not a RIFF WAVE" },
        { "three channels", Riff(("fmt ", Fmt(1, 3, 8000, 16)), ("data", new byte[6])), "channels" },
        { "12-bit", Riff(("fmt ", Fmt(1, 1, 8000, 12, 2)), ("data", new byte[4])), "unsupported" },
        { "adpcm", Riff(("fmt ", Fmt(2, 1, 8000, 4, 1)), ("data", new byte[4])), "unsupported" },
        { "block size lies", Riff(("fmt ", Fmt(1, 2, 8000, 16, 2)), ("data", new byte[4])), "block size" },
        { "no data chunk", Riff(("fmt ", Fmt(1, 1, 8000, 16))), "no data chunk" },
        { "data before fmt", Riff(("data", new byte[4]), ("fmt ", Fmt(1, 1, 8000, 16))), "before format" },
        { "zero rate", Riff(("fmt ", Fmt(1, 1, 0, 16)), ("data", new byte[4])), "sample rate" },
        { "short fmt", Riff(("fmt ", new byte[8]), ("data", new byte[4])), "format chunk too short" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void Unplayable_file_gives_null_and_one_log_line_saying_why(string what, byte[] wav, string why)
    {
        var log = new Log { EchoToConsole = false };
        Assert.Null(WavCodec.Read(wav, what, log));
        // Single fails on no line as well as on several, and returns the one line for the checks
        // below.
        var line = Assert.Single(log.Lines);
        Assert.Contains(what, line);
        Assert.Contains(why, line);
    }
}
