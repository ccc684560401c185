using System.Globalization;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The photo step: the shutter renders what lies inside the frame (the doll on her chosen background) through the
/// gameplay view's capture camera into a 720 × 980 JPEG in the data folder. A saved photo completes the doll and
/// unlocks the next one; a photo that could not be saved counts nothing and the shutter can be tried again.
/// </summary>
public sealed class CaptureImage : StepData
{
    public const float SHUTTER_DELAY_SECONDS = 0.5f;
    public const float FLASH_HOLD_SECONDS = 0.25f, FLASH_FADE_SECONDS = 0.2f;
    public const float AFTER_SAVE_SECONDS = 1f, DECLINE_SECONDS = 1f;
    /// <summary>At or below this many free megabytes the player is asked before the photo.</summary>
    public const long LOW_SPACE_MEGABYTES = 50;
    /// <summary>Frames to wait for the rendered pixels, after their last band, before the photo counts as failed.</summary>
    public const int READBACK_FRAMES = 30;
    /// <summary>
    /// Bands the photo and its before picture are each drawn in, one a frame: the whole 720 × 980 in one frame
    /// cost that frame three to four idle frames here (the software rasteriser pays for every pixel of every layer).
    /// Both pictures are kept as they stood in their first frame, so the player sees none of this.
    /// </summary>
    public const int CAPTURE_SLICES = 8;
    /// <summary>"completed_doll_{0}" goes out while at most this many dolls are unlocked.</summary>
    public const int DOLL_EVENT_MAX_UNLOCKED = 7;
    /// <summary>"completed_level_{0}" goes out for the first ten distinct dolls.</summary>
    public const int LEVEL_EVENT_MAX = 10;
    public const string COMPLETED_DOLL_EVENT = "completed_doll_{0}";
    public const string COMPLETED_LEVEL_EVENT = "completed_level_{0}";
    public const string BACKGROUND_PATH = "Sprites/Background/";
    public const int TEXT_LOW_SPACE = 33, TEXT_SAVE_FAILED = 67, TEXT_NEW_DOLL = 49;

    public Image _flash;
    public SceneObject _frame;
    public Button _btnCapture;
    public Canvas _canvas;
    /// <summary>The frame's opening: what lies inside it on screen is what the photo shows.</summary>
    public RectTransform _photoArea;

    [NonSerialized] RenderTexture _renderTexture;
    [NonSerialized] Camera _activatedCamera;
    [NonSerialized] byte[] _pixels;
    [NonSerialized] int _pixelsWidth, _pixelsHeight;
    [NonSerialized] byte[] _beforePixels;
    [NonSerialized] Action<byte[], int, int> _onReadback, _onBeforeReadback;
    [NonSerialized] ReadbackRequest _readback, _beforeReadback;
    [NonSerialized] DollController _before;
    // The player's doll while the doll as she came in stands in for her (one frame).
    [NonSerialized] DollController _hiddenMain;
    // The photo's pixels, its before picture's and their JPEG: made when the step opens, so the frames after the
    // shutter make no buffers of megabytes (each would bring a full collection nearer, which stops every thread).
    [NonSerialized] byte[] _afterBuffer, _beforeBuffer;
    [NonSerialized] MemoryStream _jpeg;
    /// <summary>Room for a photo's JPEG at quality 75 (they come out at 100-250 KB).</summary>
    const int JPEG_CAPACITY = 512 * 1024;
    [NonSerialized] bool _isCapturing, _isLeaving;
    [NonSerialized] CollectionHold _noCollections;
    /// <summary>
    /// Allocation the photo may make (all threads) between the step's opening and its end without a garbage
    /// collection: the save's bookkeeping, the toast, the step's idle frames (1.4 MB for the first photo of a run
    /// here, 0.3 MB later), and the decodes of the check-out's rival pictures (up to 4 Mpx, 16 MB of pixels). The
    /// collector sets this much aside while the hold lasts, so not much more.
    /// </summary>
    public const long NO_COLLECTION_BYTES = 32L * 1024 * 1024;

    /// <summary>A photo is being made (from the shutter until it is saved or has failed).</summary>
    public bool IsCapturing => _isCapturing;

    /// <summary>The render target the shutter draws into, made when the step opens (tests).</summary>
    internal RenderTexture CaptureTarget => _renderTexture;

    protected override void OnCreate()
    {
        _onReadback = OnReadback;
        _onBeforeReadback = OnBeforeReadback;
        if (_canvas != null) _canvas.WorldCamera = Camera.Main(Runtime);
        if (_btnCapture != null) _btnCapture.Interactable = false;
        StartRoutine(EnableShutter());
        ShowChosenBackground();
        PrepareCapture();
        WarmCode();
    }

    /// <summary>
    /// The types whose code first runs after the shutter: the photo and its save, the toast, the counters and their
    /// events, the sounds, and the check-out that follows.
    /// </summary>
    internal IReadOnlyList<Type> CodeAfterShutter()
    {
        var types = new List<Type>
        {
            typeof(CaptureImage), typeof(PhotoFiles), typeof(DriveDiskSpace), typeof(DriveInfo), typeof(Toast), typeof(UIManager),
            typeof(SDKManager), typeof(FirebaseManager), typeof(FileAnalyticsSink), typeof(QX_Utils), typeof(SFXManager), typeof(Utils),
            typeof(GamePlay), typeof(MediationManager), typeof(Interstitials), typeof(CheckOut), typeof(RivalPicture), typeof(RivalPlan), typeof(RivalLook),
            typeof(EndingTemplates), typeof(DollController), typeof(Sequence), typeof(TweenManager), typeof(UITweens),
            typeof(TransformTweens), typeof(AtomicFile), typeof(PreferenceStore), typeof(ParticleBurst), typeof(UserData),
            typeof(Camera), typeof(RectTransform), typeof(ReadbackRequest), typeof(AudioSource), typeof(Tween), typeof(Wait),
            typeof(Text), typeof(RenderTexture), typeof(StepData), typeof(CollectionHold), typeof(Language), typeof(LanguageEvent),
        };
        // The services as this host made them (the window's vibration, a test's disk).
        if (Runtime.GetService<IVibration>() is { } vibration) types.Add(vibration.GetType());
        if (Runtime.GetService<IDiskSpace>() is { } disk) types.Add(disk.GetType());
        return types;
    }

    // Compiled on a worker while the step comes in: the shutter's frame and the ones after it then run code that is
    // ready instead of waiting on the JIT (10 ms on the first photo of a run). Headless, where loads are synchronous,
    // it is done here.
    void WarmCode()
    {
        var types = CodeAfterShutter();
        if (Runtime.Resources.SynchronousLoads) CodeWarmup.Prepare(types);
        else CodeWarmup.PrepareInBackground(types);
    }

    // The step's opening lets go of the pictures nothing active shows, the hidden doll's sad eyes and lips among
    // them: hers are readied from here, after that. The new-doll toast's glyphs too: added to the font atlas in
    // the middle of the photo's frames they would hold one of them up.
    protected override void Start()
    {
        base.Start();
        PrepareBeforeDoll();
        UIManager.InstanceIfAny?.WarmToast(Localization.InstanceIfAny?.GetStr(TEXT_NEW_DOLL));
        // A full collection that falls due after the shutter stops every thread for several milliseconds: let it
        // come now, in the step's opening frame, and none until the photo is done. Not in headless runs, where
        // many runtimes share the process.
        if (!Runtime.Resources.SynchronousLoads) _noCollections = CollectionHold.Start(NO_COLLECTION_BYTES);
    }

    IEnumerator EnableShutter()
    {
        yield return Wait.Seconds(SHUTTER_DELAY_SECONDS);
        if (_btnCapture != null) _btnCapture.Interactable = true;
    }

    void ShowChosenBackground()
    {
        var name = UserData.Instance?.TempBG;
        if (string.IsNullOrEmpty(name)) return;
        try
        {
            var path = BACKGROUND_PATH + name;
            var sprite = Runtime.Resources.Exists(path) ? Runtime.Resources.Load<Sprite>(path) : null;
            if (sprite == null) throw new InvalidDataException($"no background '{path}'");
            GamePlay.InstanceIfAny?.UpdateGamePlayBg(sprite);
        }
        catch (Exception e)
        {
            Log.Error("Something wrong with custom bg");
            Log.Info(e.Message);
        }
    }

    /// <summary>The shutter.</summary>
    public void TakeScreenShot()
    {
        // Also the low-storage question's "yes", which may come after the step was left.
        if (_isCapturing || _isLeaving || !IsActiveAndEnabled) return;
        long free = PhotoFiles.DiskSpace(Runtime).AvailableMegabytes(PhotoFiles.Folder(Runtime));
        Log.Info($"Available space {free}");
        if (free <= LOW_SPACE_MEGABYTES)
        {
            var ui = UIManager.Instance;
            if (ui != null)
            {
                ui.ShowConfirmPopup(Localization.InstanceIfAny?.GetStr(TEXT_LOW_SPACE) ?? "", TakeScreenShot, OnDeclineLowSpace, "YES", "NO");
                return;
            }
            // Nobody to ask: the photo is tried, and a full disk is reported by the write itself.
            Log.Warning("CaptureImage: low storage and no UI to ask; trying the photo anyway");
        }

        _isCapturing = true;
        if (_btnCapture != null) _btnCapture.Interactable = false;
        Flash();
        StartRoutine(EndFrame());
        Utils.Vibrate();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.CAMERA, 1f);
    }

    void Flash()
    {
        if (_flash == null) return;
        Runtime.Tweens.Kill(_flash);
        _flash.Alpha = 1f;
        _flash.FadeTo(0f, FLASH_FADE_SECONDS).SetDelay(FLASH_HOLD_SECONDS);
    }

    void OnDeclineLowSpace()
    {
        if (_isLeaving || !IsActiveAndEnabled) return;
        _isLeaving = true;
        if (_btnCapture != null) _btnCapture.Interactable = false;
        StartRoutine(CompleteLater(DECLINE_SECONDS));
    }

    IEnumerator CompleteLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        CompleteStep();
    }

    IEnumerator EndFrame()
    {
        var gp = GamePlay.InstanceIfAny;
        var cam = gp?.CaptureCamera;
        _frame?.SetActive(false);
        if (cam == null) { Fail("there is no capture camera"); yield break; }
        cam.SceneObject.SetActive(true);
        _activatedCamera = cam;
        gp.SetUpScreenShotBg();
        yield return Wait.EndOfFrame;

        FrameOnPhotoArea(cam);
        if (_renderTexture is not { IsCreated: true }) _renderTexture = new RenderTexture(PhotoFiles.WIDTH, PhotoFiles.HEIGHT) { Name = "PhotoCapture" };
        _pixels = _beforePixels = null;
        cam.TargetTexture = _renderTexture;
        // This frame's draw keeps what the camera sees; its bands and the read come over the next frames.
        _readback = cam.RenderOnce(_renderTexture, _onReadback, _afterBuffer, CAPTURE_SLICES);
        yield return null;

        if (!_before.IsAlive()) _before = BuildBeforeDoll(gp);
        var before = _before;
        if (before != null && gp.CurrentDoll.IsAlive())
        {
            // Her pictures were readied while the step came in; a slow disk may still be at them.
            for (int i = 0; i < READBACK_FRAMES && Runtime.Rendering.WarmingUp; i++) yield return null;
            // The same frame with the doll as she came in, for the album's before-and-after picture: she is shown
            // for the one frame whose draw keeps her picture, under the flash, and drawn after the photo.
            _hiddenMain = gp.CurrentDoll;
            before.SceneObject.SetActive(true);
            _hiddenMain.SceneObject.SetActive(false);
            _beforeReadback = cam.RenderOnce(_renderTexture, _onBeforeReadback, _beforeBuffer, CAPTURE_SLICES);
            yield return null;
            ShowMainDoll();
        }
        // Both pictures are kept as they stood: the frame may come back, still under the flash.
        _frame?.SetActive(true);
        // The pixels come back from the backend a few frames after the last band is drawn.
        for (int i = 0; i < READBACK_FRAMES + 2 * CAPTURE_SLICES && (_pixels == null || (_beforeReadback != null && _beforePixels == null)); i++)
            yield return null;
        CancelReadback();
        if (_before.IsAlive()) DestroyImmediate(_before.SceneObject);
        _before = null;
        var beforePixels = _beforePixels;
        _beforePixels = null;
        cam.TargetTexture = null;
        ReleaseTarget();
        yield return Wait.EndOfFrame;

        var pixels = _pixels;
        _pixels = null;
        if (pixels == null) { Fail("the capture camera's picture never came back"); yield break; }
        if (_pixelsWidth != PhotoFiles.WIDTH || _pixelsHeight != PhotoFiles.HEIGHT)
        {
            Fail($"the picture came back at {_pixelsWidth} x {_pixelsHeight}");
            yield break;
        }
        int n = PhotoFiles.NextNumber(Runtime);
        var path = PhotoFiles.PathOf(Runtime, n);
        Log.Info("====== Save file to " + path);
        // Flattening, encoding and the atomic write take a few frames' worth of time: off the frame loop, and
        // nothing is counted until the file is there (a frame later at the soonest, as a save done in place in tests).
        var save = SaveInBackground(Runtime, n, pixels, beforePixels, _pixelsWidth, _pixelsHeight, _jpeg ??= new MemoryStream(JPEG_CAPACITY));
        do yield return null; while (!save.IsCompleted);
        var (error, beforeError) = save.IsCompletedSuccessfully ? save.Result : (save.Exception?.GetBaseException().Message ?? "the save was cancelled", null);
        if (error != null)
        {
            Fail(error);
            yield break;
        }
        if (beforeError != null) Log.Warning($"CaptureImage: the before picture was not saved ({beforeError}); the photo is");
        UserData.TotalScreenShot = n + 1;
        DeactivateCamera();
        _isCapturing = false;
        _isLeaving = true;

        // Only a photo that exists completes the doll.
        if (CountCompletedDoll())
            UIManager.InstanceIfAny?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_NEW_DOLL) ?? "");
        gp.MarkCompleteDoll();
        StartRoutine(PlanRivals(gp));
        // The hold ends once the check-out is built ahead (or with the step).
        yield return Wait.Seconds(AFTER_SAVE_SECONDS);
        _rivalsHandedOver = true;
        CompleteStep();
    }

    /// <summary>Source of the rivals planned for the check-out; tests give it a seed.</summary>
    [NonSerialized] public Func<Random> _rivalRandom = static () => new Random();
    [NonSerialized] bool _rivalsHandedOver;

    // The check-out's rivals are drawn during the wait and their pictures go to the GPU then, so the check-out's
    // first frame (where they are already partly on screen) decodes and uploads none of them; the check-out's
    // object and its rivals' copies are made after that. Not in the save's frame, which already shows the toast and
    // moves the counters.
    IEnumerator PlanRivals(GamePlay gp)
    {
        yield return null;
        var plan = RivalPlan.Draw(Runtime, gp.CurrentDollData, _rivalRandom());
        plan.HoldPictures(gp.Transform);
        gp.PlanRivals(plan);
        while (plan.UploadSome(Runtime, RivalPlan.UPLOAD_PIXELS_PER_FRAME)) yield return null;
        // Then the check-out itself, hidden, so the step change clones nothing.
        yield return null;
        var ahead = gp.BuildNextStepAhead();
        while (ahead.MoveNext()) yield return ahead.Current;
        // The collection the hold kept back, in a frame of the wait with nothing else to do rather than with the
        // step change (a young collection after the photo stops the frame for about 2 ms here).
        yield return null;
        _noCollections?.EndAndCollect();
        _noCollections = null;
    }

    /// <summary>
    /// Readies what the shutter needs while the step comes in, so the photo's frames do no more than draw: the capture
    /// target (made and drawn once), and the doll as she came in, hidden (her pictures go to the GPU once the step
    /// is in).
    /// </summary>
    void PrepareCapture()
    {
        var gp = GamePlay.InstanceIfAny;
        var cam = gp?.CaptureCamera;
        if (cam == null) return;
        _renderTexture ??= new RenderTexture(PhotoFiles.WIDTH, PhotoFiles.HEIGHT) { Name = "PhotoCapture" };
        cam.RenderOnce(_renderTexture);
        NewBuffers();
        if (_before.IsAlive()) return;
        _before = BuildBeforeDoll(gp);
        if (_before == null) return;
        _before.SceneObject.SetActive(false);
    }

    // Her pictures go to the GPU over the frames while the step comes in (decoded on workers first), so the frame
    // that shows her for the before picture uploads nothing.
    void PrepareBeforeDoll()
    {
        if (!_before.IsAlive()) return;
        Runtime.Rendering.UploadAhead(_before.SceneObject);
    }

    // A second doll in the player's doll's place; null when there is nothing to build her from.
    DollController BuildBeforeDoll(GamePlay gp)
    {
        var main = gp?.CurrentDoll;
        var data = gp?.CurrentDollData;
        if (!main.IsAlive() || data == null || gp._prefDoll == null) return null;
        var before = Instantiate(gp._prefDoll, main.Transform.Parent, false);
        before.Name = "BeforeModel";
        before.Transform.Position = main.Transform.Position;
        before.Transform.LocalScale = main.Transform.LocalScale;
        Comparison.DressAsBefore(before, data);
        return before;
    }

    /// <summary>
    /// The capture camera sees exactly the world inside the frame's opening as the main camera shows it, so the
    /// photo is what the player framed (and the background behind the doll covers all of it).
    /// </summary>
    void FrameOnPhotoArea(Camera cam)
    {
        var main = Camera.Main(Runtime);
        if (_photoArea == null || main == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        _photoArea.GetWorldCorners(corners);
        var min = main.ScreenToWorld(new Vector3(corners[0], 0f));
        var max = main.ScreenToWorld(new Vector3(corners[2], 0f));
        float height = max.Y - min.Y;
        if (!(height > 0f)) { Log.Warning("CaptureImage: the photo area has no height; the capture camera keeps its view"); return; }
        cam.OrthographicSize = height * 0.5f;
        cam.Transform.Position = new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, main.Transform.Position.Z);
    }

    /// <summary>
    /// Encodes and writes photo <paramref name="number"/>, then its before picture if there is one, on a worker
    /// thread; the task gives why the photo (or the before picture) was not written, or nulls. With the resource
    /// store's synchronous loads (headless tests) the work is done here, so no test waits on a thread.
    /// </summary>
    static Task<(string Error, string BeforeError)> SaveInBackground(Runtime runtime, int number, byte[] pixels, byte[] beforePixels, int width, int height, MemoryStream jpeg)
    {
        (string, string) Save()
        {
            PhotoFiles.Encode(pixels, width, height, jpeg);
            if (!PhotoFiles.TryWrite(runtime, number, PhotoFiles.Written(jpeg), out var error)) return (error, null);
            string beforeError = null;
            if (beforePixels != null)
            {
                PhotoFiles.Encode(beforePixels, width, height, jpeg);
                PhotoFiles.TryWriteBefore(runtime, number, PhotoFiles.Written(jpeg), out beforeError);
            }
            return (null, beforeError);
        }
        return runtime.Resources.SynchronousLoads ? Task.FromResult(Save()) : Task.Run(Save);
    }

    void OnReadback(byte[] pixels, int width, int height)
    {
        _pixels = pixels;
        _pixelsWidth = width;
        _pixelsHeight = height;
    }

    void ShowMainDoll()
    {
        if (_hiddenMain.IsAlive()) _hiddenMain.SceneObject.SetActive(true);
        _hiddenMain = null;
        if (_before.IsAlive()) _before.SceneObject.SetActive(false);
    }

    // Drawn from the same target as the photo, so of its size.
    void OnBeforeReadback(byte[] pixels, int width, int height) => _beforePixels = pixels;

    // Nothing is counted for a photo that does not exist; the player is told and may press the shutter again.
    void Fail(string why)
    {
        EndCollectionHold();
        Log.Error($"CaptureImage: the photo was not saved ({why}); nothing is counted");
        UIManager.InstanceIfAny?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_SAVE_FAILED) ?? "");
        _frame?.SetActive(true);
        CancelReadback();
        ReleaseTarget();
        DeactivateCamera();
        _isCapturing = false;
        if (_btnCapture != null) _btnCapture.Interactable = true;
    }

    /// <summary>
    /// The progress a photo brings: below the last doll the current doll moves on by one, the unlocked dolls rise to
    /// it, and a doll completed for the first time counts once. True when a new doll was unlocked.
    /// </summary>
    public static bool CountCompletedDoll()
    {
        int current = UserData.CurrentDoll;
        if (current >= NUMB_OF_DOLL) return false;
        int unlockedBefore = UserData.DollUnlocked;
        if (unlockedBefore <= DOLL_EVENT_MAX_UNLOCKED)
            SDKManager.AddTrackingEvent(string.Format(CultureInfo.InvariantCulture, COMPLETED_DOLL_EVENT, current));
        current++;
        UserData.CurrentDoll = current;
        int unlocked = Math.Max(unlockedBefore, current);
        UserData.DollUnlocked = unlocked;
        int unique = UserData.UniqueDollCompleted;
        if (unique < unlocked)
        {
            unique++;
            UserData.UniqueDollCompleted = unique;
            if (unique <= LEVEL_EVENT_MAX)
                SDKManager.PushAFEvent(string.Format(CultureInfo.InvariantCulture, COMPLETED_LEVEL_EVENT, unique));
        }
        // Completing the last doll unlocks no one new.
        return unlocked > unlockedBefore && unlocked < NUMB_OF_DOLL;
    }

    /// <summary>An interstitial may show first; then the sequence moves on.</summary>
    public override void CompleteStep()
    {
        MediationManager.Instance?.ShowInterstitials(false, null);
        GamePlay.InstanceIfAny?.CompleteStep(false);
    }

    // A read still on its way is not wanted any more: the backend lets its buffers go and never answers it, but may
    // still be copying into ours, so they are not used again (a later photo's reads get buffers made for them).
    void CancelReadback()
    {
        if (_readback is { IsCancelled: false } && _pixels == null) _afterBuffer = null;
        if (_beforeReadback is { IsCancelled: false } && _beforePixels == null) _beforeBuffer = null;
        _readback?.Cancel();
        _readback = null;
        _beforeReadback?.Cancel();
        _beforeReadback = null;
    }

    void NewBuffers()
    {
        int bytes = PhotoFiles.WIDTH * PhotoFiles.HEIGHT * 4;
        _afterBuffer = GC.AllocateUninitializedArray<byte>(bytes);
        _beforeBuffer = GC.AllocateUninitializedArray<byte>(bytes);
        _jpeg ??= new MemoryStream(JPEG_CAPACITY);
    }

    void ReleaseTarget()
    {
        if (_renderTexture == null) return;
        _renderTexture.Release();
        _renderTexture = null;
    }

    void DeactivateCamera()
    {
        if (_activatedCamera.IsAlive())
        {
            _activatedCamera.TargetTexture = null;
            _activatedCamera.SceneObject.SetActive(false);
        }
        _activatedCamera = null;
    }

    void EndCollectionHold()
    {
        _noCollections?.Dispose();
        _noCollections = null;
    }

    // Leaving mid-photo (home, or the view hidden) must leave no render target and no camera switched on.
    protected override void OnDisable()
    {
        base.OnDisable();
        // Left another way than on to the check-out (home, the lobby): the rivals planned for it are not needed.
        if (!_rivalsHandedOver) GamePlay.InstanceIfAny?.DropRivalPlan();
        EndCollectionHold();
        CancelReadback();
        ReleaseTarget();
        ShowMainDoll();
        if (_before.IsAlive()) Destroy(_before.SceneObject);
        _before = null;
        DeactivateCamera();
        _isCapturing = false;
    }
}
