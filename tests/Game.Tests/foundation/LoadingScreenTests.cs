/*
 * Exercises the loading overlay in simulated time: the ten-second start-up fill, the short glide
 * to a given percentage, the forced finish, and the fade that hides the overlay once the bar is
 * full. Rig owns a host and a LoadingScreen on its own canvas and exposes fill, alpha and
 * visibility. Tests start one of the three loads, advance the host with RunFor and check values
 * between and after the expected durations. The run times are slightly longer than the durations,
 * to leave room for frame rounding.
 */
namespace DollMakeover.Tests.Foundation;

public class LoadingScreenTests
{
    /// <summary>
    /// Disposing the rig disposes the host, so each test gets a fresh world and a screen that has
    /// not loaded anything.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly LoadingScreen Screen;
        public Rig()
        {
            var canvas = new SceneObject("Canvas", null, rectTransform: true);
            canvas.AddComponent<Canvas>();
            Screen = LoadingScreen.Create(canvas.Transform);
        }
        public float Fill => Screen._loadingProgress.FillAmount;
        public float Alpha => Screen._cvGroup.Alpha;
        public bool Shown => Screen.SceneObject.ActiveSelf;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Expected fill for a share t of the duration, rising fast and slowing towards the end. For t
    /// = 0.5 it gives sin(π/4), about 0.707, where a linear fill would give 0.5.
    /// </summary>
    static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2f);

    [Fact]
    public void Start_up_fill_takes_ten_seconds_then_fades_and_hides()
    {
        using var rig = new Rig();
        rig.Screen.InitDataLoading();

        rig.Host.RunFor(5.0);
        Assert.Equal(OutSine(0.5f), rig.Fill, precision: 2);
        Assert.False(rig.Screen.IsLoadDone);

        // Brings the total to 10.05 seconds, just past the fill but well inside the fade that
        // follows it.
        rig.Host.RunFor(5.05);
        Assert.True(rig.Screen.IsLoadDone);
        Assert.Equal(1f, rig.Fill, precision: 4);
        Assert.True(rig.Shown); // still fading

        rig.Host.RunFor(0.4);
        Assert.False(rig.Shown);
        Assert.Equal(0f, rig.Alpha, precision: 4);
    }

    [Fact]
    public void Lipstick_and_sparkle_travel_the_whole_bar_during_the_fill()
    {
        using var rig = new Rig();
        var lip = rig.Screen.Lipstick.Transform;
        var end = rig.Screen.ListPos[1];
        rig.Screen.InitDataLoading();
        Assert.Equal(rig.Screen.ListPos[0].Position.X, lip.Position.X, precision: 3);

        rig.Host.RunFor(10.05);

        // Local positions are compared because the lipstick has to land on the end marker within
        // the bar's own space.
        Assert.Equal(end.LocalPosition.X, lip.LocalPosition.X, precision: 2);
        Assert.Equal(end.LocalPosition.Y, lip.LocalPosition.Y, precision: 2);
        Assert.Equal(rig.Screen._endStar.AnchoredPosition.X, rig.Screen._effectLoading.AnchoredPosition.X, precision: 2);
    }

    [Fact]
    public void Forcing_the_end_during_the_start_up_fill_finishes_within_half_a_second()
    {
        using var rig = new Rig();
        rig.Screen.InitDataLoading();
        rig.Host.RunFor(3.0);
        float before = rig.Fill;

        rig.Screen.ForceDoneLoad();
        rig.Host.RunFor(0.25);
        // The lower bound is the fill before forcing, so the forced finish has to go on from there
        // and must not drop back.
        Assert.InRange(rig.Fill, before, 0.999f);
        // 0.25 + 0.3 = 0.55 seconds since forcing, just over the half second allowed.
        rig.Host.RunFor(0.3);

        Assert.True(rig.Screen.IsLoadDone);
        Assert.Equal(1f, rig.Fill, precision: 4);
        Assert.Equal(rig.Screen.ListPos[1].LocalPosition.X, rig.Screen.Lipstick.Transform.LocalPosition.X, precision: 2);
        rig.Host.RunFor(0.4);
        Assert.False(rig.Shown);

        // The ten-second fill was stopped: nothing moves the bar or shows the overlay later.
        rig.Host.RunFor(8.0);
        Assert.False(rig.Shown);
        Assert.Equal(1f, rig.Fill, precision: 4);
    }

    [Fact]
    public void Forcing_before_the_start_up_fill_makes_the_later_fill_one_to_two_seconds()
    {
        using var rig = new Rig();
        rig.Screen.ForceDoneLoad();
        // Nothing was loading before, yet forcing alone fills the bar in half a second and then
        // fades it out.
        rig.Host.RunFor(0.55);
        Assert.True(rig.Screen.IsLoadDone);
        Assert.Equal(1f, rig.Fill, precision: 4);
        rig.Host.RunFor(0.4);
        Assert.False(rig.Shown);

        // The fade left the overlay inactive, so it has to be shown again before another load can
        // be seen.
        rig.Screen.SceneObject.SetActive(true);
        rig.Screen.InitDataLoading();
        // 0.9 seconds is below the shortest possible fill of one second, so the bar must still be
        // moving. The next run brings the total to 2.05 seconds, past the longest.
        rig.Host.RunFor(0.9);
        Assert.InRange(rig.Fill, 0.01f, 0.999f);
        rig.Host.RunFor(1.15);
        Assert.Equal(1f, rig.Fill, precision: 4);
        rig.Host.RunFor(0.4);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void Second_start_up_call_does_not_restart_the_fill()
    {
        using var rig = new Rig();
        rig.Screen.InitDataLoading();
        rig.Host.RunFor(5.0);
        rig.Screen.InitDataLoading();
        rig.Host.Step();
        // A restarted fill would be close to 0 after one frame, while the running one is still
        // near 0.707.
        Assert.Equal(OutSine(5.0f / 10f), rig.Fill, precision: 2);
        rig.Host.RunFor(5.05);
        Assert.True(rig.Screen.IsLoadDone);
    }

    [Fact]
    public void A_new_percentage_mid_glide_starts_from_the_last_target_and_full_fades_out()
    {
        using var rig = new Rig();
        rig.Screen.UpdatePercent(0.4f);
        rig.Host.RunFor(0.2);
        // 0.2 seconds is partway through a half-second glide from 0 to 0.4, so the fill lies
        // strictly between the two.
        Assert.InRange(rig.Fill, 0.05f, 0.35f);

        rig.Screen.UpdatePercent(1.2f);
        // The bar jumps to the old target 0.4 at once, and the requested 1.2 is limited to 1. The
        // log line checked at the end still carries the unlimited value.
        Assert.Equal(0.4f, rig.Fill, precision: 4);
        Assert.Equal(1f, rig.Screen.Percent, precision: 4);
        rig.Host.RunFor(0.3);
        // 0.3 of 0.5 seconds into the glide from 0.4 to 1. The range is wide so that it does not
        // depend on the easing curve.
        Assert.InRange(rig.Fill, 0.5f, 0.95f);
        rig.Host.RunFor(0.25);
        Assert.Equal(1f, rig.Fill, precision: 4);
        rig.Host.RunFor(0.4);
        Assert.False(rig.Shown);
        Assert.True(rig.Host.Log.Contains("test 1.2"));
    }

    [Fact]
    public void A_glide_short_of_full_leaves_the_overlay_shown_without_lipstick_or_sparkle()
    {
        using var rig = new Rig();
        rig.Screen.UpdatePercent(0.6f);
        rig.Host.RunFor(1.0);

        Assert.Equal(0.6f, rig.Fill, precision: 4);
        Assert.True(rig.Shown);
        Assert.Equal(1f, rig.Alpha, precision: 4);
        // Only the start-up fill and the forced finish move the lipstick, so a plain glide has to
        // keep it and the sparkle switched off.
        Assert.False(rig.Screen.Lipstick.ActiveSelf);
        Assert.False(rig.Screen._effectLoading.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_the_overlay_again_resets_the_target_and_the_alpha()
    {
        using var rig = new Rig();
        rig.Screen.UpdatePercent(1f);
        rig.Host.RunFor(1.0);
        Assert.False(rig.Shown);

        rig.Screen.SceneObject.SetActive(true);
        // The fade had taken alpha to 0, so without this reset the overlay would be active but
        // invisible.
        Assert.Equal(1f, rig.Alpha, precision: 4);
        rig.Screen.UpdatePercent(0.5f);
        Assert.Equal(0f, rig.Fill, precision: 4); // glides from 0, not from the old 1
        rig.Host.RunFor(0.6);
        Assert.Equal(0.5f, rig.Fill, precision: 4);
    }
}
