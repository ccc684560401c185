/*
 * Checks that a check-out prepared out of sight during the photo step gives the same result as one
 * built at the step change, and that it is dropped when the player leaves the photo another way.
 * BuiltAhead takes a fixture to the photo, seeds the rivals, presses the shutter and runs frames
 * until the rivals exist under Gp.StepAhead. From there a test either lets the step change turn
 * that object into Finale, or leaves the photo and looks for remains. Tree, LogSince and Counters
 * turn the screen, the log and the preferences into text, so that two fixtures can be compared.
 */
using System.Globalization;
using System.Text;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Ending;

/// <summary>The check-out built ahead, hidden, during the photo's wait after its save.</summary>
public class CheckOutAheadTests
{
    /// <summary>Shutter, save and the wait until the check-out is built ahead (its rivals made).</summary>
    static Ending BuiltAhead(int seed, bool dresses = false, int doll = 0) => BuiltAhead(seed, dresses, doll, out _);

    static Ending BuiltAhead(int seed, bool dresses, int doll, out int logAtShutter)
    {
        var e = new Ending(lists: Ending.Lists(dresses: dresses, noDresses: !dresses)).Start(Ending.CAPTURE, doll);
        // The factory returns a new Random with the same seed on each call, so two fixtures draw
        // the same rivals and scores. It is set before the shutter because the rivals are prepared
        // after it.
        e.Photo._rivalRandom = () => new Random(seed);
        // Marks the log just before the shutter, so that later comparisons leave out the start-up
        // lines.
        logAtShutter = e.Runtime.Log.Lines.Count;
        e.Shutter();
        // Until StepAhead and its CheckOut exist the chain yields null, and "?? false" keeps the
        // wait going.
        e.Host.RunUntil(() => e.Gp.StepAhead?.GetComponent<CheckOut>()?._botDoll.All(b => b != null) ?? false, 90, e.Frame);
        return e;
    }

    /// <summary>Everything the check-out shows and keeps: the tree under it with places, draw order, pictures and texts.</summary>
    static string Tree(SceneObject o)
    {
        var sb = new StringBuilder();
        void Walk(SceneObject s, int depth)
        {
            var t = s.Transform;
            // Inactive objects are written too, marked "off", so a difference in something hidden
            // also shows. The invariant culture keeps the decimal point alike on machines with
            // other regional settings.
            sb.Append(' ', depth * 2).Append(s.Name).Append(s.ActiveSelf ? " on" : " off")
              .Append(string.Create(CultureInfo.InvariantCulture, $" at {t.Position.X:0.000},{t.Position.Y:0.000} scale {t.LocalScale.X:0.000}"));
            var comps = new List<Component>();
            s.GetComponents(comps);
            // One case at most runs per component: a Text gives its content and no alpha, and
            // components of other kinds add nothing.
            foreach (var c in comps)
                switch (c)
                {
                    case SpriteRenderer r: sb.Append($" [{r.Sprite?.Name} order {r.SortingOrder} {r.Color}]"); break;
                    case Text x: sb.Append($" \"{x.Content}\""); break;
                    case Graphic g: sb.Append($" alpha {g.Alpha:0.00}"); break;
                }
            sb.Append('\n');
            // Children are visited in sibling order, so two trees with the same objects in a
            // different order give different text.
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, depth + 1);
        }
        Walk(o, 0);
        return sb.ToString();
    }

    /// <summary>The log from the shutter on, with the data folder left out (each fixture has its own).</summary>
    static IEnumerable<string> LogSince(Ending e, int from)
        => e.Host.Runtime.Log.Lines.Skip(from).Select(l => l.Replace(e.Host.DataDir, "DATA"));

    /// <summary>The counters the photo and the check-out move, as the fixture's own preference file keeps them.</summary>
    static string Counters(Ending e)
    {
        // Pending values must reach the file before it is read, or the text would lack the latest
        // counts.
        e.Runtime.Prefs.Flush();
        return File.ReadAllText(Path.Combine(e.Host.DataDir, "prefs.json"));
    }

    /// <summary>
    /// Covers rivals with and without dresses, two seeds each, and three different player dolls.
    /// </summary>
    public static TheoryData<int, bool, int> SeedsDressesAndDolls => new() { { 1, false, 0 }, { 4, false, 1 }, { 7, true, 0 }, { 12, true, 2 } };

    [Theory, MemberData(nameof(SeedsDressesAndDolls))]
    public void The_check_out_built_ahead_is_the_one_built_on_the_spot_frame_for_frame(int seed, bool dresses, int doll)
    {
        using var ahead = BuiltAhead(seed, dresses, doll, out int logAhead);
        using var spot = BuiltAhead(seed, dresses, doll, out int logSpot);
        // The same state with the copy made on the spot, as a check-out opened without the wait.
        spot.Gp.DropStepAhead();
        // Dropping the copy leaves the rival plan in place, so the check-out built at the step
        // change can still match the prepared one.
        Assert.NotNull(spot.Gp.RivalPlan);
        var built = ahead.Gp.StepAhead;

        // Each fixture runs on its own until its check-out is shown. From then on both advance in
        // step, so the frame counts below start from the same moment.
        ahead.Host.RunUntil(() => ahead.Finale != null, 90, ahead.Frame);
        spot.Host.RunUntil(() => spot.Finale != null, 90, spot.Frame);
        Assert.Same(built, ahead.Finale.SceneObject);
        Assert.Null(ahead.Gp.StepAhead);
        // Its opening, the walk-in and the scores, the walk-out and the continue button.
        foreach (int frames in new[] { 0, 1, 2, 30, 120, 200 })
        {
            // The counts add up: the trees are compared 0, 1, 3, 33, 153 and 353 frames after the
            // check-out appears.
            for (int i = 0; i < frames; i++) { ahead.Frame(); spot.Frame(); }
            Assert.Equal(Tree(spot.Finale.SceneObject), Tree(ahead.Finale.SceneObject));
            Assert.Equal(Tree(spot.Gp.CurrentDoll.SceneObject), Tree(ahead.Gp.CurrentDoll.SceneObject));
        }
        Assert.Equal(spot.Finale.RivalDollIds, ahead.Finale.RivalDollIds);
        Assert.Equal(spot.Finale.RivalScores, ahead.Finale.RivalScores);
        Assert.Equal(spot.Finale.PlayerScore, ahead.Finale.PlayerScore);
        Assert.Equal(dresses, ahead.Finale._botDoll[0].CheckWearingDress());
        // Events, the save and the step changes, in the same order, from the shutter on.
        var log = LogSince(ahead, logAhead).ToList();
        Assert.Equal(LogSince(spot, logSpot), log);
        // Two logs lacking the same events would also be equal, so the completion event and the
        // step change are looked for by name.
        Assert.Contains(log, l => l.Contains("completed_doll_" + doll));
        Assert.Contains(log, l => l.Contains("Current Step " + Ending.CHECK_OUT));
        string counters = Counters(ahead);
        Assert.Equal(Counters(spot), counters);
    }

    [Fact]
    public void The_step_change_only_moves_the_hidden_check_out_in()
    {
        using var e = BuiltAhead(3);
        var built = e.Gp.StepAhead;
        // Copied to an array, so that rivals replaced during the step change would be noticed.
        var rivals = built.GetComponent<CheckOut>()._botDoll.ToArray();
        // Hidden until then, so never drawn nor started.
        Assert.False(built.ActiveInHierarchy);
        Assert.Equal(2, rivals.Count(r => r != null));
        // No data has been handed to the screen yet; that is left to the step change.
        Assert.Null(built.GetComponent<CheckOut>()._data);

        e.Host.RunUntil(() => e.Finale != null, 90, e.Frame);
        Assert.Same(built, e.Finale.SceneObject);
        Assert.Equal(rivals, e.Finale._botDoll);
        Assert.Null(e.Gp.StepAhead);
        Assert.True(built.ActiveInHierarchy);
        Assert.Same(e.Gp._stepParent, built.Transform.Parent);
        e.Frame();
        Assert.All(e.Finale._botDoll, b => Assert.True(b.SceneObject.ActiveSelf));
    }

    static HashSet<Texture> Drawn(Ending e)
    {
        // Textures in the latest draw list, each held once; entries without a texture are passed
        // over.
        var set = new HashSet<Texture>();
        for (int i = 0; i < e.LastList.Count; i++) if (e.LastList[i].Texture is { } t) set.Add(t);
        return set;
    }

    [Fact]
    public void Moving_the_built_check_out_in_lets_no_picture_go_and_the_next_dolls_load_lets_the_unused_ones_go()
    {
        using var e = BuiltAhead(5);
        var released = new List<Texture>();
        // Subscribed after the check-out was prepared, so releases from that work are not counted.
        e.Runtime.Resources.TextureReleased += released.Add;
        e.Host.RunUntil(() => e.Finale != null, 90, e.Frame);
        e.Frame();
        Assert.Empty(released);
        // Pictures still held that the check-out does not show (the before doll's first looks among them).
        var lobby = MainView.Instance.Lobby.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Select(r => r.Sprite?.Texture).ToHashSet();
        // Keeps pictures that are loaded, can be loaded again, and are used neither by the lobby,
        // inactive parts included, nor by the frame just drawn.
        var unused = e.Runtime.Resources.CachedTextures().Where(t => t.IsLive && t.Reloadable && !lobby.Contains(t)).Except(Drawn(e)).ToList();
        // An empty list would let the check after the load pass without testing anything.
        Assert.NotEmpty(unused);

        // Waits out the confetti, the button's delay and its growth, so the button is fully in
        // before continue is called.
        e.Run(CheckOut.CONFETTI_DELAY + CheckOut.BUTTON_DELAY + CheckOut.BUTTON_SCALE_SECONDS);
        e.Finale.OnClickContinue();
        e.Host.RunUntil(() => e.Gp.CurrentStep != null && !UIManager.Instance.IsLoadingShown, 300, e.Frame);

        var drawnNow = Drawn(e);
        // Pictures the next doll also draws may rightly be live, so they are left out of the
        // check.
        Assert.All(unused.Where(t => !drawnNow.Contains(t)), t => Assert.False(t.IsLive, $"{t.Name} is still held after the next doll's load"));
        Assert.Contains(released, unused.Contains);
    }

    public static TheoryData<string> WaysOut => new() { "lobby", "next doll", "back", "quit", "leave the view" };

    [Theory, MemberData(nameof(WaysOut))]
    public void Every_other_way_out_of_the_photo_drops_the_check_out_built_ahead_and_leaves_nothing_behind(string way)
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        int nodesBefore = Nodes(e.Gp.SceneObject);
        e.Photo._rivalRandom = () => new Random(6);
        e.Shutter();
        e.Host.RunUntil(() => e.Gp.StepAhead?.GetComponent<CheckOut>()?._botDoll.All(b => b != null) ?? false, 90, e.Frame);
        var built = e.Gp.StepAhead;
        // Shows that the prepared objects really are in the tree; otherwise the checks for
        // leftovers would prove nothing.
        Assert.True(Nodes(e.Gp.SceneObject) > nodesBefore + 2);

        switch (way)
        {
            case "lobby": MainView.Instance.ShowLobby(); break;
            case "next doll": e.Gp.GenerateDoll(); break;
            case "back": e.Gp.OnClickNavigate(-1); break;
            case "quit": e.Runtime.Application.RaiseQuitting(); break;
            case "leave the view": e.Gp.SceneObject.SetActive(false); break;
        }
        // A single frame is allowed for the clean-up, whichever way out was taken.
        e.Frame();

        Assert.Null(e.Gp.StepAhead);
        Assert.True(built.IsDestroyed);
        Assert.All(built.GetComponentsInChildren<Component>(includeInactive: true), c => Assert.True(c.IsDestroyed));
        Assert.Null(e.Finale);
        // Inactive objects are searched too, since the holder of the prepared screen is hidden and
        // a plain search could miss it.
        Assert.DoesNotContain(e.Gp.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true), t => t.SceneObject.Name == "StepAhead");
    }

    [Fact]
    public void A_completion_screen_coming_first_builds_nothing_ahead()
    {
        // The photo closes its section: the step after it is a screen of another section.
        var sequence = Ending.Sequence.Take(Ending.CHECK_OUT).Append(Makeover.Makeover.CARE_A).ToArray();
        using var e = new Ending(sequence).Start(Ending.CAPTURE);
        e.Shutter();
        // The plan is still made in this sequence. Waiting for it, and half a second more, gives a
        // wrongly prepared screen time to appear.
        e.Host.RunUntil(() => e.Gp.RivalPlan != null, 90, e.Frame);
        e.Run(0.5);

        Assert.Null(e.Gp.StepAhead);
    }

    /// <summary>
    /// Counts the object itself and its descendants, inactive ones included: a leaf gives 1, a
    /// parent of two leaves 3.
    /// </summary>
    static int Nodes(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.Transform.ChildCount; i++) n += Nodes(o.Transform.GetChild(i).SceneObject);
        return n;
    }
}
