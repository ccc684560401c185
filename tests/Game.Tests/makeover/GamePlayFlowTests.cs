using static DollMakeover.Configs;

namespace DollMakeover.Tests.Makeover;

public class GamePlayFlowTests
{
    [Fact]
    public void Leaving_the_care_section_shows_the_completion_screen_and_continue_shows_the_waiting_step()
    {
        using var m = new Makeover().Start(step: 1);
        Assert.Equal("Care_B", m.StepName);

        m.Gp.CompleteStep(false);
        m.Host.Step();

        Assert.Equal(STEP_CATALOG.UTILITIES, m.Gp.CurrentStep.GetStepCatalog());
        Assert.Equal(2, UserData.CurrentStep);
        Assert.False(m.Catalog.IsEnable);

        m.Gp.CompleteStep(true);
        m.Host.Step();

        Assert.Equal("SelectItem_EYES", m.StepName);
        Assert.Equal(2, UserData.CurrentStep);
        Assert.True(m.Catalog.IsEnable);
        Assert.Equal(1, m.Runtime.Scenes.ActiveScene.Roots.Count(r => r.Name == "GamePlay"));
    }

    // from-section template, to-section template, direction, whether the completion screen comes in between
    public static TheoryData<string, string, int, bool> Moves => new()
    {
        { Makeover.CARE_A, Makeover.Sel(WEARABLE_SLOT.EYES), 1, true },
        { Makeover.Sel(WEARABLE_SLOT.LIP), Makeover.Sel(WEARABLE_SLOT.HAIR), 1, true },
        { Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.Sel(WEARABLE_SLOT.LIP), 1, false },
        { Makeover.UTILITY, Makeover.Sel(WEARABLE_SLOT.HAIR), 1, false },
        { Makeover.UTILITY, Makeover.END, 1, false },
        { Makeover.Sel(WEARABLE_SLOT.HAIR), Makeover.Sel(WEARABLE_SLOT.LIP), -1, false },
        { Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.CARE_A, -1, false },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Completion_screen_comes_only_forward_into_another_section_and_never_after_a_utility_step(string from, string to, int direction, bool expected)
    {
        var sequence = direction > 0 ? new[] { from, to } : new[] { to, from };
        using var m = new Makeover(sequence).Start(step: direction > 0 ? 0 : 1, latest: 1);

        m.Gp.OnClickNavigate(direction);
        m.Host.Step();

        bool completion = m.Gp.CurrentStep.GetObject().Name == "StepComplete";
        Assert.Equal(expected, completion);
        Assert.Equal(direction > 0 ? 1 : 0, UserData.CurrentStep);
    }

    [Theory]
    [InlineData(2, "SelectItem_EYES")]
    [InlineData(3, "SelectItem_EYE_BROW")]
    [InlineData(7, "SelectItem_BODY_UPPER")]
    public void Loading_a_doll_at_any_step_shows_that_step_without_a_completion_screen(int step, string expected)
    {
        using var m = new Makeover().Start(step);

        Assert.Equal(expected, m.StepName);
        Assert.True(m.Catalog.IsEnable);
    }
}
