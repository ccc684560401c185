using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>A yes/no question with a callback for each answer; either button is left out when it has no callback.</summary>
public sealed class ConfirmPopup : Popup
{
    /// <summary>Text ids of the button labels.</summary>
    public const int TEXT_YES = 11, TEXT_NO = 12;

    internal Text _text;
    internal SceneObject _btnConfirm;
    internal SceneObject _btnDecline;
    internal Text _textConfirm;
    internal Text _textDecline;
    [DoNotClone] Action _acceptCallBack;
    [DoNotClone] Action _declineCallBack;

    /// <summary>
    /// Shows <paramref name="text"/> and replaces both callbacks. The labels always come from the language table;
    /// <paramref name="textConfirm"/> and <paramref name="textDecline"/> are accepted and not shown.
    /// </summary>
    public void ShowConfirmPopup(string text, Action accept, Action decline, string textConfirm, string textDecline)
    {
        if (_text != null) _text.Content = text;
        _btnConfirm?.SetActive(accept != null);
        _btnDecline?.SetActive(decline != null);
        var loc = Localization.InstanceIfAny;
        if (_textConfirm != null) _textConfirm.Content = loc?.GetStr(TEXT_YES) ?? "";
        if (_textDecline != null) _textDecline.Content = loc?.GetStr(TEXT_NO) ?? "";
        _acceptCallBack = accept;
        _declineCallBack = decline;
    }

    // The answer runs before the popup starts closing, so an answer that asks again keeps the popup open.
    public void OnClickYes() => Answer(_acceptCallBack);

    public void OnClickNo() => Answer(_declineCallBack);

    void Answer(Action callBack)
    {
        if (callBack != null)
        {
            try { callBack(); }
            catch (Exception e) { Log.Exception(e, "confirmation answer"); }
        }
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        OnClickHide();
    }
}
