using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One button per language; choosing another language switches every text at once and closes the popup.</summary>
public sealed class LanguagePopup : Popup
{
    public void OnClickLanguageBtn(int languageIndex)
    {
        if (languageIndex < 0 || languageIndex >= SettingPopup.MAX_LANGUAGE)
        {
            Log.Error($"LanguagePopup: language {languageIndex} does not exist; kept {UserData.LanguageId}");
            return;
        }
        if (languageIndex == UserData.LanguageId) return;
        UserData.LanguageId = languageIndex;
        Localization.InstanceIfAny?.ChangeLanguage(languageIndex);
        UIManager.InstanceIfAny?._settingPopup?.ChangeImgCountryLanguage();
        OnClickHide();
    }

    public void OnClickBack()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}

/// <summary>A language popup button: passes its language to the popup.</summary>
public sealed class LanguageButton : Component
{
    internal LanguagePopup _languagePopup;
    internal int _languageIndex;

    public void OnClick()
    {
        if (_languagePopup == null) { Log.Error($"Language button {_languageIndex} has no popup"); return; }
        _languagePopup.OnClickLanguageBtn(_languageIndex);
    }
}
