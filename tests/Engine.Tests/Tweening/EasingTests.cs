/*
 * Checks the easing curves as pure functions of an Ease and a progress value, with no host or
 * runtime. The tests cover exact ends, mirror symmetry between and within curves, chosen points,
 * and whether a curve overshoots its end. The first test draws its cases from the Ease enum
 * itself, so a newly added member is tested without editing this class.
 */
namespace Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory, MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_its_ends_and_clamps_outside(Ease e)
    {
        // No tolerance is given here, because tweens must finish exactly on their end value.
        // Progress outside 0 to 1 is clamped, and NaN counts as 0.
        Assert.Equal(0f, Easing.Apply(e, 0f));
        Assert.Equal(1f, Easing.Apply(e, 1f));
        Assert.Equal(0f, Easing.Apply(e, -0.5f));
        Assert.Equal(1f, Easing.Apply(e, 1.5f));
        Assert.Equal(0f, Easing.Apply(e, float.NaN));
    }

    public static TheoryData<Ease, Ease> InOutPairs => new()
    {
        { Ease.InSine, Ease.OutSine }, { Ease.InQuad, Ease.OutQuad }, { Ease.InCubic, Ease.OutCubic }, { Ease.InBack, Ease.OutBack },
    };

    [Theory, MemberData(nameof(InOutPairs))]
    public void Out_ease_is_the_in_ease_played_backwards(Ease inEase, Ease outEase)
    {
        // With InQuad at t = 0.25, the in curve at 0.75 gives 0.5625, so OutQuad must give 0.4375.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Apply(inEase, 1f - t), Easing.Apply(outEase, t), 4);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutBack)]
    public void In_out_eases_are_symmetric_about_the_middle(Ease e)
    {
        Assert.Equal(0.5f, Easing.Apply(e, 0.5f), 5);
        // Only the lower half is walked, since 1 - t reaches the matching points of the upper
        // half.
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f - Easing.Apply(e, 1f - t), Easing.Apply(e, t), 4);
    }

    public static TheoryData<Ease, float, float> KnownPoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutBounce, 1f / 2.75f, 1f },      // first touch down
        { Ease.OutBounce, 2f / 2.75f, 1f },      // second touch down
        { Ease.InBack, 0.5f, -0.0876975f },      // dips below the start
    };

    [Theory, MemberData(nameof(KnownPoints))]
    public void Eases_pass_through_their_known_points(Ease e, float t, float expected)
        => Assert.Equal(expected, Easing.Apply(e, t), 4);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.OutCubic, false)]
    public void Only_overshooting_eases_go_past_the_end(Ease e, bool overshoots)
    {
        float max = 0f, min = 0f;
        // Samples 0.001 to 0.999 and leaves out the ends, which are pinned elsewhere. Both
        // extremes start at 0, so min moves only if the curve dips below its start.
        for (int i = 1; i < 1000; i++) { float v = Easing.Apply(e, i / 1000f); max = MathF.Max(max, v); min = MathF.Min(min, v); }
        Assert.Equal(overshoots, max > 1.0001f);
        Assert.True(min >= 0f, $"{e} went below 0: {min}");
    }
}
