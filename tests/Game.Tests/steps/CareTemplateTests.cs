/*
 * Loads each template through the runtime's resources, on a host rooted at the game's content
 * folder, and checks the result without playing the step.
 */
namespace DollMakeover.Tests.Steps;

/// <summary>Every care-step template, as the game builds it from the real content.</summary>
public class CareTemplateTests
{
    public static TheoryData<string> CareTemplates => new()
    {
        StepTemplates.FACE_WASH, StepTemplates.FACIAL_GEL_WASH, StepTemplates.FACE_CLEANER, StepTemplates.NOSE_PAINT,
        StepTemplates.FACIAL_GEL_PAINT, StepTemplates.CHEEK_PAINT,
        StepTemplates.FACE_SHAVE, StepTemplates.ACNE_PICKER, StepTemplates.NOSE_FLIP, StepTemplates.FACE_CREAM,
        StepTemplates.SWELLING_REDUCTION, StepTemplates.PERFUME,
    };

    [Theory, MemberData(nameof(CareTemplates))]
    public void Each_care_template_carries_a_tutorial_hand_and_no_stand_in_art(string path)
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        // Done before the load, so the template is requested from a runtime that already knows the
        // game's own types.
        GameModule.Register(host.Runtime);

        var template = host.Runtime.Resources.LoadTemplate(path);

        Assert.NotNull(template);
        var slot = template.Find("Tutorial");
        Assert.NotNull(slot);
        Assert.NotNull(slot.GetComponent<Tutorial>());
        // Missing art does not fail the load but leaves a log line, so the log is searched, and
        // printed whole on failure.
        Assert.False(host.Log.Contains("a plain shape stands in"), string.Join("\n", host.Log.Lines));
    }
}
