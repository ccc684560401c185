using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The settings popup: music, sound and vibration switches and the language. Its template and closing work now;
/// the switches' behaviour comes with the settings work, so <see cref="CheckButtonState"/> has nothing to read yet.
/// </summary>
public sealed class SettingPopup : Popup
{
    public const int MAX_LANGUAGE = 5;

    internal Sprite[] _listSpriteCountry = Array.Empty<Sprite>();
    internal Image _imgCountry;

    /// <summary>Shows the flag of the current language.</summary>
    public void ChangeImgCountryLanguage()
    {
        int id = UserData.LanguageId;
        if (_imgCountry == null || _listSpriteCountry == null || id < 0 || id >= _listSpriteCountry.Length) return;
        _imgCountry.Sprite = _listSpriteCountry[id];
    }

    /// <summary>Shows the stored state on every switch (the switches are not built yet).</summary>
    public void CheckButtonState() { }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }

    public void OnClickLanguage() => UIManager.InstanceIfAny?.ShowLanguagePopup();
}
