using System.Diagnostics;
using Engine;

namespace TestKit;

/// <summary>Odd things to plant in a data folder: what a hostile or unlucky player could leave there.</summary>
public static class HostileFiles
{
    /// <summary>A named pipe at <paramref name="path"/>: opening it to read waits for a writer that never comes.</summary>
    public static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"mkfifo '{path}' failed");
    }

    /// <summary>A small valid JPEG whose frame header claims <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static byte[] JpegClaiming(int width, int height)
    {
        var jpeg = ImageCodec.EncodeJpeg(new byte[16 * 16 * 4], 16, 16, 75);
        for (int i = 2; i + 9 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0)
            {
                jpeg[i + 5] = (byte)(height >> 8); jpeg[i + 6] = (byte)height;
                jpeg[i + 7] = (byte)(width >> 8); jpeg[i + 8] = (byte)width;
                return jpeg;
            }
        throw new InvalidOperationException("no frame header");
    }
}
