namespace DollMakeover;

/// <summary>
/// Interim until the UI manager lands: only the members the makeover flow calls, each doing the least visible
/// thing. The loading overlay is the real one; popups, toasts and effects are log lines.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>True while a popup is open.</summary>
    public bool IsShowPopup;

    LoadingScreen _loadingScreen;

    LoadingScreen Loading
    {
        get
        {
            if (_loadingScreen.IsAlive()) return _loadingScreen;
            var root = new SceneObject("LoadingCanvas", Transform, rectTransform: true);
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
            canvas.SortOrder = 1000;
            _loadingScreen = LoadingScreen.Create(root.Transform);
            _loadingScreen.SceneObject.SetActive(false);
            return _loadingScreen;
        }
    }

    public void ShowManualLoading(bool isEnable) => Loading.SceneObject.SetActive(isEnable);

    public void UpdateResourceProgress(float progress)
    {
        var loading = Loading;
        if (!loading.SceneObject.ActiveSelf) ShowManualLoading(true);
        loading.UpdatePercent(progress);
    }

    public void ShowConfirmPopup(string text, Action accept, Action decline, string textConfirm, string textDecline)
        => Log.Info($"UI: confirm \"{text}\" [{textConfirm}/{textDecline}]");

    public void ShowRatingPopup() => Log.Info("UI: rating popup");

    public void ShowSettingPopup() => Log.Info("UI: setting popup");

    public void ShowClickEffect(Vector2 mousePos) { }

    public void ShowToast(string message) => Log.Info("Toast: " + message);

    public void ShowSparklingEffect(Vector3 pos) { }
}
