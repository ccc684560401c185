/*
 * Plays the cheek step, where a colour picked from the catalogue must come before any painting.
 * The usual path is a tap on a catalogue item, touches on check points with the brush, then a lift
 * of the finger, at which the step decides whether enough was painted. Finishing shows the cheek
 * on the doll and enables the next button, but the step stays current. Other tests change that
 * order: no pick, a second pick, a pick after finishing, or a press that begins on the catalogue.
 */
using System.Numerics;
using static DollMakeover.Configs;
using MakeoverRun = DollMakeover.Tests.Makeover.Makeover;

namespace DollMakeover.Tests.Steps;

public class CheekPaintTests
{
    /// <summary>
    /// Two selection steps follow the cheek, so there is somewhere to go on to. A latest of 1 makes
    /// the cheek a step finished on an earlier visit; the default leaves it unplayed.
    /// </summary>
    static CareFixture OnCheek(int latest = -1)
        => new(new[] { StepTemplates.CHEEK_PAINT, MakeoverRun.Sel(WEARABLE_SLOT.LIP), MakeoverRun.Sel(WEARABLE_SLOT.HAIR) }, 0, latest);

    /// <summary>
    /// Touches points from the start of the array, so the untouched ones are the last. The finger
    /// is still down afterwards, and completion is not judged until the caller lifts it.
    /// </summary>
    static void TouchFirst(CareFixture f, CheekPaint c, int n)
    {
        for (int i = 0; i < n; i++) f.Touch(c._brush, c._checkPoint[i]);
    }

    static int Sparkles(CareFixture f)
    {
        var doll = f.M.Doll.Transform;
        int n = 0;
        // Looks at direct children of the doll only and matches the start of the name, so a suffix
        // on the instance does not matter.
        for (int i = 0; i < doll.ChildCount; i++) if (doll.GetChild(i).SceneObject.Name.StartsWith("BlinkEffect")) n++;
        return n;
    }

    [Fact]
    public void Until_a_colour_is_picked_the_brush_is_away_and_presses_do_nothing()
    {
        using var f = OnCheek();
        var c = f.Step<CheekPaint>();
        var rest = c._brush.Position;

        f.Hold(0.5, StepTemplates.CHEEK_CENTRE + new Vector3(-1.4f, 0f, 0f));
        f.Release();

        Assert.False(c._brush.SceneObject.ActiveSelf);
        Assert.Equal(rest, c._brush.Position);
        // The mask gets its texture with the first pick, so null shows that no painting was even
        // prepared.
        Assert.Null(c._mask.RenderTexture);
    }

    [Fact]
    public void A_second_pick_wipes_the_paint_and_starts_counting_from_zero_with_every_point_touchable()
    {
        using var f = OnCheek();
        var c = f.Step<CheekPaint>();
        f.M.Tap("Cheek_1");
        // Held on to, so that the old texture can be checked after the second pick has replaced
        // it.
        var firstPaint = c._mask.RenderTexture;
        TouchFirst(f, c, 3);
        Assert.Equal(3, c.Count);
        f.Release();

        f.M.Tap("Cheek_2");

        Assert.Equal(0, c.Count);
        Assert.NotSame(firstPaint, c._mask.RenderTexture);
        // The replaced texture must be released as well as swapped, or each new pick would leave
        // one behind.
        Assert.False(firstPaint.IsCreated);
        Assert.All(c._checkPoint, p => Assert.True(p.IsActive && p.SceneObject.ActiveSelf));
        Assert.Same(f.M.Doll.GetCurrentItem(0).Data.Image[0].Texture, c._mask._texture);
        Assert.Equal(new Color(0.9f, 0.1f, 0.2f, 1f), c._stamp.Color);
        // Point 0 was already touched in the first colour; counting it again shows that the reset
        // reached the points and not just the number.
        f.Touch(c._brush, c._checkPoint[0]);
        Assert.Equal(1, c.Count);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void Painting_all_but_two_points_shows_the_cheek_and_enables_next_without_leaving_the_step(int untouched, bool completes)
    {
        using var f = OnCheek();
        var c = f.Step<CheekPaint>();
        f.M.Tap("Cheek_1");
        var cheek = f.M.Doll.GetCurrentItem(0);
        // The pick puts the item on the doll at once but hidden. It appears when the painting is
        // finished.
        Assert.False(cheek.SceneObject.ActiveSelf);
        Assert.False(f.M.Gp._btnNext.IsEnabled);
        TouchFirst(f, c, c._checkPoint.Length - untouched);

        // Ends with the finger lifted, which is when the touched points are judged: three left
        // over is not enough, two is.
        f.TapOnTool(c._brush);
        f.Host.RunFor(0.5);

        Assert.Equal(completes, c.IsComplete());
        Assert.Equal(completes, cheek.SceneObject.ActiveSelf);
        Assert.Equal(!completes, c._mainTexture.ActiveSelf);
        Assert.Equal(!completes, c._brush.SceneObject.ActiveSelf);
        Assert.Equal(completes, f.M.Gp._btnNext.IsEnabled);
        Assert.Equal(completes ? 1 : 0, Sparkles(f));
        // Completion leaves the saved step where it was, so moving on is left to the next button.
        Assert.Equal(0, UserData.CurrentStep);
        Assert.Same(c, f.Step<CheekPaint>());
    }

    [Fact]
    public void After_the_cheek_is_painted_a_new_pick_is_shown_at_once_without_a_sparkle_of_the_step()
    {
        using var f = OnCheek();
        var c = f.Step<CheekPaint>();
        f.M.Tap("Cheek_1");
        TouchFirst(f, c, c._checkPoint.Length);
        f.TapOnTool(c._brush);
        // Long enough for the step's own sparkle to be gone, so the count at the end sees only
        // what the second pick adds.
        f.Host.RunFor(2.0);

        f.M.Tap("Cheek_2");
        f.Host.Step();

        var cheek = f.M.Doll.GetCurrentItem(0);
        Assert.Equal("Cheek_2", cheek.Data.AssetName);
        Assert.True(cheek.SceneObject.ActiveSelf);
        Assert.False(c._brush.SceneObject.ActiveSelf);
        Assert.False(c._mainTexture.ActiveSelf);
        // The one sparkle is the catalogue's choice effect on the new item.
        Assert.Equal(1, Sparkles(f));
    }

    [Fact]
    public void A_cheek_finished_on_an_earlier_visit_starts_complete_and_shows_picks_at_once()
    {
        using var f = OnCheek(latest: 1);
        var c = f.Step<CheekPaint>();
        Assert.True(c.IsComplete());
        Assert.False(c._mainTexture.ActiveSelf);

        f.M.Tap("Cheek_1");

        Assert.True(f.M.Doll.GetCurrentItem(0).SceneObject.ActiveSelf);
        Assert.False(c._brush.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Completing_without_a_cheek_on_the_doll_logs_and_still_completes()
    {
        using var f = OnCheek();
        var c = f.Step<CheekPaint>();
        // The colour reaches the step alone: nothing is put on the doll.
        c.LoadCustomData(f.M.Gp.CurrentDollData.GetListItem(WEARABLE_SLOT.CHEEK)[0]);
        Assert.Null(f.M.Doll.GetCurrentItem(0));
        TouchFirst(f, c, c._checkPoint.Length);

        f.TapOnTool(c._brush);

        Assert.Equal(1, f.Host.Log.CountContaining(CheekPaint.NO_ITEM_LOG));
        Assert.True(c.IsComplete());
        Assert.True(f.M.Gp._btnNext.IsEnabled);
    }

    [Fact]
    public void A_press_that_starts_on_the_catalogue_never_moves_the_brush_and_the_next_press_does()
    {
        using var f = OnCheek();
        var c = f.Step<CheekPaint>();
        f.M.Tap("Cheek_1");
        var rest = c._brush.Position;
        var onCatalogue = new Vector2(540, 200);
        var hits = new List<UIHit>();
        f.Runtime.UI.RaycastAll(onCatalogue, hits);
        // Makes sure the point really lies on the catalogue; otherwise the press below would test
        // nothing.
        Assert.Contains(hits, h => h.SceneObject.Layer == GameModule.CATALOG_LAYER);

        f.PressAt(onCatalogue);
        // The finger stays down while it moves onto the cheek, so it is the start of the press
        // that decides, not where the pointer is now.
        f.MoveTo(StepTemplates.CHEEK_CENTRE + new Vector3(-1.4f, 0f, 0f));
        f.Host.RunFor(0.5);
        Assert.Equal(rest, c._brush.Position);
        f.Release();

        f.Press(StepTemplates.CHEEK_CENTRE + new Vector3(-1.4f, 0f, 0f));
        Assert.NotEqual(rest, c._brush.Position);
    }
}
