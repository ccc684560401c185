using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Drag the razor over the facial hair: the hair is erased where the razor's stamp passes (the
/// <see cref="MaskTexture"/> on this object) and check points count the covered area. Only strokes down and/or to
/// the left shave: they show the blade, grow the build-up on the razor and play the shaving sound while the razor is
/// on the face. Lifting the finger with all but two points touched finishes.
/// </summary>
public sealed class FaceShave : CareStep
{
    public const string COMPLETED_EVENT = "completed_shave";
    /// <summary>Build-up added to the razor per shaving frame.</summary>
    public const float DIRTY_STEP = 0.005f;

    /// <summary>Carries a "Tools" trigger and the stamp the mask camera draws.</summary>
    public Transform _razor;
    public FocusPoint[] _checkPoint = Array.Empty<FocusPoint>();
    /// <summary>The hair overlay (the mask's quad).</summary>
    public SceneObject _mainTexture;
    /// <summary>Hair gathered on the razor; its x scale grows while shaving.</summary>
    public Transform _dirty;
    /// <summary>Shown only on a shaving stroke.</summary>
    public SceneObject _blade;
    [NonSerialized] public MaskTexture _mask;
    public float _speed = 20f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    [NonSerialized] public bool _isContact;
    [NonSerialized] public Vector3 _lastPos;
    [NonSerialized] public float _deltaDis;
    [NonSerialized] public ToolGrip _grip;

    public int Count => _count;
    public bool IsContact => _isContact;

    protected override string CompletedEvent => COMPLETED_EVENT;

    protected override void OnCreate()
    {
        base.OnCreate();
        _mask = GetComponent<MaskTexture>();
        _enableTouch = true;
        _count = 0;
        _lastPos = _razor != null ? _razor.Position : Vector3.Zero;
        _grip = new ToolGrip(_razor);
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen || !_enableTouch) return;
        if (!pointer.Held && _razor != null)
        {
            // Going home the blade stays in, so the way back shaves nothing.
            _grip?.Rest(Time.DeltaTime);
            _blade?.SetActive(false);
            _lastPos = _razor.Position;
        }
        if (pointer.Held && !IsOverUI() && _razor != null)
        {
            _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
            var pos = _razor.Position;
            // Standing still counts as a stroke: the blade stays out, and the zero distance stops the sound.
            if (_grip != null && !_grip.IsLive)
            {
                _blade?.SetActive(false);
            }
            else if (pos.X <= _lastPos.X && pos.Y <= _lastPos.Y)
            {
                _blade?.SetActive(true);
                _deltaDis = Vector3.Distance(_lastPos, pos);
                UpdateDirty(_deltaDis);
            }
            else
            {
                _blade?.SetActive(false);
            }
            _lastPos = pos;
        }
        if (pointer.Released)
        {
            if (_count >= (_checkPoint?.Length ?? 0) - SPARE_POINTS)
            {
                _mainTexture?.SetActive(false);
                _enableTouch = false;
                FinishAfter(_razor);
            }
            StepServices.StopStepAudio();
        }
    }

    /// <summary>A shaving stroke of <paramref name="delta"/> world units: on the face it gathers hair and plays the razor.</summary>
    public void UpdateDirty(float delta)
    {
        if (delta > 0f && _isContact)
        {
            if (_dirty != null)
                _dirty.LocalScale = new Vector3(Mathf.Clamp01(_dirty.LocalScale.X + DIRTY_STEP), 1f, 1f);
            if (!StepServices.IsStepAudioPlaying) StepServices.PlayStepAudio(SOUND_INDEX.SHAVE);
        }
        else
        {
            StepServices.StopStepAudio();
        }
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        if (!_enableTouch || point == null) return;
        _count++;
        point.SceneObject.SetActive(false);
    }

    // The step's own trigger is the face: the razor shaves only while it is inside.
    protected override void OnContactBegin(Collider2D other)
    {
        if (other != null && other.Tag == FocusPoint.TOOLS_TAG) _isContact = true;
    }

    protected override void OnContactEnd(Collider2D other)
    {
        if (other != null && other.Tag == FocusPoint.TOOLS_TAG) _isContact = false;
    }
}
