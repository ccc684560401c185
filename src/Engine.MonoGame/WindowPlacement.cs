namespace Engine.MonoGame;

/// <summary>
/// The window's size, position and full-screen state from one run to the next, kept in the preference store.
/// A remembered place is fitted onto a display that exists now: a monitor unplugged since must not leave the
/// window off screen.
/// </summary>
public static class WindowPlacement
{
    public const string KEY_X = "window_x", KEY_Y = "window_y", KEY_WIDTH = "window_width", KEY_HEIGHT = "window_height",
        KEY_FULL_SCREEN = "window_full_screen";
    public const int MIN_SIDE = 64;

    public readonly record struct Area(int X, int Y, int W, int H)
    {
        public bool Contains(int x, int y) => x >= X && x < X + W && y >= Y && y < Y + H;
    }

    public readonly record struct Saved(Area Window, bool FullScreen);

    public static void Store(PreferenceStore prefs, Area window, bool fullScreen)
    {
        prefs.SetInt(KEY_X, window.X);
        prefs.SetInt(KEY_Y, window.Y);
        prefs.SetInt(KEY_WIDTH, window.W);
        prefs.SetInt(KEY_HEIGHT, window.H);
        prefs.SetInt(KEY_FULL_SCREEN, fullScreen ? 1 : 0);
    }

    /// <summary>The remembered window, or null when none was kept (or its size makes no sense).</summary>
    public static Saved? Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(KEY_WIDTH) || !prefs.HasKey(KEY_HEIGHT)) return null;
        int w = prefs.GetInt(KEY_WIDTH), h = prefs.GetInt(KEY_HEIGHT);
        if (w < MIN_SIDE || h < MIN_SIDE) return null;
        return new Saved(new Area(prefs.GetInt(KEY_X), prefs.GetInt(KEY_Y), w, h), prefs.GetInt(KEY_FULL_SCREEN) == 1);
    }

    /// <summary>
    /// The window moved onto the display that holds its centre (the first display when none does), no bigger than
    /// that display and wholly inside it. With no display known the window is kept as it was.
    /// </summary>
    public static Area Fit(Area window, IReadOnlyList<Area> displays)
    {
        if (displays == null || displays.Count == 0) return window;
        int cx = window.X + window.W / 2, cy = window.Y + window.H / 2;
        var d = displays[0];
        foreach (var a in displays) if (a.Contains(cx, cy)) { d = a; break; }
        int w = Math.Clamp(window.W, MIN_SIDE, Math.Max(MIN_SIDE, d.W));
        int h = Math.Clamp(window.H, MIN_SIDE, Math.Max(MIN_SIDE, d.H));
        int x = Math.Clamp(window.X, d.X, Math.Max(d.X, d.X + d.W - w));
        int y = Math.Clamp(window.Y, d.Y, Math.Max(d.Y, d.Y + d.H - h));
        return new Area(x, y, w, h);
    }
}
