/*
 * Checks which bytes a texture would send to the GPU once it has been staged. Each test wraps one
 * texture in a draw list, hands it to GpuResources.StageUploads, then inspects the texture's
 * BackendHandle, directly or through BytesToUpload. Staging must come first, because the handle
 * carries its result to the upload.
 */
using Engine;
using Engine.MonoGame;

namespace EndToEnd.Tests.Graphics;

/// <summary>The first frame's pictures premultiplied on a worker before the GL device exists, and what the upload then takes.</summary>
public sealed class UploadStagingTests
{
    // A half-transparent orange, straight and premultiplied.
    static readonly byte[] Straight = { 200, 100, 50, 128 }, Premultiplied = { 100, 50, 25, 128 };

    static DrawList Drawing(Texture t)
    {
        var list = new DrawList();
        ref var c = ref list.Add();
        c.Op = DrawOp.Quad;
        c.Texture = t;
        return list;
    }

    static byte[] Upload(Texture t, out byte[] scratch)
    {
        // Starts empty, so a caller can tell from its length whether BytesToUpload had to use it.
        scratch = Array.Empty<byte>();
        return GpuResources.BytesToUpload(t, t.BackendHandle, ref scratch);
    }

    [Fact]
    public void A_staged_picture_uploads_its_premultiplied_copy_and_keeps_straight_pixels_for_readers()
    {
        var decoded = 0;
        // A loaded picture not decoded yet: staging decodes it too.
        var t = new Texture(1, 1, () => { decoded++; return (byte[])Straight.Clone(); });
        GpuResources.StageUploads(Drawing(t));
        Assert.Equal(1, decoded);
        Assert.Equal(Premultiplied, Upload(t, out var scratch));
        // Nothing left to premultiply on the main thread.
        Assert.Empty(scratch);
        // Premultiplying in place would leave 100, 50, 25 here instead of 200, 100, 50.
        Assert.Equal(Straight, t.Pixels);
    }

    [Fact]
    public void A_picture_changed_after_staging_uploads_its_new_pixels_not_the_staged_ones()
    {
        var t = new Texture(1, 1, (byte[])Straight.Clone());
        GpuResources.StageUploads(Drawing(t));
        t.SetPixels(new byte[] { 255, 255, 255, 64 });
        // White at alpha 64 gives 255 * 64 / 255 = 64 per colour channel; a stale staged copy
        // would give 100, 50, 25, 128.
        Assert.Equal(new byte[] { 64, 64, 64, 64 }, Upload(t, out _));
    }

    public static TheoryData<string> Unstaged => new() { "render texture", "already on the GPU", "undecodable file" };

    [Theory, MemberData(nameof(Unstaged))]
    public void Only_pictures_with_pixels_and_no_gpu_copy_are_staged(string kind)
    {
        var gpuCopy = new object();
        Texture t = kind switch
        {
            "render texture" => new RenderTexture(4, 4),
            "already on the GPU" => new Texture(1, 1, (byte[])Straight.Clone()) { BackendHandle = gpuCopy },
            _ => new Texture(1, 1, () => null),
        };
        var before = t.BackendHandle;
        GpuResources.StageUploads(Drawing(t));
        // Compares references, so a staged copy stored in the handle fails, as does replacing
        // gpuCopy.
        Assert.Same(before, t.BackendHandle);
    }
}
