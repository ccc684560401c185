/*
 * Measures that a catalogue step allocates zero bytes per frame, both during a camera glide and
 * afterwards, and checks which start texts DevStart.TryParse accepts.
 */
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Makeover;

public class SteadyFrameTests
{
    [Fact]
    public void A_catalogue_step_allocates_nothing_per_frame_while_the_camera_glides_and_after()
    {
        using var m = new Makeover().Start(step: 5);
        m.Tap("Lip_3");
        m.Host.RunFor(1.5);
        // The tapped lip cell has 1.5 seconds to settle first, and two frames pass after the glide
        // begins, so neither start-up falls inside the ten measured frames.
        CameraFocus.InstanceIfAny.FocusCamera(CAMERA_FOCUS.BODY, false);
        m.Host.RunFrames(2);

        long gliding = Allocations.MinBytes(() => m.Host.RunFrames(10));
        m.Host.RunFor(1.2);
        long idle = Allocations.MinBytes(() => m.Host.RunFrames(30));

        Assert.Equal(0, gliding);
        Assert.Equal(0, idle);
    }

    /// <summary>
    /// A step of -1 is the result when the text names none; spaces and the order of the parts do
    /// not matter.
    /// </summary>
    [Theory]
    [InlineData("doll=0,step=3", 0, 3)]
    [InlineData("doll=4", 4, -1)]
    [InlineData(" step=2 , doll=1 ", 1, 2)]
    public void The_developer_start_reads_a_doll_and_an_optional_step(string text, int doll, int step)
    {
        Assert.True(DevStart.TryParse(text, out int d, out int s));
        Assert.Equal((doll, step), (d, s));
    }

    [Theory]
    [InlineData("step=3")]
    [InlineData("doll=18")]
    [InlineData("doll=-1")]
    [InlineData("doll=x")]
    [InlineData("doll=0,level=2")]
    public void A_developer_start_that_names_no_playable_doll_is_refused(string text)
        => Assert.False(DevStart.TryParse(text, out _, out _));
}
