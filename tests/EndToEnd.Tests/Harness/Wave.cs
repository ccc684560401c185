/*
 * Loads the whole file, walks its RIFF chunks to pick up the sample layout from "fmt ", and hands
 * the first "data" chunk to Peak, which scales each sample and keeps the largest. The layout has
 * to come before the data, because the walk ends at the data chunk. Input that is not a wave, has
 * no data or has an unsupported layout ends in InvalidDataException.
 */
namespace EndToEnd.Tests.Harness;

/// <summary>Reads the peak level of a wave capture (PCM 8/16/24/32 or float 32), tolerating an unfinished header.</summary>
public static class Wave
{
    /// <summary>Peak absolute sample, 0..1, and the seconds of audio in the file.</summary>
    public static (double peak, double seconds) Measure(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || System.Text.Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException($"{path} is not a wave file ({b.Length} bytes)");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            // Held as a long so that 0xFFFFFFFF stays positive and body + size cannot overflow in
            // the check below.
            long size = BitConverter.ToUInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                // Extensible: the sub-format's first two bytes are the real format tag.
                if (format == 0xFFFE && size >= 40) format = BitConverter.ToUInt16(b, body + 24);
            }
            else if (id == "data")
            {
                // A capture cut short leaves the size unwritten: take the rest of the file.
                if (size == 0 || size == 0xFFFFFFFF || body + size > b.Length) size = b.Length - body;
                return Peak(b, body, (int)size, format, bits, channels, rate);
            }
            // Chunks are padded to an even length that the size leaves out: a 5-byte chunk moves
            // the walk on by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    static (double, double) Peak(byte[] b, int at, int size, int format, int bits, int channels, int rate)
    {
        int step = bits / 8;
        // All three are still zero when no "fmt " chunk came first. A zero step would also keep
        // the loop below from advancing, and a zero channel count or rate would spoil the division
        // at the end.
        if (step == 0 || channels == 0 || rate == 0) throw new InvalidDataException($"unsupported wave format {format}/{bits} bits");
        double peak = 0;
        // A partial sample at the end, as a cut-off capture can leave, is not read.
        for (int i = at; i + step <= at + size; i += step)
        {
            // Integers are divided by their full negative range, so the lowest value gives -1.
            // 8-bit samples are unsigned around 128; for 24 bits the sbyte cast carries the sign,
            // so bytes 00 00 80 give -8388608, which is -1.0.
            double v = (format, bits) switch
            {
                (3, 32) => BitConverter.ToSingle(b, i),
                (1, 8) => (b[i] - 128) / 128.0,
                (1, 16) => BitConverter.ToInt16(b, i) / 32768.0,
                (1, 24) => ((b[i] | (b[i + 1] << 8) | ((sbyte)b[i + 2] << 16))) / 8388608.0,
                (1, 32) => BitConverter.ToInt32(b, i) / 2147483648.0,
                _ => throw new InvalidDataException($"unsupported wave format {format}/{bits} bits"),
            };
            peak = Math.Max(peak, Math.Abs(v));
        }
        // Bytes over bytes per second: 192000 bytes of 16-bit stereo at 48000 Hz are 1 second.
        return (peak, size / (double)(step * channels * rate));
    }
}
