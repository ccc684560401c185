using QorvexSDK;

namespace DollMakeover;

/// <summary>One background of the background step's strip; an ad-marked one asks for a rewarded ad at every tap.</summary>
public sealed class ItemSelectBg : Component
{
    public const int TEXT_AD_FAILED = 1;
    /// <summary>Small copies of the backgrounds under the same names, drawn in the cells.</summary>
    public const string THUMB_FOLDER = "Sprites/BackgroundThumb";

    public SceneObject _highLight;
    public SceneObject _icAds;
    public Image _img;

    [NonSerialized] public int IdSprite;
    [NonSerialized] public bool _isRequireAds;
    [NonSerialized] public SelectBg _master;
    [NonSerialized] Sprite _bg;

    /// <summary>The full background (the cell itself may show its small copy).</summary>
    public Sprite BgImage => _bg ?? _img?.Sprite;
    public bool IsRequireAds => _isRequireAds;

    public void InitItem(Sprite sprite, bool isAds, SelectBg master, int id)
    {
        _bg = sprite;
        // Twelve full backgrounds decoded at once would cost ~100 MB for a strip of small cells.
        if (_img != null) _img.Sprite = Thumbnail(sprite) ?? sprite;
        _isRequireAds = isAds;
        _icAds?.SetActive(isAds && MediationManager.RewardsNeedAnAd);
        _master = master;
        IdSprite = id;
        if (sprite != null) SceneObject.Name = sprite.Name;
    }

    Sprite Thumbnail(Sprite full)
    {
        if (full == null) return null;
        string path = THUMB_FOLDER + "/" + full.Name;
        return Runtime.Resources.Exists(path) ? Runtime.Resources.Load<Sprite>(path) : null;
    }

    public void OnClickItem()
    {
        if (!_isRequireAds)
        {
            _master?.OnChooseBg(this);
            return;
        }
        var ads = MediationManager.Instance;
        if (ads == null) { RewardBg(false); return; }
        ads.ShowRewarded(RewardBg);
    }

    /// <summary>The answer of the rewarded ad: on success the background is chosen and the ad icon goes.</summary>
    public void RewardBg(bool check)
    {
        // The answer may come after the player left the step (the ad runs on its own clock).
        if (IsDestroyed) return;
        if (!check)
        {
            UIManager.Instance?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_AD_FAILED) ?? "");
            return;
        }
        _master?.OnChooseBg(this);
        // The requirement stays: the next tap on this cell asks for another ad.
        _icAds?.SetActive(false);
    }

    public void ToggleHighLight(bool isEnable) => _highLight?.SetActive(isEnable);
}
