/*
 * Feeds script text to ScriptParser.Parse and inspects the result without running it. Malformed
 * scripts must give an error with the line number and no commands at all. Well-formed ones must
 * give commands in script order, with their arguments in typed fields such as From, To, Seconds,
 * Key and Text.
 */
using Engine.MonoGame;

namespace EndToEnd.Tests.Automation;

public sealed class ScriptParserTests
{
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "tap 10", 1, "expected 2 arguments" },
        { "drag 0 0 10 10", 1, "expected 5 arguments" },
        { "up now", 1, "expected 0 arguments" },
        { "wait -1", 1, "seconds must be >= 0" },
        { "wait abc", 1, "is not a number" },
        { "wait NaN", 1, "is not a number" },
        { "hold 1 2 Infinity", 1, "is not a number" },
        { "frames 2.5", 1, "whole number" },
        { "frames -3", 1, "whole number" },
        { "key Banana", 1, "unknown key" },
        { "key 65", 1, "unknown key" },
        { "key None", 1, "unknown key" },
        { "shot out.jpg", 1, ".png" },
        { "shot", 1, "file name" },
        { "expect-log", 1, "text to look for" },
        { "allow-error", 1, "text of the error" },
        { "jump 1 2", 1, "unknown command" },
        { "key Ctrl+", 1, "unknown key" },
        { "key Super+Z", 1, "unknown key" },
        { "hover 10", 1, "expected 2 arguments" },
        { "pad Z", 1, "unknown pad button" },
        { "pad A sideways", 1, "down or up" },
        { "pad", 1, "expected 1 or 2 arguments" },
        { "stick 2 0 1", 1, "-1..1" },
        { "stick 0 1", 1, "expected 3 arguments" },
        { "# intro\n\nwait 1\r\ntap 1 2 3", 4, "expected 2 arguments" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_line_is_reported_with_its_number_and_nothing_runs(string script, int line, string reason)
    {
        var r = ScriptParser.Parse(script);
        Assert.False(r.Ok);
        Assert.StartsWith($"line {line}: ", r.Error);
        Assert.Contains(reason, r.Error);
        // Parsing is all or nothing: the valid "wait 1" ahead of the bad tap must not be handed
        // out either.
        Assert.Empty(r.Commands);
    }

    [Fact]
    public void Every_command_parses_with_its_arguments()
    {
        // Also covers an indented comment, an upper-case command, a lower-case key name, a file
        // name with a space and trailing blanks.
        var r = ScriptParser.Parse(
            "  # comment\n" +
            "wait 0.25\nframes 3\ntap 540 960\nDOWN 1 2\nmove 3.5 4\nup\n" +
            "drag 10 20 30 40 0.5\nhold 5 6 1\nkey escape\nkey 7\n" +
            "shot shots/first frame.png\nexpect-log demo: button clicked  \nquit\n");
        Assert.True(r.Ok, r.Error);
        var c = r.Commands;
        Assert.Equal(new[] { ScriptOp.Wait, ScriptOp.Frames, ScriptOp.Tap, ScriptOp.Down, ScriptOp.Move, ScriptOp.Up, ScriptOp.Drag,
                             ScriptOp.Hold, ScriptOp.Key, ScriptOp.Key, ScriptOp.Shot, ScriptOp.ExpectLog, ScriptOp.Quit },
                     c.Select(x => x.Op).ToArray());
        Assert.Equal(0.25f, c[0].Seconds, 5);
        Assert.Equal(3, c[1].Frames);
        Assert.Equal(new Vector2(540, 960), c[2].From);
        Assert.Equal(new Vector2(3.5f, 4), c[4].From);
        Assert.Equal((new Vector2(10, 20), new Vector2(30, 40), 0.5f), (c[6].From, c[6].To, c[6].Seconds));
        Assert.Equal(Key.Escape, c[8].Key);
        // A single digit names the digit key, unlike the refused "key 65".
        Assert.Equal(Key.D7, c[9].Key);
        Assert.Equal("shots/first frame.png", c[10].Text);
        // Text runs to the end of the line and keeps its inner spaces, but the two trailing ones
        // are trimmed.
        Assert.Equal("demo: button clicked", c[11].Text);
        Assert.Equal(4, c[2].Line);
        Assert.Equal("tap 540 960", c[2].Source);
    }

    [Fact]
    public void Desktop_commands_parse_chords_pad_buttons_and_stick_moves()
    {
        // Names are matched whatever their case, and "lb" is a short form of LeftShoulder.
        var r = ScriptParser.Parse("hover 10 20\nkey Ctrl+Z\nkey shift+tab\nkey Ctrl+Shift+Z\npad A\npad lb\npad A down\npad a UP\nstick -0.5 1 0.75\n");
        Assert.True(r.Ok, r.Error);
        var c = r.Commands;
        Assert.Equal(new[] { ScriptOp.Hover, ScriptOp.Key, ScriptOp.Key, ScriptOp.Key, ScriptOp.Pad, ScriptOp.Pad, ScriptOp.Pad, ScriptOp.Pad, ScriptOp.Stick },
                     c.Select(x => x.Op).ToArray());
        Assert.Equal(new Vector2(10, 20), c[0].From);
        Assert.Equal((Key.Z, KeyModifiers.Ctrl), (c[1].Key, c[1].Modifiers));
        Assert.Equal((Key.Tab, KeyModifiers.Shift), (c[2].Key, c[2].Modifiers));
        Assert.Equal(KeyModifiers.Ctrl | KeyModifiers.Shift, c[3].Modifiers);
        // A pad line without a second word means Press; "down" and "up" split it into two
        // commands.
        Assert.Equal((PadButton.A, PadAction.Press), (c[4].Pad, c[4].PadAction));
        Assert.Equal(PadButton.LeftShoulder, c[5].Pad);
        Assert.Equal((PadAction.Down, PadAction.Up), (c[6].PadAction, c[7].PadAction));
        // The stick's x and y travel in From, the field that holds a pointer position for other
        // commands.
        Assert.Equal((new Vector2(-0.5f, 1f), 0.75f), (c[8].From, c[8].Seconds));
    }
}
