using System.Diagnostics;

namespace Engine.MonoGame;

/// <summary>
/// The GPU side of engine textures. CPU textures are uploaded on first use (premultiplied) and again when their
/// <see cref="Texture.Version"/> changes; render textures get a render target that follows their
/// <see cref="RenderTexture.Generation"/> and is freed when they are released or collected.
/// </summary>
internal sealed class GpuResources : IDisposable, IGpuMemory
{
    sealed class Uploaded
    {
        public required Texture2D Gpu;
        public int Version;
    }

    /// <summary>Premultiplied pixels made ahead on a worker, waiting for the texture's first upload.</summary>
    sealed class Staged
    {
        public required byte[] Pixels;
        public int Version;
    }

    sealed class Target
    {
        public required RenderTarget2D Gpu;
        public int Generation;
        public required WeakReference<RenderTexture> Owner;
    }

    readonly GraphicsDevice _device;
    readonly Log _log;
    readonly List<Target> _targets = new();
    byte[] _scratch = Array.Empty<byte>();
    bool _warnedReleased;

    public GpuResources(GraphicsDevice device, Log log) { _device = device; _log = log; }

    readonly HashSet<Uploaded> _uploaded = new();

    /// <summary>Uploads since the last <see cref="TakeFrameCounts"/>: pictures, pixels, stopwatch ticks; targets made.</summary>
    int _uploads, _targetsMade;
    long _uploadPixels, _uploadTicks;

    /// <summary>What this frame sent to the GPU so far; the counts start again from zero.</summary>
    public void TakeFrameCounts(ref FrameStats stats)
    {
        stats.Uploads = _uploads; stats.UploadPixels = _uploadPixels;
        stats.UploadMs = _uploadTicks * 1000.0 / Stopwatch.Frequency;
        stats.TargetsMade = _targetsMade;
        _uploads = 0; _uploadPixels = 0; _uploadTicks = 0; _targetsMade = 0;
    }

    /// <summary>Render targets alive now (for tests and the benchmark's report).</summary>
    public int TargetCount => _targets.Count;

    public int TextureCount => _uploaded.Count;

    public long TextureBytes
    {
        get
        {
            long n = 0;
            foreach (var u in _uploaded) n += (long)u.Gpu.Width * u.Gpu.Height * 4;
            foreach (var t in _targets) n += (long)t.Gpu.Width * t.Gpu.Height * 4;
            return n;
        }
    }

    /// <summary>The GPU texture to sample for <paramref name="t"/>; null when it cannot be drawn.</summary>
    public Texture2D? Resolve(Texture t)
    {
        if (t is RenderTexture rt)
        {
            if (rt.BackendHandle is Target h && h.Generation == rt.Generation && rt.IsCreated && !h.Gpu.IsDisposed) return h.Gpu;
            if (!rt.IsCreated && !_warnedReleased)
            {
                _warnedReleased = true;
                _log.Warning($"render texture '{rt.Name}' drawn after it was released; skipped");
            }
            // Not prepared before the frame: drawing it now would need a target switch mid-pass.
            return null;
        }
        var up = t.BackendHandle as Uploaded;
        if (up != null && up.Version == t.Version && !up.Gpu.IsDisposed) return up.Gpu;
        if (t.Pixels == null)
        {
            if (up != null && !up.Gpu.IsDisposed) return up.Gpu;
            // A loaded texture's first draw, or a draw after its release.
            t.OnGpu = false;
            if (!t.EnsurePixels()) return null;
        }
        return Upload(t, up);
    }

    /// <summary>
    /// Decodes and premultiplies, ahead of their first upload, the pictures of <paramref name="list"/> that have no
    /// GPU copy, so the upload only copies them. Any thread, before any backend resources exist: the first frame's
    /// list is prepared on a worker while the GL device is made.
    /// </summary>
    public static void StageUploads(DrawList list)
    {
        for (int i = 0; i < list.Uploads.Count; i++) Stage(list.Uploads[i]);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.Quad && c.Texture is { } t) Stage(t);
        }
    }

    static void Stage(Texture t)
    {
        if (t is RenderTexture || t.BackendHandle != null || !t.EnsurePixels() || t.Pixels is not { } pixels) return;
        int n = t.Width * t.Height * 4;
        var premultiplied = new byte[n];
        Premultiply(pixels, premultiplied, n);
        t.BackendHandle = new Staged { Pixels = premultiplied, Version = t.Version };
    }

    /// <summary>
    /// The premultiplied bytes of <paramref name="t"/>'s pixels (its first Width × Height × 4): the staged copy when it
    /// was made from the pixels as they are now, else made into <paramref name="scratch"/>.
    /// </summary>
    internal static byte[] BytesToUpload(Texture t, object? staged, ref byte[] scratch)
    {
        var pixels = t.Pixels ?? throw new InvalidOperationException($"'{t.Name}' has no pixels to upload");
        int n = t.Width * t.Height * 4;
        if (staged is Staged s && s.Version == t.Version && s.Pixels.Length == n) return s.Pixels;
        if (scratch.Length < n) scratch = new byte[n];
        Premultiply(pixels, scratch, n);
        return scratch;
    }

    // Called with the pixels on the CPU (made sure of by Resolve); without them there is nothing to upload.
    Texture2D? Upload(Texture t, Uploaded? up)
    {
        if (t.Pixels == null) return null;
        var staged = t.BackendHandle as Staged;
        if (up == null || up.Gpu.IsDisposed || up.Gpu.Width != t.Width || up.Gpu.Height != t.Height)
        {
            up?.Gpu.Dispose();
            var gpu = new Texture2D(_device, t.Width, t.Height, false, SurfaceFormat.Color) { Name = t.Name };
            if (up == null) { up = new Uploaded { Gpu = gpu }; t.BackendHandle = up; _uploaded.Add(up); }
            else up.Gpu = gpu;
        }
        long began = Stopwatch.GetTimestamp();
        int n = t.Width * t.Height * 4;
        up.Gpu.SetData(BytesToUpload(t, staged, ref _scratch), 0, n);
        up.Version = t.Version;
        t.OnGpu = true;
        t.DropPixels();
        _uploads++;
        _uploadPixels += (long)t.Width * t.Height;
        _uploadTicks += Stopwatch.GetTimestamp() - began;
        return up.Gpu;
    }

    // Whole pixels at a time: most pictures are largely opaque or clear, and a full-screen one is 8 MB.
    internal static void Premultiply(byte[] src, byte[] dst, int n)
    {
        if (!BitConverter.IsLittleEndian) { PremultiplyBytes(src, dst, n); return; }
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(src.AsSpan(0, n));
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(dst.AsSpan(0, n));
        for (int i = 0; i < from.Length; i++)
        {
            uint p = from[i], a = p >> 24;
            if (a == 255) { to[i] = p; continue; }
            if (a == 0) { to[i] = 0; continue; }
            to[i] = Times(p & 0xFF, a) | (Times((p >> 8) & 0xFF, a) << 8) | (Times((p >> 16) & 0xFF, a) << 16) | (a << 24);
        }
    }

    /// <summary>(c × a + 127) / 255 without a division, exact for bytes.</summary>
    static uint Times(uint c, uint a)
    {
        uint t = c * a + 128;
        return (t + (t >> 8)) >> 8;
    }

    static void PremultiplyBytes(byte[] src, byte[] dst, int n)
    {
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>Frees the GPU copy of a CPU texture (released or unloaded by the resource store).</summary>
    public void Free(Texture t)
    {
        if (t.BackendHandle is Staged) t.BackendHandle = null;
        if (t is RenderTexture || t.BackendHandle is not Uploaded up) return;
        up.Gpu.Dispose();
        _uploaded.Remove(up);
        t.BackendHandle = null;
        t.OnGpu = false;
    }

    /// <summary>
    /// Makes sure a render texture has a live target of its size, clearing it when it is new or a clear was asked.
    /// Binds targets, so it runs only between passes. Null when the texture is released.
    /// </summary>
    public RenderTarget2D? Prepare(RenderTexture rt)
    {
        if (!rt.IsCreated) return null;
        var h = rt.BackendHandle as Target;
        bool fresh = false;
        if (h == null || h.Generation != rt.Generation || h.Gpu.IsDisposed || h.Gpu.Width != rt.Width || h.Gpu.Height != rt.Height)
        {
            // Storage lost behind the engine's back (not a resize or re-create it asked for): what it held is gone.
            bool lost = h != null && h.Generation == rt.Generation;
            if (lost) rt.MarkChanged();
            if (h != null) { h.Gpu.Dispose(); _targets.Remove(h); }
            h = new Target
            {
                Gpu = new RenderTarget2D(_device, rt.Width, rt.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                                         RenderTargetUsage.PreserveContents)
                { Name = rt.Name },
                Generation = rt.Generation,
                Owner = new WeakReference<RenderTexture>(rt),
            };
            rt.BackendHandle = h;
            _targets.Add(h);
            fresh = true;
            _targetsMade++;
        }
        if (fresh || rt.ClearRequested)
        {
            _device.SetRenderTarget(h.Gpu);
            _device.Clear(XnaColor.Transparent);
            rt.ClearRequested = false;
        }
        return h.Gpu;
    }

    /// <summary>Frees the targets of render textures that were released, rebuilt or collected.</summary>
    public void Prune()
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var h = _targets[i];
            bool keep = h.Owner.TryGetTarget(out var rt) && rt.IsCreated && rt.Generation == h.Generation;
            if (keep) continue;
            h.Gpu.Dispose();
            _targets.RemoveAt(i);
        }
    }

    /// <summary>
    /// Reads a target back as premultiplied RGBA, top row first. MonoGame keeps render targets upright for
    /// sampling, and GetData returns them in that same order.
    /// </summary>
    public static byte[] ReadPremultiplied(RenderTarget2D target)
    {
        var px = new byte[target.Width * target.Height * 4];
        target.GetData(px);
        return px;
    }

    /// <summary>Reads a target back as straight-alpha RGBA, top row first.</summary>
    public static byte[] ReadStraight(RenderTarget2D target) => Unpremultiply(ReadPremultiplied(target));

    /// <summary>Turns premultiplied RGBA into straight alpha in place; safe on any thread.</summary>
    public static byte[] Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255 || a == 0) continue;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
        return px;
    }

    public void Dispose()
    {
        foreach (var u in _uploaded) u.Gpu.Dispose();
        _uploaded.Clear();
        foreach (var h in _targets) h.Gpu.Dispose();
        _targets.Clear();
    }
}
