using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The settings popup: music, sound and vibration switches, the current language's flag, a button that cycles the
/// language and one that opens the language popup, and the privacy row that shows the consent answer and asks again.
/// Every change is stored at the click; there is no confirm.
/// </summary>
public sealed class SettingPopup : Popup
{
    public const int MAX_LANGUAGE = Localization.LANGUAGE_COUNT;
    public const int TEXT_PRIVACY = 73, TEXT_ALLOWED = 74, TEXT_NOT_ALLOWED = 75;

    internal SceneObject _privacyAllowed, _privacyDeclined;

    internal SettingButton[] _listBtn = Array.Empty<SettingButton>();
    internal Sprite[] _listSpriteCountry = Array.Empty<Sprite>();
    internal Image _imgCountry;
    /// <summary>"Start again": shown only while a care step is played.</summary>
    internal SceneObject _btnRestartStep;

    public void SetUpSettingPopup()
    {
        ChangeImgCountryLanguage();
        CheckButtonState();
    }

    /// <summary>Shows the flag of the current language.</summary>
    public void ChangeImgCountryLanguage()
    {
        int id = UserData.LanguageId;
        if (_imgCountry == null || _listSpriteCountry == null) return;
        if (id < 0 || id >= _listSpriteCountry.Length)
        {
            Log.Error($"SettingPopup: no flag for language {id}");
            return;
        }
        _imgCountry.Sprite = _listSpriteCountry[id];
    }

    /// <summary>Shows the stored state on every switch.</summary>
    public void CheckButtonState()
    {
        var gp = GamePlay.InstanceIfAny;
        _btnRestartStep?.SetActive(gp != null && gp.SceneObject.ActiveInHierarchy && gp.IsCareStep);
        if (_listBtn != null)
            foreach (var b in _listBtn) b?.CheckState();
        RefreshPrivacy();
    }

    /// <summary>Shows the stored consent answer; a question never answered reads as not allowed.</summary>
    public void RefreshPrivacy()
    {
        bool allowed = QX_Consent.Status == ConsentStatus.Allowed;
        _privacyAllowed?.SetActive(allowed);
        _privacyDeclined?.SetActive(!allowed);
    }

    /// <summary>Asks the consent question again; the new answer counts at once.</summary>
    public void OnClickPrivacy()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        ConsentPopup.Ask(allow =>
        {
            QX_Consent.Service?.SetAnswer(allow);
            RefreshPrivacy();
        });
    }

    /// <summary>Closes the popup and plays the current care step again from its beginning.</summary>
    public void OnClickRestartStep()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        OnClickHide();
        GamePlay.InstanceIfAny?.RestartStep();
    }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }

    public void OnClickLanguage() => UIManager.InstanceIfAny?.ShowLanguagePopup();

    /// <summary>Moves to the next language, wrapping after the last.</summary>
    public void OnClickLanguageBtn()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        int next = UserData.LanguageId + 1;
        if (next > MAX_LANGUAGE - 1 || next < 0) next = 0;
        UserData.LanguageId = next;
        Localization.InstanceIfAny?.ChangeLanguage(next);
        ChangeImgCountryLanguage();
    }
}
