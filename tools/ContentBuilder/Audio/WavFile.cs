/*
 * Builds a complete WAV image in memory, a fixed 44-byte header followed by the samples, and can
 * save it to disk; an empty input gives just the header.
 */
using System.Buffers.Binary;

namespace ContentBuilder.Audio;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes of tag and size before it: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);          // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);         // bits
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale 1.0 maps to 32767. Louder samples are clamped rather than wrapped: 1.2
            // gives 39320, stored as 32767.
            double v = Math.Round(samples[i] * 32767.0);
            short q = (short)Math.Clamp(v, -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], q);
        }
        return b;
    }

    public static void Write(string path, float[] samples, int sampleRate)
    {
        // GetFullPath gives even a bare file name a parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(samples, sampleRate));
    }
}
