using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The seven-day reward. Its template and closing work now; claiming comes with the daily-reward work.</summary>
public sealed class DailyRewardPopup : Popup
{
    /// <summary>Sets the day cells and the claim buttons from the stored progress (not built yet).</summary>
    public void SetUpDailyRewardPopup() { }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
