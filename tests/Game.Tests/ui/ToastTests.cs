using System.Numerics;

namespace DollMakeover.Tests.UI;

public class ToastTests
{
    static float Rise(float t) => 300f * MathF.Sin(t / 3f * MathF.PI / 2f);

    /// <summary>
    /// Seconds after ShowToast(…, 300, 3) → scale (OutSine up over 0.25 s, InOutSine down over 2 s), group alpha
    /// (NaN: fading, between its ends) and height risen (OutSine over 3 s).
    /// </summary>
    public static TheoryData<double, float, float, float> Timeline => new()
    {
        { 0.25, 1.3f, 1f, Rise(0.25f) },
        { 1.25, 1.15f, 1f, Rise(1.25f) },
        { 2.0, 1f + 0.3f * (1f + MathF.Cos(MathF.PI * 1.75f / 2f)) / 2f, 1f, Rise(2f) },
        { 2.25, 1f, float.NaN, Rise(2.25f) },
        { 2.5, 1f, 0f, Rise(2.5f) },
        { 3.0, 1f, 0f, 300f },
    };

    [Theory, MemberData(nameof(Timeline))]
    public void A_three_second_toast_swells_rises_and_fades_on_real_time(double at, float scale, float alpha, float risen)
    {
        using var f = new UIFixture();
        f.Runtime.Time.TimeScale = 0f;
        f.UI.ShowToast("hello");
        var toast = f.UI._toastParent.GetComponentInChildren<Toast>();
        float y0 = toast.Transform.LocalPosition.Y;
        f.Run(at, dt: 0.05f);
        Assert.Equal(scale, toast.Transform.LocalScale.X, precision: 3);
        if (float.IsNaN(alpha)) Assert.InRange(toast._canvasGroup.Alpha, 0.01f, 0.99f);
        else Assert.Equal(alpha, toast._canvasGroup.Alpha, precision: 3);
        Assert.Equal(risen, toast.Transform.LocalPosition.Y - y0, precision: 2);
    }

    [Fact]
    public void A_toast_is_destroyed_a_tenth_of_a_second_after_its_time()
    {
        using var f = new UIFixture();
        f.UI.ShowToast("hello");
        f.Run(3.05, dt: 0.05f);
        Assert.NotNull(f.UI._toastParent.GetComponentInChildren<Toast>());
        // Within a frame of 3.1 s (frame times do not add up to exactly 3.1).
        f.Run(0.1, dt: 0.05f);
        Assert.Null(f.UI._toastParent.GetComponentInChildren<Toast>());
    }

    [Fact]
    public void The_background_fits_the_message_in_the_first_frame()
    {
        using var f = new UIFixture();
        f.UI.ShowToast("short");
        var a = f.UI._toastParent.GetComponentInChildren<Toast>();
        float shortWidth = ((RectTransform)a.Transform).Rect.Width;
        f.Run(0.7);
        f.UI.ShowToast("a somewhat longer message");
        var b = f.UI._toastParent.SceneObject.GetComponentsInChildren<Toast>()[^1];
        float longWidth = ((RectTransform)b.Transform).Rect.Width;
        // The text's widest line plus the padding on both sides.
        Assert.Equal(b._text.UnwrappedWidth + 112f, longWidth, precision: 1);
        Assert.True(longWidth > shortWidth + 200f, $"{longWidth} vs {shortWidth}");
    }
}
