/*
 * Closing starts the inherited hide animation first, then plays the button click sound.
 */
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>A notice that only closes.</summary>
public sealed class OopsPopup : Popup
{
    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
