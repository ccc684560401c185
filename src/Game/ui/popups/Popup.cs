namespace DollMakeover;

/// <summary>
/// Base of every dialog: a dimming mask behind a panel that pops or fades in and out on real time, and a click guard
/// that ignores the popup's buttons while an animation runs. Instances are made once by the UI manager and then only
/// shown and hidden; an open popup raises the UI manager's <see cref="UIManager.IsShowPopup"/>.
/// </summary>
public class Popup : Component
{
    public const float DEFAULT_TARGET_ALPHA = 0.7f;
    public const float SHOW_SECONDS = 0.4f;
    public const float FADE_IN_SECONDS = 0.3f;
    public const float HIDE_SECONDS = 0.3f;
    /// <summary>Panel scale a fade starts from (in) or ends at (out).</summary>
    public const float FADE_SCALE = 1.5f;

    internal RectTransform _rectTransform;
    internal Image _mask;
    internal CanvasGroup _panel;
    internal float _targetAlpha = DEFAULT_TARGET_ALPHA;
    internal float _targetScale = 1f;
    internal bool _isAllowClick = true;

    /// <summary>The button Esc presses on the desktop (the close button, or the one that answers no).</summary>
    internal Button _backButton;
    /// <summary>The button Enter presses on the desktop, when the popup has one.</summary>
    internal Button _confirmButton;

    [DoNotClone] Action _allowClick;
    [DoNotClone] Action _hideDone;

    /// <summary>False while an opening or closing animation runs.</summary>
    public bool IsAllowClick => _isAllowClick;

    Action AllowClick => _allowClick ??= () => _isAllowClick = true;

    protected override void OnEnable() => SetShowPopup(true);

    protected override void OnDisable() => SetShowPopup(false);

    // A single flag, not a count: closing one of two stacked popups clears it.
    static void SetShowPopup(bool value)
    {
        var ui = UIManager.InstanceIfAny;
        if (ui != null) ui.IsShowPopup = value;
    }

    /// <summary>Puts the popup into its hidden starting pose at once.</summary>
    public void Reset()
    {
        if (_mask != null) _mask.Alpha = 0f;
        if (_panel != null)
        {
            _panel.Alpha = 0f;
            _panel.Transform.LocalScale = Vector3.Zero;
        }
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        if (_rectTransform != null)
        {
            _rectTransform.OffsetMin = Vector2.Zero;
            _rectTransform.OffsetMax = Vector2.Zero;
        }
    }

    /// <summary>Pops the panel in with an overshoot and brings the popup above the others.</summary>
    public virtual void OnShow()
    {
        if (!_isAllowClick) return;
        _isAllowClick = false;
        Reset();
        Transform.SetAsLastSibling();
        if (_panel != null)
        {
            _panel.Alpha = 1f;
            _panel.Transform.ScaleTo(_targetScale, SHOW_SECONDS).SetEase(Ease.OutBack).SetRealTime().OnComplete(AllowClick);
        }
        else _isAllowClick = true;
        _mask?.FadeTo(_targetAlpha, SHOW_SECONDS).SetRealTime();
    }

    /// <summary>Fades the panel in while it shrinks from 1.5 to its open size; how the UI manager opens every popup.</summary>
    public virtual void OnFadeIn()
    {
        if (!_isAllowClick) return;
        _isAllowClick = false;
        Reset();
        if (_panel != null)
        {
            _panel.Transform.LocalScale = new Vector3(FADE_SCALE);
            _panel.Transform.ScaleTo(_targetScale, FADE_IN_SECONDS).SetEase(Ease.OutSine).SetRealTime().OnComplete(AllowClick);
            _panel.FadeTo(1f, FADE_IN_SECONDS).SetRealTime();
        }
        else _isAllowClick = true;
        _mask?.FadeTo(_targetAlpha, FADE_IN_SECONDS).SetRealTime();
    }

    /// <summary>What every close button calls: pops out and deactivates; a click during an animation is ignored.</summary>
    public virtual void OnClickHide()
    {
        if (!_isAllowClick) return;
        OnHide(_hideDone ??= HideDone);
    }

    void HideDone()
    {
        _isAllowClick = true;
        SceneObject.SetActive(false);
    }

    /// <summary>Shrinks the panel away with the mask, then deactivates the popup and calls <paramref name="callBack"/>.</summary>
    public void OnHide(Action callBack)
    {
        _isAllowClick = false;
        var seq = Runtime.Tweens.Sequence().SetTarget(this).SetRealTime();
        if (_panel != null) seq.Insert(0f, _panel.Transform.ScaleTo(0f, HIDE_SECONDS).SetEase(Ease.InBack));
        if (_mask != null) seq.Insert(0f, _mask.FadeTo(0f, HIDE_SECONDS));
        seq.OnComplete(() => Closed(callBack));
    }

    /// <summary>Fades the panel out while it grows to 1.5, then deactivates the popup and calls <paramref name="callBack"/>.</summary>
    public void OnFadeOut(Action callBack)
    {
        _isAllowClick = false;
        var seq = Runtime.Tweens.Sequence().SetTarget(this).SetRealTime();
        if (_panel != null)
        {
            seq.Insert(0f, _panel.Transform.ScaleTo(FADE_SCALE, HIDE_SECONDS).SetEase(Ease.OutSine));
            seq.Insert(0f, _panel.FadeTo(0f, HIDE_SECONDS));
        }
        if (_mask != null) seq.Insert(0f, _mask.FadeTo(0f, HIDE_SECONDS));
        seq.OnComplete(() => Closed(callBack));
    }

    void Closed(Action callBack)
    {
        _isAllowClick = true;
        SceneObject.SetActive(false);
        if (callBack == null) { Log.Warning($"Popup '{Name}' closed with no callback"); return; }
        try { callBack(); }
        catch (Exception e) { Log.Exception(e, $"close callback of popup '{Name}'"); }
    }

    /// <summary>Esc on the desktop: presses the back button as a click would; false when there is none to press.</summary>
    public bool PressBack() => Press(_backButton);

    /// <summary>Enter on the desktop: presses the confirm button; false when there is none to press.</summary>
    public bool PressConfirm() => Press(_confirmButton);

    static bool Press(Button b)
    {
        if (b == null || !b.IsInteractable) return false;
        b.OnClick.Invoke();
        return true;
    }
}
