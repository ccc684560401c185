using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Paint a fixed shape: the brush's stamp builds up only inside the shape (the <see cref="ReveseMaskTexture"/> on
/// this object) and check points laid over it count the coverage. Lifting the finger with all but two touched
/// completes the step.
/// </summary>
public abstract class ShapePaint : CareStep
{
    public const string TRIGGER_LOG = "Trigger focus";

    /// <summary>The shape to paint.</summary>
    public Sprite _texture;
    /// <summary>Carries a "Tools" trigger and the stamp the mask camera draws.</summary>
    public Transform _brush;
    public FocusPoint[] _checkPoint = Array.Empty<FocusPoint>();
    [NonSerialized] public ReveseMaskTexture _mask;
    public float _speed = 20f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    [NonSerialized] public ToolGrip _grip;

    public int Count => _count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _mask = GetComponent<ReveseMaskTexture>();
        _enableTouch = false;
        _count = 0;
        _grip = new ToolGrip(_brush);
        OnCreated();
        SetTexture();
    }

    /// <summary>What a kind adds to the creation before the shape is set up.</summary>
    protected virtual void OnCreated() { }

    public void SetTexture()
    {
        _mask?.SetTexture(_texture);
        _brush?.SceneObject.SetActive(true);
        _enableTouch = true;
    }

    /// <summary>Whether this frame's pointer is looked at.</summary>
    protected virtual bool TakesPresses => true;

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen || !TakesPresses) return;
        if (!pointer.Held) _grip?.Rest(Time.DeltaTime);
        if (pointer.Held)
        {
            if (IsOverUI()) return;
            _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
            if (StepServices.IsStepAudioPlaying) return;
            StepServices.PlayStepAudio(SOUND_INDEX.GEL_PAINT);
        }
        if (pointer.Released)
        {
            if (_count >= (_checkPoint?.Length ?? 0) - SPARE_POINTS) CompleteStep();
            StepServices.StopStepAudio();
        }
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        Log.Info(TRIGGER_LOG);
        if (!_enableTouch || point == null) return;
        _count++;
        point.SceneObject.SetActive(false);
    }
}
