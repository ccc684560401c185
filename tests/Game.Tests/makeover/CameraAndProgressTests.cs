/*
 * Checks the camera's glides between framings, the four-cell progress bar, and the navigation
 * button with its pulsing glow. Nothing runs in real time: a test builds its scene objects on a
 * TestHost, makes a request, steps frames of 1/60 second and reads the result. A full camera glide
 * takes 60 such frames, and the frame counts in the tests rely on that. Each test owns its host
 * and must dispose it, directly or through the Bar helper.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Makeover;

public class CameraFocusTests
{
    /// <summary>
    /// Sizes the screen before the camera focus is added, because tests read the offset straight
    /// afterwards without stepping a frame. The caller takes over the host, which is why each test
    /// puts it into a using variable after unpacking the tuple.
    /// </summary>
    static (TestHost host, CameraFocus focus, Camera cam) Rig(int w = 1080, int h = 1920)
    {
        var host = TestHost.Create();
        host.Runtime.Screen.Resize(w, h);
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        var focus = GameplayTemplates.AddCameraFocus(cam);
        return (host, focus, cam);
    }

    /// <summary>
    /// The offset depends on the ratio, not on the pixel count: 1080 / 1920 and 540 / 960 are both
    /// 0.5625 and give 0, while 1536 / 2048 and 768 / 1024 are both 0.75 and give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1.5f)]
    [InlineData(540, 960, 0f)]
    [InlineData(768, 1024, 1.5f)]
    public void Screens_wider_than_16_by_9_zoom_every_framing_out_by_1_5(int w, int h, float expected)
    {
        var (host, focus, _) = Rig(w, h);
        using var _h = host;
        Assert.Equal(expected, focus.OffSet);
    }

    [Fact]
    public void A_glide_follows_smoothstep_and_ends_exactly_on_the_framing()
    {
        var (host, focus, cam) = Rig();
        using var _h = host;
        var face = GameplayTemplates.FocusConfig[(int)CAMERA_FOCUS.FACE];
        // Read before the request, since the expected values are blends between this start and the
        // face framing.
        float size0 = cam.OrthographicSize, y0 = cam.Transform.Position.Y;

        focus.FocusCamera(CAMERA_FOCUS.FACE, false);
        host.RunFrames(15);
        // 0.25 s of 1 s: smoothstep 0.15625
        Assert.Equal(size0 + (face.Z - size0) * 0.15625f, cam.OrthographicSize, 3);
        Assert.Equal(y0 + (face.Y - y0) * 0.15625f, cam.Transform.Position.Y, 3);
        Assert.True(focus.IsFocusing);
        // Completes the 60 frames. The size is then compared without tolerance, so the last frame
        // has to land on the target itself and not on a rounded blend.
        host.RunFrames(45);

        Assert.False(focus.IsFocusing);
        Assert.Equal(face.Z, cam.OrthographicSize);
        // A framing's Z is the orthographic size, not a depth, so the camera keeps its own Z of
        // -10.
        Assert.Equal(new Vector3(face.X, face.Y, -10f), cam.Transform.Position);
    }

    [Fact]
    public void The_camera_starts_on_the_framing_assumed_at_creation_so_asking_for_it_moves_nothing()
    {
        var (host, focus, cam) = Rig(768, 1024);
        using var _h = host;
        var body = GameplayTemplates.FocusConfig[(int)CAMERA_FOCUS.BODY];

        // Uses a wide screen so that the starting size must already include the 1.5 offset;
        // otherwise this request would have something to move.
        focus.FocusCamera(CAMERA_FOCUS.BODY, false);

        Assert.False(focus.IsFocusing);
        Assert.Equal(body.Z + 1.5f, cam.OrthographicSize, 5);
        Assert.Equal(body.Y, cam.Transform.Position.Y, 5);
    }

    [Fact]
    public void Asking_again_for_the_framing_in_progress_does_not_restart_the_glide()
    {
        var (host, focus, cam) = Rig();
        using var _h = host;
        var face = GameplayTemplates.FocusConfig[(int)CAMERA_FOCUS.FACE];
        focus.FocusCamera(CAMERA_FOCUS.FACE, false);
        host.RunFrames(30);

        // Comes halfway through. A restart would leave the camera only half a second into a new
        // glide after the next 30 frames, still focusing and short of the face size.
        focus.FocusCamera(CAMERA_FOCUS.FACE, false);
        host.RunFrames(30);

        Assert.False(focus.IsFocusing);
        Assert.Equal(face.Z, cam.OrthographicSize);
    }

    [Fact]
    public void A_new_framing_mid_glide_starts_from_where_the_camera_is()
    {
        var (host, focus, cam) = Rig();
        using var _h = host;
        focus.FocusCamera(CAMERA_FOCUS.FACE, false);
        host.RunFrames(30);
        float size = cam.OrthographicSize;

        focus.FocusCamera(CAMERA_FOCUS.BODY, false);
        host.Step();

        // First the elapsed fraction after one frame, then its smoothstep, about 0.0008. The size
        // has barely left the value captured mid-glide, so a jump back to the face or body size
        // would show.
        float s = 1f / 60f; s = s * s * (3 - 2 * s);
        var body = GameplayTemplates.FocusConfig[(int)CAMERA_FOCUS.BODY];
        Assert.Equal(size + (body.Z - size) * s, cam.OrthographicSize, 4);
        host.RunFrames(60);
        Assert.Equal(body.Z, cam.OrthographicSize);
    }

    [Fact]
    public void On_a_tablet_the_glide_ends_1_5_wider()
    {
        var (host, focus, cam) = Rig(768, 1024);
        using var _h = host;

        // With true as second argument no frame is stepped before the size is read, so the framing
        // must hold as soon as the call returns.
        focus.FocusCamera(CAMERA_FOCUS.CENTER, true);

        Assert.Equal(GameplayTemplates.FocusConfig[(int)CAMERA_FOCUS.CENTER].Z + 1.5f, cam.OrthographicSize, 5);
    }
}

public class ProgressBarTests
{
    /// <summary>
    /// A hand-wired bar with four cells. Field initialisers run in textual order and before the
    /// constructor body, so the host exists before the sprites and scene objects are made.
    /// </summary>
    sealed class Bar : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly ProgressBar Progress;
        public readonly Sprite Off = Sprite.FromTexture(new Texture(2, 2) { Name = "off" });
        public readonly Sprite On = Sprite.FromTexture(new Texture(2, 2) { Name = "on" });

        public Bar()
        {
            var canvas = new SceneObject("Canvas", null, rectTransform: true);
            canvas.AddComponent<Canvas>();
            var content = new SceneObject("Content", canvas.Transform, rectTransform: true);
            Progress = content.AddComponent<ProgressBar>();
            Progress._content = content;
            // Order matters: index 0 is the background of cells still waiting, index 1 that of
            // cells done or current.
            Progress._listBgProgress = new[] { Off, On };
            Progress._listProgress = new StepProgress[4];
            for (int i = 0; i < 4; i++)
            {
                var cell = new SceneObject("Cell" + i, content.Transform, rectTransform: true);
                cell.AddComponent<Image>();
                var icon = new SceneObject("Icon", cell.Transform, rectTransform: true).AddComponent<Image>();
                var done = new SceneObject("Done", cell.Transform, rectTransform: true);
                var sp = cell.AddComponent<StepProgress>();
                sp._icon = icon;
                sp._iconDone = done;
                Progress._listProgress[i] = sp;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    static Sprite Icon(int w, int h) => Sprite.FromTexture(new Texture(w, h));

    [Fact]
    public void In_dress_up_earlier_cells_are_done_the_current_one_grows_with_the_icon_and_later_ones_wait()
    {
        using var b = new Bar();
        var icon = Icon(20, 20);

        b.Progress.SetProgress(icon, STEP_CATALOG.DRESS_UP);
        // Gives the current cell time to finish growing to 1.5; the scale is asserted as a final
        // value.
        b.Host.RunFor(0.6);

        var cells = b.Progress._listProgress;
        Assert.Equal(new[] { true, true, false, false }, cells.Select(c => c._iconDone.ActiveSelf));
        Assert.Equal(new[] { b.On, b.On, b.On, b.Off }, cells.Select(c => c.GetComponent<Image>().Sprite));
        Assert.Equal(new[] { false, false, true, false }, cells.Select(c => c._icon.SceneObject.ActiveSelf));
        Assert.Same(icon, cells[2]._icon.Sprite);
        Assert.Equal(new[] { 1f, 1f, 1.5f, 1f }, cells.Select(c => MathF.Round(c.Transform.LocalScale.X, 3)));
    }

    /// <summary>
    /// The first case has an icon, so the section alone must hide the bar; in the other two the
    /// missing icon does.
    /// </summary>
    [Theory]
    [InlineData(true, STEP_CATALOG.END_GAME)]
    [InlineData(false, STEP_CATALOG.MAKE_UP)]
    [InlineData(false, STEP_CATALOG.SKIN_CARE)]
    public void The_bar_hides_at_the_end_game_and_for_a_step_without_icon(bool withIcon, STEP_CATALOG section)
    {
        using var b = new Bar();

        b.Progress.SetProgress(withIcon ? Icon(4, 4) : null, section);

        Assert.False(b.Progress._content.ActiveSelf);
    }

    /// <summary>
    /// The longer side becomes 50 and the other follows: 100 x 50 is halved to 50 x 25, and 30 x 30
    /// is enlarged to 50 x 50.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 50f, 25f)]
    [InlineData(50, 100, 25f, 50f)]
    [InlineData(30, 30, 50f, 50f)]
    public void The_icon_fits_its_box_keeping_its_shape(int w, int h, float ew, float eh)
    {
        using var b = new Bar();
        var cell = b.Progress._listProgress[0];

        cell.SetIcon(Icon(w, h));

        Assert.Equal(new Vector2(ew, eh), cell._icon.RectTransform.SizeDelta);
    }
}

public class NavigationButtonTests
{
    [Fact]
    public void A_disabled_button_stays_in_place_invisible_and_unclickable_and_its_glow_pulses_when_shown()
    {
        using var host = TestHost.Create();
        var canvas = new SceneObject("Canvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Btn", canvas.Transform, rectTransform: true);
        var glow = new SceneObject("Glow", o.Transform, rectTransform: true).AddComponent<Image>();
        o.AddComponent<Image>();
        o.AddComponent<CanvasGroup>();
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        var nav = o.AddComponent<NavigationButton>();
        nav._highLight = glow;
        nav.ShowHighLight();
        var at = ((RectTransform)o.Transform).AnchoredPosition;

        nav.EnableButton(false);
        // The same point gives one click once the button is enabled, so the zero here is not a tap
        // that missed.
        host.Tap(new Vector2(540, 960));
        Assert.Equal(0, clicks);
        Assert.Equal(0f, o.GetComponent<CanvasGroup>().Alpha);
        // Hidden means not under the finger either: care steps count UI hits to ignore touches.
        Assert.Equal(0, host.Runtime.UI.RaycastAll(new Vector2(540, 960), new List<UIHit>()));
        Assert.Equal(at, ((RectTransform)o.Transform).AnchoredPosition);

        nav.EnableButton(true);
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        float max = 0f, minAfterMax = 1f;
        // 130 frames are a little over two seconds, enough for a rise and a fall. The minimum is
        // tracked only after the glow has passed 0.99, so a glow that starts dark and merely
        // brightens fails.
        for (int f = 0; f < 130; f++)
        {
            host.Step();
            max = MathF.Max(max, glow.Alpha);
            if (max > 0.99f) minAfterMax = MathF.Min(minAfterMax, glow.Alpha);
        }
        Assert.Equal(1f, max, 2);
        Assert.Equal(0f, minAfterMax, 1);
    }
}
