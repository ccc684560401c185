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

/// <summary>A language popup button: passes its language to the popup, and shows whether it is the one in use.</summary>
public sealed class LanguageButton : Component
{
    internal LanguagePopup _languagePopup;
    internal int _languageIndex;
    /// <summary>Tick shown on the language in use.</summary>
    internal SceneObject _current;
    /// <summary>The cell, tinted on the language in use.</summary>
    internal Graphic _cell;
    internal Color _currentTint = new(1f, 0.86f, 0.93f, 1f);

    [NonSerialized] int _shown = -1;

    public bool IsMarked => _shown == _languageIndex;

    // Follows the language however it changes (this popup, the settings' arrow); touches nothing while it stays.
    protected override void OnEnable() => Mark();
    protected override void Update() { if (_shown != UserData.LanguageId) Mark(); }

    void Mark()
    {
        _shown = UserData.LanguageId;
        bool current = _shown == _languageIndex;
        _current?.SetActive(current);
        if (_cell != null) _cell.Color = current ? _currentTint : Color.White;
    }

    public void OnClick()
    {
        if (_languagePopup == null) { Log.Error($"Language button {_languageIndex} has no popup"); return; }
        _languagePopup.OnClickLanguageBtn(_languageIndex);
    }
}
