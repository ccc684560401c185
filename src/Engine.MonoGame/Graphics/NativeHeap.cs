using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Under a software GL (llvmpipe) texture storage lives in the process's C heap. glibc raises its mmap threshold
/// after the first large block is freed, so later textures land in the heap and their memory is kept after they
/// are freed; a fixed threshold keeps large blocks mapped (returned to the system when freed), and a trim after a
/// batch of releases hands back the rest. Does nothing off Linux/glibc.
/// </summary>
internal static class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int MMAP_THRESHOLD_BYTES = 256 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int param, int value);
    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);

    static bool _available = OperatingSystem.IsLinux();

    public static void KeepLargeBlocksMapped()
    {
        if (!_available) return;
        try { MallOpt(M_MMAP_THRESHOLD, MMAP_THRESHOLD_BYTES); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _available = false; }
    }

    public static void Trim()
    {
        if (!_available) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _available = false; }
    }
}
