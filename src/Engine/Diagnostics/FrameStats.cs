namespace Engine;

/// <summary>
/// What the backend did in the last frame it drew, for a benchmark's per-frame trace: where a long frame went
/// (its uploads, text, passes, readbacks, the present) without a profiler attached. Times are milliseconds on the
/// main thread.
/// </summary>
public struct FrameStats
{
    /// <summary>Counts the frames drawn; a reader compares it to tell a new frame from the one it saw.</summary>
    public long Frame;
    /// <summary>From the end of the frame before's present to the end of this one's: the whole frame.</summary>
    public double FrameMs;
    public double UpdateMs, BuildMs, SubmitMs, PresentMs;
    /// <summary>Pictures sent to the GPU (new, changed or released and drawn again), their pixels and time.</summary>
    public int Uploads;
    public long UploadPixels;
    public double UploadMs;
    /// <summary>Text commands drawn, their time (glyphs new to the atlas are rasterised and uploaded in it), and those glyphs.</summary>
    public int Texts, NewGlyphs;
    public double TextMs;
    /// <summary>Text warmed ahead of its first draw (<see cref="DrawList.TextWarms"/>) and its time.</summary>
    public int Warmed;
    public double WarmMs;
    public int Passes, Quads, DrawCalls;
    /// <summary>Readbacks started or polled before the frame drew, and their time.</summary>
    public double ReadbackMs;
    /// <summary>Render targets made or re-made for the frame.</summary>
    public int TargetsMade;
}

/// <summary>The backend's view of the frames it draws (a runtime service set by the host).</summary>
public interface IFrameStats
{
    /// <summary>The last frame drawn.</summary>
    FrameStats Last { get; }
    /// <summary>Also count glyphs new to the atlas (a little work per character drawn; benchmarks only).</summary>
    bool CountGlyphs { get; set; }
}
