using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Harness;

/// <summary>Just enough Xlib to find a top-level window by title and ask it to close, as a window manager's close box does.</summary>
public static class X11
{
    const string Lib = "libX11.so.6";
    [DllImport(Lib, EntryPoint = "XOpenDisplay")] static extern IntPtr XOpenDisplayRaw(string name);
    [DllImport(Lib)] static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr p);
    [DllImport(Lib)] static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr d, IntPtr w, bool propagate, IntPtr mask, ref ClientMessage e);
    [DllImport(Lib)] static extern int XFlush(IntPtr d);
    [DllImport(Lib)]
    static extern int XGetWindowProperty(IntPtr d, IntPtr w, IntPtr property, IntPtr offset, IntPtr length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out IntPtr nItems, out IntPtr bytesAfter, out IntPtr prop);

    [DllImport(Lib)] static extern int XWarpPointer(IntPtr d, IntPtr src, IntPtr dst, int sx, int sy, uint sw, uint sh, int dx, int dy);
    [DllImport(Lib)] static extern int XSetInputFocus(IntPtr d, IntPtr w, int revertTo, IntPtr time);
    [DllImport(Lib)] static extern int XSync(IntPtr d, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, IntPtr delay);

    delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    // Xlib's default handler exits the process on any error, and a game window that closes while we walk the tree
    // gives BadWindow: that must end one lookup, not the whole test host.
    static readonly ErrorHandler IgnoreErrors = (_, _) => 0;
    static readonly object HandlerLock = new();
    static bool _handlerSet;

    static IntPtr XOpenDisplay(string name)
    {
        lock (HandlerLock)
        {
            if (!_handlerSet) { XSetErrorHandler(IgnoreErrors); _handlerSet = true; }
        }
        return XOpenDisplayRaw(name);
    }

    /// <summary>Whether synthetic clicks can be sent (the XTest client library is installed).</summary>
    public static bool CanClick => NativeLibrary.TryLoad("libXtst.so.6", out var h) && Free(h);
    static bool Free(IntPtr h) { NativeLibrary.Free(h); return true; }

    /// <summary>
    /// Focuses the process's window, puts the pointer at (<paramref name="x"/>, <paramref name="y"/>) in it (pixels,
    /// top-left origin) and clicks the left button with no time between press and release.
    /// </summary>
    public static bool Click(string display, string title, int pid, int x, int y)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        try
        {
            var w = Find(d, XDefaultRootWindow(d), title, pid, XInternAtom(d, "_NET_WM_PID", false));
            if (w == IntPtr.Zero) return false;
            XSetInputFocus(d, w, 2, IntPtr.Zero);
            XWarpPointer(d, IntPtr.Zero, w, 0, 0, 0, 0, x, y);
            XSync(d, false);
            Thread.Sleep(200);
            XTestFakeButtonEvent(d, 1, true, IntPtr.Zero);
            XTestFakeButtonEvent(d, 1, false, IntPtr.Zero);
            XSync(d, false);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ClientMessage
    {
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr Data0, Data1, Data2, Data3, Data4;
        // XEvent is 24 longs; pad so Xlib can copy the whole union.
        public IntPtr P0, P1, P2, P3, P4, P5, P6, P7, P8, P9, P10, P11;
    }

    /// <summary>
    /// Sends WM_DELETE_WINDOW to the window titled <paramref name="title"/> that process <paramref name="pid"/> owns
    /// (by _NET_WM_PID, so parallel runs do not close each other); false when there is none.
    /// </summary>
    public static bool Close(string display, string title, int pid)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        try
        {
            var w = Find(d, XDefaultRootWindow(d), title, pid, XInternAtom(d, "_NET_WM_PID", false));
            if (w == IntPtr.Zero) return false;
            var e = new ClientMessage
            {
                Type = 33,
                Window = w,
                Format = 32,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Data0 = XInternAtom(d, "WM_DELETE_WINDOW", false),
            };
            XSendEvent(d, w, false, IntPtr.Zero, ref e);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>The width of the first image in the window's _NET_WM_ICON (the icon the desktop shows), or -1 when it has none.</summary>
    public static long IconWidth(string display, string title, int pid)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return -1;
        try
        {
            var w = Find(d, XDefaultRootWindow(d), title, pid, XInternAtom(d, "_NET_WM_PID", false));
            return w == IntPtr.Zero ? -1 : Cardinal(d, w, XInternAtom(d, "_NET_WM_ICON", false));
        }
        finally { XCloseDisplay(d); }
    }

    static IntPtr Find(IntPtr d, IntPtr w, string title, int pid, IntPtr pidAtom)
    {
        if (XFetchName(d, w, out var name) != 0 && name != IntPtr.Zero)
        {
            var s = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (s == title && PidOf(d, w, pidAtom) == pid) return w;
        }
        if (XQueryTree(d, w, out _, out _, out var children, out uint n) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var f = Find(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), title, pid, pidAtom);
                if (f != IntPtr.Zero) return f;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return IntPtr.Zero;
    }

    static long PidOf(IntPtr d, IntPtr w, IntPtr pidAtom) => Cardinal(d, w, pidAtom);

    /// <summary>The first number of a CARDINAL property, or -1.</summary>
    static long Cardinal(IntPtr d, IntPtr w, IntPtr atom)
    {
        // XA_CARDINAL is 6; format-32 items come back as C longs.
        if (XGetWindowProperty(d, w, atom, IntPtr.Zero, 1, false, 6, out _, out int format, out var n, out _, out var prop) != 0) return -1;
        try { return format == 32 && n != IntPtr.Zero && prop != IntPtr.Zero ? Marshal.ReadIntPtr(prop).ToInt64() : -1; }
        finally { if (prop != IntPtr.Zero) XFree(prop); }
    }
}
