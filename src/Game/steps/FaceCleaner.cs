using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Drag the brush over the dirt: the dirt is erased where the brush's stamp passes (the <see cref="MaskTexture"/> on
/// this object) and check points count what was touched. Lifting the finger with all but two touched cleans up.
/// </summary>
public sealed class FaceCleaner : StepData
{
    public const string COMPLETED_EVENT = "completed_clean";
    public const float COMPLETE_DELAY = 1f;
    /// <summary>Check points that may stay untouched.</summary>
    public const int SPARE_POINTS = 2;

    /// <summary>Carries a "Tools" trigger and the stamp the mask camera draws.</summary>
    public Transform _brush;
    public FocusPoint[] _checkPoint = Array.Empty<FocusPoint>();
    /// <summary>The dirty overlay (the mask's quad).</summary>
    public SceneObject _mainTexture;
    [NonSerialized] public MaskTexture _mask;
    [NonSerialized] public Camera _mainCamera;
    public float _speed = 20f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    [NonSerialized] public ToolGrip _grip;

    public int Count => _count;

    protected override void OnCreate()
    {
        _mask = GetComponent<MaskTexture>();
        _mainCamera = ToolFollow.MainCamera(Runtime);
        _enableTouch = true;
        _count = 0;
        _grip = new ToolGrip(_brush);
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (CareStep.IsPopupOpen || !_enableTouch) return;
        if (!pointer.Held) _grip?.Rest(Time.DeltaTime);
        if (pointer.Held && !IsOverUI())
        {
            _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
            if (CareStep.IsStepAudioPlaying) return;
            CareStep.PlayStepAudio(SOUND_INDEX.CLEAN_FACE);
        }
        if (pointer.Released)
        {
            if (_count >= (_checkPoint?.Length ?? 0) - SPARE_POINTS)
            {
                _mainTexture?.SetActive(false);
                StartRoutine(Completing());
            }
            CareStep.StopStepAudio();
        }
    }

    IEnumerator Completing()
    {
        CareStep.StopStepAudio();
        _enableTouch = false;
        _brush?.SceneObject.SetActive(false);
        CareStep.ShowSparkle(Transform.Position);
        yield return Wait.Seconds(COMPLETE_DELAY);
        CompleteStep();
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        if (!_enableTouch || point == null) return;
        _count++;
        point.SceneObject.SetActive(false);
    }

    public override void CompleteStep()
    {
        SDKManager.AddTrackingEvent(COMPLETED_EVENT);
        base.CompleteStep();
    }
}
