using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>The few SDL2 calls MonoGame does not wrap, looked up in the SDL library MonoGame itself loaded.</summary>
static unsafe class Sdl
{
    static IntPtr _lib;
    static bool _tried;

    /// <summary>The address of an SDL function, or zero when SDL or the function is not there (another platform layer).</summary>
    public static IntPtr Export(string name)
    {
        if (!_tried)
        {
            _tried = true;
            foreach (var file in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so" })
                if (NativeLibrary.TryLoad(file, typeof(Xna.Game).Assembly, null, out _lib)) break;
        }
        return _lib != IntPtr.Zero && NativeLibrary.TryGetExport(_lib, name, out var f) ? f : IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct SdlRect { public int X, Y, W, H; }

    /// <summary>Every display's bounds in desktop pixels; empty when SDL cannot say.</summary>
    public static List<WindowPlacement.Area> Displays()
    {
        var list = new List<WindowPlacement.Area>();
        var count = Export("SDL_GetNumVideoDisplays");
        var bounds = Export("SDL_GetDisplayBounds");
        if (count == IntPtr.Zero || bounds == IntPtr.Zero) return list;
        int n = ((delegate* unmanaged[Cdecl]<int>)count)();
        for (int i = 0; i < n; i++)
        {
            SdlRect r;
            if (((delegate* unmanaged[Cdecl]<int, SdlRect*, int>)bounds)(i, &r) == 0 && r.W > 0 && r.H > 0)
                list.Add(new WindowPlacement.Area(r.X, r.Y, r.W, r.H));
        }
        return list;
    }
}
