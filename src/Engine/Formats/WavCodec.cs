/*
 * Turns WAV bytes into 16-bit AudioClips and clips back into WAV bytes, all in memory. Read wraps
 * TryRead, adding the clip's name and the log line; TryRead walks the chunks until it meets the
 * sample data and hands that to Convert, which checks the format and converts each sample.
 * Failures come back as null with a reason in the error text. The format chunk has to precede the
 * data chunk, because the samples cannot be interpreted without it.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// RIFF WAVE files to and from <see cref="AudioClip"/>. Reads PCM 8, 16, 24 and 32-bit integers and 32-bit
/// floats, mono or stereo, converting to 16-bit; writes 16-bit PCM.
/// </summary>
public static class WavCodec
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>The clip in a WAV file's bytes, or null (one log line) when it is not a WAV we can play.</summary>
    public static AudioClip? Read(byte[]? data, string? name = null, Log? log = null)
    {
        log ??= Runtime.FallbackLog;
        var what = name ?? "sound";
        var clip = TryRead(data, out var error);
        if (clip == null) { log.Error($"Sound '{what}' could not be read: {error}"); return null; }
        // The caller's name is stored even when null; the "sound" substitute appears only in the
        // log line.
        clip.Name = name;
        return clip;
    }

    /// <summary>Reading without logging (safe on worker threads); <paramref name="error"/> says why it failed.</summary>
    internal static AudioClip? TryRead(byte[]? data, out string? error)
    {
        error = null;
        if (data == null || data.Length < 12) { error = "too short for a WAV file"; return null; }
        var s = data.AsSpan();
        if (!s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8)) { error = "not a RIFF WAVE file"; return null; }

        int pos = 12;
        bool haveFmt = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        // A chunk header takes 8 bytes, so a shorter remainder ends the walk.
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            // Read unsigned into a long, so a claimed size above int.MaxValue stays positive and
            // the sum for the next position cannot overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
            int body = pos + 8;
            // Streamed or cut-off files claim more than they hold; take what is there.
            long available = s.Length - body;
            int len = (int)Math.Min(size, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16) { error = "format chunk too short"; return null; }
                var f = s.Slice(body, len);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible form keeps its real encoding at offset 24, so 26 bytes must be
                // present before it is read.
                if (format == FormatExtensible)
                {
                    if (len < 26) { error = "extensible format chunk too short"; return null; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt) { error = "data before format chunk"; return null; }
                // The first data chunk decides the result; chunks after it are not looked at.
                return Convert(s.Slice(body, len), format, channels, rate, bits, blockAlign, out error);
            }
            // Chunks are padded to an even size.
            long next = body + size + (size & 1);
            // With body at 20 and size 5, the next chunk starts at 26. A position past the end
            // stops the walk, which also keeps the cast to int in range.
            if (next > s.Length) break;
            pos = (int)next;
        }
        error = haveFmt ? "no data chunk" : "no format chunk";
        return null;
    }

    static AudioClip? Convert(ReadOnlySpan<byte> pcm, ushort format, ushort channels, int rate, ushort bits, ushort blockAlign, out string? error)
    {
        error = null;
        if (channels is < 1 or > 2) { error = $"{channels} channels (mono or stereo only)"; return null; }
        if (rate <= 0 || rate > 384000) { error = $"sample rate {rate} out of range"; return null; }
        bool ok = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits == 32,
            _ => false,
        };
        if (!ok) { error = $"unsupported encoding (format {format}, {bits} bits)"; return null; }
        int bytesPerSample = bits / 8;
        // Passing this check means blockAlign is at least 1, so the division below cannot be by
        // zero.
        if (blockAlign != bytesPerSample * channels) { error = $"block size {blockAlign} does not match {channels} x {bits} bits"; return null; }

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames, or 4 samples.
        int frames = pcm.Length / blockAlign;
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var b = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // The 24 and 32-bit cases keep the top 16 bits and discard the rest without rounding.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (short)((b[0] - 128) << 8),
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(b),
                (FormatPcm, 24) => (short)(b[1] | (b[2] << 8)),
                (FormatPcm, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(b) >> 16),
                _ => FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(b)),
            };
        }
        return new AudioClip(samples, rate, channels);
    }

    /// <summary>
    /// Clamps to -1..1 before scaling, so louder input saturates instead of wrapping in the cast.
    /// Full scale maps to -32767 and 32767, and 0.5 becomes 16384. NaN passes through Clamp, so it
    /// is turned into silence first.
    /// </summary>
    static short FloatToShort(float f)
    {
        if (float.IsNaN(f)) return 0;
        float v = MathF.Round(Math.Clamp(f, -1f, 1f) * 32767f);
        return (short)v;
    }

    /// <summary>A 16-bit PCM WAV file of the clip.</summary>
    public static byte[] Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        // The header is 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk, 8 for the data
        // chunk's header.
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44. Two-byte
        // samples keep the data length even, so no padding byte is needed.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return b;
    }
}
