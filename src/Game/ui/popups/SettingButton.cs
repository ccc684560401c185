using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One on/off switch of the settings popup: shows and toggles the stored music, sound or vibration setting.</summary>
public sealed class SettingButton : Component
{
    /// <summary>Background when off [0] and on [1].</summary>
    internal Sprite[] _listBgBtn = new Sprite[2];
    internal SETTING_BUTTON state;
    /// <summary>Shown only when off [0] and only when on [1].</summary>
    internal SceneObject[] _listIcon = new SceneObject[2];
    Image _myBg;

    protected override void OnCreate() => _myBg = GetComponent<Image>();

    /// <summary>Shows the stored value of this switch's setting.</summary>
    public void CheckState()
    {
        var user = UserData.Instance;
        if (user == null) return;
        switch (state)
        {
            case SETTING_BUTTON.MUSIC: ChangeState(user.IsMusic); break;
            case SETTING_BUTTON.SOUND: ChangeState(user.IsSound); break;
            case SETTING_BUTTON.VIBRATE: ChangeState(user.IsVibrate); break;
        }
    }

    public void ChangeState(bool isOn)
    {
        if (_myBg != null && _listBgBtn != null && _listBgBtn.Length > 1) _myBg.Sprite = _listBgBtn[isOn ? 1 : 0];
        if (_listIcon == null) return;
        if (_listIcon.Length > 0) _listIcon[0]?.SetActive(!isOn);
        if (_listIcon.Length > 1) _listIcon[1]?.SetActive(isOn);
    }

    /// <summary>Flips the setting, stores it at once and applies it; the click is heard only when sound is now on.</summary>
    public void OnClickBtn()
    {
        var user = UserData.Instance;
        if (user == null) { Log.Error("SettingButton: no player settings to change"); return; }
        var sfx = SFXManager.InstanceIfAny;
        switch (state)
        {
            case SETTING_BUTTON.VIBRATE:
                user.IsVibrate = !user.IsVibrate;
                ChangeState(user.IsVibrate);
                Utils.Vibrate();
                break;
            case SETTING_BUTTON.SOUND:
                user.IsSound = !user.IsSound;
                ChangeState(user.IsSound);
                sfx?.StopStepAudio();
                break;
            case SETTING_BUTTON.MUSIC:
                user.IsMusic = !user.IsMusic;
                ChangeState(user.IsMusic);
                sfx?.PlayMusic(0);
                break;
            default:
                Log.Error($"SettingButton '{Name}': no setting {(int)state}");
                break;
        }
        sfx?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
