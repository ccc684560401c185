using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>A notice with two buttons that both only close it.</summary>
public sealed class WarningPopup : Popup
{
    public void OnClickCancel() => Close();

    public void OnClickConfirm() => Close();

    void Close()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
