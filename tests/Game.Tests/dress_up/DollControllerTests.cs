/*
 * Tests how a DollController dresses the doll: which slot group an item goes into, how deep it is
 * drawn, and which worn items hide others. Tests start a Makeover at some step, put items on
 * through catalogue taps or CreateSlotVisual, and then read what is worn and what is shown. These
 * two are separate, as a hidden item stays in its slot. The rest covers locked previews, the score
 * count-up and the sparkle effect.
 */
using System.Numerics;
using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.DressUp;

public class DollControllerTests
{
    /// <summary>
    /// Looks an item up in the list that offers it, which need not match its own type: HairBack_b
    /// is found under HAIR. Single throws when the name is missing or appears twice.
    /// </summary>
    static ItemWearableSO Data(Makeover.Makeover m, WEARABLE_SLOT list, string name)
        => m.Gp.CurrentDollData.GetListItem(list).Single(i => i.AssetName == name);

    [Fact]
    public void A_hair_back_item_replaces_the_hair_in_its_group_and_draws_at_its_own_depth()
    {
        using var m = new Makeover.Makeover().Start(step: 6);
        var hairParent = m.Doll.GetSlotParent((int)WEARABLE_SLOT.HAIR);
        Assert.Equal("Hair_own", m.Worn(WEARABLE_SLOT.HAIR));

        m.Doll.CreateSlotVisual(Data(m, WEARABLE_SLOT.HAIR, "HairBack_b"), false, false);

        Assert.Equal("HairBack_b", m.Worn(WEARABLE_SLOT.HAIR));
        // Hair and hair back share one parent, so a count of 1 shows that the old hair object is
        // gone and not just covered.
        Assert.Equal(1, hairParent.ChildCount);
        var r = m.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR).Renderer;
        // The depth comes from the item's own type and not from its group. The main sprite sits
        // one above the layout value, while sub-pieces use the value itself.
        Assert.Equal(GetWearableLayout(WEARABLE_SLOT.HAIR_BACK) + 1, r.SortingOrder);
    }

    [Theory]
    [InlineData(WEARABLE_SLOT.HAIR, 4)]
    [InlineData(WEARABLE_SLOT.HAIR_BACK, 4)]
    [InlineData(WEARABLE_SLOT.HAIR_TANGLE, 4)]
    [InlineData(WEARABLE_SLOT.HAND_LOWER, 13)]
    [InlineData(WEARABLE_SLOT.HAND, 13)]
    [InlineData(WEARABLE_SLOT.SHOE, 8)]
    public void Shared_slots_go_to_their_group(WEARABLE_SLOT type, int group) => Assert.Equal(group, DollController.GetWearableSlot(type));

    [Fact]
    public void A_dress_hides_the_bottoms_a_top_shows_them_again_and_bottoms_put_on_under_a_dress_start_hidden()
    {
        using var m = new Makeover.Makeover().Start(step: 7);
        Assert.True(m.Shown(WEARABLE_SLOT.BODY_LOWER));

        m.Tap("Dress_a");
        Assert.True(m.Doll.CheckWearingDress());
        Assert.False(m.Shown(WEARABLE_SLOT.BODY_LOWER));
        // The bottoms are hidden, not taken off.
        Assert.Equal("Lower_own", m.Worn(WEARABLE_SLOT.BODY_LOWER));

        // Bottoms changed under the dress must be kept but not shown; the top then reveals Lower_a
        // and not the earlier Lower_own.
        m.Doll.CreateSlotVisual(Data(m, WEARABLE_SLOT.BODY_LOWER, "Lower_a"), false, false);
        Assert.False(m.Shown(WEARABLE_SLOT.BODY_LOWER));

        m.Tap("Upper_top");
        Assert.True(m.Shown(WEARABLE_SLOT.BODY_LOWER));
        Assert.Equal("Lower_a", m.Worn(WEARABLE_SLOT.BODY_LOWER));
    }

    [Theory]
    [InlineData("Shoe_own", false)]
    [InlineData("Shoe_a", true)]
    public void Leg_wear_hides_the_default_shoes_but_not_chosen_ones(string shoe, bool shownAfterLegs)
    {
        using var m = new Makeover.Makeover().Start(step: 9);
        // Shoe_own is the default pair and Shoe_a a chosen one; both stay worn, whether or not
        // they are shown.
        m.Doll.CreateSlotVisual(Data(m, WEARABLE_SLOT.SHOE, shoe), false, false);

        m.Tap("Leg_a");

        Assert.Equal(shownAfterLegs, m.Shown(WEARABLE_SLOT.SHOE));
        Assert.Equal(shoe, m.Worn(WEARABLE_SLOT.SHOE));
    }

    [Fact]
    public void A_cheek_put_on_before_the_cheek_step_is_reached_stays_hidden_in_the_main_scene()
    {
        using var m = new Makeover.Makeover().Start(step: 3);
        // At step 3 the cheek step is still ahead, so the flag is false and the cheek goes on
        // without being shown.
        Assert.False(m.Gp.IsPainCheek);

        m.Doll.CreateSlotVisual(Data(m, WEARABLE_SLOT.CHEEK, "Cheek_1"), false, false);

        Assert.Equal("Cheek_1", m.Worn(WEARABLE_SLOT.CHEEK));
        Assert.False(m.Shown(WEARABLE_SLOT.CHEEK));
    }

    [Fact]
    public void Past_the_cheek_step_a_restored_cheek_shows()
    {
        using var m = new Makeover.Makeover();
        // The save has to be in place before the main scene opens and reads it. Its first entry is
        // the cheek choice, and SelectIndex counts from 0, so 1 gives Cheek_2.
        m.EarlierLaunch("{\"Data\":[{\"SelectIndex\":1,\"SelectVariable\":0}]}", currentStep: 5, latestStep: 5);
        m.OpenMain().Generate();

        Assert.True(m.Gp.IsPainCheek);
        Assert.Equal("Cheek_2", m.Worn(WEARABLE_SLOT.CHEEK));
        Assert.True(m.Shown(WEARABLE_SLOT.CHEEK));
    }

    [Fact]
    public void In_the_design_tool_scene_a_cheek_shows_at_once_and_leg_wear_leaves_shoes_alone()
    {
        using var m = new Makeover.Makeover().Start(step: 3);
        // The items are fetched while the main scene's game is still there, before the next scene
        // is loaded.
        var cheek = Data(m, WEARABLE_SLOT.CHEEK, "Cheek_1");
        var shoe = Data(m, WEARABLE_SLOT.SHOE, "Shoe_own");
        var leg = Data(m, WEARABLE_SLOT.LEG, "Leg_a");
        // The scene is empty; the doll is made after it loads, since the hiding rules depend on
        // the scene the doll is in.
        m.Runtime.Scenes.Register(7, "GD", _ => { });
        m.Runtime.Scenes.LoadNow(7);
        var doll = Component.Instantiate(m.Runtime.Resources.LoadTemplate(DollTemplate.DOLL).GetComponent<DollController>());

        doll.CreateSlotVisual(cheek, false, false);
        doll.CreateSlotVisual(shoe, false, false);
        doll.CreateSlotVisual(leg, false, false);

        Assert.True(doll.GetCurrentItem((int)WEARABLE_SLOT.CHEEK).SceneObject.ActiveSelf);
        Assert.True(doll.GetCurrentItem((int)WEARABLE_SLOT.SHOE).SceneObject.ActiveSelf);
    }

    [Fact]
    public void CheckExistItem_compares_the_asset_not_its_display_name()
    {
        var lists = Makeover.Makeover.DefaultLists();
        lists[WEARABLE_SLOT.EYE_BROW] = new[]
        {
            new FixtureItem("Brow_a", WEARABLE_SLOT.EYE_BROW, DisplayName: "Same"),
            new FixtureItem("Brow_b", WEARABLE_SLOT.EYE_BROW, DisplayName: "Same"),
        };
        using var m = new Makeover.Makeover(lists: lists).Start(step: 3);
        var a = Data(m, WEARABLE_SLOT.EYE_BROW, "Brow_a");
        var b = Data(m, WEARABLE_SLOT.EYE_BROW, "Brow_b");
        // Both items show the name "Same", so a check by display name would find b as well.
        m.Doll.CreateSlotVisual(a, false, false);

        Assert.True(m.Doll.CheckExistItem(a, (int)WEARABLE_SLOT.EYE_BROW));
        Assert.False(m.Doll.CheckExistItem(b, (int)WEARABLE_SLOT.EYE_BROW));
    }

    [Fact]
    public void Sub_pieces_draw_at_their_own_depths_and_keep_their_last_look_when_a_variant_has_none()
    {
        using var m = new Makeover.Makeover().Start(step: 6);
        m.Doll.CreateSlotVisual(Data(m, WEARABLE_SLOT.HAIR, "Hair_c"), false, false);
        var item = m.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR);
        var t = item.Transform;
        Assert.Equal(2, t.ChildCount);
        var p0 = t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        var p1 = t.GetChild(1).SceneObject.GetComponent<SpriteRenderer>();
        Assert.Equal(new[] { "SubPiece", "SubPiece" }, new[] { t.GetChild(0).SceneObject.Name, t.GetChild(1).SceneObject.Name });
        Assert.Equal(GetWearableLayout(WEARABLE_SLOT.HAIR_BACK), p0.SortingOrder);
        Assert.Equal(GetWearableLayout(WEARABLE_SLOT.HAIR_TANGLE), p1.SortingOrder);
        Assert.Equal("Hair_c_piece1_0", p1.Sprite.Name);
        int live = m.Runtime.LiveComponentCount;

        // Variant 2 has a sprite for piece 0 but none for piece 1, so piece 1 stays on its variant
        // 0 sprite. The count of live components must not change, as the pieces are reused and not
        // built again.
        m.Doll.UpdateSlotVisual((int)WEARABLE_SLOT.HAIR, 2);

        Assert.Equal("Hair_c_2", item.Renderer.Sprite.Name);
        Assert.Equal("Hair_c_piece0_2", p0.Sprite.Name);
        Assert.Equal("Hair_c_piece1_0", p1.Sprite.Name);
        Assert.Equal(2, t.ChildCount);
        Assert.Equal(live, m.Runtime.LiveComponentCount);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), t.GetChild(1).LocalPosition);
    }

    [Fact]
    public void A_locked_preview_draws_body_head_and_every_item_piece_in_black()
    {
        using var m = new Makeover.Makeover().Start(step: 6);
        var doll = m.Doll;
        // The doll is locked first, and the item put on afterwards must come out black as well,
        // sub-pieces included.
        doll.LockDoll(true);
        doll.CreateSlotVisual(Data(m, WEARABLE_SLOT.HAIR, "Hair_c"), true, false);

        var item = doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR);
        var colours = new List<Color> { doll.BodyRenderer.Color, doll.HeadRenderer.Color, item.Renderer.Color };
        for (int i = 0; i < item.Transform.ChildCount; i++) colours.Add(item.Transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>().Color);
        Assert.All(colours, c => Assert.Equal(Color.Black, c));
        Assert.True(doll._icRandom.ActiveSelf);
    }

    [Fact]
    public void The_score_reads_0_then_reaches_the_score_after_2_seconds_and_the_winner_pulses_twice()
    {
        using var m = new Makeover.Makeover().Start(step: 6);
        var doll = m.Doll;
        // The pulse scales the text's parent, so that is the transform to watch.
        var pulse = doll._textScore.Transform.Parent;

        doll.InitScore(87, isWinner: true);
        Assert.Equal("0", doll._textScore.Content);
        m.Host.RunFor(1.0);
        // Half way the value is 87 x 0.5 = 43.5; the range leaves room for a few frames either
        // way.
        Assert.InRange(int.Parse(doll._textScore.Content), 40, 47);
        // 1.0 + 1.05 seconds goes just past the 2 seconds of the count.
        m.Host.RunFor(1.05);
        Assert.Equal("87", doll._textScore.Content);
        int peaks = 0;
        float last = pulse.LocalScale.X, max = last;
        bool rising = true;
        for (int f = 0; f < 75; f++)
        {
            m.Host.Step();
            float x = pulse.LocalScale.X;
            // A peak counts when the scale first falls after rising, and the flag stops the rest
            // of that fall from being counted again.
            if (rising && x < last) { peaks++; rising = false; }
            else if (!rising && x > last) rising = true;
            max = MathF.Max(max, x);
            last = x;
        }
        Assert.Equal(2, peaks);
        // Compared to one decimal, since a frame may land just beside the top of the pulse.
        Assert.Equal(1.3f, max, 1);
        Assert.Equal(1f, pulse.LocalScale.X, 3);
        Assert.False(m.Runtime.Tweens.IsTweening(pulse));
    }

    /// <summary>
    /// The time share t is eased before it is multiplied by the score. At 0.25 the rows fit 3 x
    /// 0.0625 - 2 x 0.015625 = 0.15625, so a score of 100 gives 15.625, while 0.5 stays 0.5. A t
    /// above 1 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(87, 0.5f, 44)]  // 43.5 goes up to the even 44
    [InlineData(85, 0.5f, 42)]  // 42.5 goes down to the even 42
    [InlineData(100, 0.25f, 16)] // 15.625
    [InlineData(100, 1f, 100)]
    [InlineData(100, 1.5f, 100)]
    public void The_count_up_rounds_halves_to_the_even_neighbour(int score, float t, int expected)
        => Assert.Equal(expected, DollController.ScoreAt(score, t));

    [Fact]
    public void A_large_sparkle_sits_above_the_doll_whatever_position_is_given()
    {
        using var m = new Makeover.Makeover().Start(step: 6);
        // With the doll off the origin, the large sparkle must take its X of 2 and sit 1.34 above
        // its Y, as -1 + 1.34 = 0.34. The small one goes to the position given.
        m.Doll.Transform.Position = new Vector3(2f, -1f, 0f);

        m.Doll.ShowBlinkEffect(new Vector3(9f, 9f, 0f), isLarge: true);
        m.Doll.ShowBlinkEffect(new Vector3(9f, 9f, 0f), isLarge: false);

        var fx = m.Doll.SceneObject.GetComponentsInChildren<ParticleBurst>();
        Assert.Equal(2, fx.Count);
        Assert.Equal(2f, fx[0].Transform.Position.X, 4);
        Assert.Equal(0.34f, fx[0].Transform.Position.Y, 4);
        Assert.Equal(9f, fx[1].Transform.Position.X, 4);
        Assert.Equal(9f, fx[1].Transform.Position.Y, 4);
    }
}
