using static DollMakeover.Configs;

namespace DollMakeover.Tests.Ending;

/// <summary>The check-out's rivals drawn during the photo's wait, their pictures readied ahead.</summary>
public class RivalPlanTests
{
    static Ending Completed(bool dresses = false)
    {
        var e = new Ending(lists: Ending.Lists(dresses: dresses, noDresses: !dresses)).Start(Ending.CHECK_OUT);
        e.Gp.MarkCompleteDoll();
        UserData.CurrentDoll = 1;
        return e;
    }

    /// <summary>What a rival shows: whose face, and the items worn, by name.</summary>
    static string Worn(CheckOut step, int r)
        => Look(step.RivalDollIds[r], step._botDoll[r].SlotCache.Where(i => i.IsAlive()).Select(i => i.Data.AssetName));

    static string Planned(RivalPlan plan, int r) => Look(plan.Rivals[r].DollId, plan.Rivals[r].Items.Select(i => i.AssetName));

    static string Look(int face, IEnumerable<string> items) => $"doll {face}: {string.Join(", ", items.Order())}";

    public static TheoryData<int, bool> SeedsAndDresses => new() { { 1, false }, { 2, false }, { 7, false }, { 3, true }, { 11, true } };

    [Theory, MemberData(nameof(SeedsAndDresses))]
    public void With_a_plan_the_rivals_wear_it_exactly_as_a_check_out_drawing_from_the_same_source_would(int seed, bool dresses)
    {
        // Drawn by the check-out itself.
        using var own = Completed(dresses);
        own.Gp.CompleteStep(true);
        own.Finale._random = new Random(seed);
        own.Frame();

        // Planned ahead from the same state; the check-out's own source is then not used for anything.
        using var e = Completed(dresses);
        var plan = RivalPlan.Draw(e.Runtime, e.Gp.CurrentDollData, new Random(seed));
        e.Gp.PlanRivals(plan);
        e.Gp.CompleteStep(true);
        e.Finale._random = new Random(seed + 1000);
        e.Frame();

        for (int r = 0; r < RivalPlan.RIVALS; r++)
        {
            Assert.Equal(Planned(plan, r), Worn(e.Finale, r));
            Assert.Equal(Worn(own.Finale, r), Worn(e.Finale, r));
            Assert.Equal(dresses, e.Finale._botDoll[r].CheckWearingDress());
            Assert.Equal(!dresses, plan.Rivals[r].Items.Any(i => i.Type == WEARABLE_SLOT.BODY_LOWER));
        }
        Assert.Equal(own.Finale.RivalScores, e.Finale.RivalScores);
        Assert.Equal(own.Finale.PlayerScore, e.Finale.PlayerScore);
        // Taken: the plan is gone and so is its hold.
        Assert.Null(e.Gp.RivalPlan);
        Assert.Null(plan.Hold);
    }

    [Fact]
    public void A_plan_made_for_another_dolls_data_is_not_worn()
    {
        using var e = Completed();
        var stranger = new DollDataSO();
        var plan = RivalPlan.Draw(e.Runtime, stranger, new Random(4));
        plan.HoldPictures(e.Gp.Transform);
        e.Gp.PlanRivals(plan);
        e.Gp.CompleteStep(true);
        e.Frame();

        Assert.Null(plan.Hold);
        Assert.All(e.Finale._botDoll, b => Assert.Contains(b.SlotCache, i => i.IsAlive()));
        Assert.Empty(plan.Rivals.SelectMany(l => l.Items));
    }

    /// <summary>Shutter to saved, then frames until the photo's plan exists.</summary>
    static RivalPlan PhotoPlanned(Ending e, int seed)
    {
        e.Photo._rivalRandom = () => new Random(seed);
        e.Shutter();
        e.Host.RunUntil(() => e.Gp.RivalPlan != null, 120, e.Frame);
        Assert.Equal(1, UserData.TotalScreenShot);
        return e.Gp.RivalPlan;
    }

    // builtAhead false: the check-out is made at the step change (as when its build ahead was dropped), whose release
    // of unused pictures must keep the plan's; true: the step built ahead comes in and the change releases nothing.
    [Theory]
    [InlineData(2, true)]
    [InlineData(9, true)]
    [InlineData(2, false)]
    [InlineData(9, false)]
    public void The_photo_plans_the_rivals_and_their_pictures_are_on_the_GPU_before_the_check_outs_first_frame(int seed, bool builtAhead)
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var plan = PhotoPlanned(e, seed);
        var pictures = plan.Pictures().Select(s => s.Texture).Distinct().ToList();
        var playerWears = e.Gp.CurrentDoll.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.Sprite != null).Select(r => r.Sprite.Texture).ToHashSet();
        // Pictures nobody on screen shows: the step change lets those go unless the plan holds them.
        Assert.Contains(pictures, t => !playerWears.Contains(t));
        var planned = Enumerable.Range(0, RivalPlan.RIVALS).Select(r => Planned(plan, r)).ToList();

        var released = new List<Texture>();
        e.Runtime.Resources.TextureReleased += released.Add;
        HashSet<Texture> ready = null;
        for (int i = 0; i < 120 && !(e.Finale?._botDoll[0].SceneObject.ActiveSelf ?? false); i++)
        {
            ready = e.UploadedAhead.Concat(e.DrawnTextures).ToHashSet();
            if (!builtAhead) e.Gp.DropStepAhead();
            e.Frame();
        }
        var step = e.Finale;
        Assert.NotNull(step);
        Assert.All(pictures, t => Assert.True(ready.Contains(t), $"{t.Name} was not on the GPU before the check-out's first frame"));
        // The step change's release of unused pictures kept them (a let-go picture is decoded and uploaded again).
        Assert.Equal(builtAhead, released.Count == 0);
        Assert.Empty(released.Intersect(pictures));
        Assert.All(pictures, t => Assert.True(t.IsLive, $"{t.Name} was let go"));
        Assert.DoesNotContain(e.LastList.Uploads, pictures.Contains);
        for (int r = 0; r < RivalPlan.RIVALS; r++) Assert.Equal(planned[r], Worn(step, r));
        Assert.Null(e.Gp.RivalPlan);
        Assert.Null(plan.Hold);
    }

    public static TheoryData<string> WaysOut => new() { "lobby", "next doll" };

    [Theory, MemberData(nameof(WaysOut))]
    public void Leaving_the_photo_another_way_drops_the_plan_and_lets_its_pictures_go(string way)
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var plan = PhotoPlanned(e, 5);
        var hold = plan.Hold;
        Assert.NotNull(hold);
        var playerWears = e.Gp.CurrentDoll.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.Sprite != null).Select(r => r.Sprite.Texture).ToHashSet();
        var onlyPlanned = plan.Pictures().Select(s => s.Texture).Where(t => !playerWears.Contains(t)).Distinct().ToList();
        Assert.NotEmpty(onlyPlanned);

        if (way == "lobby") MainView.Instance.ShowLobby();
        else e.Gp.GenerateDoll();
        e.Frame();

        Assert.Null(e.Gp.RivalPlan);
        Assert.True(hold.IsDestroyed);
        if (way != "lobby") return;
        // The rivals' faces are the lobby's dolls: those stay; everything else the plan held goes.
        var lobbyShows = Enumerable.Range(0, e.LastList.Count).Select(i => e.LastList[i].Texture).Where(t => t != null).ToHashSet();
        var released = onlyPlanned.Where(t => !lobbyShows.Contains(t)).ToList();
        Assert.NotEmpty(released);
        Assert.All(released, t => Assert.False(t.IsLive, $"{t.Name} is still held"));
    }

    [Fact]
    public void A_failed_photo_plans_nothing()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        e.Pixels = null;
        e.Photo._rivalRandom = () => throw new InvalidOperationException("no plan after a failed photo");
        e.Shutter();
        e.Run(Ending.SAVED_SECONDS + CaptureImage.READBACK_FRAMES / 60.0 + 0.5);

        Assert.Equal(0, UserData.TotalScreenShot);
        Assert.Null(e.Gp.RivalPlan);
    }
}
