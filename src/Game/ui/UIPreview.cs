namespace DollMakeover;

/// <summary>
/// The "popups" scene: the main scene over the lobby backdrop, with keys that open each popup, a toast, the curtain
/// and the effects, so the UI manager's screens can be looked at (and scripted) before the screens that open them
/// exist. Keys: C confirmation, T toast, L next language, 1–5 settings, rating, album, daily reward and language
/// popups, K curtain, S sparkle, M manual loading to 60 %, F end the start-up loading.
/// </summary>
public sealed class UIPreview : Component
{
    public const string SCENE_NAME = "popups";
    public const int SCENE_INDEX = 90;
    /// <summary>Text ids shown: the question before changing dolls and the photo-saved toast.</summary>
    public const int TEXT_QUESTION = 9, TEXT_TOAST = 3, TEXT_UNLOCKED = 49;

    [DoNotClone] bool _curtainClosed;
    internal SpriteRenderer _backdrop;

    // The camera glides between framings: keep the backdrop filling its view.
    protected override void LateUpdate()
    {
        var cam = Camera.Main(Runtime);
        if (cam == null || _backdrop == null || _backdrop.Sprite == null) return;
        var p = cam.Transform.Position;
        _backdrop.Transform.Position = new Vector3(p.X, p.Y, 0f);
        var size = _backdrop.Sprite.WorldSize;
        float k = MathF.Max(2f * cam.OrthographicSize / size.Y, 2f * cam.OrthographicSize * cam.Aspect / size.X);
        _backdrop.Transform.LocalScale = new Vector3(k, k, 1f);
    }

    public static void Build(Scene scene, Action<Scene> buildMain)
    {
        buildMain(scene);
        var preview = new SceneObject("UIPreview").AddComponent<UIPreview>();
        // A world backdrop, so world effects (the sparkle) show over it as they do over the game's stage.
        preview._backdrop = new SceneObject("Backdrop").AddComponent<SpriteRenderer>();
        preview._backdrop.Sprite = UISkin.Get("Lobby_Bg");
        preview._backdrop.SortingOrder = -2000;
    }

    protected override void Update()
    {
        var input = Input;
        var ui = UIManager.InstanceIfAny;
        if (ui == null) return;
        var loc = Localization.InstanceIfAny;
        if (input.KeyPressed(Key.C))
            ui.ShowConfirmPopup(loc?.GetStr(TEXT_QUESTION) ?? "", Accepted, Declined, "YES", "NO");
        if (input.KeyPressed(Key.T)) ui.ShowToast(loc?.GetStr(TEXT_TOAST) ?? "");
        if (input.KeyPressed(Key.L)) loc?.ChangeLanguage((UserData.LanguageId + 1) % SettingPopup.MAX_LANGUAGE);
        if (input.KeyPressed(Key.D1)) ui.ShowSettingPopup();
        if (input.KeyPressed(Key.D2)) ui.ShowRatingPopup();
        if (input.KeyPressed(Key.D3)) ui.ShowAlbumPopup();
        if (input.KeyPressed(Key.D4)) ui.ShowDailyRewardPopup();
        if (input.KeyPressed(Key.D5)) ui.ShowLanguagePopup();
        if (input.KeyPressed(Key.K)) { _curtainClosed = !_curtainClosed; ui.ShowCurtain(_curtainClosed); }
        if (input.KeyPressed(Key.S)) ui.ShowSparklingEffect(Vector3.Zero);
        if (input.KeyPressed(Key.M)) ui.UpdateResourceProgress(0.6f);
        if (input.KeyPressed(Key.F)) ui.ForceDoneLoad();
    }

    void Accepted()
    {
        Log.Info("UIPreview: accepted");
        UIManager.InstanceIfAny?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_UNLOCKED) ?? "");
    }

    void Declined() => Log.Info("UIPreview: declined");
}
