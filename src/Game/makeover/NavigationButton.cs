namespace DollMakeover;

/// <summary>The "next" and "back" buttons: shown and usable, or invisible and inert in place, with a pulsing glow.</summary>
public sealed class NavigationButton : Component
{
    public Image _highLight;
    [NonSerialized] public CanvasGroup _canvasGroup;
    [NonSerialized] public Button _button;

    public const float HIGHLIGHT_SECONDS = 1f;

    public bool IsEnabled => _button != null && _button.Interactable && _canvasGroup != null && _canvasGroup.Alpha > 0f;

    protected override void OnCreate()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        _button = GetComponent<Button>();
    }

    protected override void OnEnable() => ShowHighLight();

    protected override void OnDisable()
    {
        if (_highLight != null) Runtime?.Tweens.Kill(_highLight);
    }

    public void EnableButton(bool isEnable)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = isEnable ? 1f : 0f;
            // An invisible button must not count as UI under the finger either (care steps ignore touches over UI).
            _canvasGroup.BlocksRaycasts = isEnable;
        }
        if (_button != null) _button.Interactable = isEnable;
    }

    public void ShowHighLight()
    {
        var hl = _highLight;
        var tweens = Runtime?.Tweens;
        if (hl == null || tweens == null) return;
        tweens.Kill(hl);
        hl.Alpha = 0f;
        tweens.To(() => hl.Alpha, a => hl.Alpha = a, 1f, HIGHLIGHT_SECONDS).SetLoops(-1, LoopType.Yoyo).SetTarget(hl);
    }
}
