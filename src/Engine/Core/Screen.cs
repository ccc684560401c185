namespace Engine;

/// <summary>
/// The drawable area the game sees, in pixels. The game lays out on a 1080 × 1920 portrait design canvas
/// that is fitted (uniformly scaled, centred) inside it; aspect rules read the real size.
/// </summary>
public sealed class Screen
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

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
