/*
 * Tests the peeling strip at two levels. CurlEfTests builds a bare strip in code, puts its handle
 * at exact world positions and calls ReleasePointer itself, with a probe counting completions.
 * NoseFlipTests runs the whole step through CareFixture, with a simulated finger, sound, events
 * and the hand-over to the next step. Both rely on the same rule: a release at seven tenths of the
 * way from StartPos to EndPos or beyond takes the strip off, and an earlier one lets it spring
 * back, either way in about half a second.
 */
using System.Numerics;

namespace DollMakeover.Tests.Steps;

/// <summary>A step that only counts the times it is told to complete.</summary>
public sealed class CompletionProbe : StepData
{
    /// <summary>
    /// Goes up on every call, so a completion sent twice shows as 2. The override does not call the
    /// base method, so completing has no other effect here.
    /// </summary>
    public int Completed;
    public override void CompleteStep() => Completed++;
}

public class CurlEfTests
{
    /// <summary>
    /// A strip <paramref name="width"/> canvas units wide on a canvas of scale <paramref name="scale"/>, lying at the
    /// world origin, with its handle on the left edge.
    /// </summary>
    sealed class Strip : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly CurlEf Curl;
        public readonly CompletionProbe Step;
        public Transform Handle => Curl._pointer;

        /// <summary>
        /// With the defaults the strip is 400 * 0.01 = 4 world units wide and runs from -2 to 2.
        /// The start is moved in by the offset, so StartPos.X is -2 + 0.3 = -1.7, while EndPos.X is
        /// 2.
        /// </summary>
        public Strip(float width = 400f, float scale = 0.01f, float offset = 0.3f)
        {
            Step = new SceneObject("Step").AddComponent<CompletionProbe>();
            var root = new SceneObject("Strip", null, rectTransform: true);
            root.Transform.LocalScale = new Vector3(scale, scale, 1f);
            root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            var handle = Child("Handle", root);
            handle.LocalPosition = new Vector3(-width * 0.5f, 0f, 0f);
            var mask = Child("Mask", root);
            // The cast holds because Child creates its objects with a rectTransform; the width set
            // next is what makes the strip 400 units wide.
            var front = (RectTransform)Child("Front", mask.SceneObject);
            front.SizeDelta = new Vector2(width, 60f);
            Curl = root.AddComponent<CurlEf>();
            Curl._pointer = handle;
            Curl._mask = mask;
            Curl._front = front;
            Curl._back = Child("Back", mask.SceneObject);
            Curl._outline = Child("Outline", mask.SceneObject);
            Curl._offSet = offset;
            Curl._step = Step;
            // Called last, once the parts, offset and step are assigned, because the tests read
            // StartPos and EndPos straight after construction.
            Curl.InitCurl();
        }

        static Transform Child(string name, SceneObject parent) => new SceneObject(name, parent.Transform, rectTransform: true).Transform;

        /// <summary>
        /// Sets the place in world units along X, skipping any pointer handling, so Percent can be
        /// checked at once.
        /// </summary>
        public void PutHandle(float worldX) => Handle.Position = new Vector3(worldX, Handle.Position.Y, 0f);

        public void Dispose() => Host.Dispose();
    }

    // handle x at release, share of the way, whether the strip comes off, where the handle settles
    public static TheoryData<float, float, bool, float> Releases => new()
    {
        { 0.9f, 0.7027f, true, 2.3f },
        { 0.8f, 0.6757f, false, -2f },
    };

    /// <summary>
    /// The share is (x - StartPos.X) / (EndPos.X - StartPos.X): 0.9 gives 2.6 / 3.7 = 0.7027 and
    /// comes off, 0.8 gives 2.5 / 3.7 = 0.6757 and springs back. The handle settles one offset
    /// beyond either end, at 2 + 0.3 = 2.3 or -1.7 - 0.3 = -2.
    /// </summary>
    [Theory, MemberData(nameof(Releases))]
    public void Released_at_seven_tenths_of_the_way_or_more_the_strip_comes_off_else_it_springs_back(float x, float percent, bool off, float settle)
    {
        using var s = new Strip();
        Assert.Equal(-1.7f, s.Curl.StartPos.X, 4);
        Assert.Equal(2f, s.Curl.EndPos.X, 4);
        s.PutHandle(x);
        Assert.Equal(percent, s.Curl.Percent, 3);

        s.Curl.ReleasePointer();
        // The two runs bracket the half-second tween: nothing may complete by 0.45 seconds, and
        // everything must be settled by 0.55.
        s.Host.RunFor(0.45);
        Assert.Equal(0, s.Step.Completed);
        s.Host.RunFor(0.1);

        Assert.Equal(settle, s.Handle.Position.X, 3);
        Assert.Equal(off ? 1 : 0, s.Step.Completed);
        Assert.Equal(!off, s.Curl.IsStart);
    }

    [Fact]
    public void The_strip_stays_pinned_while_the_flap_lies_mirrored_about_the_handle()
    {
        using var s = new Strip();
        s.PutHandle(0.5f);
        // The parts are laid out during a frame, so one must pass after the handle is moved.
        s.Host.Step();

        Assert.Equal(0.5f, s.Curl._mask.Position.X, 4);
        Assert.Equal(0f, s.Curl._front.Position.X, 4);
        // The flap is the start point mirrored about the handle: 2 * 0.5 - (-1.7) = 2.7.
        Assert.Equal(2f * 0.5f + 1.7f, s.Curl._back.Position.X, 4);
        Assert.Equal(0.5f, s.Curl._outline.Position.X, 4);
    }

    [Fact]
    public void Once_the_strip_is_off_a_late_release_completes_nothing_more_and_the_layout_stays()
    {
        using var s = new Strip();
        s.PutHandle(1.5f);
        s.Curl.ReleasePointer();
        s.Host.RunFor(0.6);
        var back = s.Curl._back.Position;

        // Well short of seven tenths, so a strip still in play would spring back to -2; the handle
        // staying at -1 shows that the release was ignored.
        s.PutHandle(-1f);
        s.Curl.ReleasePointer();
        s.Host.RunFor(0.6);

        Assert.Equal(1, s.Step.Completed);
        Assert.Equal(-1f, s.Handle.Position.X, 4);
        Assert.Equal(back, s.Curl._back.Position);
        // The layout froze with the strip fully off: the flap lies past the strip's end.
        Assert.Equal(2f * 2.3f + 1.7f, back.X, 3);
    }
}

public class NoseFlipTests
{
    /// <summary>
    /// Gives a finger position at a share of the way along X. It lies 0.4 above the strip so that
    /// the caller can show the handle follows sideways only.
    /// </summary>
    static Vector3 AtShare(NoseFlip n, float share)
    {
        var c = n._curlEff;
        return new Vector3(c.StartPos.X + share * (c.EndPos.X - c.StartPos.X), c.StartPos.Y + 0.4f, 0f);
    }

    // share of the way at release, whether the strip comes off
    public static TheoryData<float, bool> Releases => new() { { 0.69f, false }, { 0.71f, true } };

    [Theory, MemberData(nameof(Releases))]
    public void Pulling_the_strip_most_of_the_way_peels_it_off_and_hands_over_half_a_second_after_release(float share, bool off)
    {
        using var f = CareFixture.On(StepTemplates.NOSE_FLIP);
        var n = f.Step<NoseFlip>();
        float y = n._pointer.Position.Y;
        var target = AtShare(n, share);

        // A full second gives the handle time to catch up with the finger, so the share at release
        // is the intended one.
        f.Hold(target, 1.0);
        Assert.Equal(target.X, n._pointer.Position.X, 3);
        Assert.Equal(y, n._pointer.Position.Y, 4);
        Assert.EndsWith("GEL", f.StepAudio);
        f.Release();
        Assert.Null(f.StepAudio);

        f.Host.RunFor(0.45);
        Assert.Equal("NoseFlip", f.StepName);
        f.Host.RunFor(0.1);
        Assert.Equal(off ? 1 : 0, f.Events(NoseFlip.COMPLETED_EVENT));
        Assert.Equal(off ? CareFixture.AFTER_NAME : "NoseFlip", f.StepName);
        // The resting place lies one offset before StartPos, as in the bare strip.
        if (!off) Assert.Equal(n._curlEff.StartPos.X - n._curlEff._offSet, n._pointer.Position.X, 3);
    }

    [Fact]
    public void A_press_catches_a_strip_that_is_still_springing_back()
    {
        using var f = CareFixture.On(StepTemplates.NOSE_FLIP);
        var n = f.Step<NoseFlip>();
        f.Hold(AtShare(n, 0.5f), 1.0);
        f.Release();
        // Only 0.1 seconds into a spring-back of about half a second, so the handle is still
        // moving when it is pressed.
        f.Host.RunFor(0.1);
        float caught = n._pointer.Position.X;

        f.Press(new Vector3(caught, n._pointer.Position.Y, 0f));
        f.Host.RunFor(0.15);

        // Without the catch, the handle would have travelled on towards its rest during the 0.15
        // seconds just run.
        Assert.Equal(caught, n._pointer.Position.X, 2);
        Assert.True(n._curlEff.IsStart);
    }
}
