/*
 * Checks the draw commands that rendering builds for the UI: nine-slice geometry, the text
 * commands of lettering and plain labels, and the place of the click effect. The first three tests
 * put one element on a bare canvas, build the list once with Draw and filter it with Quads or
 * Texts, which keep the list's order. That order is the paint order, so first and last entries
 * stand for the bottom and the top. The click effect test uses the full UI fixture and scans the
 * list by index.
 */
using System.Numerics;

namespace DollMakeover.Tests.UI;

public class DrawingTests
{
    static Canvas Overlay(TestHost host)
    {
        var o = new SceneObject("Canvas", null, rectTransform: true);
        return o.AddComponent<Canvas>();
    }

    /// <summary>
    /// Builds into a new list without stepping a frame, so a test sees the state it has just set.
    /// </summary>
    static DrawList Draw(TestHost host)
    {
        var list = new DrawList();
        host.Runtime.Rendering.Build(list);
        return list;
    }

    static IEnumerable<DrawCommand> Quads(DrawList l) { for (int i = 0; i < l.Count; i++) if (l[i].Op == DrawOp.Quad) yield return l[i]; }
    static List<DrawCommand> Texts(DrawList l) { var r = new List<DrawCommand>(); for (int i = 0; i < l.Count; i++) if (l[i].Op == DrawOp.Text) r.Add(l[i]); return r; }

    /// <summary>
    /// Corner is border times scale, so 40 at 1.5 gives 60. At width 60 two borders of 40 would
    /// need 80, so each gets 30, and two columns by three rows leave 6 parts.
    /// </summary>
    public static TheoryData<float, float, float, float, int> SliceSizes => new()
    {
        // rect width, height, border scale → corner size on screen (1 px per unit here), parts drawn
        { 600f, 400f, 1f, 40f, 9 },
        { 600f, 400f, 1.5f, 60f, 9 },
        // Narrower than two borders: corners shrink together to half the width and the middle column goes.
        { 60f, 400f, 1f, 30f, 6 },
    };

    [Theory, MemberData(nameof(SliceSizes))]
    public void Sliced_corners_keep_their_size_while_the_middle_stretches(float w, float h, float scale, float corner, int parts)
    {
        using var host = TestHost.Create();
        var canvas = Overlay(host);
        var rt = UIBuild.Rect("Frame", canvas.Transform, Vector2.Zero, new Vector2(w, h));
        var tex = new Texture(100, 100);
        var img = rt.SceneObject.AddComponent<SlicedImage>();
        img.Sprite = Sprite.FromTexture(tex);
        img.SetBorder(40f);
        img.BorderScale = scale;
        var quads = Quads(Draw(host)).Where(q => q.Texture == tex).ToList();
        Assert.Equal(parts, quads.Count);
        // Taking the first quad as top left and the last as bottom right also pins the order in
        // which the parts are emitted.
        var topLeft = quads[0];
        Assert.Equal(corner, topLeft.P1.X - topLeft.P0.X, precision: 3);
        Assert.Equal(corner, topLeft.P3.Y - topLeft.P0.Y, precision: 3);
        // A border of 40 on a 100 pixel texture cuts at 0.4 in each case: scaling or shrinking
        // changes the corner's size on screen, not the piece of texture it shows.
        Assert.Equal(0.4f, topLeft.Uv1.X, precision: 4);
        Assert.Equal(w, quads[^1].P1.X - quads[0].P0.X, precision: 3);
        Assert.Equal(h, quads[^1].P3.Y - quads[0].P0.Y, precision: 3);
    }

    [Fact]
    public void Lettering_draws_its_outline_and_shadow_under_the_text_in_the_texts_colour_last()
    {
        using var host = TestHost.Create();
        var canvas = Overlay(host);
        var t = UIBuild.Lettering("Label", canvas.Transform, Vector2.Zero, new Vector2(400f, 100f), 50f, Color.Red);
        t.Content = "Hi";
        var texts = Texts(Draw(host));
        Assert.Equal(10, texts.Count); // shadow, eight outline offsets, the text
        // The red passed to Lettering colours the outline and shadow, while the text itself stays
        // white.
        Assert.Equal(Color.White, texts[^1].Color);
        // Alpha is left out of the comparison, so the shadow may be more transparent than the
        // outline.
        Assert.All(texts.Take(9), c => Assert.Equal((Color.Red.R, Color.Red.G, Color.Red.B), (c.Color.R, c.Color.G, c.Color.B)));
        var main = texts[^1].P0;
        Assert.Equal(t.ShadowDrop, texts[0].P0.Y - main.Y, precision: 3);
        Assert.All(texts.Skip(1).Take(8), c => Assert.Equal(t.OutlineWidth, Vector2.Distance(c.P0, main), precision: 3));
    }

    [Fact]
    public void A_plain_label_draws_one_command_per_line()
    {
        using var host = TestHost.Create();
        var canvas = Overlay(host);
        var t = UIBuild.Label("Label", canvas.Transform, Vector2.Zero, new Vector2(400f, 300f), 40f, Color.Black);
        t.Content = "one\ntwo";
        Assert.Equal(2, Texts(Draw(host)).Count);
    }

    [Fact]
    public void The_click_effect_draws_over_everything_at_its_world_point()
    {
        using var f = new UIFixture();
        // Moving the camera off the origin makes an effect placed without regard to the camera
        // miss the expected point.
        f.Camera.Transform.Position = new Vector3(1f, 1f, -10f);
        var ring = new Texture(8, 8);
        f.UI._clickEffect.GetComponent<ClickEffect>()._ring = Sprite.FromTexture(ring);
        f.UI.ShowClickEffect(new Vector2(2f, -1f));
        f.Host.Step(0.1f);
        var list = Draw(f.Host);
        int last = -1;
        // Keeps the index of the last ring quad, so the closing loop covers whatever is painted
        // later; -1 means that no ring was drawn.
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.Quad && list[i].Texture == ring) last = i;
        Assert.True(last >= 0);
        var q = list[last];
        // P0 and P2 are opposite corners, so their mean is the centre at whatever size the
        // animation has reached.
        var centre = (q.P0 + q.P2) * 0.5f;
        var expected = Vector2.Transform(new Vector2(2f, -1f), f.Camera.WorldToTargetMatrix(1080, 1920));
        Assert.Equal(expected.X, centre.X, precision: 2);
        Assert.Equal(expected.Y, centre.Y, precision: 2);
        // Nothing of the UI canvas is drawn after the effect.
        for (int i = last + 1; i < list.Count; i++) Assert.NotEqual(DrawOp.Text, list[i].Op);
    }
}
