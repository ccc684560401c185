/*
 * Checks that a popup, a closed curtain and a held pointer together cost no memory per frame, with
 * the draw list built as well as the scene stepped.
 */
namespace DollMakeover.Tests.UI;

public class SteadyUIFrameTests
{
    [Fact]
    public void An_open_popup_with_a_held_pointer_allocates_nothing_per_frame_including_drawing()
    {
        using var f = new UIFixture();
        f.UI.ShowConfirmPopup("A question that wraps over a couple of lines in the panel", () => { }, () => { }, "YES", "NO");
        f.UI.ShowCurtain(true);
        var list = new DrawList();
        // One list is reused for all frames, so the 90 warm-up frames can grow it before anything
        // is measured.
        void Frame() { f.Host.Step(); f.Runtime.Rendering.Build(list); }
        for (int i = 0; i < 90; i++) Frame();
        // Holding the pointer runs the tap-feedback timing every frame.
        f.Host.Pointer.Press(new System.Numerics.Vector2(540f, 300f));
        for (int i = 0; i < 5; i++) Frame();
        long bytes = Allocations.MinBytes(() => { for (int i = 0; i < 30; i++) Frame(); });
        Assert.Equal(0, bytes);
    }
}
