using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class TextTests
{
    static Text MakeText(Transform parent, string content, Vector2 size, float fontSize = 20)
    {
        var t = MakeRect(parent, "text", Vector2.Zero, size).SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        return t;
    }

    // The estimated measurer gives 10 units a character at size 20: a 100-wide line holds 10 characters.
    public static TheoryData<string, bool, int> WrapCases => new()
    {
        { "hello world foo", true, 2 },
        { "abcdefghij", true, 1 },
        { "a b c d e f g h i j k", true, 3 },
        { "abcdefghijklmnopqrstuvwxy", true, 3 },
        { "one\ntwo three four", true, 3 },
        { "hello     ", true, 1 },
        { "", true, 0 },
        { "hello world foo", false, 1 },
        { "one\ntwo three four", false, 2 },
    };

    /// <summary>
    /// "hello world" needs 110 units, so "world" moves down and joins "foo" at 90. The 25 letters
    /// without a space split into 10, 10 and 5. A line feed breaks with wrapping on or off, and an
    /// empty text has no lines.
    /// </summary>
    [Theory, MemberData(nameof(WrapCases))]
    public void Wrapping_breaks_lines_at_spaces_and_inside_over_long_words(string content, bool wrap, int lines)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var text = MakeText(canvas.Transform, content, new Vector2(100, 300));
        text.Wrap = wrap;

        Assert.Equal(lines, text.LineCount);
        // Each line becomes one draw command, so an empty text draws nothing.
        Assert.Equal(lines, Ops(Emit(host, canvas), DrawOp.Text).Count);
    }

    [Fact]
    public void Wider_rectangle_lays_the_text_out_again()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var text = MakeText(canvas.Transform, "hello world foo", new Vector2(100, 300));
        // Reading the count here makes the narrow layout exist first, so the check after the
        // resize would catch a stale one.
        Assert.Equal(2, text.LineCount);

        // 200 units hold 20 characters, enough for all 15.
        text.RectTransform.SizeDelta = new Vector2(200, 300);

        Assert.Equal(1, text.LineCount);
        Assert.Equal("hello world foo", text.GetLine(0));
    }

    [Fact]
    public void Centred_lines_are_placed_and_sized_in_screen_pixels()
    {
        using var host = TestHost.Create();
        // Half the default screen size, so one canvas unit is half a pixel and font size 20 is
        // drawn at 10.
        var canvas = MakeCanvas(host, 540, 960);
        var text = MakeText(canvas.Transform, "hello world foo", new Vector2(100, 200));
        text.Alignment = TextAlign.Center;
        text.Color = Color.Blue;

        var lines = Ops(Emit(host, canvas), DrawOp.Text);

        // Two lines 24 units apart, the 48-unit block centred: line tops at 24 and 0, widths 50 and 90.
        Assert.Equal(2, lines.Count);
        Assert.Equal("hello", lines[0].Text);
        Assert.Equal("world foo", lines[1].Text);
        // Half of the 50-unit width is 12.5 pixels at this scale, and the top 24 units above the
        // centre is 12 pixels.
        Assert.Equal(new Vector2(270 - 12.5f, 480 - 12), lines[0].P0);
        Assert.Equal(new Vector2(270 - 22.5f, 480), lines[1].P0);
        Assert.Equal(10f, lines[0].FontSize, 4);
        Assert.Equal(Color.Blue, lines[0].Color);
        Assert.Equal(0f, lines[0].Rotation, 5);
    }

    /// <summary>
    /// The rectangle reaches 50 units to each side and 100 up and down, and "hello" is 50 wide and
    /// 24 high. Right therefore starts at 50 - 50 = 0 and, centred vertically, has its top at 12;
    /// the bottom line has its top at -100 + 24 = -76.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, -50f, 100f)]
    [InlineData(TextAlign.Right, 50f - 50f, 12f)]
    [InlineData(TextAlign.BottomRight, 0f, -100f + 24f)]
    public void Alignment_puts_a_single_line_at_the_matching_edge(TextAlign align, float left, float top)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var text = MakeText(canvas.Transform, "hello", new Vector2(100, 200));
        text.Alignment = align;

        var line = Ops(Emit(host, canvas), DrawOp.Text)[0];

        Assert.Equal(Screen(left, 0).X, line.P0.X, 3);
        Assert.Equal(960 - top, line.P0.Y, 3);
    }

    [Fact]
    public void Truncated_text_draws_only_the_lines_that_fit()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var text = MakeText(canvas.Transform, "a b c d e f g h i j k", new Vector2(100, 50));
        text.VerticalOverflow = TextOverflow.Truncate;

        // All three lines are still counted; only drawing leaves out the third, since two take 48
        // of the 50 units and three would need 72.
        Assert.Equal(3, text.LineCount);
        Assert.Equal(2, Ops(Emit(host, canvas), DrawOp.Text).Count);
    }

    [Fact]
    public void Rotated_text_reports_its_clockwise_screen_angle()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var text = MakeText(canvas.Transform, "hi", new Vector2(100, 100));
        // A positive angle turns counter-clockwise in the Y-up canvas, which is anticlockwise on screen too.
        text.Transform.LocalAngle = 90;

        var line = Ops(Emit(host, canvas), DrawOp.Text)[0];

        // Rotation counts clockwise as positive, so a quarter turn anticlockwise comes out
        // negative.
        Assert.Equal(-MathF.PI / 2, line.Rotation, 4);
    }
}
