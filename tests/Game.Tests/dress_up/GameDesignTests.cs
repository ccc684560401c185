/*
 * Exercises the doll design tool by choosing slots, tapping previews and using quick access, then
 * checking the previews shown, the items worn and the log. Each test builds its own DesignTool and
 * disposes it at the end, so no choice carries over. Expected lists are not hard-coded: FilesOf
 * reads them from the content folder of the slot, so adding an item file changes both sides of the
 * comparison.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Design;

public class GameDesignTests
{
    /// <summary>
    /// Runs from 0 through HAND, the + 1 making HAND itself a case. A slot numbered above HAND
    /// would get no case here.
    /// </summary>
    public static IEnumerable<object[]> Slots() => Enumerable.Range(0, (int)WEARABLE_SLOT.HAND + 1).Select(i => new object[] { (WEARABLE_SLOT)i });

    /// <summary>
    /// Directory listings come in no promised order, so names are sorted ordinally, which no
    /// culture setting can change. Removing one extension turns "X.sprite.json" into "X.sprite",
    /// which the filter drops, leaving the item files alone.
    /// </summary>
    static string[] FilesOf(string root, WEARABLE_SLOT slot)
        => Directory.GetFiles(Path.Combine(root, GameDesign.FolderOf(slot)), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Where(n => !n.EndsWith(".sprite")).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(Slots))]
    public void Choosing_a_slot_lists_every_item_file_of_its_folder_in_order_at_the_preview_scale_of_its_type(WEARABLE_SLOT slot)
    {
        using var t = new DesignTool();
        // From the largest folder first, so a smaller one must hide what is left over.
        t.Choose(slot == WEARABLE_SLOT.LIP ? WEARABLE_SLOT.EYES : WEARABLE_SLOT.LIP);
        // LIP is preceded by EYES and the other slots by LIP, so this call is a real change of
        // slot in every case.
        t.Choose(slot);

        var shown = t.Shown();
        // Compares names as a sequence, so a wrong order, a missing item or a preview left over
        // from the previous list all fail here.
        Assert.Equal(FilesOf(t.ContentRoot, slot), shown.Select(p => p.Data.AssetName).ToArray());
        Assert.All(shown, p => Assert.Equal(slot, p.Data.Type));
        // Hair previews are expected at a smaller scale than those of the other slots.
        float k = slot == WEARABLE_SLOT.HAIR ? 0.2f : 0.3f;
        Assert.All(shown, p => Assert.Equal(k, p._image.Transform.LocalScale.X, 4));
        Assert.All(shown, p => Assert.Equal(p.Data.Image[0], p._image.Sprite));
        Assert.Contains("!GD: OnSelectOption " + slot + " ", t.Lines);
        Assert.Contains($"Update Preview Content {shown.Count}", t.Lines);
    }

    [Fact]
    public void The_tool_starts_on_the_cheek_list_with_the_doll_in_the_first_item_of_each_default_slot()
    {
        using var t = new DesignTool();
        Assert.Equal(WEARABLE_SLOT.CHEEK.ToString(), t.Design._typeSelectBox.CaptionText.Content);
        Assert.Equal(FilesOf(t.ContentRoot, WEARABLE_SLOT.CHEEK), t.Shown().Select(p => p.Data.AssetName).ToArray());
        foreach (var slot in DEFAULT_SLOT)
            Assert.Equal(FilesOf(t.ContentRoot, slot)[0], t.Worn((int)slot));
        // The tool opens on the cheek list, yet listing a slot must not put anything on.
        Assert.Null(t.Worn((int)WEARABLE_SLOT.CHEEK));
        // Fourteen options have indices 0 to 13, so HAND at 13 is the last one.
        Assert.Equal(14, t.Design._typeSelectBox.Options.Count);
        Assert.Equal("HAND", t.Design._typeSelectBox.Options[13].Text);
    }

    [Fact]
    public void Tapping_a_preview_puts_its_item_on_and_tapping_the_worn_one_again_keeps_the_same_copy()
    {
        using var t = new DesignTool();
        t.Choose(WEARABLE_SLOT.HAIR);
        var second = t.Shown()[1];
        t.TapPreview(second);

        Assert.Same(second, t.Design.SelectedPreview);
        Assert.Equal(second.Data.AssetName, t.Worn((int)WEARABLE_SLOT.HAIR));
        // Kept as a reference so that the second tap can be checked for leaving this very object
        // in place, not an equal copy.
        var worn = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR);
        Assert.Equal(0, worn.Variant);
        // The hair's back piece comes with it, at its own depth.
        Assert.Equal(second.Data.SubPieces?.Count ?? 0, worn.Transform.ChildCount);
        // The highlight is the button's own Selected tint on the background image; it must return
        // to Normal once another preview is tapped.
        Assert.Equal(second._button.Tints.Selected, second._bgImg.Color);

        t.TapPreview(second);
        Assert.Same(worn, t.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR));

        var first = t.Shown()[0];
        t.TapPreview(first);
        Assert.Equal(first.Data.AssetName, t.Worn((int)WEARABLE_SLOT.HAIR));
        Assert.Equal(second._button.Tints.Normal, second._bgImg.Color);
    }

    [Fact]
    public void Quick_access_jumps_to_the_slot_and_highlights_the_worn_item_and_an_empty_slot_shows_its_own_previews()
    {
        using var t = new DesignTool();
        t.Design.OnClickQuickAccess((int)WEARABLE_SLOT.BODY_UPPER);
        t.Host.Step();
        Assert.Equal("BODY_UPPER", t.Design._typeSelectBox.CaptionText.Content);
        Assert.Equal(FilesOf(t.ContentRoot, WEARABLE_SLOT.BODY_UPPER), t.Shown().Select(p => p.Data.AssetName).ToArray());
        Assert.Equal(t.Worn((int)WEARABLE_SLOT.BODY_UPPER), t.Design.SelectedPreview.Data.AssetName);

        // Remembered to show that jumping to an empty slot neither removes nor rebuilds what is
        // worn elsewhere.
        var wornBefore = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.BODY_UPPER);
        t.Design.OnClickQuickAccess((int)WEARABLE_SLOT.NECK);
        t.Host.Step();
        // The dropdown index is compared directly with the slot's number, so the options must stay
        // in slot order.
        Assert.Equal((int)WEARABLE_SLOT.NECK, t.Design._typeSelectBox.Value);
        // Nothing is worn there: the previews are the neck's, none is highlighted, and the doll is untouched.
        Assert.NotEmpty(FilesOf(t.ContentRoot, WEARABLE_SLOT.NECK));
        Assert.Equal(FilesOf(t.ContentRoot, WEARABLE_SLOT.NECK), t.Shown().Select(p => p.Data.AssetName).ToArray());
        Assert.Null(t.Design.SelectedPreview);
        Assert.Same(wornBefore, t.Doll.GetCurrentItem((int)WEARABLE_SLOT.BODY_UPPER));
        Assert.Null(t.Doll.GetCurrentItem((int)WEARABLE_SLOT.NECK));
    }

    [Fact]
    public void A_new_asset_takes_the_chosen_slot_unit_scale_and_the_slots_default_look()
    {
        using var t = new DesignTool();
        t.Choose(WEARABLE_SLOT.SHOE);
        // Position and scale start at values that differ from the expected ones, so zero and unit
        // scale can only come from the call below.
        var asset = new ItemWearableSO { _position = new Vector3(3f, 3f, 3f), _scale = new Vector3(2f, 2f, 2f) };
        t.Design.SetInfoAssetOnCrete(asset);
        Assert.Equal(WEARABLE_SLOT.SHOE, asset.Type);
        Assert.Equal(Vector3.One, asset.Scale);
        Assert.Equal(Vector3.Zero, asset.Position);
        Assert.Equal(new[] { t.Design._defaultImg[(int)WEARABLE_SLOT.SHOE] }, asset.Image);
    }
}
