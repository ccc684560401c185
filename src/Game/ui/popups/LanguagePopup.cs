using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One button per language. Its template and closing work now; choosing comes with the settings work.</summary>
public sealed class LanguagePopup : Popup
{
    public void OnClickBack()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
