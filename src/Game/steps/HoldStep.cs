using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Press and hold anywhere: a rubbing hand animates and a face layer's alpha follows the progress. Progress only
/// grows while the pointer is held off the controls; at 1 the step sparkles, waits a second and completes.
/// </summary>
public abstract class HoldStep : CareStep
{
    /// <summary>The rubbing hand; its speed is switched between 0 and 1.</summary>
    public SkeletonAnimator _hand;
    /// <summary>The hand's looping animation, started paused when the step is created.</summary>
    public string _handAnimation = "rub";
    /// <summary>Hint visual, hidden at completion.</summary>
    public SceneObject _tutorial;
    [NonSerialized] public Color _color;
    [NonSerialized] public float _progression;
    /// <summary>Progress per second of holding.</summary>
    public float _speed = 0.5f;
    /// <summary>Where the hand waits (step-local) while nobody rubs: beside the face, clear of eyes, nose and mouth.</summary>
    public Vector3 _handRest;
    /// <summary>How fast the hand moves between its rest and the face, by the tool-follow rule.</summary>
    public const float HAND_SPEED = 12f;

    // Summed in double: two seconds of 1/60 s frames at 0.5 a second land on 1, where a float sum falls a hair
    // short and the wash would end a frame late.
    [NonSerialized] double _progressSum;

    public float Progression
    {
        get => _progression;
        set
        {
            _progression = Mathf.Clamp01(value);
            _progressSum = _progression;
        }
    }

    /// <summary>The layer whose alpha shows the progress.</summary>
    protected abstract SpriteRenderer Layer { get; }
    protected abstract SOUND_INDEX StepSound { get; }
    protected abstract override string CompletedEvent { get; }
    /// <summary>Alpha of the layer at a progress.</summary>
    protected abstract float AlphaAt(float progression);
    /// <summary>Whether letting go also silences the step's sound (otherwise the clip plays out).</summary>
    protected abstract bool StopsAudioOnRelease { get; }

    // No tool follows the pointer here, so the main camera is left as it is.
    protected override void OnCreate()
    {
        Progression = 0f;
        var layer = Layer;
        _color = layer != null ? layer.Color : Color.White;
        // The first look only: the step's sound starts with the first rub.
        ApplyLayer();
        if (_hand != null)
        {
            _hand.Play(0, _handAnimation, loop: true);
            _hand.TimeScale = 0f;
            _hand.Transform.LocalPosition = _handRest;
        }
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen || _isComplete) return;
        if (_progression >= 1f)
        {
            _tutorial?.SetActive(false);
            FinishAfter(_hand?.Transform);
            StepServices.StopStepAudio();
            _isComplete = true;
            return;
        }
        if (!pointer.Held)
        {
            if (_hand != null)
            {
                _hand.TimeScale = 0f;
                MoveHand(_handRest);
            }
            if (StopsAudioOnRelease) StepServices.StopStepAudio();
            return;
        }
        if (IsOverUI()) return;
        if (_hand != null)
        {
            _hand.TimeScale = 1f;
            MoveHand(Vector3.Zero);
        }
        _progressSum = Math.Clamp(_progressSum + (double)Time.DeltaTime * _speed, 0.0, 1.0);
        _progression = (float)_progressSum;
        ApplyProgression();
    }

    void MoveHand(Vector3 local)
    {
        var t = _hand.Transform;
        t.LocalPosition = ToolFollow.Step(t.LocalPosition, local, HAND_SPEED, Time.DeltaTime);
    }

    void ApplyLayer()
    {
        var layer = Layer;
        if (layer != null) layer.Color = _color.WithAlpha(AlphaAt(_progression));
    }

    void ApplyProgression()
    {
        ApplyLayer();
        if (!StepServices.IsStepAudioPlaying) StepServices.PlayStepAudio(StepSound);
    }

}
