namespace Engine;

/// <summary>Turns the scene into a list of draw commands for the backend. (Being built in the rendering work.)</summary>
public sealed class RenderSystem
{
    readonly Runtime _rt;
    internal RenderSystem(Runtime rt) { _rt = rt; }

    /// <summary>Font metrics for text layout; the backend sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>Fills <paramref name="list"/> with this frame's passes: render-texture cameras first, then the screen.</summary>
    public void Build(DrawList list) { list.Clear(); list.ScreenWidth = _rt.Screen.Width; list.ScreenHeight = _rt.Screen.Height; }
}
