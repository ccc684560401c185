using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// PNG and JPEG to and from RGBA pixels (straight alpha, top row first), the layout <see cref="Texture"/> keeps.
/// Decoding never throws: a bad file gives null and one log line.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest side accepted when decoding; a damaged header must not make us allocate gigabytes.</summary>
    public const int MaxSide = 16384;
    /// <summary>Largest pixel count accepted when decoding (a 8192 × 8192 image).</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Decodes a PNG or JPEG into a readable texture; null (logged) when it cannot.</summary>
    public static Texture? Decode(byte[]? data, string? name = null, Log? log = null)
    {
        var rgba = DecodeRgba(data, out int w, out int h, name, log);
        return rgba == null ? null : new Texture(w, h, rgba) { Name = name };
    }

    /// <summary>
    /// Decodes only an image of at most <paramref name="maxWidth"/> × <paramref name="maxHeight"/> pixels: the size is
    /// read from the header first, so a bigger one costs no memory. Null (with <paramref name="error"/>) otherwise.
    /// </summary>
    public static Texture? DecodeBounded(byte[]? data, int maxWidth, int maxHeight, out string? error, string? name = null)
    {
        var rgba = TryDecodeRgba(data, out int w, out int h, out error, maxWidth, maxHeight);
        return rgba == null ? null : new Texture(w, h, rgba) { Name = name };
    }

    /// <summary>
    /// A copy shrunk to fit inside <paramref name="maxWidth"/> × <paramref name="maxHeight"/> with its proportions
    /// kept (each pixel the average of the source pixels it covers); the texture itself when it already fits.
    /// </summary>
    public static Texture FitWithin(Texture source, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Pixels == null || (source.Width <= maxWidth && source.Height <= maxHeight)) return source;
        double scale = Math.Min((double)maxWidth / source.Width, (double)maxHeight / source.Height);
        int w = Math.Max(1, (int)Math.Round(source.Width * scale)), h = Math.Max(1, (int)Math.Round(source.Height * scale));
        var src = source.Pixels;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * source.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * source.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * source.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * source.Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * source.Width;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (row + sx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                    }
                }
                int n = (y1 - y0) * (x1 - x0), o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return new Texture(w, h, dst) { Name = source.Name };
    }

    /// <summary>RGBA bytes of an encoded image, or null (logged) when it cannot be decoded.</summary>
    public static byte[]? DecodeRgba(byte[]? data, out int width, out int height, string? name = null, Log? log = null)
    {
        var rgba = TryDecodeRgba(data, out width, out height, out var error);
        if (rgba == null) (log ?? Runtime.FallbackLog).Error($"Image '{name ?? "image"}' could not be decoded: {error}");
        return rgba;
    }

    /// <summary>Decoding without logging (safe on worker threads); <paramref name="error"/> says why it failed.</summary>
    internal static byte[]? TryDecodeRgba(byte[]? data, out int width, out int height, out string? error,
                                         int maxWidth = MaxSide, int maxHeight = MaxSide)
    {
        width = height = 0;
        error = null;
        if (data == null || data.Length == 0) { error = "no data"; return null; }
        bool png = data.AsSpan().StartsWith(PngSignature);
        bool jpeg = !png && data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8;
        if (!png && !jpeg) { error = "not a PNG or JPEG"; return null; }
        // NOTE: the decoder never returns on a JPEG whose header segments run past the end of the data;
        // check them first. Re-run the damaged-image mutation test after changing this.
        if (jpeg && !JpegHeadersInBounds(data)) { error = "truncated JPEG header"; return null; }
        try
        {
            using (var ms = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(ms);
                if (info == null) { error = "not a PNG or JPEG"; return null; }
                var i = info.Value;
                if (!SizeInRange(i.Width, i.Height, out error, maxWidth, maxHeight)) return null;
            }
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img?.Data == null || img.Width <= 0 || img.Height <= 0 || img.Data.Length != img.Width * img.Height * 4)
            {
                error = "truncated data";
                return null;
            }
            width = img.Width; height = img.Height;
            return img.Data;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            return null;
        }
    }

    static bool SizeInRange(int w, int h, [NotNullWhen(false)] out string? error, int maxWidth = MaxSide, int maxHeight = MaxSide)
    {
        bool ok = w > 0 && h > 0 && w <= Math.Min(MaxSide, maxWidth) && h <= Math.Min(MaxSide, maxHeight) && (long)w * h <= MaxPixels;
        error = ok ? null : $"size {w} x {h} is out of range";
        return ok;
    }

    /// <summary>The size from an image file's header, without decoding it (safe on worker threads).</summary>
    internal static bool TryReadSize(string file, out int width, out int height, [NotNullWhen(false)] out string? error)
    {
        width = height = 0;
        error = null;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            var head = new byte[Math.Min(fs.Length, 64 * 1024)];
            int n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (n == 0) { error = "no data"; return false; }
            if (n < head.Length) Array.Resize(ref head, n);
            bool png = head.AsSpan().StartsWith(PngSignature);
            bool jpeg = !png && n >= 2 && head[0] == 0xFF && head[1] == 0xD8;
            if (!png && !jpeg) { error = "not a PNG or JPEG"; return false; }
            if (jpeg && n == fs.Length && !JpegHeadersInBounds(head)) { error = "truncated JPEG header"; return false; }
            using var ms = new MemoryStream(head, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info == null) { error = "not a PNG or JPEG"; return false; }
            var i = info.Value;
            if (!SizeInRange(i.Width, i.Height, out error)) return false;
            width = i.Width; height = i.Height;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            return false;
        }
    }

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Every marker segment from the start up to the scan data lies inside the data.</summary>
    static bool JpegHeadersInBounds(byte[] d)
    {
        int pos = 2;
        while (pos < d.Length)
        {
            if (d[pos] != 0xFF) return false;
            while (pos < d.Length && d[pos] == 0xFF) pos++;   // fill bytes
            if (pos >= d.Length) return false;
            byte marker = d[pos++];
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD8) continue; // no length field
            if (marker == 0xD9) return false;                               // ends before any image
            if (pos + 2 > d.Length) return false;
            int len = (d[pos] << 8) | d[pos + 1];
            if (len < 2 || pos + len > d.Length) return false;
            if (marker == 0xDA) return pos + len < d.Length;                // scan header, then entropy data
            pos += len;
        }
        return false;
    }

    /// <summary>Lossless PNG of RGBA pixels (straight alpha, top row first).</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        Check(rgba, width, height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Pixels == null) throw new ArgumentException("texture has no CPU pixels (render texture or dropped after upload)", nameof(texture));
        return EncodePng(texture.Pixels, texture.Width, texture.Height);
    }

    /// <summary>
    /// JPEG of RGBA pixels at <paramref name="quality"/> 1..100. JPEG has no alpha: the alpha bytes are ignored,
    /// so compose over an opaque background first.
    /// </summary>
    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality)
    {
        using var ms = new MemoryStream();
        EncodeJpeg(rgba, width, height, quality, ms);
        return ms.ToArray();
    }

    /// <summary>Like <see cref="EncodeJpeg(byte[], int, int, int)"/>, written to <paramref name="output"/> (a reused buffer).</summary>
    public static void EncodeJpeg(byte[] rgba, int width, int height, int quality, Stream output)
    {
        Check(rgba, width, height);
        ArgumentNullException.ThrowIfNull(output);
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), quality, "JPEG quality is 1..100");
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, quality);
    }

    public static byte[] EncodeJpeg(Texture texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Pixels == null) throw new ArgumentException("texture has no CPU pixels (render texture or dropped after upload)", nameof(texture));
        return EncodeJpeg(texture.Pixels, texture.Width, texture.Height, quality);
    }

    static void Check(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not make {width} x {height} RGBA pixels", nameof(rgba));
    }
}
