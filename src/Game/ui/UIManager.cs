namespace DollMakeover;

/// <summary>
/// Interim until the UI manager lands: only the members the makeover flow calls, each doing the least visible
/// thing (a log line; the confirmation answers nothing).
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>True while a popup is open.</summary>
    public bool IsShowPopup;

    public void ShowManualLoading(bool isEnable) => Log.Info("UI: manual loading " + isEnable);

    public void UpdateResourceProgress(float progress) => Log.Info("UI: loading progress " + progress.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void ShowConfirmPopup(string text, Action accept, Action decline, string textConfirm, string textDecline)
        => Log.Info($"UI: confirm \"{text}\" [{textConfirm}/{textDecline}]");

    public void ShowRatingPopup() => Log.Info("UI: rating popup");

    public void ShowSettingPopup() => Log.Info("UI: setting popup");

    public void ShowClickEffect(Vector2 mousePos) { }

    public void ShowToast(string message) => Log.Info("Toast: " + message);

    public void ShowSparklingEffect(Vector3 pos) { }
}
