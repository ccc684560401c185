/*
 * Fills one catalogue cell from an item and turns a tap on it into a choice of that item. InitItem
 * sets the picture, swatch and lock state and starts the entrance; until it has stored an item,
 * OnClickItem does nothing. A tap hands an open cell to Catalog, answers a reward-locked one with
 * a toast, and asks for a rewarded ad for an ad-locked one, whose answer comes back through
 * OnRewarded. That answer may come late, so it is checked against the item the cell holds by then.
 */
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One catalogue cell: thumbnail, lock or ad icon, selection frame.</summary>
public sealed class ItemCatalog : Component
{
    /// <summary>Thumbnails larger than this many canvas units are shrunk.</summary>
    public const float THUMB_LIMIT = 128f;
    public const float FADE_SECONDS = 0.5f;
    public const float FADE_DELAY_PER_COLUMN = 0.1f;
    public const float RISE_DELAY_PER_COLUMN = 0.05f;
    public const float RISE_FROM = -200f;
    public const int TEXT_REWARD_LOCKED = 32;
    public const int TEXT_AD_FAILED = 1;

    public SceneObject _icAds;
    public SceneObject _icLock;
    public SceneObject _highLight;
    public Image _image;
    public CanvasGroup _bg;
    /// <summary>A disc of a cheek item's colour, behind its picture; shown for cheek items only.</summary>
    public Image _swatch;

    [NonSerialized] public ItemWearableSO _data;
    [NonSerialized] public bool _isLock;

    public ItemWearableSO Data => _data;
    public bool IsLock => _isLock;

    public void InitItem(ItemWearableSO data, int index)
    {
        // Stored before the null check, so a cell given null ignores taps instead of acting on its
        // previous item.
        _data = data;
        if (data == null) { Log.Error("Catalog cell given no item"); return; }
        SceneObject.Name = data.Name;
        if (_image != null)
        {
            _image.Sprite = data.PreviewImg;
            _image.SetNativeSize();
            // Read after SetNativeSize, so it measures the new sprite. The longer side sets one
            // scale for both axes: 200 by 160 gives 128 / 200 - 0.1 = 0.54.
            var size = _image.RectTransform?.Rect.Size ?? Vector2.Zero;
            _image.Transform.LocalScale = new Vector3(ThumbnailScale(MathF.Max(size.X, size.Y)));
        }
        if (_swatch != null)
        {
            bool cheek = data.Type == WEARABLE_SLOT.CHEEK;
            _swatch.Transform.Parent.SceneObject.SetActive(cheek);
            if (cheek) _swatch.Color = PaintColor.Of(data);
        }
        // The unlock is looked up by AssetName, the same key OnRewarded saves, not by the display
        // name.
        _isLock = data.LockType != LOCK_TYPE.NONE && !UserData.CheckUnlock(data.AssetName);
        _icAds?.SetActive(_isLock && data.LockType == LOCK_TYPE.ADS && MediationManager.RewardsNeedAnAd);
        _icLock?.SetActive(_isLock && data.LockType == LOCK_TYPE.REWARD);
        _highLight?.SetActive(false);
        FadeIn(index);
    }

    /// <summary>1 up to 128 units, else 128 / size - 0.1 (a 256-unit thumbnail is drawn at 0.4).</summary>
    public static float ThumbnailScale(float size) => size <= THUMB_LIMIT ? 1f : THUMB_LIMIT / size - 0.1f;

    /// <summary>Cells of one column appear together, columns left to right.</summary>
    public void FadeIn(int index)
    {
        var bg = _bg;
        var tweens = Runtime?.Tweens;
        if (bg == null || tweens == null) return;
        // Stops an entrance still running from an earlier fill, which would otherwise fight the
        // new start values.
        tweens.Kill(bg);
        tweens.Kill(bg.Transform);
        bg.Transform.LocalPosition = new Vector3(0f, RISE_FROM, 0f);
        bg.Alpha = 0f;
        // For index 3 the fade runs from 0.3 to 0.8 s and the rise from 0.15 to 0.65 s.
        tweens.To(() => bg.Alpha, a => bg.Alpha = a, 1f, FADE_SECONDS).SetDelay(index * FADE_DELAY_PER_COLUMN).SetTarget(bg);
        bg.Transform.MoveLocalYTo(0f, FADE_SECONDS).SetDelay(index * RISE_DELAY_PER_COLUMN);
    }

    public void OnClickItem()
    {
        if (_data == null) return;
        if (_isLock && _data.LockType == LOCK_TYPE.REWARD)
        {
            Toast(TEXT_REWARD_LOCKED);
            return;
        }
        if (_isLock && _data.LockType == LOCK_TYPE.ADS)
        {
            var ads = MediationManager.Instance;
            if (ads == null) { Toast(TEXT_AD_FAILED); return; }
            // Captured now because InitItem may give the cell another item before the ad answers.
            var asked = _data;
            ads.ShowRewarded(ok => OnRewarded(ok, asked));
            return;
        }
        _highLight?.SetActive(true);
        _icAds?.SetActive(false);
        Catalog.Instance?.OnSelectItem(this);
    }

    void OnRewarded(bool success, ItemWearableSO asked)
    {
        if (!success) { Toast(TEXT_AD_FAILED); return; }
        // The unlock lasts for ever, even when the answer comes after the player left the step.
        UserData.SetUnlock(asked.AssetName);
        if (IsDestroyed || _data != asked)
        {
            Log.Info($"Catalog: {asked.AssetName} unlocked after its cell moved on; not chosen");
            return;
        }
        // Cleared so the next tap chooses the item without another ad.
        _isLock = false;
        _highLight?.SetActive(true);
        _icAds?.SetActive(false);
        Catalog.Instance?.OnSelectItem(this);
    }

    public void ToggleHightLight(bool isEnable) => _highLight?.SetActive(isEnable);

    static void Toast(int textId) => UIManager.Instance?.ShowToast(Localization.InstanceIfAny?.GetStr(textId) ?? "");
}
