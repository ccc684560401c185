using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The seven-day reward: one cell per day, the next one claimable once per calendar day, or the next two after a
/// rewarded ad. Everything shown is recomputed from the two stored keys each time the popup opens.
/// </summary>
public sealed class DailyRewardPopup : Popup
{
    public const float BTN_X2_PULSE_SCALE = 1.15f;
    public const float BTN_X2_PULSE_SECONDS = 0.5f;
    /// <summary>A claim shows the item this long before "come back tomorrow"…</summary>
    public const float REVEAL_SECONDS = 1.2f;
    /// <summary>…which is read this long before the popup closes.</summary>
    public const float LATER_SECONDS = 1.5f;
    public const float REVEAL_POP_SECONDS = 0.45f;
    public const float CLOSE_DELAY_SECONDS = REVEAL_SECONDS + LATER_SECONDS;
    public const string CLAIM_DAY_EVENT = "claim_day_";
    /// <summary>Days past this one send no claim event.</summary>
    public const int LAST_EVENT_DAY = 7;

    public RewardButton[] _listButton = Array.Empty<RewardButton>();
    public SceneObject _claimButtons;
    public SceneObject _textLater;
    public Transform _btnX2;
    /// <summary>The claimed item shown large; hidden until a claim.</summary>
    public SceneObject _reveal;
    public Image _revealImage;

    [DoNotClone] Action<bool> _onRewarded;

    public void SetUpDailyRewardPopup()
    {
        bool available = Utils.CheckValidDailyBonus();
        _reveal?.SetActive(false);
        _claimButtons?.SetActive(available);
        _textLater?.SetActive(!available);

        if (_btnX2 != null)
        {
            // While ads are off the double claim costs nothing, so its button shows no video mark.
            var face = _btnX2.SceneObject.GetComponent<Image>();
            var sprite = UISkin.Get(MediationManager.RewardsNeedAnAd ? UISkin.CLAIM_X2 : UISkin.CLAIM_X2_NO_AD);
            if (face != null && sprite != null) face.Sprite = sprite;
            Runtime.Tweens.Kill(_btnX2);
            _btnX2.LocalScale = Vector3.One;
            if (available) _btnX2.ScaleTo(BTN_X2_PULSE_SCALE, BTN_X2_PULSE_SECONDS).SetLoops(-1, LoopType.Yoyo);
        }

        int count = UserData.DailyRewardCount;
        for (int i = 0; i < _listButton.Length; i++)
        {
            var state = available && i == count ? DAILY_BONUS_STATE.AVAILABLE
                : i < count ? DAILY_BONUS_STATE.CLAIMED
                : DAILY_BONUS_STATE.UNAVAILABLE;
            _listButton[i]?.SetState(state);
        }

        // The first opening ever stamps today; the first reward stays claimable because nothing is claimed yet.
        if (string.IsNullOrEmpty(UserData.TimeDailyReward)) SetTimeStamp();
    }

    public void OnClickClaim(int multiply)
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        SetTimeStamp();
        int count = UserData.DailyRewardCount;
        for (int i = 0; i < multiply; i++)
        {
            UnlockItem(count + i);
            int day = count + i + 1;
            if (day <= LAST_EVENT_DAY) SDKManager.AddTrackingEvent(CLAIM_DAY_EVENT + day.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        UserData.DailyRewardCount = count + multiply;
        SetUpDailyRewardPopup();
        StartRoutine(Reveal(count));
        Lobby.InstanceIfAny?.CheckBtnDailyBonus();
    }

    /// <summary>The claim button's handler.</summary>
    internal void ClaimOnce() => OnClickClaim(1);

    /// <summary>The first day just claimed pops up large; then the come-back text; then the popup closes.</summary>
    IEnumerator Reveal(int day)
    {
        _textLater?.SetActive(false);
        var icon = day >= 0 && day < _listButton.Length ? _listButton[day]?._icon : null;
        if (_reveal != null && icon != null)
        {
            if (_revealImage != null) _revealImage.Sprite = icon.Sprite;
            _reveal.SetActive(true);
            _reveal.Transform.LocalScale = Vector3.Zero;
            _reveal.Transform.ScaleTo(1f, REVEAL_POP_SECONDS).SetEase(Ease.OutBack);
        }
        yield return Wait.Seconds(REVEAL_SECONDS);
        _textLater?.SetActive(true);
        yield return Wait.Seconds(LATER_SECONDS);
        OnClickHide();
    }

    void UnlockItem(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= _listButton.Length) return;
        var rewards = _listButton[itemIndex]?.ListReward;
        if (rewards == null) return;
        foreach (var item in rewards)
        {
            if (item == null) continue;
            UserData.SetUnlock(item.AssetName);
        }
    }

    public void OnClickClaimX2()
    {
        var ads = MediationManager.Instance;
        if (ads == null)
        {
            Log.Warning("Claim x2: no ad mediation; nothing claimed");
            SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
            return;
        }
        ads.ShowRewarded(_onRewarded ??= OnRewarded);
    }

    void OnRewarded(bool success)
    {
        if (success) OnClickClaim(2);
        else SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }

    /// <summary>Shows the claim buttons whatever the schedule says (for trying the popup out).</summary>
    public void Test()
    {
        _claimButtons?.SetActive(true);
        _textLater?.SetActive(false);
    }

    static void SetTimeStamp() => UserData.TimeDailyReward = Utils.ToTimeStamp(Utils.Now);
}
