using System.Runtime.CompilerServices;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>
/// A render spread over frames (<see cref="Camera.RenderOnce"/> with slices): a switched-off capture camera over a
/// background that covers its whole view, a sprite high in the view and one low in it.
/// </summary>
public class SlicedRenderTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly Camera Capture;
        public readonly SpriteRenderer Back, High, Low;

        public Scene()
        {
            var screen = new SceneObject("screen").AddComponent<Camera>();
            screen.Transform.Position = new Vector3(0, 0, -10);
            Capture = new SceneObject("capture").AddComponent<Camera>();
            Capture.Transform.Position = new Vector3(0, 0, -10);
            Capture.BackgroundColor = Color.White;
            Capture.SceneObject.SetActive(false);
            Back = Sprite("back", 0, new Vector3(0, 0, 0), 12f);
            High = Sprite("high", 1, new Vector3(0.5f, 4.2f, 0), 1.5f);
            Low = Sprite("low", 2, new Vector3(-1f, -4f, 0), 1f);
        }

        static SpriteRenderer Sprite(string name, int order, Vector3 at, float scale)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = Engine.Sprite.FromTexture(new Texture(100, 100) { Name = name });
            r.SortingOrder = order;
            r.Transform.Position = at;
            r.Transform.LocalScale = new Vector3(scale, scale, 1f);
            return r;
        }

        public RenderSystem Rendering => Host.Runtime.Rendering;

        public DrawList Frame()
        {
            Host.Step();
            var list = new DrawList();
            Rendering.Build(list);
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The passes into <paramref name="target"/> in a frame's list: each begin command and the quads after it.</summary>
    static List<(DrawCommand Pass, List<DrawCommand> Quads)> PassesInto(DrawList list, RenderTexture target)
    {
        var passes = new List<(DrawCommand, List<DrawCommand>)>();
        List<DrawCommand> quads = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Op == DrawOp.BeginPass)
            {
                quads = null;
                if (!ReferenceEquals(c.Target, target)) continue;
                quads = new List<DrawCommand>();
                passes.Add((c, quads));
            }
            else if (c.Op == DrawOp.Quad) quads?.Add(c);
        }
        return passes;
    }

    static float Top(DrawCommand q) => MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
    static float Bottom(DrawCommand q) => MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));

    // height, slices asked, bands expected (never more bands than rows)
    public static TheoryData<int, int, int> Cuts => new()
    {
        { 980, 8, 8 },
        { 980, 7, 7 },     // 140 rows each
        { 980, 12, 12 },   // 81 or 82 rows: the rest spread over the bands
        { 97, 10, 10 },
        { 5, 5, 5 },
        { 3, 8, 3 },
    };

    [Theory, MemberData(nameof(Cuts))]
    public void Bands_cover_the_target_once_top_to_bottom_over_consecutive_frames_with_a_one_pass_render_s_quads_and_one_read_after_the_last(
        int height, int slices, int bands)
    {
        using var s = new Scene();
        var sliced = new RenderTexture(72, height) { Name = "sliced" };
        var whole = new RenderTexture(72, height) { Name = "whole" };
        int answered = 0;
        var read = s.Capture.RenderOnce(sliced, (px, w, h) => answered++, slices: slices);
        s.Capture.RenderOnce(whole);

        var frames = new List<DrawList>();
        for (int f = 0; f < bands + 2; f++) frames.Add(s.Frame());

        var reference = Assert.Single(PassesInto(frames[0], whole));
        Assert.True(reference.Pass.ClearTarget);
        int row = 0;
        for (int f = 0; f < frames.Count; f++)
        {
            var passes = PassesInto(frames[f], sliced);
            if (f >= bands) { Assert.Empty(passes); Assert.Empty(frames[f].Readbacks); continue; }
            var (pass, quads) = Assert.Single(passes);
            var band = pass.Clip;
            Assert.Equal((0f, (float)row, 72f), (band.X, band.Y, band.Width));
            Assert.True(band.Height >= 1f, $"band {f} is empty");
            Assert.InRange(band.Height, height / slices, height / slices + 1);
            row += (int)band.Height;
            // Only the first band clears, as the camera would once.
            Assert.Equal(f == 0, pass.ClearTarget);
            Assert.Equal(reference.Pass.Viewport, pass.Viewport);
            // The one-pass render's quads that reach the band's rows, in the same order and unchanged.
            var expected = reference.Quads.Where(q => Bottom(q) >= band.Y - 1 && Top(q) <= band.YMax + 1).ToList();
            Assert.Equal(expected, quads);
            Assert.Equal(f == bands - 1 ? new[] { read } : Array.Empty<ReadbackRequest>(), frames[f].Readbacks);
        }
        Assert.Equal(height, row);
        Assert.Equal(0, answered);
        Assert.Equal(0, s.Rendering.SlicedRendersPending);
        Assert.Equal(0, s.Rendering.SlicedCommandsHeld);
        // The low sprite is left out of the top band, the high one out of the bottom band, when they are apart.
        if (bands >= 8)
        {
            var first = PassesInto(frames[0], sliced)[0].Quads.Select(q => q.Texture.Name);
            var last = PassesInto(frames[bands - 1], sliced)[0].Quads.Select(q => q.Texture.Name);
            Assert.Equal(new[] { "back", "high" }, first);
            Assert.Equal(new[] { "back", "low" }, last);
        }
    }

    [Fact]
    public void The_bands_draw_the_scene_as_it_stood_in_the_first_frame_and_the_next_render_waits_its_turn()
    {
        using var s = new Scene();
        var target = new RenderTexture(72, 98) { Name = "photo" };
        var whole = new RenderTexture(72, 98) { Name = "whole" };
        var firstRead = s.Capture.RenderOnce(target, (px, w, h) => { }, slices: 4);
        s.Capture.RenderOnce(whole);
        var frame0 = s.Frame();
        var asFirst = PassesInto(frame0, whole)[0].Quads.Select(q => (q.Texture.Name, q.P0, q.Color)).ToList();

        // Changed after the first frame: later bands of the first render do not see it.
        s.High.Transform.Position += new Vector3(0f, -6f, 0f);
        s.High.Color = new Color(1f, 0f, 0f, 1f);
        s.Low.SceneObject.Destroy();
        var secondRead = s.Capture.RenderOnce(target, (px, w, h) => { }, slices: 2);

        var bands = new List<(DrawCommand Pass, List<DrawCommand> Quads)>();
        var reads = new List<ReadbackRequest>();
        for (int f = 0; f < 8; f++)
        {
            var list = f == 0 ? frame0 : s.Frame();
            var passes = PassesInto(list, target);
            Assert.True(passes.Count <= 1, "two bands in one frame");
            bands.AddRange(passes);
            reads.AddRange(list.Readbacks);
        }

        Assert.Equal(6, bands.Count);
        Assert.Equal(new[] { firstRead, secondRead }, reads);
        var firstRender = bands.Take(4).SelectMany(b => b.Quads).Select(q => (q.Texture.Name, q.P0, q.Color)).Distinct().ToList();
        Assert.Contains(firstRender, q => q.Name == "low");
        Assert.All(firstRender, q => Assert.Contains(q, asFirst));
        // The second render was asked after the changes and shows them; its first band clears again.
        var secondRender = bands.Skip(4).SelectMany(b => b.Quads).ToList();
        Assert.DoesNotContain(secondRender, q => q.Texture.Name == "low");
        Assert.Contains(secondRender, q => q.Texture.Name == "high" && q.Color == new Color(1f, 0f, 0f, 1f));
        Assert.Equal(new[] { true, false, false, false, true, false }, bands.Select(b => b.Pass.ClearTarget));
    }

    public static TheoryData<string> Stops => new() { "cancelled", "target released", "target resized" };

    [Theory, MemberData(nameof(Stops))]
    public void A_render_stopped_half_way_draws_and_reads_no_more_and_lets_go_of_what_it_kept(string how)
    {
        using var s = new Scene();
        var target = new RenderTexture(72, 98) { Name = "photo" };
        var (read, onlyHere) = AskWithAPictureOnlyItNames(s, target);
        s.Frame();
        s.Frame();

        if (how == "cancelled") read.Cancel();
        else if (how == "target released") target.Release();
        else target.Resize(72, 120);
        Assert.Equal(1, s.Rendering.SlicedRendersPending);
        var after = Enumerable.Range(0, 6).Select(_ => s.Frame()).ToList();

        Assert.All(after, l => Assert.Empty(PassesInto(l, target)));
        Assert.All(after, l => Assert.Empty(l.Readbacks));
        Assert.Equal(0, s.Rendering.SlicedRendersPending);
        Assert.Equal(0, s.Rendering.SlicedCommandsHeld);
        // A released target is not made again by the render that used it.
        if (how == "target released") Assert.False(target.IsCreated);
        after.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(onlyHere.TryGetTarget(out _), "the stopped render still holds a picture of the scene it kept");
    }

    // A sprite whose picture nothing but the kept render names once it is taken off and destroyed after the first frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (ReadbackRequest, WeakReference<Texture>) AskWithAPictureOnlyItNames(Scene s, RenderTexture target)
    {
        var tex = new Texture(100, 100) { Name = "passing" };
        var r = new SceneObject("passing").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(tex);
        r.SceneObject.Layer = 3;
        r.SortingOrder = 5;
        var read = s.Capture.RenderOnce(target, (px, w, h) => { }, slices: 5);
        s.Frame();
        r.Sprite = null;
        r.SceneObject.Destroy();
        return (read, new WeakReference<Texture>(tex));
    }
}
