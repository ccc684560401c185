namespace Engine;

/// <summary>
/// The drawable area the game sees, in pixels. The game lays out on a design canvas of its choosing
/// (<see cref="RuntimeOptions.DesignWidth"/> × <see cref="RuntimeOptions.DesignHeight"/>) that is fitted (uniformly
/// scaled, centred) inside it; aspect rules read the real size. Without a design size the canvas is the screen itself.
/// </summary>
public sealed class Screen
{
    readonly float _designWidth, _designHeight;

    public Screen(float designWidth = 0f, float designHeight = 0f)
    {
        bool given = designWidth > 0f && designHeight > 0f;
        _designWidth = given ? designWidth : 0f;
        _designHeight = given ? designHeight : 0f;
    }

    public float DesignWidth => _designWidth > 0f ? _designWidth : Width;
    public float DesignHeight => _designHeight > 0f ? _designHeight : Height;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Bumped whenever the size changes, so layouts can cache.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == Width && height == Height) return;
        Width = width; Height = height; Version++;
    }

    /// <summary>Screen pixels per design pixel when the design canvas is fitted inside the screen.</summary>
    public float DesignScale => MathF.Min(Width / DesignWidth, Height / DesignHeight);

    /// <summary>Maps a design-canvas point (origin top-left, Y down) to screen pixels (origin bottom-left, Y up).</summary>
    public Vector2 DesignToScreen(Vector2 design)
    {
        float s = DesignScale;
        float ox = (Width - DesignWidth * s) / 2f, oy = (Height - DesignHeight * s) / 2f;
        return new Vector2(ox + design.X * s, Height - (oy + design.Y * s));
    }

    public Vector2 ScreenToDesign(Vector2 screen)
    {
        float s = DesignScale;
        float ox = (Width - DesignWidth * s) / 2f, oy = (Height - DesignHeight * s) / 2f;
        return new Vector2((screen.X - ox) / s, (Height - screen.Y - oy) / s);
    }
}
