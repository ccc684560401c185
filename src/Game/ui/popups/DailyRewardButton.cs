using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One day cell of the daily reward: its picture, its claimed tick, the glow of the claimable day and the
/// shadow that lifts every day not yet claimed.</summary>
public sealed class RewardButton : Component
{
    public const float HIGHLIGHT_FADE_SECONDS = 0.75f;

    public Image _icon;
    public SceneObject _tick;
    public SceneObject _highlight;
    public SceneObject _shadow;
    public int _index;
    /// <summary>The items the day unlocks; may be null.</summary>
    public ItemWearableSO[] _listReward;
    public DAILY_BONUS_STATE _state;

    public int Index => _index;
    public ItemWearableSO[] ListReward => _listReward;
    public DAILY_BONUS_STATE State => _state;

    public void SetState(DAILY_BONUS_STATE state)
    {
        _state = state;
        _tick?.SetActive(state == DAILY_BONUS_STATE.CLAIMED);
        _highlight?.SetActive(state == DAILY_BONUS_STATE.AVAILABLE);
        _shadow?.SetActive(state != DAILY_BONUS_STATE.CLAIMED);

        var glow = _highlight?.GetComponent<Image>();
        var tweens = Runtime?.Tweens;
        if (glow == null || tweens == null) return;
        tweens.Kill(glow);
        if (!_highlight.ActiveSelf) return;
        glow.Alpha = 1f;
        glow.FadeTo(0f, HIGHLIGHT_FADE_SECONDS).SetLoops(-1, LoopType.Yoyo);
    }
}
