using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Drag the brush over the dirt: the dirt is erased where the brush's stamp passes (the <see cref="MaskTexture"/> on
/// this object) and check points count what was touched. Lifting the finger with all but two touched cleans up.
/// </summary>
public sealed class FaceCleaner : CareStep
{
    public const string COMPLETED_EVENT = "completed_clean";

    /// <summary>Carries a "Tools" trigger and the stamp the mask camera draws.</summary>
    public Transform _brush;
    public FocusPoint[] _checkPoint = Array.Empty<FocusPoint>();
    /// <summary>The dirty overlay (the mask's quad).</summary>
    public SceneObject _mainTexture;
    [NonSerialized] public MaskTexture _mask;
    public float _speed = 20f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    [NonSerialized] public ToolGrip _grip;

    public int Count => _count;

    protected override string CompletedEvent => COMPLETED_EVENT;

    protected override void OnCreate()
    {
        base.OnCreate();
        _mask = GetComponent<MaskTexture>();
        _enableTouch = true;
        _count = 0;
        _grip = new ToolGrip(_brush);
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen || !_enableTouch) return;
        if (!pointer.Held) _grip?.Rest(Time.DeltaTime);
        if (pointer.Held && !IsOverUI())
        {
            _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
            if (StepServices.IsStepAudioPlaying) return;
            StepServices.PlayStepAudio(SOUND_INDEX.CLEAN_FACE);
        }
        if (pointer.Released)
        {
            if (_count >= (_checkPoint?.Length ?? 0) - SPARE_POINTS)
            {
                _mainTexture?.SetActive(false);
                StepServices.StopStepAudio();
                _enableTouch = false;
                FinishAfter(_brush);
            }
            StepServices.StopStepAudio();
        }
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        if (!_enableTouch || point == null) return;
        _count++;
        point.SceneObject.SetActive(false);
    }
}
