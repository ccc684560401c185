namespace Engine.MonoGame;

/// <summary>
/// Gives the window the game's own icon from a PNG in the content. MonoGame only looks for an icon compiled into the
/// program, and ours is drawn by the content tool after compiling, so it is handed to SDL directly.
/// </summary>
static unsafe class WindowIcon
{
    const uint PixelFormatAbgr8888 = 0x16762004; // bytes R, G, B, A in memory on little-endian machines

    public static bool Set(IntPtr sdlWindow, string? pngFile, Log log)
    {
        if (sdlWindow == IntPtr.Zero || string.IsNullOrEmpty(pngFile)) return false;
        if (!File.Exists(pngFile)) { log.Warning($"window: no icon at {pngFile}"); return false; }
        byte[]? rgba;
        int w, h;
        try { rgba = ImageCodec.DecodeRgba(File.ReadAllBytes(pngFile), out w, out h, pngFile, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"window: icon unreadable: {e.Message}"); return false; }
        if (rgba == null) return false;
        IntPtr create = Sdl.Export("SDL_CreateRGBSurfaceWithFormatFrom"), set = Sdl.Export("SDL_SetWindowIcon"), free = Sdl.Export("SDL_FreeSurface");
        if (create != IntPtr.Zero && set != IntPtr.Zero && free != IntPtr.Zero)
        {
            fixed (byte* px = rgba)
            {
                // SDL copies the pixels into the window's icon, so the surface may go right after.
                var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)create)(px, w, h, 32, w * 4, PixelFormatAbgr8888);
                if (surface == IntPtr.Zero) { log.Warning("window: SDL refused the icon"); return false; }
                ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)set)(sdlWindow, surface);
                ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
            }
            return true;
        }
        log.Info("window: SDL not found; the window keeps the default icon");
        return false;
    }
}
