/*
 * Drives a drop-down with taps at screen positions and checks its value, its caption, the changes
 * it reports and where its list lies. Make builds the control on a fresh host and records reported
 * values in a list; the caller owns that host and disposes it. Canvas positions count from the
 * centre with y upwards, and Screen turns them into tap positions.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class DropdownTests
{
    static readonly string[] Slots = { "CHEEK", "EYES", "LIP" };

    /// <summary>A 400 × 80 drop-down whose centre is at canvas (0, y), with a caption, and the values it reported.</summary>
    static (TestHost, Dropdown, List<int>) Make(float y = 0, IEnumerable<string> options = null)
    {
        var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var img = MakeImage(canvas.Transform, "slot chooser", new Vector2(0, y), new Vector2(400, 80));
        var dd = img.SceneObject.AddComponent<Dropdown>();
        var caption = MakeRect(img.Transform, "caption", Vector2.Zero, new Vector2(400, 80)).SceneObject.AddComponent<Text>();
        // The caption covers the whole control, so it is taken out of raycasts and the tap lands
        // on the image that carries the drop-down.
        caption.RaycastTarget = false;
        dd.CaptionText = caption;
        dd.AddOptions(options ?? Slots);
        var seen = new List<int>();
        // Subscribed after the options are added, so the list holds only what the test itself
        // causes.
        dd.OnValueChanged.Add(seen.Add);
        return (host, dd, seen);
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_reports_it_once_and_closes_the_list()
    {
        var (host, dd, seen) = Make();
        using var _ = host;

        host.Tap(Screen(0, 0));
        Assert.True(dd.IsOpen);
        // Rows hang below the control, 80 units each: row 2 is centred 240 below its centre.
        host.Tap(Screen(0, -240));
        host.Step();

        Assert.Equal(2, dd.Value);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("LIP", dd.CaptionText.Content);
        Assert.False(dd.IsOpen);
        // The place where row 2 was must no longer count as UI, so a closed list cannot go on
        // catching taps.
        Assert.False(host.Runtime.UI.IsPointerOverUI(Screen(0, -240)));
    }

    [Fact]
    public void Click_outside_the_open_list_closes_it_without_a_change_or_a_click_underneath()
    {
        var (host, dd, seen) = Make();
        using var _ = host;
        int under = 0;
        // Lies clear of the control and its list. The tap that closes the list must be used up by
        // that, so this button's counter stays at 0.
        MakeButton(dd.Transform.Parent, "behind", new Vector2(300, 600), new Vector2(100, 100), () => under++);

        host.Tap(Screen(0, 0));
        host.Tap(Screen(300, 600));
        host.Step();

        Assert.False(dd.IsOpen);
        Assert.Equal(0, dd.Value);
        Assert.Empty(seen);
        Assert.Equal(0, under);
    }

    [Fact]
    public void List_opens_above_a_control_near_the_bottom_of_the_screen()
    {
        // The control's bottom edge is at -940 and the canvas ends at -960, far too little for
        // three rows of 80.
        var (host, dd, _) = Make(y: -900);
        using var _h = host;

        host.Tap(Screen(0, -900));

        // The list keeps its order: the last row sits right above the control's top edge (canvas y -860), the first
        // one at the list's top.
        var hits = new List<UIHit>();
        host.Runtime.UI.RaycastAll(Screen(0, -860 + 40), hits);
        Assert.Same(dd.GetListItem(2), hits[0].SceneObject);
        host.Runtime.UI.RaycastAll(Screen(0, -860 + 200), hits);
        Assert.Same(dd.GetListItem(0), hits[0].SceneObject);
    }

    [Fact]
    public void Long_list_scrolls_and_opens_on_the_current_option()
    {
        var names = new List<string>();
        for (int i = 0; i < 20; i++) names.Add("slot " + i);
        var (host, dd, seen) = Make(y: 400, options: names);
        using var _ = host;
        // Row 15 lies beyond the 8 rows an unscrolled list would show, so opening has to scroll to
        // it. Setting it silently keeps the record empty.
        dd.SetValueWithoutNotify(15);

        host.Tap(Screen(0, 400));
        host.Step();

        // 640 units of list show 8 of the 20 rows; the current one is among them and can be chosen again.
        var row = (RectTransform)dd.GetListItem(15).Transform;
        Assert.True(row.LocalToScreenPoint(Vector2.Zero, out var p));
        // The control's bottom edge is at canvas y 360, screen y 1320 counted upwards; the list
        // reaches 640 down from there, to 680.
        Assert.InRange(p.Y, 960 + 360 - 640, 960 + 360);
        host.Tap(p);
        Assert.Equal(15, dd.Value);
        Assert.Empty(seen);
    }

    [Fact]
    public void Set_values_report_only_real_changes_and_out_of_range_values_are_cut_to_the_options()
    {
        var (host, dd, seen) = Make();
        using var _ = host;

        dd.SetValueWithoutNotify(1);
        // Already 1, so nothing is reported. The 10 that follows is cut to the last index, 2, and
        // reported as 2.
        dd.Value = 1;
        dd.Value = 10;

        Assert.Equal(2, dd.Value);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("LIP", dd.CaptionText.Content);
        Assert.True(host.Log.Contains("value 10 out of range"));
    }
}
