using Engine;

namespace TestKit;

/// <summary>
/// Stands in for the backend's readback of render textures: takes the readbacks of each frame's draw list and
/// answers them <see cref="DelayFrames"/> frames later with made-up pixels, as a GPU that needs a few frames would.
/// A cancelled request is dropped unanswered.
/// </summary>
public sealed class FakeReadbacks
{
    readonly List<(ReadbackRequest Request, int Due)> _waiting = new();
    readonly List<ReadbackRequest> _seen = new();
    int _frame;

    /// <summary>Every readback handed over so far, in order.</summary>
    public IReadOnlyList<ReadbackRequest> Seen => _seen;

    /// <summary>Frames between the one that drew a readback and the one that answers it (0: the same frame).</summary>
    public int DelayFrames { get; set; } = 2;

    /// <summary>The pixels given back for a render texture of that width and height; null answers nothing.</summary>
    public Func<int, int, byte[]> Pixels { get; set; }

    public int Answered { get; private set; }
    /// <summary>Requests let go because their asker cancelled them before the answer.</summary>
    public int Dropped { get; private set; }
    public int Waiting => _waiting.Count;

    /// <summary>Call once a frame after the draw list is built: keeps its readbacks and answers the ones due.</summary>
    public void AfterDraw(DrawList list)
    {
        for (int i = 0; i < list.Readbacks.Count; i++)
        {
            _waiting.Add((list.Readbacks[i], _frame + DelayFrames));
            _seen.Add(list.Readbacks[i]);
        }
        for (int i = 0; i < _waiting.Count; i++)
        {
            var (req, due) = _waiting[i];
            if (req.IsCancelled) { _waiting.RemoveAt(i--); Dropped++; continue; }
            if (due > _frame) continue;
            var px = Pixels?.Invoke(req.Source.Width, req.Source.Height);
            if (px == null) continue;
            _waiting.RemoveAt(i--);
            Answered++;
            req.Done(px, req.Source.Width, req.Source.Height);
        }
        _frame++;
    }
}
