using System.Numerics;

namespace DollMakeover.Tests.Steps;

public class FaceShaveTests
{
    static Vector3 FaceCentre => StepTemplates.FACE_CENTRE;

    /// <summary>The razor on the face with the finger down on it; the first handled frame is behind.</summary>
    static FaceShave OnTheFace(CareFixture f, Vector3 at)
    {
        var s = f.Step<FaceShave>();
        // Exactly where the pointer lands, so a stroke along one axis does not drift along the other.
        var w = f.Camera.ScreenToWorld(new Vector3(f.ScreenOf(at), 0f));
        s._razor.Position = new Vector3(w.X, w.Y, 0f);
        f.Press(at);
        // In the finger from this press on, the razor meets the face on the next frame.
        f.Host.Step();
        return s;
    }

    /// <summary>Moves the pointer by <paramref name="delta"/> world units a frame for <paramref name="frames"/> frames.</summary>
    static Vector3 Stroke(CareFixture f, Vector3 from, Vector2 delta, int frames)
    {
        var p = from;
        for (int i = 0; i < frames; i++)
        {
            p += new Vector3(delta, 0f);
            f.MoveTo(p);
        }
        return p;
    }

    // pointer step per frame, blade out, hair gathered and the razor heard
    public static TheoryData<float, float, bool> Strokes => new()
    {
        { -0.04f, -0.04f, true },
        { -0.04f, 0f, true },
        { 0f, -0.04f, true },
        { 0.04f, 0f, false },
        { 0f, 0.04f, false },
        { -0.04f, 0.04f, false },
        { 0.04f, -0.04f, false },
    };

    [Theory, MemberData(nameof(Strokes))]
    public void Only_strokes_down_or_left_show_the_blade_gather_hair_and_sound_the_razor(float dx, float dy, bool shaves)
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = OnTheFace(f, FaceCentre);
        Assert.True(s.IsContact);

        Stroke(f, FaceCentre, new Vector2(dx, dy), 10);

        Assert.Equal(shaves, s._blade.ActiveSelf);
        Assert.Equal(shaves ? 10 * FaceShave.DIRTY_STEP : 0f, s._dirty.LocalScale.X, 4);
        Assert.Equal(shaves, f.StepAudio?.EndsWith("SHAVE") ?? false);
    }

    [Fact]
    public void Holding_the_razor_still_keeps_the_blade_out_but_silences_it_and_gathers_nothing()
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = OnTheFace(f, FaceCentre);
        var end = Stroke(f, FaceCentre, new Vector2(-0.04f, -0.04f), 10);
        Assert.EndsWith("SHAVE", f.StepAudio);

        // The razor closes in on the pointer until it stands exactly on it.
        f.Host.RunFor(1.0);
        float gathered = s._dirty.LocalScale.X;
        f.Host.RunFor(0.5);

        Assert.Equal(end.X, s._razor.Position.X, 3);
        Assert.True(s._blade.ActiveSelf);
        Assert.Null(f.StepAudio);
        Assert.Equal(gathered, s._dirty.LocalScale.X);
    }

    [Fact]
    public void Shaving_off_the_face_gathers_nothing_and_stops_the_sound()
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = OnTheFace(f, FaceCentre);
        Stroke(f, FaceCentre, new Vector2(-0.04f, -0.04f), 5);
        Assert.EndsWith("SHAVE", f.StepAudio);
        float gathered = s._dirty.LocalScale.X;

        // Well below the chin, then down-left strokes there.
        var below = FaceCentre + new Vector3(0.5f, -3f, 0f);
        s._razor.Position = below;
        f.MoveTo(below);
        Stroke(f, below, new Vector2(-0.04f, -0.04f), 10);

        Assert.False(s.IsContact);
        Assert.True(s._blade.ActiveSelf);
        Assert.Null(f.StepAudio);
        Assert.Equal(gathered, s._dirty.LocalScale.X);
    }

    [Fact]
    public void The_gathered_hair_fills_the_razor_once_and_stays_full()
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = OnTheFace(f, FaceCentre + new Vector3(1.5f, 1.5f, 0f));
        // 250 shaving frames: 50 more than it takes to fill.
        Stroke(f, FaceCentre + new Vector3(1.5f, 1.5f, 0f), new Vector2(-0.012f, -0.012f), 250);

        Assert.Equal(new Vector3(1f, 1f, 1f), s._dirty.LocalScale);
    }

    /// <summary>The razor's trigger shrunk to a dot, so that putting it on a point touches that point alone.</summary>
    static FaceShave NarrowRazor(CareFixture f)
    {
        var s = f.Step<FaceShave>();
        s._razor.SceneObject.GetComponent<CircleCollider2D>().Radius = 0.01f;
        return s;
    }

    // check points left untouched, whether lifting the finger finishes
    public static TheoryData<int, bool> Releases => new() { { 3, false }, { 2, true }, { 0, true } };

    [Theory, MemberData(nameof(Releases))]
    public void Lifting_the_finger_with_all_but_two_points_shaved_hides_the_hair_and_hands_over_a_second_later(int untouched, bool completes)
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = NarrowRazor(f);
        Assert.Equal(12, s._checkPoint.Length);
        for (int i = 0; i < s._checkPoint.Length - untouched; i++) f.Touch(s._razor, s._checkPoint[i]);

        f.TapOnTool(s._razor);

        Assert.Equal(s._checkPoint.Length - untouched, s.Count);
        Assert.Equal(!completes, s._mainTexture.ActiveSelf);
        Assert.Equal(!completes, s._razor.SceneObject.ActiveSelf);
        f.Host.RunFor(0.95);
        Assert.Equal(0, f.Events(FaceShave.COMPLETED_EVENT));
        f.Host.RunFor(0.1);
        Assert.Equal(completes ? 1 : 0, f.Events(FaceShave.COMPLETED_EVENT));
        Assert.Equal(completes ? CareFixture.AFTER_NAME : "FaceShave", f.StepName);
    }

    [Fact]
    public void Points_touched_after_the_shave_finished_count_nothing_and_the_event_goes_once()
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = NarrowRazor(f);
        int n = s._checkPoint.Length;
        for (int i = 0; i < n - 2; i++) f.Touch(s._razor, s._checkPoint[i]);
        f.TapOnTool(s._razor);

        // A hidden razor touches nothing; the points are fed to the step directly, as a late trigger would.
        s.OnTriggerFocus(s._checkPoint[n - 1]);
        f.Host.Pointer.Press(f.ScreenOf(FaceCentre));
        f.Host.Step();
        f.Release();

        Assert.Equal(n - 2, s.Count);
        Assert.True(s._checkPoint[n - 1].SceneObject.ActiveSelf);
        f.Host.RunFor(2.0);
        Assert.Equal(1, f.Events(FaceShave.COMPLETED_EVENT));
        Assert.Equal(1, UserData.CurrentStep);
    }

    [Fact]
    public void Only_a_shaving_stroke_carries_the_stamp_that_takes_hair_off()
    {
        using var f = CareFixture.On(StepTemplates.FACE_SHAVE);
        var s = OnTheFace(f, FaceCentre);
        var stamp = s._razor.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Single(r => r.SceneObject.Layer == MaskSurface.STAMP_LAYER);

        Stroke(f, FaceCentre, new Vector2(0.04f, 0.04f), 3);
        Assert.False(stamp.SceneObject.ActiveInHierarchy);
        Stroke(f, FaceCentre, new Vector2(-0.04f, -0.04f), 3);
        Assert.True(stamp.SceneObject.ActiveInHierarchy);
    }
}
