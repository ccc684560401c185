/*
 * Checks the doll lists as raw JSON, without loading them through the game. A test takes a doll's
 * config, picks a slot list by the keys in ContentFiles.Lists, and where needed follows the item
 * paths to read fields such as _type, _isSkirt or _lockType. Most rules are checked per doll id;
 * the rules on own looks and the themed set compare or visit several dolls in one test.
 */
namespace Content.Tests;

/// <summary>Each doll offers enough to choose from, her own looks first, and a fair share of locked and dress items.</summary>
public class DollListsTests
{
    public static TheoryData<int> DollIds { get { var d = new TheoryData<int>(); for (int i = 0; i < ContentFiles.Dolls; i++) d.Add(i); return d; } }

    /// <summary>
    /// Slots that need at least six catalogue cells; the others in a sequence need four.
    /// </summary>
    static readonly string[] SixOrMore = { "HAIR", "BODY_UPPER", "BODY_LOWER", "SHOE" };

    /// <summary>
    /// Derives the slots a doll's sequence visits from its step names: "Steps/SelectItem_HAIR"
    /// gives HAIR. The cheek step has a name of its own, so it is mapped by hand.
    /// </summary>
    static List<string> SequenceSlots(int id)
    {
        var steps = ContentFiles.Strings(ContentFiles.Json($"DollConfig/Sequence/Sequence_{id}").GetProperty("_listStep"));
        var slots = steps.Where(s => s.StartsWith("Steps/SelectItem_")).Select(s => s["Steps/SelectItem_".Length..]).ToList();
        if (steps.Contains("Steps/CheekPaint")) slots.Add("CHEEK");
        return slots;
    }

    [Theory, MemberData(nameof(DollIds))]
    public void Catalogue_offers_enough_cells_for_every_slot_of_her_sequence(int id)
    {
        var doll = ContentFiles.Json($"DollConfig/GamePlay/Doll_{id}");
        var shortLists = new List<string>();
        foreach (var slot in SequenceSlots(id))
        {
            // First throws when a step names a slot absent from the table, so an unknown slot
            // fails the test too.
            var (_, key, discard) = ContentFiles.Lists.First(l => l.slot == slot);
            // With discard 1, a _upper list of 7 leaves 6 cells and passes, while 6 entries leave
            // 5 and are reported.
            int cells = doll.GetProperty(key).GetArrayLength() - discard;
            int need = SixOrMore.Contains(slot) ? 6 : 4;
            if (cells < need) shortLists.Add($"{slot}: {cells} cells, needs {need}");
        }
        Assert.Empty(shortLists);
    }

    [Theory, MemberData(nameof(DollIds))]
    public void Every_list_holds_items_of_its_own_slot_and_none_is_empty(int id)
    {
        var doll = ContentFiles.Json($"DollConfig/GamePlay/Doll_{id}");
        foreach (var (slot, key, _) in ContentFiles.Lists)
        {
            var items = ContentFiles.Strings(doll.GetProperty(key));
            Assert.NotEmpty(items); // the check-out rivals draw one item of every slot at random
            Assert.All(items, path => Assert.StartsWith($"ItemData/", path));
            // The JSON stores the slot as a number, so the table's name is parsed to the enum and
            // compared by value.
            Assert.All(items, path => Assert.Equal((int)Enum.Parse<DollMakeover.Configs.WEARABLE_SLOT>(slot), ContentFiles.Json(path).GetProperty("_type").GetInt32()));
            Assert.Equal(items.Count, items.Distinct().Count());
        }
    }

    [Fact]
    public void Sad_and_clean_looks_of_eyes_and_lips_are_each_dolls_own()
    {
        foreach (var key in new[] { "_eyes", "_lip" })
        {
            var firstTwo = Enumerable.Range(0, ContentFiles.Dolls)
                .SelectMany(i => ContentFiles.Strings(ContentFiles.Json($"DollConfig/GamePlay/Doll_{i}").GetProperty(key)).Take(2)).ToList();
            // With 18 dolls this expects 36 different paths. A list with fewer than two entries
            // also fails, as it lowers the count.
            Assert.Equal(ContentFiles.Dolls * 2, firstTwo.Distinct().Count());
            // and no doll offers another doll's own look in her catalogue
            var offered = Enumerable.Range(0, ContentFiles.Dolls)
                .SelectMany(i => ContentFiles.Strings(ContentFiles.Json($"DollConfig/GamePlay/Doll_{i}").GetProperty(key)).Skip(2));
            Assert.Empty(offered.Intersect(firstTwo));
        }
    }

    [Theory, MemberData(nameof(DollIds))]
    public void Each_doll_has_dresses_colour_variants_and_locked_items(int id)
    {
        var doll = ContentFiles.Json($"DollConfig/GamePlay/Doll_{id}");
        var uppers = ContentFiles.Strings(doll.GetProperty("_upper")).Select(ContentFiles.Json).ToList();
        // A dress is an upper-body item flagged _isSkirt; there is no separate list for dresses.
        Assert.True(uppers.Count(u => u.GetProperty("_isSkirt").GetBoolean()) >= 2, "fewer than two dresses");
        var all = ContentFiles.Lists.SelectMany(l => ContentFiles.Strings(doll.GetProperty(l.key))).Select(ContentFiles.Json).ToList();
        // Lock types 1 and 2 must each occur at least once and cover at most a third of the doll's
        // items, rounded down: of 50 items, up to 16 of each.
        Assert.InRange(all.Count(i => i.GetProperty("_lockType").GetInt32() == 1), 1, all.Count / 3);
        Assert.InRange(all.Count(i => i.GetProperty("_lockType").GetInt32() == 2), 1, all.Count / 3);
        // At least one item in each of these lists must have three images; the rest may have one.
        foreach (var key in new[] { "_hair", "_upper", "_lower", "_lip" })
            Assert.Contains(ContentFiles.Strings(doll.GetProperty(key)), p => ContentFiles.Json(p).GetProperty("_image").GetArrayLength() == 3);
    }

    [Theory]
    [InlineData("_upper", "ItemData/Body_upper/Body_upper_101", "ItemData/Body_upper/Body_upper_102", "ItemData/Body_upper/Body_upper_103")]
    [InlineData("_headFace", "ItemData/Head_face/Head_face_107", "ItemData/Head_face/Head_face_108", "ItemData/Head_face/Head_face_109")]
    public void Themed_set_is_offered_to_the_first_three_dolls(string key, params string[] set)
    {
        // Assert.Subset takes the larger set first, so a doll's list may hold more than the themed
        // items but must contain all of them.
        for (int i = 0; i <= 2; i++)
            Assert.Subset(ContentFiles.Strings(ContentFiles.Json($"DollConfig/GamePlay/Doll_{i}").GetProperty(key)).ToHashSet(), set.ToHashSet());
    }
}
