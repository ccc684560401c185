/*
 * Checks two screens at the end of a doll's run: the check-out, with two rivals, scores and a
 * continue button, and the before-and-after comparison. Check-out tests mostly begin with
 * Completed, which opens the step, counts the doll and moves the saved current doll on; Fresh then
 * shows the step again with a seeded random source. Comparison tests complete the background step
 * to get there. Many checks run the fixture for a number of seconds and read the state at that
 * moment, so changing a delay or duration in these screens moves what they see.
 */
using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Ending;

public class CheckOutTests
{
    /// <summary>The check-out shown afresh with its random source seeded (the one the load made ran already).</summary>
    static CheckOut Fresh(Ending e, int seed)
    {
        // Finale is read after this call, to get the check-out now shown. The seed goes in before
        // any frame runs, so callers must run at least one frame before they look at rivals or
        // scores.
        e.Gp.CompleteStep(true);
        var step = e.Finale;
        step._random = new Random(seed);
        return step;
    }

    static Ending Completed(int doll = 0, Dictionary<WEARABLE_SLOT, FixtureItem[]> lists = null, int w = 1080, int h = 1920)
    {
        var e = new Ending(lists: lists, screenW: w, screenH: h).Start(Ending.CHECK_OUT, doll);
        // What the photo leaves: the doll counted and the next one current.
        e.Gp.MarkCompleteDoll();
        // The saved index now names the next doll while the played one is still on screen. With
        // doll 0 played it is 1.
        UserData.CurrentDoll = doll + 1;
        return e;
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory, MemberData(nameof(Seeds))]
    public void The_rivals_are_other_dolls_of_the_game_never_the_one_being_played(int seed)
    {
        using var e = Completed();
        var step = Fresh(e, seed);
        e.Frame();

        // Sorted because the seed decides which rival stands on which side. Doll 1 is allowed
        // although the saved current doll is already 1: the one to keep out is doll 0, who is on
        // screen.
        Assert.Equal(new[] { 1, 2 }, step.RivalDollIds.Order());
        var player = e.Gp.CurrentDoll;
        foreach (var bot in step._botDoll)
        {
            Assert.NotSame(player, bot);
            // Being another object is not enough, since a second copy of the player's doll would
            // pass that; the head pictures must differ too.
            Assert.NotSame(player.HeadRenderer.Sprite.Texture, bot.HeadRenderer.Sprite.Texture);
            Assert.True(bot.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The ranges do not overlap: the player's lowest score, 65, beats a rival's highest, 64, so no
    /// seed can give a tie or a loss.
    /// </summary>
    [Theory, MemberData(nameof(Seeds))]
    public void Every_score_comes_from_its_range_and_the_players_doll_always_wins(int seed)
    {
        using var e = Completed();
        var step = Fresh(e, seed);
        // The shown numbers count up for two seconds; reading them sooner would find values below
        // the final scores.
        e.Run(2.1);

        Assert.InRange(step.PlayerScore, 65, 99);
        Assert.All(step.RivalScores, s => Assert.InRange(s, 25, 64));
        Assert.Equal(step.PlayerScore.ToString(), e.Gp.CurrentDoll._textScore.Content);
        Assert.Equal(step.RivalScores.Select(s => s.ToString()), step._botDoll.Select(b => b._textScore.Content));
    }

    [Fact]
    public void Only_the_winners_score_pulses_once_the_count_has_run()
    {
        using var e = Completed();
        var step = Fresh(e, 3);
        // Two seconds of counting, one frame for the pulse to start and a quarter of a second into
        // it, when the scale is well above 1.
        e.Run(2.0 + 1.0 / 60 + 0.25);

        Assert.True(e.Gp.CurrentDoll._textScore.Transform.Parent.LocalScale.X > 1.2f);
        Assert.All(step._botDoll, b => Assert.Equal(1f, b._textScore.Transform.Parent.LocalScale.X, 3));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_rival_in_a_dress_wears_no_bottoms(bool dresses, bool bottoms)
    {
        // The item lists hold either dresses or none, so the outcome does not depend on what the
        // seed picks.
        using var e = Completed(lists: Ending.Lists(dresses: dresses, noDresses: !dresses));
        var step = Fresh(e, 5);
        e.Frame();

        Assert.All(step._botDoll, b =>
        {
            Assert.Equal(dresses, b.CheckWearingDress());
            Assert.Equal(bottoms, b.GetCurrentItem((int)WEARABLE_SLOT.BODY_LOWER) != null);
            // Slots after the skipped one are still dressed.
            Assert.NotNull(b.GetCurrentItem((int)WEARABLE_SLOT.LEG));
        });
    }

    /// <summary>
    /// 1536 by 2048 is wider for its height than 1080 by 1920 (0.75 against 0.56), so the rivals
    /// must start farther out, at 10 instead of 7, to be out of sight.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 7f)]
    [InlineData(1536, 2048, 10f)]
    public void The_rivals_walk_in_to_their_spots_and_back_out_of_sight_from_their_own_side(int w, int h, float outside)
    {
        using var e = Completed(w: w, h: h);
        var step = Fresh(e, 2);
        e.Frame();
        var left = step._botDoll[0].Transform;
        var right = step._botDoll[1].Transform;
        Assert.Equal(outside, step._botOutPos);
        // One frame has run, so a rival may have covered a little ground already; half a unit is
        // allowed for it.
        Assert.InRange(left.Position.X, -outside, -outside + 0.5f);
        Assert.InRange(right.Position.X, outside - 0.5f, outside);

        e.Run(1.0);
        Assert.Equal(-CheckOut.RIVAL_STAND_X, left.Position.X, 3);
        Assert.Equal(CheckOut.RIVAL_STAND_X, right.Position.X, 3);

        // Long enough for the stay and the walk out. Afterwards the rivals are at their starting
        // points and switched off.
        e.Run(4.1);
        Assert.Equal(-outside, left.Position.X, 3);
        Assert.Equal(outside, right.Position.X, 3);
        Assert.False(left.SceneObject.ActiveSelf);
        Assert.False(right.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Fading overlapping parts one by one would let the lower ones show through the upper. The
    /// doll is therefore drawn into a texture on a quad, and the quad's alpha alone falls.
    /// </summary>
    [Fact]
    public void A_rival_fades_out_as_one_picture_whose_single_alpha_falls_while_her_parts_keep_theirs()
    {
        using var e = Completed();
        var step = Fresh(e, 2);
        e.Frame();
        var bot = step._botDoll[0];
        var parts = bot.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        var before = parts.Select(r => r.Color.A).ToArray();
        // Halfway through the walk out, where the alpha must lie strictly between its two ends.
        e.Run(CheckOut.WALK_OUT_DELAY + CheckOut.WALK_SECONDS * 0.5f);

        // Single throws when there is no such quad or more than one, so a duplicate picture fails
        // here as well.
        var picture = e.Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<QuadRenderer>())
            .Single(q => q.SceneObject.Name == bot.Name + "Picture");
        Assert.InRange(picture.Color.A, 0.05f, 0.95f);
        Assert.Equal(before, parts.Select(r => r.Color.A).ToArray());
        Assert.All(parts, r => Assert.Equal(CheckOut.PICTURE_LAYER, r.SceneObject.Layer));
        // The main camera must skip the layer the parts were moved to, or they would be drawn at
        // full alpha beside the fading picture.
        Assert.Equal(0, Camera.Main(e.Runtime).CullingMask & (1 << CheckOut.PICTURE_LAYER));
        var texture = (RenderTexture)picture.Material.GetTexture(Material.MainTex);
        Assert.True(texture.IsCreated);

        // Runs past the remaining half of the walk. The texture must then be released and the quad
        // destroyed, or each rival would leave both behind.
        e.Run(CheckOut.WALK_SECONDS);
        Assert.False(bot.SceneObject.ActiveSelf);
        Assert.False(texture.IsCreated);
        Assert.True(picture.IsDestroyed);
    }

    [Fact]
    public void The_players_doll_draws_in_front_of_the_rivals()
    {
        using var e = Completed();
        var step = e.Finale;

        // Higher sorting orders draw in front: the player's body is raised by FRONT_OFFSET while
        // the rivals' bodies stay at BODY_ORDER.
        Assert.Equal(DollTemplate.BODY_ORDER + ItemWearable.FRONT_OFFSET, e.Gp.CurrentDoll.BodyRenderer.SortingOrder);
        Assert.All(step._botDoll, b => Assert.Equal(DollTemplate.BODY_ORDER, b.BodyRenderer.SortingOrder));
    }

    [Fact]
    public void Continue_appears_after_the_celebration_and_grows_in_over_a_second()
    {
        using var e = Completed();
        var step = Fresh(e, 1);
        var cont = step._btnContinue;

        // Brackets the appearance: still off at 2.2 seconds, on but at most 0.6 of its size at
        // 2.3, and at full size by 3.3.
        e.Run(2.2);
        Assert.False(cont.ActiveSelf);
        e.Run(0.1);
        Assert.True(cont.ActiveSelf);
        Assert.InRange(cont.Transform.LocalScale.X, 0f, 0.6f);
        e.Run(1.0);
        Assert.Equal(1f, cont.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Continue_after_a_photo_starts_the_doll_the_photo_moved_on_to()
    {
        using var e = Completed(doll: 0);
        e.Run(3.5);

        e.Finale.OnClickContinue();
        // The number in the log line is the doll loaded, 1, which Completed set as current after
        // doll 0.
        e.Host.RunUntil(() => e.Host.Log.Contains("====> Load Doll Complete 1"), Makeover.Makeover.LOAD_FRAMES, e.Frame);
        e.Run(0.6);

        Assert.True(e.Gp.SceneObject.ActiveSelf);
        Assert.Equal(0, UserData.CurrentStep);
        Assert.Equal("SelectItem_HEAD_FACE", e.StepName);
    }

    [Fact]
    public void Continue_after_the_last_doll_goes_back_to_the_lobby()
    {
        using var e = Completed(doll: 0);
        // Doll indexes start at 0, so this value is one past the last doll, as it stands once she
        // has been completed.
        UserData.CurrentDoll = NUMB_OF_DOLL;

        e.Finale.OnClickContinue();
        e.Frame();

        Assert.False(e.Gp.SceneObject.ActiveSelf);
        Assert.True(e.Host.Log.Contains("MainView: show lobby"));
    }

    [Fact]
    public void Continue_without_a_photo_returns_to_the_lobby_keeping_her_choices_and_playing_her_again_opens_the_photo()
    {
        using var e = new Ending();
        // So little free space makes the shutter ask first. Answering no, below, leads to the
        // check-out without a photo, so the doll is not counted as complete.
        e.Disk.Megabytes = 40;
        e.Start(Ending.CAPTURE);
        e.M.User.SavePlayData(new SelectItemData(1, 0), (int)WEARABLE_SLOT.HEAD_FACE);
        // The play data is kept as text, to show that leaving without a photo changes nothing in
        // it.
        var saved = e.M.PlayDataText;
        e.Shutter();
        e.Run(0.4);
        e.Confirm.OnClickNo();
        e.Run(1.1);
        Assert.Equal("CheckOut", e.StepName);
        Assert.False(e.Gp.IsCompleteDoll);

        e.Run(3.5);
        e.Finale.OnClickContinue();
        e.Run(1.0);

        Assert.False(e.Gp.SceneObject.ActiveSelf);
        // The doll has not moved on and both step values still point at the photo, which is why
        // playing her again opens there.
        Assert.Equal((0, Ending.CAPTURE, Ending.CAPTURE), (UserData.CurrentDoll, UserData.CurrentStep, UserData.LatestStep));
        Assert.Equal(saved, e.M.PlayDataText);
        Assert.Equal((1, 0), (e.User.GetChoice((int)WEARABLE_SLOT.HEAD_FACE).SelectIndex, e.User.GetChoice((int)WEARABLE_SLOT.HEAD_FACE).SelectVariable));

        e.M.Generate();
        Assert.Equal("CaptureImage", e.StepName);
        Assert.NotNull(e.M.Worn(WEARABLE_SLOT.HEAD_FACE));
    }

    // upper item, head item, current doll at continue, whether the themed-set event is sent
    public static TheoryData<string, string, int, bool> ThemedSets => new()
    {
        { "Body_upper_102", "Head_face_108", 2, true },
        { "Body_upper_102", "Head_face_108", 0, true },
        { "Body_upper_102", "Head_face_108", 3, false },
        { "Body_upper_102", "Head_a", 2, false },
        { "Upper_top", "Head_face_108", 2, false },
    };

    /// <summary>
    /// Dolls 0 and 2 send the event and doll 3 does not, with the same two pieces on. The last two
    /// rows each lack one piece on an accepted doll.
    /// </summary>
    [Theory, MemberData(nameof(ThemedSets))]
    public void The_themed_set_event_needs_both_pieces_on_one_of_the_first_dolls(string upper, string head, int current, bool sent)
    {
        using var e = Completed();
        var res = e.Runtime.Resources;
        // The pieces are put on the doll directly, so no catalogue step is needed and the event
        // must look at what she wears.
        e.Gp.CurrentDoll.CreateSlotVisual(res.Load<ItemWearableSO>("ItemData/BODY_UPPER/" + upper), false, false);
        e.Gp.CurrentDoll.CreateSlotVisual(res.Load<ItemWearableSO>("ItemData/HEAD_FACE/" + head), false, false);
        // The event name ends in this saved index, not in the index of the doll on screen.
        UserData.CurrentDoll = current;

        e.Finale.OnClickContinue();

        Assert.Equal(sent, e.Host.Log.Contains("LogEvent " + CheckOut.NOEL_SET_EVENT + current));
    }
}

/// <summary>
/// Follows the comparison by the clock: the curtain shuts, a model with the first looks takes the
/// player's place, and a sparkle brings her back before the step ends by itself.
/// </summary>
public class ComparisonTests
{
    // seconds into the step, whether the curtain is closed, the "before" model shows, the player's doll shows, the label shows
    public static TheoryData<double, bool, bool, bool, bool> Timeline => new()
    {
        { 0.5, true, false, true, false },
        { 1.1, true, false, true, true },
        { 1.5, false, true, false, true },
        { 2.8, false, true, false, true },
        { 3.0, false, false, true, true },
        { 4.7, false, false, true, true },
    };

    /// <summary>
    /// The rows stand on either side of each change: the model takes over between 1.1 and 1.5
    /// seconds, and the player's doll returns between 2.8 and 3.0. The two are never both shown in
    /// a row.
    /// </summary>
    [Theory, MemberData(nameof(Timeline))]
    public void The_curtain_hides_the_swap_to_the_before_look_and_the_sparkle_brings_her_back(double at, bool curtainClosed, bool model, bool player, bool label)
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        e.Gp.CompleteStep(false);
        var step = e.Compare;
        e.Run(at);

        Assert.Equal("Comparison", e.StepName);
        var curtain = UIManager.Instance._curtain;
        // Being active is not enough: while the curtain opens it is still active but in another
        // animation state, which counts as not closed.
        Assert.Equal(curtainClosed, curtain.SceneObject.ActiveSelf && curtain.GetCurrent(0)?.Name == UIManager.CURTAIN_CLOSED);
        Assert.Equal(model, step._model.SceneObject.ActiveSelf);
        Assert.Equal(player, e.Gp.CurrentDoll.SceneObject.ActiveSelf);
        Assert.Equal(label, step._textCompare.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_label_says_before_until_the_sparkle_and_after_from_then_on()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        e.Gp.CompleteStep(false);
        var label = e.Compare._textCompare;

        // The label turns between 2.6 and 3.0 seconds, and exactly one of its two halves is on at
        // each check.
        e.Run(2.6);
        Assert.True(label._before.ActiveSelf);
        Assert.False(label._after.ActiveSelf);
        e.Run(0.4);
        Assert.False(label._before.ActiveSelf);
        Assert.True(label._after.ActiveSelf);
    }

    [Fact]
    public void The_before_model_wears_the_dolls_first_looks_with_her_dirt_while_she_keeps_her_choices()
    {
        using var e = new Ending().Start(0);
        e.M.Tap("Head_a");
        e.Gp.CompleteStep(false);
        e.Run(0.1);
        // The second completion passes the background step and opens the comparison. After 1.5
        // seconds the model is on view.
        e.Gp.CompleteStep(false);
        e.Run(1.5);
        var model = e.Compare._model;

        Assert.Equal("Eyes_sad", model.GetCurrentItem((int)WEARABLE_SLOT.EYES).Data.AssetName);
        Assert.Equal("Lip_0", model.GetCurrentItem((int)WEARABLE_SLOT.LIP).Data.AssetName);
        Assert.Equal("Upper_own", model.GetCurrentItem((int)WEARABLE_SLOT.BODY_UPPER).Data.AssetName);
        // The head piece was chosen during play, so the model goes without it while the player's
        // doll, checked below, still wears it.
        Assert.Null(model.GetCurrentItem((int)WEARABLE_SLOT.HEAD_FACE));
        Assert.True(model._dirty.ActiveSelf);
        Assert.Equal("Head_a", e.Gp.CurrentDoll.GetCurrentItem((int)WEARABLE_SLOT.HEAD_FACE).Data.AssetName);
        Assert.Equal("Eyes_clean", e.Gp.CurrentDoll.GetCurrentItem((int)WEARABLE_SLOT.EYES).Data.AssetName);
    }

    [Fact]
    public void The_comparison_moves_on_by_itself_after_4_9_seconds()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        e.Gp.CompleteStep(false);

        // 4.85 and 4.95 seconds enclose the 4.9 at which the step completes itself.
        e.Run(4.85);
        Assert.Equal("Comparison", e.StepName);
        e.Run(0.1);
        Assert.Equal("CaptureImage", e.StepName);
        Assert.True(e.Gp.CurrentDoll.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_while_the_before_look_shows_gives_the_player_her_doll_back_and_opens_the_curtain()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        e.Gp.CompleteStep(false);
        // At this moment the player's doll is switched off in favour of the model, so leaving has
        // to switch her on again.
        e.Run(1.5);
        Assert.False(e.Gp.CurrentDoll.SceneObject.ActiveSelf);

        e.Gp.OnClickNavigate(-1);
        e.Run(0.1);

        Assert.Equal("SelectBg", e.StepName);
        Assert.True(e.Gp.CurrentDoll.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Going_home_while_the_curtain_is_shut_opens_it_again()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        e.Gp.CompleteStep(false);
        // Half a second in, the curtain is closed and the step that would open it is about to be
        // left.
        e.Run(0.5);

        MainView.Instance.ShowLobby();
        // Gives the curtain time to play its opening and switch itself off.
        e.Run(2.5);

        Assert.False(UIManager.Instance._curtain.SceneObject.ActiveSelf);
    }
}
