namespace Engine.MonoGame;

/// <summary>
/// Reads render targets back without stopping the frame: the pixels are copied into a GL pixel-pack buffer (reused
/// from photo to photo), a fence follows, and frames poll the fence with a zero timeout. Only once it has signalled
/// is the buffer mapped; a worker copies it out un-premultiplied and the request is answered on the main thread when
/// that is done. MonoGame does not expose buffers or fences, so the few GL calls come through SDL's
/// <c>SDL_GL_GetProcAddress</c>; without them every read takes the blocking path (GetData) and says so once.
/// </summary>
internal sealed unsafe class PixelReadback : IDisposable
{
    const int PixelPackBuffer = 0x88EB, StreamRead = 0x88E1, Rgba = 0x1908, UnsignedByte = 0x1401;
    const int SyncGpuCommandsComplete = 0x9117, SyncFlushCommands = 0x1, MapRead = 0x1;
    const int AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C, WaitFailed = 0x911D;

    /// <summary>Frames a fence may stay unsignalled before the read is given up (a driver that never signals).</summary>
    public const int MaxWaitFrames = 600;

    sealed class Buffer
    {
        public uint Name;
        public int Bytes;
    }

    sealed class Read
    {
        public required ReadbackRequest Request;
        public Buffer? Buffer;
        public IntPtr Fence;
        public int Width, Height, Frames;
        public Task<byte[]>? Copy;
        // Pixels read the blocking way (no GL buffers here), waiting only for the worker's un-premultiply.
        public bool Blocking;
    }

    readonly GraphicsDevice _device;
    readonly Log _log;
    readonly List<Read> _reads = new();
    readonly List<Buffer> _free = new();
    readonly Gl? _gl;
    bool _warnedBlocking;

    public PixelReadback(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
        _gl = Gl.Load();
        if (_gl == null) WarnBlocking("the GL buffer and fence calls are not available");
    }

    // Only the buffered path makes these calls, and it runs only when they were all found.
    Gl Calls => _gl ?? throw new InvalidOperationException("no GL buffer calls");

    /// <summary>Reads still in flight (started and neither answered nor dropped).</summary>
    public int Pending => _reads.Count;

    /// <summary>GL buffers alive, in flight or kept for the next read.</summary>
    public int Buffers { get; private set; }

    /// <summary>Whether reads go through GL buffers and fences (false: the blocking fallback).</summary>
    public bool IsAsynchronous => _gl != null;

    void WarnBlocking(string why)
    {
        if (_warnedBlocking) return;
        _warnedBlocking = true;
        _log.Warning($"readback: {why}; render textures are read back the blocking way");
    }

    /// <summary>
    /// Starts reading <paramref name="target"/> for <paramref name="request"/>. Binds the target, so it runs before
    /// the frame draws anything.
    /// </summary>
    public void Start(ReadbackRequest request, RenderTarget2D target)
    {
        var read = new Read { Request = request, Width = target.Width, Height = target.Height };
        if (_gl == null || !TryStartBuffered(read, target))
        {
            byte[] px = GpuResources.ReadPremultiplied(target);
            read.Blocking = true;
            read.Copy = Task.Run(() => GpuResources.Unpremultiply(px));
        }
        _reads.Add(read);
    }

    bool TryStartBuffered(Read read, RenderTarget2D target)
    {
        int bytes = read.Width * read.Height * 4;
        _device.SetRenderTarget(target);
        var buffer = TakeBuffer(bytes);
        Calls.ClearErrors();
        Calls.BindBuffer(PixelPackBuffer, buffer.Name);
        Calls.ReadPixels(0, 0, read.Width, read.Height, Rgba, UnsignedByte, null);
        Calls.BindBuffer(PixelPackBuffer, 0);
        read.Fence = Calls.FenceSync(SyncGpuCommandsComplete, 0);
        int error = Calls.GetError();
        if (error != 0 || read.Fence == IntPtr.Zero)
        {
            if (read.Fence != IntPtr.Zero) Calls.DeleteSync(read.Fence);
            DeleteBuffer(buffer);
            WarnBlocking($"reading into a pixel buffer failed (GL error 0x{error:X})");
            return false;
        }
        read.Buffer = buffer;
        return true;
    }

    Buffer TakeBuffer(int bytes)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            if (_free[i].Bytes != bytes) continue;
            var b = _free[i];
            _free.RemoveAt(i);
            return b;
        }
        uint name;
        Calls.GenBuffers(1, &name);
        Calls.BindBuffer(PixelPackBuffer, name);
        Calls.BufferData(PixelPackBuffer, bytes, null, StreamRead);
        Calls.BindBuffer(PixelPackBuffer, 0);
        Buffers++;
        return new Buffer { Name = name, Bytes = bytes };
    }

    void DeleteBuffer(Buffer b)
    {
        uint name = b.Name;
        Calls.DeleteBuffers(1, &name);
        Buffers--;
    }

    // One kept for the next photo; any more are let go.
    void ReturnBuffer(Buffer b)
    {
        if (_free.Count == 0) _free.Add(b);
        else DeleteBuffer(b);
    }

    /// <summary>
    /// Moves every read on without waiting: a signalled fence gets its buffer mapped and copied out on a worker, a
    /// finished copy is unmapped and answered. Cancelled reads are dropped as soon as no worker is using their buffer.
    /// </summary>
    public void Poll()
    {
        for (int i = 0; i < _reads.Count; i++)
        {
            var r = _reads[i];
            if (r.Copy == null)
            {
                if (!r.Request.IsCancelled && !Signalled(r)) continue;
                if (r.Request.IsCancelled || !Map(r)) { Drop(r); _reads.RemoveAt(i--); }
                continue;
            }
            if (!r.Copy.IsCompleted) continue;
            _reads.RemoveAt(i--);
            Unmap(r);
            if (!r.Copy.IsCompletedSuccessfully)
            {
                _log.Error($"readback of '{r.Request.Source.Name}' failed: {r.Copy.Exception?.GetBaseException().Message}");
                continue;
            }
            if (r.Request.IsCancelled) continue;
            try { r.Request.Done(r.Copy.Result, r.Width, r.Height); }
            catch (Exception e) { _log.Exception(e, "readback callback"); }
        }
    }

    bool Signalled(Read r)
    {
        int status = Calls.ClientWaitSync(r.Fence, SyncFlushCommands, 0);
        if (status == AlreadySignaled || status == ConditionSatisfied) return true;
        if (status == WaitFailed || ++r.Frames > MaxWaitFrames)
        {
            _log.Error($"readback of '{r.Request.Source.Name}' failed: the GPU never finished it");
            r.Request.Cancel();
        }
        return false;
    }

    bool Map(Read r)
    {
        Calls.DeleteSync(r.Fence);
        r.Fence = IntPtr.Zero;
        if (r.Buffer is not { } buffer) return false;
        int bytes = buffer.Bytes;
        Calls.BindBuffer(PixelPackBuffer, buffer.Name);
        var data = Calls.MapBufferRange(PixelPackBuffer, IntPtr.Zero, bytes, MapRead);
        Calls.BindBuffer(PixelPackBuffer, 0);
        if (data == null)
        {
            _log.Error($"readback of '{r.Request.Source.Name}' failed: the pixel buffer could not be mapped (GL error 0x{Calls.GetError():X})");
            return false;
        }
        // The mapping stays valid until unmapped on this thread, and nothing else touches the buffer until then.
        var at = (IntPtr)data;
        var into = r.Request.Into;
        r.Copy = Task.Run(() => CopyStraight(at, bytes, into));
        return true;
    }

    // Into the asker's own buffer when it has one: a few megabytes made per read add up to full collections.
    static byte[] CopyStraight(IntPtr data, int bytes, byte[]? into)
    {
        var px = into?.Length == bytes ? into : GC.AllocateUninitializedArray<byte>(bytes);
        new ReadOnlySpan<byte>((void*)data, bytes).CopyTo(px);
        return GpuResources.Unpremultiply(px);
    }

    void Unmap(Read r)
    {
        if (r.Buffer == null) return;
        Calls.BindBuffer(PixelPackBuffer, r.Buffer.Name);
        Calls.UnmapBuffer(PixelPackBuffer);
        Calls.BindBuffer(PixelPackBuffer, 0);
        ReturnBuffer(r.Buffer);
        r.Buffer = null;
    }

    // A read no one waits for: its fence and buffer go, unless a worker is still copying out of the buffer.
    void Drop(Read r)
    {
        if (r.Fence != IntPtr.Zero) { Calls.DeleteSync(r.Fence); r.Fence = IntPtr.Zero; }
        if (r.Buffer != null) { ReturnBuffer(r.Buffer); r.Buffer = null; }
    }

    public void Dispose()
    {
        foreach (var r in _reads)
        {
            if (r.Copy != null) { try { r.Copy.Wait(); } catch (AggregateException) { } Unmap(r); }
            else if (!r.Blocking) Drop(r);
        }
        _reads.Clear();
        if (_gl != null) foreach (var b in _free) DeleteBuffer(b);
        _free.Clear();
    }

    /// <summary>The GL entry points MonoGame does not wrap, fetched once from the current context through SDL.</summary>
    sealed class Gl
    {
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenBuffersPtr;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteBuffersPtr;
        public delegate* unmanaged[Cdecl]<int, uint, void> BindBufferPtr;
        public delegate* unmanaged[Cdecl]<int, nint, void*, int, void> BufferDataPtr;
        public delegate* unmanaged[Cdecl]<int, int, int, int, int, int, void*, void> ReadPixelsPtr;
        public delegate* unmanaged[Cdecl]<int, int, IntPtr> FenceSyncPtr;
        public delegate* unmanaged[Cdecl]<IntPtr, int, ulong, int> ClientWaitSyncPtr;
        public delegate* unmanaged[Cdecl]<IntPtr, void> DeleteSyncPtr;
        public delegate* unmanaged[Cdecl]<int, nint, nint, int, void*> MapBufferRangePtr;
        public delegate* unmanaged[Cdecl]<int, byte> UnmapBufferPtr;
        public delegate* unmanaged[Cdecl]<int> GetErrorPtr;

        public static Gl? Load()
        {
            var proc = Sdl.Export("SDL_GL_GetProcAddress");
            if (proc == IntPtr.Zero) return null;
            var get = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)proc;
            IntPtr F(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return get(p);
            }
            var gl = new Gl
            {
                GenBuffersPtr = (delegate* unmanaged[Cdecl]<int, uint*, void>)F("glGenBuffers"),
                DeleteBuffersPtr = (delegate* unmanaged[Cdecl]<int, uint*, void>)F("glDeleteBuffers"),
                BindBufferPtr = (delegate* unmanaged[Cdecl]<int, uint, void>)F("glBindBuffer"),
                BufferDataPtr = (delegate* unmanaged[Cdecl]<int, nint, void*, int, void>)F("glBufferData"),
                ReadPixelsPtr = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, void*, void>)F("glReadPixels"),
                FenceSyncPtr = (delegate* unmanaged[Cdecl]<int, int, IntPtr>)F("glFenceSync"),
                ClientWaitSyncPtr = (delegate* unmanaged[Cdecl]<IntPtr, int, ulong, int>)F("glClientWaitSync"),
                DeleteSyncPtr = (delegate* unmanaged[Cdecl]<IntPtr, void>)F("glDeleteSync"),
                MapBufferRangePtr = (delegate* unmanaged[Cdecl]<int, nint, nint, int, void*>)F("glMapBufferRange"),
                UnmapBufferPtr = (delegate* unmanaged[Cdecl]<int, byte>)F("glUnmapBuffer"),
                GetErrorPtr = (delegate* unmanaged[Cdecl]<int>)F("glGetError"),
            };
            bool all = gl.GenBuffersPtr != null && gl.DeleteBuffersPtr != null && gl.BindBufferPtr != null &&
                       gl.BufferDataPtr != null && gl.ReadPixelsPtr != null && gl.FenceSyncPtr != null &&
                       gl.ClientWaitSyncPtr != null && gl.DeleteSyncPtr != null && gl.MapBufferRangePtr != null &&
                       gl.UnmapBufferPtr != null && gl.GetErrorPtr != null;
            return all ? gl : null;
        }

        public void GenBuffers(int n, uint* names) => GenBuffersPtr(n, names);
        public void DeleteBuffers(int n, uint* names) => DeleteBuffersPtr(n, names);
        public void BindBuffer(int target, uint name) => BindBufferPtr(target, name);
        public void BufferData(int target, nint bytes, void* data, int usage) => BufferDataPtr(target, bytes, data, usage);
        public void ReadPixels(int x, int y, int w, int h, int format, int type, void* at) => ReadPixelsPtr(x, y, w, h, format, type, at);
        public IntPtr FenceSync(int condition, int flags) => FenceSyncPtr(condition, flags);
        public int ClientWaitSync(IntPtr sync, int flags, ulong timeoutNs) => ClientWaitSyncPtr(sync, flags, timeoutNs);
        public void DeleteSync(IntPtr sync) => DeleteSyncPtr(sync);
        public void* MapBufferRange(int target, IntPtr offset, nint bytes, int access) => MapBufferRangePtr(target, offset, bytes, access);
        public void UnmapBuffer(int target) => UnmapBufferPtr(target);
        public int GetError() => GetErrorPtr();

        // Errors left by earlier calls must not be taken for this read's.
        public void ClearErrors()
        {
            for (int i = 0; i < 16 && GetErrorPtr() != 0; i++) { }
        }
    }
}
