/*
 * Checks that running tweens cost no managed memory per frame once they are warmed up. It starts a
 * mix of value tweens, transform tweens and looping sequences, none of which ends, then compares
 * the allocation counter of the current thread before and after blocks of frames.
 */
using TestKit;

namespace Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Steady_frames_with_fifty_running_tweens_allocate_nothing()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var boxes = new Box[15];
        int ticks = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i] = new Box();
            // Durations run from 0.3 to 0.44 s, so the loop turns are spread over different
            // frames.
            tm.To(() => b.V, v => b.V = v, 1f, 0.3f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => b.Updates++);
        }
        for (int i = 0; i < 15; i++)
        {
            var t = new SceneObject("o" + i).Transform;
            t.MoveTo(new Vector3(i, 1f, 0f), 0.4f).SetLoops(-1);
            if (i % 2 == 0) t.LocalRotateTo(90f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
            else t.ScaleTo(2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
        }
        var c = new Box();
        // These five sequences bring the active count to 50, after 15 box tweens and two on each
        // of 15 transforms. Their parts are not counted.
        for (int i = 0; i < 5; i++)
        {
            var seq = tm.Sequence();
            seq.Append(tm.To(() => c.V, v => c.V = v, 5f, 0.2f))
               .AppendCallback(() => ticks++)
               .Join(tm.To(() => Color.White, _ => { }, Color.Red, 0.3f))
               .Insert(0.1f, tm.To(() => Vector2.Zero, _ => { }, Vector2.One, 0.2f));
            seq.SetLoops(-1, LoopType.Yoyo);
        }
        host.RunFrames(30);                 // warm-up: every tween started, lists at their size
        Assert.Equal(50, tm.ActiveCount);

        // The per-thread counter can jump by one allocation quantum when another test's thread triggers a GC,
        // so three windows are measured: an allocation made every frame shows in all of them.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(100);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() == 0, $"bytes allocated per 100 frames: {string.Join(", ", windows)}");
        // Without this check, tweens that never ran would pass as free of allocations.
        Assert.True(ticks > 20 && boxes[0].Updates > 100, "the tweens really ran");
    }
}
