/*
 * Checks the step lists in the dolls' Sequence JSON, both doll by doll and taken together. Steps
 * reads one doll's list and Section turns a step name into a section number, so that order and
 * care-step counts can be tested on plain integers. The theory runs per doll; the two facts pool
 * the dolls to compare their care routines and to match the names with STEPS.md and the icon
 * files.
 */
namespace Content.Tests;

/// <summary>Step sequences: section order, the care kinds they draw, and template names the game knows.</summary>
public class SequenceTests
{
    static readonly string[] Care = { "FaceWash", "FacialGelWash", "FaceCleaner", "NosePaint", "FacialGelPaint", "FaceShave", "AcnePicker", "FaceCream", "SwellingReduction", "Perfume", "NoseFlip" };

    static List<string> Steps(int id) => ContentFiles.Strings(ContentFiles.Json($"DollConfig/Sequence/Sequence_{id}").GetProperty("_listStep"));

    /// <summary>
    /// Gives 0 for care, 1 to 4 for the later sections and -1 for an unknown name, which the theory
    /// rejects. The slice drops the six characters of "Steps/", so "Steps/FaceWash" is looked up as
    /// "FaceWash"; a new care kind must be added to Care.
    /// </summary>
    static int Section(string step) => step switch
    {
        "Steps/CheekPaint" or "Steps/SelectItem_EYES" or "Steps/SelectItem_EYE_BROW" or "Steps/SelectItem_LIP" => 1,
        "Steps/SelectItem_HAIR" or "Steps/SelectItem_BODY_UPPER" or "Steps/SelectItem_BODY_LOWER" or "Steps/SelectItem_LEG" or "Steps/SelectItem_SHOE" => 2,
        "Steps/SelectItem_HEAD_FACE" or "Steps/SelectItem_EARS" or "Steps/SelectItem_NECK" or "Steps/SelectItem_HAND" => 3,
        "Steps/SelectBg" or "Steps/Comparison" or "Steps/CaptureImage" or "Steps/CheckOut" => 4,
        _ when Care.Contains(step[6..]) => 0,
        _ => -1,
    };

    public static TheoryData<int> DollIds => DollListsTests.DollIds;

    [Theory, MemberData(nameof(DollIds))]
    public void Sections_come_in_order_with_three_to_six_care_steps_and_every_catalogue(int id)
    {
        var steps = Steps(id);
        var sections = steps.Select(Section).ToList();
        Assert.DoesNotContain(-1, sections);
        // Equal to its sorted self means the sections never step back: 0,0,1,2 passes, while 0,1,0
        // sorts to 0,0,1 and fails. Order inside a section stays free, except for the last four
        // steps, pinned below.
        Assert.Equal(sections.OrderBy(s => s).ToList(), sections);
        Assert.InRange(sections.Count(s => s == 0), 3, 6);
        Assert.Equal(steps.Count, steps.Distinct().Count());
        foreach (var s in new[] { "CheekPaint", "SelectItem_EYES", "SelectItem_EYE_BROW", "SelectItem_LIP", "SelectItem_HAIR", "SelectItem_BODY_UPPER",
                     "SelectItem_BODY_LOWER", "SelectItem_LEG", "SelectItem_SHOE", "SelectItem_HEAD_FACE", "SelectItem_EARS", "SelectItem_NECK", "SelectItem_HAND",
                     "SelectBg", "Comparison", "CaptureImage", "CheckOut" })
            Assert.Contains("Steps/" + s, steps);
        Assert.Equal(new[] { "Steps/SelectBg", "Steps/Comparison", "Steps/CaptureImage", "Steps/CheckOut" }, steps.TakeLast(4));
    }

    [Fact]
    public void Every_care_kind_appears_and_doll_0_washes_cleans_and_paints()
    {
        var used = Enumerable.Range(0, ContentFiles.Dolls).SelectMany(Steps).Select(s => s[6..]).ToHashSet();
        // The superset is the first argument, so this asks that all of Care is found in the used
        // steps.
        Assert.Subset(used, Care.ToHashSet());
        var first = Steps(0);
        Assert.Contains("Steps/FaceWash", first);
        Assert.Contains("Steps/FaceCleaner", first);
        Assert.True(first.Contains("Steps/NosePaint") || first.Contains("Steps/FacialGelPaint"));
        // the first completion screen of doll 0 comes at step 3 (no interstitial there the first time)
        Assert.Equal(3, first.Count(s => Section(s) == 0));
        // Joined in order, so the same care steps in another order count as a different routine.
        var kinds = Enumerable.Range(0, ContentFiles.Dolls).Select(i => string.Join(",", Steps(i).Where(s => Section(s) == 0))).ToList();
        Assert.True(kinds.Distinct().Count() >= ContentFiles.Dolls / 2, "dolls' care routines hardly differ");
    }

    [Fact]
    public void Every_template_name_used_is_listed_in_STEPS_md_with_its_step_icon()
    {
        var doc = File.ReadAllText(Path.Combine(ContentFiles.Repo, "content-src", "STEPS.md"));
        // StepComplete is added by hand, since Section gives it -1 and a sequence holding it would
        // fail the theory.
        var used = Enumerable.Range(0, ContentFiles.Dolls).SelectMany(Steps).Append("Steps/StepComplete").Distinct().ToList();
        // The backticks are part of the match, so a longer name that merely contains this one does
        // not count.
        Assert.All(used, t => Assert.Contains($"`{t}`", doc));
        Assert.All(used, t => Assert.True(File.Exists(ContentFiles.File_("Sprites/UI/StepIcons/" + t[6..], ".png")), t + " has no icon"));
    }
}
