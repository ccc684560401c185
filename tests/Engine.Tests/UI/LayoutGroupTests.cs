/*
 * Checks that layout components place children correctly and size their own rectangle to fit. Each
 * test builds a canvas under a fresh TestHost, sets up children with known sizes or deliberately
 * wrong positions, triggers a layout and compares the result with sums written out term by term.
 * The trigger is Rebuild on the component, ForceLayout on the UI runtime or a plain host step.
 * Expected child positions are measured from the container's top-left corner, so y grows more
 * negative downwards. The text fitter tests also emit the canvas, so the measured size and the
 * drawn lines must agree.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A grid like the catalogue's: content anchored along the top of a 560-wide parent.</summary>
    static (TestHost host, GridLayout grid, List<RectTransform> cells) Grid(int cellCount)
    {
        // The host is handed back undisposed in the tuple, so each caller takes ownership with its
        // own using declaration.
        var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var parent = MakeRect(canvas.Transform, "viewport", Vector2.Zero, new Vector2(560, 800));
        var content = MakeRect(parent, "content", Vector2.Zero, new Vector2(0, 10));
        // Stretched horizontally with a width delta of 0, the content takes the parent's full 560
        // units. The top pivot holds its upper edge still while the height changes.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.Columns = 4;
        grid.CellSize = new Vector2(120, 175);
        grid.Spacing = new Vector2(10, 20);
        // The order is left, right, top, bottom: the first row starts 30 down and 40 is left under
        // the last one.
        grid.Padding = new Padding(5, 5, 30, 40);
        var cells = new List<RectTransform>();
        // A position of 999 and a 1 × 1 size can't be mistaken for a layout result, so a cell the
        // grid leaves alone is easy to tell apart.
        for (int i = 0; i < cellCount; i++) cells.Add(MakeRect(content, $"cell {i}", new Vector2(999, 999), new Vector2(1, 1)));
        return (host, grid, cells);
    }

    // index → anchored position of a centre-pivot cell (from the content's top-left corner)
    public static TheoryData<int, Vector2> GridCells => new()
    {
        { 0, new(5 + 60, -(30 + 87.5f)) },
        { 3, new(5 + 3 * 130 + 60, -(30 + 87.5f)) },
        { 4, new(5 + 60, -(30 + 195 + 87.5f)) },
        { 9, new(5 + 130 + 60, -(30 + 2 * 195 + 87.5f)) },
    };

    /// <summary>
    /// Column is index % 4 and row is index / 4, with steps of 130 (120 + 10) and 195 (175 + 20).
    /// Index 9 is column 1 of row 2: x = 5 + 130 + 60 = 195, y = -(30 + 390 + 87.5) = -507.5.
    /// </summary>
    [Theory, MemberData(nameof(GridCells))]
    public void Grid_places_cells_row_by_row_from_the_top_left(int index, Vector2 expected)
    {
        var (host, _, cells) = Grid(10);
        using var _h = host;

        host.Runtime.UI.ForceLayout();

        var c = cells[index];
        Assert.Equal(expected.X, c.AnchoredPosition.X, 3);
        Assert.Equal(expected.Y, c.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector2(120, 175), c.Rect.Size);
        // On screen: the content's top is the viewport's top (canvas y 400); its left edge is at x -280.
        var p = c.Position;
        // The canvas centre is at screen (540, 960) and the canvas scale is 1, so cell 0 lands at
        // x = 540 - 280 + 65 = 325 and y = 960 + 400 - 117.5 = 1242.5.
        Assert.Equal(540 - 280 + expected.X, p.X, 3);
        Assert.Equal(960 + 400 + expected.Y, p.Y, 3);
    }

    /// <summary>
    /// Height is the top padding, the rows with a 20 gap between neighbours, and the bottom
    /// padding. Five cells need two rows: 30 + 350 + 20 + 40 = 440. With no cells the padding alone
    /// remains, 70, with no negative gap.
    /// </summary>
    [Theory]
    [InlineData(0, 70f)]
    [InlineData(1, 30 + 175 + 40f)]
    [InlineData(4, 30 + 175 + 40f)]
    [InlineData(5, 30 + 2 * 175 + 20 + 40f)]
    public void Grid_resizes_its_content_to_its_rows(int cells, float height)
    {
        var (host, grid, _) = Grid(cells);
        using var _h = host;

        grid.Rebuild();

        Assert.Equal(height, grid.RectTransform.Rect.Height, 3);
    }

    /// <summary>
    /// Six cells would need two rows, but with one inactive and one ignored the remaining four fit
    /// in a single row, so the height drops to 245.
    /// </summary>
    [Fact]
    public void Hidden_and_ignored_cells_leave_no_gap()
    {
        var (host, grid, cells) = Grid(6);
        using var _h = host;
        cells[0].SceneObject.SetActive(false);
        cells[1].SceneObject.AddComponent<LayoutIgnore>();

        grid.Rebuild();

        // Cell 2 moves up into the first slot: x = 5 + 60, y = -(30 + 87.5).
        Assert.Equal(new Vector2(65, -117.5f), cells[2].AnchoredPosition);
        // An ignored cell is skipped rather than parked somewhere, so it keeps the position it was
        // created with.
        Assert.Equal(new Vector2(999, 999), cells[1].AnchoredPosition);
        Assert.Equal(30 + 175 + 40f, grid.RectTransform.Rect.Height, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_children_at_their_own_heights_and_fits_its_length()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var list = MakeRect(canvas.Transform, "list", Vector2.Zero, new Vector2(300, 10));
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.Padding = new Padding(20, 0, 5, 5);
        layout.CrossAlign = ChildAlign.Center;
        layout.ResizeToFit = true;
        var a = MakeRect(list, "a", Vector2.Zero, new Vector2(100, 50));
        var b = MakeRect(list, "b", Vector2.Zero, new Vector2(200, 80));
        // With a bottom-left pivot, b's expected position is that corner and not its centre, which
        // proves the layout takes each child's pivot into account.
        b.Pivot = new Vector2(0, 0);

        layout.Rebuild();

        // Centred across the 280 units left after the padding.
        Assert.Equal(new Vector2(20 + 90 + 50, -(5 + 25)), a.AnchoredPosition);
        // b is 200 wide, leaving (280 - 200) / 2 = 40 on each side. Its y is its bottom edge: 5 +
        // 50 + 10 + 80 = 145 below the top.
        Assert.Equal(new Vector2(20 + 40, -(5 + 50 + 10 + 80)), b.AnchoredPosition);
        Assert.Equal(5 + 50 + 10 + 80 + 5f, list.Rect.Height, 3);
    }

    [Fact]
    public void Horizontal_layout_can_stretch_children_across_its_height()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var strip = MakeRect(canvas.Transform, "strip", Vector2.Zero, new Vector2(10, 200));
        var layout = strip.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 15;
        // Stretching replaces the children's height of 30 with the strip's 200 less the 20 + 20
        // padding, giving 160; their widths are kept.
        layout.StretchCross = true;
        layout.ResizeToFit = true;
        layout.Padding = new Padding(10, 10, 20, 20);
        var a = MakeRect(strip, "a", Vector2.Zero, new Vector2(100, 30));
        var b = MakeRect(strip, "b", Vector2.Zero, new Vector2(50, 30));

        // No Rebuild here: an ordinary frame has to run the layout by itself.
        host.Step();

        Assert.Equal(new Vector2(100, 160), a.Rect.Size);
        Assert.Equal(new Vector2(10 + 100 + 15 + 25, -(20 + 80)), b.AnchoredPosition);
        Assert.Equal(10 + 100 + 15 + 50 + 10f, strip.Rect.Width, 3);
    }
}

public class TextFitterTests
{
    // content, max width → fitted size (10 units a character at size 20, lines 24 tall, padding 10 all round)
    public static TheoryData<string, float, Vector2> Cases => new()
    {
        { "saved!", 0f, new(60 + 20, 24 + 20) },
        { "hello world foo", 0f, new(150 + 20, 24 + 20) },
        { "hello world foo", 100f, new(100 + 20, 48 + 20) },
        { "two\nlines here", 0f, new(100 + 20, 48 + 20) },
    };

    /// <summary>
    /// A maximum of 0 means no limit. At 100, "hello world" would need 110, so the line breaks
    /// after "hello"; the fitted width is then the full maximum of 100 and not the 90 of the longer
    /// line. Padding is added outside the maximum.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Background_fits_its_text_and_wraps_at_the_maximum_width(string content, float maxWidth, Vector2 size)
    {
        using var host = TestHost.Create();
        var canvas = UITestKit.MakeCanvas(host);
        var bg = UITestKit.MakeImage(canvas.Transform, "toast", Vector2.Zero, new Vector2(10, 10));
        var fitter = bg.SceneObject.AddComponent<TextFitter>();
        fitter.Padding = new Padding(10);
        fitter.MaxWidth = maxWidth;
        var label = UITestKit.MakeRect(bg.Transform, "label", Vector2.Zero, Vector2.Zero);
        label.Stretch();
        // The label's inset equals the fitter's padding, so the text is laid out in exactly the
        // area the fitter measured. A different inset could wrap the drawn text differently.
        label.OffsetMin = new Vector2(10, 10); label.OffsetMax = new Vector2(-10, -10);
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = content;

        fitter.Rebuild();

        Assert.Equal(size, bg.RectTransform.Rect.Size);
        // One line is 24 + 20 = 44 tall, so a greater height means two lines, each emitted as its
        // own text operation.
        Assert.Equal(size.Y > 44 ? 2 : 1, UITestKit.Ops(UITestKit.Emit(host, canvas), DrawOp.Text).Count);
    }
}
