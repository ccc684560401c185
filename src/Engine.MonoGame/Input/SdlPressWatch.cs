using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// Counts left-button presses as SDL delivers them. MonoGame only lets us poll the button once a frame, so a click
/// shorter than a frame (touchpad taps, synthetic clicks) would be missed entirely; with the count the input
/// adapter still reports one frame down. Without SDL (another platform layer) the count stays 0 and polling is all.
/// </summary>
internal static unsafe class SdlPressWatch
{
    const uint MouseButtonDown = 0x401;
    const byte LeftButton = 1;
    static int _presses;
    static bool _tried;

    public static int Presses => Volatile.Read(ref _presses);
    public static bool Installed { get; private set; }

    public static void Install(Log log)
    {
        if (_tried) return;
        _tried = true;
        var add = Sdl.Export("SDL_AddEventWatch");
        if (add != IntPtr.Zero)
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
            Installed = true;
            return;
        }
        log.Info("input: SDL event watch unavailable; clicks shorter than a frame may be missed");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnEvent(IntPtr user, IntPtr ev)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button.
        if (*(uint*)ev == MouseButtonDown && *((byte*)ev + 16) == LeftButton) Interlocked.Increment(ref _presses);
        return 1;
    }
}
