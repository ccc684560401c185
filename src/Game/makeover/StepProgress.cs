/*
 * Fits a step's icon into its cell, marks it done and tweens the cell larger or back to normal
 * size. SetIcon shows the icon that OnCreate hid, and shrinking the cell hides it again.
 */
namespace DollMakeover;

/// <summary>One cell of the progress bar; its own image is the cell background.</summary>
public sealed class StepProgress : Component
{
    public Image _icon;
    public SceneObject _iconDone;
    /// <summary>Side of the square box the icon is fitted into, canvas units.</summary>
    public float _imgSize = 50f;

    public const float CURRENT_SCALE = 1.5f;
    public const float SCALE_SECONDS = 0.5f;

    protected override void OnCreate() => _icon?.SceneObject.SetActive(false);

    public void SetIcon(Sprite img)
    {
        if (_icon == null) return;
        _icon.SceneObject.SetActive(true);
        _iconDone?.SetActive(false);
        _icon.Sprite = img;
        if (img == null) return;
        var px = img.PixelSize;
        var rt = _icon.RectTransform;
        if (rt == null || px.X <= 0f || px.Y <= 0f) return;
        // The longer side becomes _imgSize and the other keeps the ratio: at 50, 200x100 pixels
        // give 50x25 and 100x200 give 25x50; a square gives 50x50.
        rt.SizeDelta = px.X > px.Y
            ? new Vector2(_imgSize, px.Y / px.X * _imgSize)
            : new Vector2(px.X / px.Y * _imgSize, _imgSize);
    }

    public void SetScale(bool isScaleOut)
    {
        var t = Transform;
        // Ends a tween still running on this transform, so a quick change of direction does not
        // leave two tweens writing the same scale.
        Runtime?.Tweens.Kill(t);
        if (isScaleOut)
        {
            t.ScaleTo(CURRENT_SCALE, SCALE_SECONDS).SetEase(Ease.OutSine);
            return;
        }
        _icon?.SceneObject.SetActive(false);
        t.ScaleTo(1f, SCALE_SECONDS).SetEase(Ease.InSine);
    }

    public void SetBg(Sprite bg)
    {
        var img = GetComponent<Image>();
        if (img != null) img.Sprite = bg;
    }

    public void ToggleIcon(bool isShow) => _iconDone?.SetActive(isShow);
}
