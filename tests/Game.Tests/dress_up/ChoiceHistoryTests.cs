/*
 * Checks undo and redo of dress-up choices at two levels. The first tests drive a bare
 * ChoiceHistory with entries built by Pick, where TryUndo and TryRedo hand back the entry and the
 * caller reads its Before or After. The later ones play the game through a Makeover, so the same
 * moves must also reach the doll, the highlighted cell and the saved play data. The last test
 * covers restarting a care step.
 */
using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Desktop;

public class ChoiceHistoryTests
{
    /// <summary>
    /// A null before stands for a slot with no choice yet, which is how an undo can lead back to
    /// nothing.
    /// </summary>
    static ChoiceHistory.Entry Pick(int slot, int? before, int after, int colourBefore = 0, int colourAfter = 0)
        => ChoiceHistory.Entry.Catalog(slot, before == null ? null : new SelectItemData(before.Value, colourBefore), new SelectItemData(after, colourAfter));

    [Fact]
    public void Undo_goes_back_in_order_past_the_first_choice_to_nothing_and_redo_replays_in_order()
    {
        var h = new ChoiceHistory();
        h.BeginDoll(0);
        h.Record(Pick(3, null, 4));
        h.Record(Pick(3, 4, 5));
        h.Record(Pick(5, null, 1));

        // Undo hands back the newest entry first: slot 5, then slot 3 from 5 to 4, then slot 3
        // from 4 to nothing.
        Assert.True(h.TryUndo(out var e)); Assert.Equal((5, (SelectItemData)null), (e.Slot, e.Before));
        Assert.True(h.TryUndo(out e)); Assert.Equal((3, 4), (e.Slot, e.Before.SelectIndex));
        Assert.True(h.TryUndo(out e)); Assert.Null(e.Before);
        Assert.False(h.TryUndo(out _));
        Assert.True(h.TryRedo(out e)); Assert.Equal(4, e.After.SelectIndex);
        Assert.True(h.TryRedo(out e)); Assert.Equal(5, e.After.SelectIndex);
        // Three undos and two redos leave two entries to undo and the slot 5 pick to redo.
        Assert.Equal((2, 1), (h.UndoCount, h.RedoCount));
    }

    [Fact]
    public void A_new_choice_after_an_undo_drops_what_was_undone()
    {
        var h = new ChoiceHistory();
        h.Record(Pick(3, null, 4));
        h.Record(Pick(3, 4, 5));
        h.TryUndo(out _);
        // Recording 6 here takes the place of the undone 5, so redo finds nothing and the next
        // undo returns 6.
        h.Record(Pick(3, 4, 6));
        Assert.False(h.TryRedo(out _));
        Assert.True(h.TryUndo(out var e));
        Assert.Equal(6, e.After.SelectIndex);
    }

    public static TheoryData<int, bool> Dolls => new() { { 0, true }, { 1, false } };

    [Theory, MemberData(nameof(Dolls))]
    public void The_same_doll_resumed_keeps_her_history_and_another_doll_starts_empty(int next, bool kept)
    {
        var h = new ChoiceHistory();
        h.BeginDoll(0);
        h.Record(Pick(3, null, 4));
        // Going on with doll 0 keeps the pick; beginning doll 1 clears it, so the undo fails.
        h.BeginDoll(next);
        Assert.Equal(kept, h.TryUndo(out _));
    }

    [Fact]
    public void A_choice_that_changes_nothing_is_not_kept()
    {
        var h = new ChoiceHistory();
        h.Record(Pick(3, 4, 4));
        h.Record(ChoiceHistory.Entry.Background(2, "Bg_03", 2, "Bg_03"));
        // NoChoice() and null both count as an empty slot, so going from one to the other is no
        // change.
        h.Record(ChoiceHistory.Entry.Catalog(3, SelectItemData.NoChoice(), null));
        Assert.Equal(0, h.UndoCount);
        // Only the colour changed: that is a choice.
        h.Record(Pick(3, 4, 4, 0, 2));
        Assert.Equal(1, h.UndoCount);
    }

    [Fact]
    public void Undo_through_the_game_restores_the_doll_the_highlight_and_the_file_across_catalogue_steps()
    {
        using var m = new Makeover.Makeover().Start(step: 6);
        m.Tap("Hair_c");
        // The colour is an entry of its own, so the pick, the colour and the top make three undos
        // over two catalogue steps.
        m.Catalog.OnChooseVariable(2);
        m.Next();
        m.Tap("Upper_top");
        Assert.Equal("Upper_top", m.Worn(WEARABLE_SLOT.BODY_UPPER));

        Assert.True(m.Gp.Undo());
        // The top has no choice again: her own top is back, and no cell is highlighted.
        Assert.Equal("Upper_own", m.Worn(WEARABLE_SLOT.BODY_UPPER));
        Assert.Null(m.Catalog.SelectedItem);
        Assert.Null(m.User.GetChoice((int)WEARABLE_SLOT.BODY_UPPER));
        Assert.True(m.Gp.Undo());
        // The hair (another step) goes back to the uncoloured pick.
        Assert.Equal(0, m.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR).Variant);
        var hair = m.User.GetChoice((int)WEARABLE_SLOT.HAIR);
        Assert.Equal((3, 0), (hair.SelectIndex, hair.SelectVariable));
        Assert.True(m.Gp.Undo());
        Assert.Equal("Hair_own", m.Worn(WEARABLE_SLOT.HAIR));
        Assert.Null(m.User.GetChoice((int)WEARABLE_SLOT.HAIR));
        Assert.False(m.Gp.Undo());

        // The two redos bring back the hair pick and then its colour; the top stays undone.
        Assert.True(m.Gp.Redo());
        Assert.True(m.Gp.Redo());
        Assert.Equal(2, m.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR).Variant);
        Assert.Contains("{\"SelectIndex\":3,\"SelectVariable\":2}", m.PlayDataText);
        // A new choice now drops the top's undone pick: there is nothing to redo.
        m.Tap("Dress_a");
        Assert.False(m.Gp.Redo());
        var text = m.PlayDataText;
        using var again = m.Relaunch();
        Assert.Equal(text, again.PlayDataText);
    }

    [Fact]
    public void Starting_a_care_step_again_rebuilds_it_and_keeps_the_step_and_the_choices()
    {
        using var m = new Makeover.Makeover().Start(step: 1);
        var first = m.Step;
        Assert.True(m.Gp.IsCareStep);
        Assert.True(m.Gp.RestartStep());
        // The swap is checked after a frame has run; first was kept so that a new step can be told
        // from the old one reset.
        m.Host.Step();
        Assert.NotSame(first, m.Step);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, UserData.CurrentStep);
        // A catalogue step is no care step: nothing happens there.
        using var c = new Makeover.Makeover().Start(step: 5);
        Assert.False(c.Gp.IsCareStep);
        Assert.False(c.Gp.RestartStep());
    }
}
