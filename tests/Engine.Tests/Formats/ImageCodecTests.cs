/*
 * Encodes raw pixels with ImageCodec, decodes them again and compares the two. Buffers hold four
 * bytes a pixel in the order red, green, blue, alpha, with the top row first and no padding
 * between rows. PNG must give back the same bytes, while JPEG need only come close. Data that
 * cannot be decoded yields null and a log line, whereas wrong arguments to an encoder throw.
 */
namespace Engine.Tests.Formats;

public class ImageCodecTests
{
    static byte[] RandomRgba(int w, int h, int seed)
    {
        var b = new byte[w * h * 4];
        // The seed makes a failure repeatable. The loop after it clears the alpha of every fourth
        // pixel (bytes 3, 19, 35), so even a 1 x 1 image has a transparent one.
        new Random(seed).NextBytes(b);
        // Fully transparent pixels still carry colour: straight alpha must keep it.
        for (int i = 3; i < b.Length; i += 16) b[i] = 0;
        return b;
    }

    /// <summary>Smooth shapes and a little noise, like a photo of the doll.</summary>
    static byte[] PhotoLike(int w, int h)
    {
        var b = new byte[w * h * 4];
        var rnd = new Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // In an image 720 wide, pixel (2, 1) starts at byte (720 + 2) * 4 = 2888.
                int i = (y * w + x) * 4;
                double d = Math.Sqrt((x - w / 2.0) * (x - w / 2.0) + (y - h / 3.0) * (y - h / 3.0));
                // Clamped before the cast, which would not saturate: in the bottom corners of a
                // 720 x 980 image d is about 745, so the red value is near 200 - 248 = -48.
                // Next(-6, 7) excludes its upper end, so the noise runs from -6 to 6.
                b[i] = (byte)Math.Clamp(200 - d / 3 + rnd.Next(-6, 7), 0, 255);
                b[i + 1] = (byte)Math.Clamp(120 + 60 * Math.Sin(x / 40.0) + rnd.Next(-6, 7), 0, 255);
                b[i + 2] = (byte)Math.Clamp(y * 255.0 / h + rnd.Next(-6, 7), 0, 255);
                b[i + 3] = 255;
            }
        return b;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(64, 17)]
    public void Png_round_trip_is_exact_including_colour_under_zero_alpha(int w, int h)
    {
        var rgba = RandomRgba(w, h, w * 31 + h);
        var png = ImageCodec.EncodePng(rgba, w, h);
        var tex = ImageCodec.Decode(png, "t");
        Assert.Equal(w, tex.Width);
        Assert.Equal(h, tex.Height);
        Assert.Equal(rgba, tex.Pixels);
    }

    [Fact]
    public void Png_rows_come_back_top_first()
    {
        // One column and two rows: the second row starts at byte 4, so index 6 is its blue and 7
        // its alpha.
        var rgba = new byte[1 * 2 * 4];
        rgba[0] = 255; rgba[3] = 255;          // top: red
        rgba[6] = 255; rgba[7] = 255;          // bottom: blue
        var tex = ImageCodec.Decode(ImageCodec.EncodePng(rgba, 1, 2));
        Assert.Equal(Color.Red, tex.GetPixel(0, 0));
        Assert.Equal(Color.Blue, tex.GetPixel(0, 1));
    }

    [Fact]
    public void Photo_jpeg_at_quality_75_keeps_its_size_and_is_smaller_than_at_95()
    {
        const int w = 720, h = 980;
        var rgba = PhotoLike(w, h);
        var q75 = ImageCodec.EncodeJpeg(rgba, w, h, 75);
        var q95 = ImageCodec.EncodeJpeg(rgba, w, h, 95);
        Assert.True(q75.Length < q95.Length, $"q75 {q75.Length} bytes, q95 {q95.Length} bytes");
        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal((byte)0xFF, q75[0]);
        Assert.Equal((byte)0xD8, q75[1]);

        var back = ImageCodec.Decode(q75, "photo");
        Assert.Equal(w, back.Width);
        Assert.Equal(h, back.Height);
        // Lossy, but the same picture: channels in order, no row flip.
        long err = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            for (int c = 0; c < 3; c++) err += Math.Abs(rgba[i + c] - back.Pixels[i + c]);
        // The mean over 720 * 980 * 3 = 2,116,800 colour values. Swapped channels or flipped rows
        // would shift whole areas and push it far above 6, which compression loss alone does not.
        Assert.True(err / (double)(w * h * 3) < 6.0, $"mean error {err / (double)(w * h * 3):F2}");
        // JPEG stores no alpha, so the decoder has to fill in opaque.
        Assert.Equal(255, back.Pixels[3]);
    }

    static byte[] PngWithClaimedSize(uint w, uint h)
    {
        // Starts from a real 1 x 1 PNG and overwrites only its size. At 100,000 x 100,000 the few
        // bytes claim 40 GB of pixels, which must be refused and not allocated.
        var png = ImageCodec.EncodePng(new byte[4], 1, 1);
        // IHDR width and height sit at bytes 16..23, big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    public static TheoryData<string, byte[]> BadImages => new()
    {
        { "empty", Array.Empty<byte>() },
        { "random", Enumerable.Range(0, 500).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "truncated png", ImageCodec.EncodePng(RandomRgba(32, 32, 1), 32, 32)[..60] },
        { "truncated jpeg", ImageCodec.EncodeJpeg(RandomRgba(32, 32, 2), 32, 32, 80)[..100] },
        { "absurd size", PngWithClaimedSize(100_000, 100_000) },
        { "jpeg cut inside a header segment", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x3F, 0x4A, 0x46, 0x49 } },
        { "jpeg without scan", new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 } },
        { "gif", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray() },
        { "null", null },
    };

    [Theory(Timeout = 10_000), MemberData(nameof(BadImages))]
    public async Task Undecodable_image_gives_null_and_one_log_line(string what, byte[] data)
    {
        var log = new Log { EchoToConsole = false };
        // Run on another thread because xUnit's Timeout needs a test that awaits: a decoder that
        // hung on bad data would otherwise block the test itself.
        var tex = await Task.Run(() => ImageCodec.Decode(data, what, log));
        Assert.Null(tex);
        // Assert.Single returns the one line it found, so this checks both the count and the text.
        Assert.Contains($"Image '{what}' could not be decoded", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    public void Jpeg_quality_outside_1_to_100_is_a_caller_error(int quality)
    {
        // Four bytes are right for 1 x 1, so the quality is the only argument that can be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodeJpeg(new byte[4], 1, 1, quality));
    }

    [Fact]
    public void Pixel_buffer_of_the_wrong_size_is_refused()
    {
        // 2 x 2 pixels need 16 bytes, so the buffer is one byte short.
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodePng(new byte[15], 2, 2));
    }
}
