/*
 * Drives the item catalogue of the dress-up steps through a test fixture and checks which cells
 * appear, what a tap saves and what the doll then wears. A test starts the fixture at a step
 * number, picks cells by asset name or position, and reads the outcome from the saved choice, the
 * play data text or the doll. A saved index is a position in the doll's own item list for the
 * slot, which also holds looks the grid hides, so it can differ from the cell's position. Restart
 * tests relaunch the fixture and generate the doll again, so what they see has come through the
 * saved data.
 */
using System.Numerics;
using DollMakeover.Tests.Makeover;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.DressUp;

public class CatalogTests
{
    // step, slot shown, number of cells, asset name of the first cell, SelectIndex saved when it is tapped
    public static TheoryData<int, WEARABLE_SLOT, int, string, int> DiscardCases => new()
    {
        { 2, WEARABLE_SLOT.EYES, 3, "Eyes_clean", 1 },
        { 3, WEARABLE_SLOT.EYE_BROW, 2, "Brow_a", 0 },
        { 5, WEARABLE_SLOT.LIP, 8, "Lip_2", 2 },
        { 6, WEARABLE_SLOT.HAIR, 3, "Hair_a", 1 },
        { 7, WEARABLE_SLOT.BODY_UPPER, 4, "Upper_top", 1 },
        { 9, WEARABLE_SLOT.LEG, 2, "Leg_a", 0 },
        { 10, WEARABLE_SLOT.SHOE, 1, "Shoe_a", 1 },
    };

    /// <summary>
    /// The saved index shows whether hidden looks are counted. The first eye cell saves 1 because
    /// one hidden look stands before it, Lip_2 saves 2 because two do, and Brow_a saves 0 because
    /// none does. Numbering the visible cells instead would save 0 in each row and fail five of the
    /// seven.
    /// </summary>
    [Theory, MemberData(nameof(DiscardCases))]
    public void The_catalogue_hides_the_dolls_own_looks_and_saves_choices_counting_them(int step, WEARABLE_SLOT slot, int cells, string first, int savedIndex)
    {
        using var m = new Makeover.Makeover().Start(step);
        var shown = m.ShownCells.ToList();
        Assert.Equal(cells, shown.Count);
        Assert.Equal(first, shown[0].Data.AssetName);

        shown[0].OnClickItem();

        // Choices are kept by the slot's integer value, hence the cast here and in the doll's
        // GetCurrentItem.
        var saved = m.User.GetChoice((int)slot);
        Assert.Equal(savedIndex, saved.SelectIndex);
        Assert.Equal(0, saved.SelectVariable);
    }

    [Fact]
    public void A_choice_is_in_the_play_data_file_before_the_frame_ends()
    {
        using var m = new Makeover.Makeover().Start(step: 5);

        // Nothing runs the host between this tap and the reads below, so the file has to be
        // written by the tap itself and not by a later flush.
        m.Tap("Lip_4", step: false);

        // The array is positional: the lip choice is entry 3, and the three slots before it, with
        // nothing chosen, are filled with SelectIndex -1. Inserting a slot ahead of the lips would
        // shift the saved entries.
        Assert.Equal("{\"Data\":[{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":4,\"SelectVariable\":0}]}", m.PlayDataText);
        Assert.Equal("Lip_4", m.Worn(WEARABLE_SLOT.LIP));
    }

    [Fact]
    public void Tapping_the_selected_cell_again_changes_and_saves_nothing()
    {
        using var m = new Makeover.Makeover().Start(step: 5);
        m.Tap("Lip_3");
        // Colour 2 is chosen first so that a second tap which re-applied the item would be
        // noticed: the variant would fall back to 0.
        m.Catalog.OnChooseVariable(2);
        var before = m.PlayDataText;
        // Equal text cannot tell "not written" from "written again with the same content", so the
        // file's write time is compared as well.
        var stamp = File.GetLastWriteTimeUtc(m.PlayDataPath);
        int lines = m.Host.Log.Lines.Count;

        m.Tap("Lip_3");

        Assert.Equal(before, m.PlayDataText);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(m.PlayDataPath));
        Assert.Equal(2, m.Doll.GetCurrentItem((int)WEARABLE_SLOT.LIP).Variant);
        Assert.DoesNotContain(m.Host.Log.Lines.Skip(lines), l => l.Contains("CheckSelectCatalog"));
    }

    /// <summary>
    /// The pair brackets the rule: Lip_3 comes with three colours and opens the swatch row, Lip_4
    /// does not and leaves it off.
    /// </summary>
    [Theory]
    [InlineData("Lip_4", false)]
    [InlineData("Lip_3", true)]
    public void Swatches_show_only_for_items_with_three_looks(string item, bool expected)
    {
        using var m = new Makeover.Makeover().Start(step: 5);

        m.Tap(item);

        Assert.Equal(expected, m.Catalog._variableSelect.ActiveSelf);
    }

    [Fact]
    public void Swatches_take_the_palette_at_full_opacity_and_the_marker_starts_on_the_first()
    {
        using var m = new Makeover.Makeover().Start(step: 5);

        m.Tap("Lip_3");

        var colours = m.Catalog._variableColor.Select(i => i.Color).ToArray();
        // Whole colours are compared, so an alpha below 1 fails even when red, green and blue
        // match.
        Assert.Equal(new[] { new Color(0.9f, 0.1f, 0.2f, 1f), new Color(0.1f, 0.8f, 0.3f, 1f), new Color(0.2f, 0.3f, 0.9f, 1f) }, colours);
        // The marker shows the active colour by being parented to its swatch, so the parent is
        // compared instead of a position.
        Assert.Same(m.Catalog._variableColor[0].Transform, m.Catalog._icVariable.Parent);
    }

    /// <summary>
    /// Follows the saved pair through two changes: Lip_3 with colour 2 gives (3, 2), then Lip_6
    /// gives (6, 0). A colour carried over from the previous item would give (6, 2).
    /// </summary>
    [Fact]
    public void A_colour_keeps_the_item_index_and_another_item_afterwards_saves_colour_0()
    {
        using var m = new Makeover.Makeover().Start(step: 5);
        m.Tap("Lip_3");

        m.Catalog.OnChooseVariable(2);
        var coloured = m.User.GetChoice((int)WEARABLE_SLOT.LIP);
        Assert.Equal((3, 2), (coloured.SelectIndex, coloured.SelectVariable));
        Assert.Equal(2, m.Doll.GetCurrentItem((int)WEARABLE_SLOT.LIP).Variant);
        Assert.Same(m.Catalog._variableColor[2].Transform, m.Catalog._icVariable.Parent);

        m.Tap("Lip_6");
        var other = m.User.GetChoice((int)WEARABLE_SLOT.LIP);
        Assert.Equal((6, 0), (other.SelectIndex, other.SelectVariable));
    }

    [Fact]
    public void An_item_unlocked_by_an_ad_is_chosen_at_once_and_stays_unlocked_in_later_catalogues()
    {
        using var m = new Makeover.Makeover().Start(step: 7);
        var cell = m.Cell("Upper_ads");
        Assert.True(cell.IsLock);
        Assert.True(cell._icAds.ActiveSelf);

        cell.OnClickItem();
        // The tap on a locked cell leaves the doll as she was; the item goes on once the ad has
        // run, which the 2.1 seconds below allow for.
        Assert.Equal("Upper_own", m.Worn(WEARABLE_SLOT.BODY_UPPER));
        m.Host.RunFor(2.1);

        Assert.Equal("Upper_ads", m.Worn(WEARABLE_SLOT.BODY_UPPER));
        Assert.True(UserData.CheckUnlock("Upper_ads"));
        // Index 3 is the item's place in the full list: Upper_own, Upper_top, Dress_a, Upper_ads.
        Assert.Equal(3, m.User.GetChoice((int)WEARABLE_SLOT.BODY_UPPER).SelectIndex);

        // Leaving the step and returning shows the catalogue anew, so the cell is looked up again
        // instead of being reused from before the unlock.
        m.Next();
        m.Back();
        var again = m.Cell("Upper_ads");
        Assert.False(again.IsLock);
        Assert.False(again._icAds.ActiveSelf);
    }

    [Fact]
    public void With_ads_declined_an_ad_locked_item_shows_no_video_badge_and_is_chosen_at_once()
    {
        using var m = new Makeover.Makeover().Start(step: 7);
        // The answer changes after the catalogue was first shown, so the step is left and entered
        // again before the badge is checked.
        QX_Consent.Service.SetAnswer(false);
        m.Next();
        m.Back();
        var cell = m.Cell("Upper_ads");
        // The item still counts as locked. Declining ads removes the badge and the wait, so the
        // tap below dresses the doll without running the host.
        Assert.True(cell.IsLock);
        Assert.False(cell._icAds.ActiveSelf);

        cell.OnClickItem();
        Assert.Equal("Upper_ads", m.Worn(WEARABLE_SLOT.BODY_UPPER));
    }

    [Fact]
    public void A_reward_item_only_says_how_to_unlock_it()
    {
        using var m = new Makeover.Makeover().WithLanguageTable().Start(step: 11);
        var cell = m.Cell("Head_reward");
        Assert.True(cell._icLock.ActiveSelf);
        Assert.False(cell._icAds.ActiveSelf);

        cell.OnClickItem();
        // The ad test needs the same 2.1 seconds for its unlock, so an ad started here by mistake
        // would have had time to give the item.
        m.Host.RunFor(2.1);

        Assert.Null(m.Worn(WEARABLE_SLOT.HEAD_FACE));
        Assert.Null(m.User.GetChoice((int)WEARABLE_SLOT.HEAD_FACE));
        Assert.Equal(1, m.Host.Log.CountContaining("Toast:"));
        var text = Localization.Instance.GetStr(ItemCatalog.TEXT_REWARD_LOCKED);
        Assert.NotEmpty(text);
        // Both texts come from the language table, and their difference proves that the toast is
        // the reward hint and not the ad failure message.
        Assert.NotEqual(Localization.Instance.GetStr(ItemCatalog.TEXT_AD_FAILED), text);
        Assert.Equal(1, m.Host.Log.CountContaining("Toast: " + text));
    }

    /// <summary>
    /// Sizes up to and including 128 keep scale 1. Above that the scale is 128 / size - 0.1: 256
    /// gives 0.5 - 0.1 = 0.4, and 300 gives about 0.327.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(128f, 1f)]
    [InlineData(256f, 0.4f)]
    [InlineData(300f, 128f / 300f - 0.1f)]
    public void Thumbnails_above_128_units_shrink(float size, float expected)
        => Assert.Equal(expected, ItemCatalog.ThumbnailScale(size), 5);

    /// <summary>
    /// For 200 by 300 the height decides: 128 / 300 - 0.1 is about 0.327, while the width would
    /// have given 0.54.
    /// </summary>
    [Theory]
    [InlineData(100, 80, 1f)]
    [InlineData(200, 300, 128f / 300f - 0.1f)]
    public void A_cell_scales_its_thumbnail_by_the_larger_side(int w, int h, float expected)
    {
        var lists = Makeover.Makeover.DefaultLists();
        lists[WEARABLE_SLOT.EYE_BROW] = new[] { new FixtureItem("Brow_big", WEARABLE_SLOT.EYE_BROW, PixelW: w, PixelH: h) };
        using var m = new Makeover.Makeover(lists: lists).Start(step: 3);

        var image = m.Cell("Brow_big")._image;

        // The rectangle keeps the picture's pixel size; shrinking happens in the transform's scale
        // alone.
        Assert.Equal(new Vector2(w, h), image.RectTransform.SizeDelta);
        Assert.Equal(expected, image.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Cells_of_one_column_appear_together_columns_left_to_right()
    {
        using var m = new Makeover.Makeover().Start(step: 4, latest: 4);
        // Fills the grid directly with the lip list, which is long enough for a second row.
        m.Catalog.InitCatalog(m.Gp.CurrentDollData.GetListItem(WEARABLE_SLOT.LIP), WEARABLE_SLOT.LIP, 0);
        var cells = m.ShownCells.ToList();

        // Cells 3 and 7 are four apart and share the last column, while cell 1 is in the second.
        // At 0.25 seconds the second column has begun to fade in and the last has not; at 0.35
        // cells 3 and 7 have begun with equal alpha.
        m.Host.RunFor(0.25);
        Assert.True(cells[1]._bg.Alpha > 0f);
        Assert.Equal(0f, cells[3]._bg.Alpha);
        Assert.Equal(0f, cells[7]._bg.Alpha);
        m.Host.RunFor(0.1);
        Assert.True(cells[3]._bg.Alpha > 0f);
        Assert.Equal(cells[3]._bg.Alpha, cells[7]._bg.Alpha, 5);
        m.Host.RunFor(0.6);
        Assert.All(cells, c => Assert.Equal(1f, c._bg.Alpha, 5));
        Assert.All(cells, c => Assert.Equal(0f, c._bg.Transform.LocalPosition.Y, 3));
    }

    [Fact]
    public void Going_back_to_a_finished_catalogue_step_highlights_the_saved_cell_and_offers_next_at_once()
    {
        using var m = new Makeover.Makeover().Start(step: 5);
        m.Tap("Lip_9");
        m.Back();
        Assert.Equal("SelectItem_CHEEK", m.StepName);

        // Nothing is tapped after the return, so the highlight and the enabled next button must
        // come from the saved choice.
        m.Next();

        var cell = m.Cell("Lip_9");
        Assert.Same(cell, m.Catalog.SelectedItem);
        Assert.True(cell._highLight.ActiveSelf);
        Assert.True(m.Gp._btnNext.IsEnabled);
        Assert.Equal(1, m.ShownCells.Count(c => c._highLight.ActiveSelf));
    }

    [Fact]
    public void A_restored_choice_low_in_a_long_grid_is_scrolled_into_view_after_0_2_seconds()
    {
        var lists = Makeover.Makeover.DefaultLists();
        lists[WEARABLE_SLOT.LEG] = Enumerable.Range(0, 16).Select(i => new FixtureItem("Leg_" + i, WEARABLE_SLOT.LEG)).ToArray();
        using var m = new Makeover.Makeover(lists: lists);
        // Seven empty entries fill positions 0 to 6, which puts the choice of index 14 at position
        // 7, the leg slot.
        m.EarlierLaunch("{\"Data\":[" + string.Join(",", Enumerable.Repeat("{\"SelectIndex\":-1,\"SelectVariable\":0}", 7)) +
            ",{\"SelectIndex\":14,\"SelectVariable\":0}]}", currentStep: 9, latestStep: 9);
        m.OpenMain();
        m.Gp.SceneObject.SetActive(true);
        m.Gp.GenerateDoll();
        // Stops as soon as the leg step is up, before the scroll delay has passed, so the view is
        // still at 1, its top. After 0.25 more seconds it must be near 0, the bottom.
        m.Host.RunUntil(() => m.Doll != null && m.StepName == "SelectItem_LEG", Makeover.Makeover.LOAD_FRAMES);
        var view = m.Catalog._scrollRect;
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        m.Host.RunFor(0.25);

        Assert.Equal("Leg_14", m.Catalog.SelectedItemData.AssetName);
        Assert.InRange(view.VerticalNormalizedPosition, 0f, 0.2f);
        Assert.True(m.Gp._btnNext.IsEnabled);
        Assert.False(m.Catalog._dirrector.ActiveSelf);
    }

    [Fact]
    public void A_hair_back_style_chosen_in_the_hair_catalogue_comes_back_there_after_a_restart()
    {
        using var first = new Makeover.Makeover().Start(step: 6);
        first.Tap("HairBack_b");
        // The choice is filed under the slot of the catalogue it was made in, HAIR, although the
        // item is a back style. A HAIR_BACK entry would not bring the cell back as selected.
        Assert.Equal(2, first.User.GetChoice((int)WEARABLE_SLOT.HAIR).SelectIndex);
        Assert.Null(first.User.GetChoice((int)WEARABLE_SLOT.HAIR_BACK));

        using var second = first.Relaunch();
        second.OpenMain().Generate();

        Assert.Equal("SelectItem_HAIR", second.StepName);
        Assert.Equal("HairBack_b", second.Worn(WEARABLE_SLOT.HAIR));
        Assert.Null(second.Worn(WEARABLE_SLOT.CHEEK));
        Assert.Same(second.Cell("HairBack_b"), second.Catalog.SelectedItem);
    }

    [Fact]
    public void Every_choice_and_colour_comes_back_on_the_doll_after_a_restart()
    {
        using var first = new Makeover.Makeover().Start(step: 5);
        first.Tap("Lip_3");
        first.Catalog.OnChooseVariable(1);
        first.Next();
        first.Gp.CompleteStep(true);
        first.Host.Step();
        first.Tap("Hair_a");
        first.Next();
        first.Tap("Dress_a");
        first.Next();

        using var second = first.Relaunch();
        second.OpenMain().Generate();

        // One Next after the dress at step 7 led to step 9: the step for bottoms is passed over
        // when a dress is worn.
        Assert.Equal(9, UserData.CurrentStep);
        Assert.Equal(("Lip_3", 1), (second.Worn(WEARABLE_SLOT.LIP), second.Doll.GetCurrentItem((int)WEARABLE_SLOT.LIP).Variant));
        Assert.Equal("Hair_a", second.Worn(WEARABLE_SLOT.HAIR));
        Assert.Equal("Dress_a", second.Worn(WEARABLE_SLOT.BODY_UPPER));
        Assert.False(second.Shown(WEARABLE_SLOT.BODY_LOWER));
    }

    // the item whose file is gone; the cells the upper-body catalogue then shows (its first item is the hidden own top)
    public static TheoryData<string, string[]> MissingItemCases => new()
    {
        { "Upper_own", new[] { "Upper_top", "Dress_a", "Upper_ads", "Upper_colours" } },
        { "Upper_top", new[] { "Dress_a", "Upper_ads", "Upper_colours" } },
        { "Dress_a", new[] { "Upper_top", "Upper_ads", "Upper_colours" } },
    };

    [Theory, MemberData(nameof(MissingItemCases))]
    public void A_missing_item_file_leaves_its_cell_out_without_moving_the_saved_choice_or_the_hidden_items(string missing, string[] shown)
    {
        using var first = new Makeover.Makeover().Start(step: 7);
        first.Tap("Upper_colours");
        Assert.Equal(4, first.User.GetChoice((int)WEARABLE_SLOT.BODY_UPPER).SelectIndex);
        // The file goes after the choice was saved at index 4 and before the relaunch, so the
        // second run has to match an old index to a list with a gap.
        File.Delete(Path.Combine(first.ContentDir, "ItemData", "BODY_UPPER", missing + ".json"));

        using var second = first.Relaunch();
        second.OpenMain().Generate();

        Assert.Equal("SelectItem_BODY_UPPER", second.StepName);
        Assert.Equal(shown, second.ShownCells.Select(c => c.Data.AssetName));
        Assert.Equal("Upper_colours", second.Worn(WEARABLE_SLOT.BODY_UPPER));
        Assert.Same(second.Cell("Upper_colours"), second.Catalog.SelectedItem);
        // A new choice is saved at the item's own position in the doll's list.
        second.Tap(shown[0]);
        // The expected index comes from the complete list. With Upper_top missing, Dress_a is the
        // first cell shown but must still save 2.
        var order = new[] { "Upper_own", "Upper_top", "Dress_a", "Upper_ads", "Upper_colours" };
        Assert.Equal(Array.IndexOf(order, shown[0]), second.User.GetChoice((int)WEARABLE_SLOT.BODY_UPPER).SelectIndex);
        Assert.Equal(1, second.Host.Log.CountContaining("could not be loaded; their cells are left out"));
    }
}

