/*
 * Checks that a busy UI allocates no managed memory once it is running. The test builds a
 * scrolling grid of buttons, a resizing row, a fitted toast and a dropdown, then repeats one Frame
 * function that feeds the pointer, steps the host, forces layout, raycasts and draws. Warm-up
 * frames must come before the measured ones, and the counters checked at the end show that the
 * measured work really took place.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class UIAllocationTests
{
    [Fact]
    public void Steady_frames_of_layout_pointer_routing_raycasts_and_drawing_allocate_nothing()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host, 768, 1024);
        var sprite = Sprite.FromTexture(new Texture(64, 64));
        int clicks = 0, changes = 0;

        var viewport = MakeImage(canvas.Transform, "viewport", new Vector2(0, -100), new Vector2(600, 800));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = MakeRect(viewport.Transform, "content", Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        var grid = content.SceneObject.AddComponent<GridLayout>();
        // The 600-wide viewport has room for four columns, 4 * 140 + 3 * 10 = 590, so 24 cells
        // need six rows, 6 * 175 + 5 * 10 = 1100, which is more than its height of 800 and leaves
        // something to scroll.
        grid.CellSize = new Vector2(140, 175);
        grid.Spacing = new Vector2(10, 10);
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.OnValueChanged.Add(_ => changes++);
        for (int i = 0; i < 24; i++)
        {
            var cell = MakeButton(content, "cell", Vector2.Zero, Vector2.One, () => clicks++);
            cell.GetComponent<Image>().Sprite = sprite;
            var body = MakeRect(cell.Transform, "bg", Vector2.Zero, new Vector2(120, 120));
            body.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
            var ring = MakeImage(body, "ring", Vector2.Zero, new Vector2(100, 100));
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0.3f + i * 0.02f;
            ring.PreserveAspect = true;
            var label = MakeRect(cell.Transform, "label", new Vector2(0, -60), new Vector2(130, 50)).SceneObject.AddComponent<Text>();
            // The strings are joined during set-up, so the measured frames build no text of their
            // own.
            label.Content = "Item number " + i;
            label.FontSize = 24;
            label.Alignment = TextAlign.Center;
        }
        var bar = MakeRect(canvas.Transform, "bar", new Vector2(0, 700), new Vector2(10, 100));
        var row = bar.SceneObject.AddComponent<HorizontalLayout>();
        row.ResizeToFit = true;
        for (int i = 0; i < 4; i++) MakeImage(bar, "icon", Vector2.Zero, new Vector2(80, 80));
        var toast = MakeImage(canvas.Transform, "toast", new Vector2(0, 600), new Vector2(10, 10));
        toast.SceneObject.AddComponent<TextFitter>().MaxWidth = 500;
        var message = MakeRect(toast.Transform, "message", Vector2.Zero, Vector2.Zero);
        message.Stretch();
        message.SceneObject.AddComponent<Text>().Content = "Saved to the album, have a look later";
        var dropdown = MakeImage(canvas.Transform, "dropdown", new Vector2(0, 820), new Vector2(400, 80)).SceneObject.AddComponent<Dropdown>();
        dropdown.AddOptions(new[] { "one", "two", "three" });

        var ui = host.Runtime.UI;
        // Both lists are made once and reused by every frame, since creating them inside Frame
        // would itself count as allocation.
        var list = new DrawList();
        var hits = new List<UIHit>(16);
        // Converted by the canvas because the Screen helper only fits the default 1080 × 1920
        // size.
        var centre = canvas.CanvasToScreen(new Vector2(70, -100));
        int frame = 0;
        void Frame()
        {
            // Drags (with inertia after release) and taps take turns.
            int phase = frame++ % 60;
            // In each cycle of 60 frames, 0 presses, 1 to 39 drag along a sine, 40 releases and 41
            // to 49 leave the content to its inertia. Frame 50 presses and 51 releases on the same
            // spot, which makes the tap that counts as a click.
            if (phase == 0 || phase == 50) host.Pointer.Press(centre);
            else if (phase < 40) host.Pointer.MoveTo(centre + new Vector2(0, 200 * MathF.Sin(phase * 0.15f)));
            else if (phase == 40 || phase == 51) host.Pointer.Release();
            host.Step();
            ui.ForceLayout();
            ui.RaycastAll(centre, hits);
            list.Clear();
            canvas.EmitOverlay(list, 768, 1024);
        }
        // Two whole cycles of warm-up, so that one-time costs such as compiling methods and
        // growing buffers fall before the measurement.
        for (int i = 0; i < 120; i++) Frame();

        // Any 100 frames in a row contain a full cycle of 60, so drag, inertia and tap are all
        // measured wherever the counter stands.
        long bytes = Allocations.MinBytes(() => { for (int i = 0; i < 100; i++) Frame(); });

        Assert.Equal(0, bytes);
        // Without this, zero bytes could also mean that the pointer hit nothing and little was
        // drawn.
        Assert.True(clicks > 0 && changes > 0 && hits.Count > 0 && list.Count > 100, $"clicks {clicks}, changes {changes}, hits {hits.Count}, commands {list.Count}");
    }
}
