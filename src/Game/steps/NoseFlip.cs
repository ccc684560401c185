using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Pull the nose strip off sideways: while the finger is down the strip's handle slides after it along x; letting
/// go hands the release to the <see cref="CurlEf"/>, which either peels the strip off (and completes this step) or
/// lets it spring back. A new press catches a handle that is still springing back or finishing.
/// </summary>
public sealed class NoseFlip : CareStep
{
    public const string COMPLETED_EVENT = "completed_unose";

    public CurlEf _curlEff;
    /// <summary>The strip's handle (the <see cref="CurlEf"/>'s).</summary>
    public Transform _pointer;
    public float _speed = 15f;

    protected override string CompletedEvent => COMPLETED_EVENT;

    // Replaces the base start: the strip is measured where the controller has put the step.
    protected override void Start()
    {
        _curlEff?.InitCurl();
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen) return;
        var input = Input;
        if (pointer.Held)
        {
            if (IsOverUI()) return;
            if (_pointer != null && _mainCamera != null)
            {
                var target = ToolFollow.PointerWorld(_mainCamera, input);
                var p = _pointer.Position;
                float x = p.X + (target.X - p.X) * Mathf.Clamp01(_speed * Time.DeltaTime);
                _pointer.Position = new Vector3(x, p.Y, 0f);
            }
            if (StepServices.IsStepAudioPlaying) return;
            StepServices.PlayStepAudio(SOUND_INDEX.GEL);
        }
        if (pointer.Released)
        {
            _curlEff?.ReleasePointer();
            StepServices.StopStepAudio();
        }
        if (pointer.Pressed && _pointer != null) Runtime.Tweens.Kill(_pointer);
    }

    public override void CompleteStep()
    {
        TrackCompleted();
        StepServices.ShowSparkle(Transform.Position);
        StepServices.HandOver();
    }
}
