
namespace DollMakeover;

/// <summary>
/// Paint the nose inside its shape, guided by a pulsing outline. At the end a dry-look layer fades in over half a
/// second before the gameplay controller moves on; presses during that fade are ignored, so the step completes once.
/// </summary>
public sealed class NosePaint : ShapePaint
{
    public const string COMPLETED_EVENT = "completed_nose";
    public const float PULSE_SECONDS = 1f;
    public const float DRY_SECONDS = 0.5f;

    /// <summary>Faded in at completion.</summary>
    public SpriteRenderer _dryLayer;
    /// <summary>The pulsing guide.</summary>
    public SpriteRenderer _outLine;

    [NonSerialized] Action _dried;

    public NosePaint() { _speed = 15f; }

    protected override void OnCreated()
    {
        if (_outLine != null) _outLine.FadeTo(1f, PULSE_SECONDS).SetLoops(-1, LoopType.Yoyo);
    }

    protected override bool TakesPresses => _enableTouch;

    protected override string CompletedEvent => COMPLETED_EVENT;

    public override void CompleteStep()
    {
        TrackCompleted();
        _isComplete = true;
        _enableTouch = false;
        _brush?.SceneObject.SetActive(false);
        var tweens = Runtime?.Tweens;
        if (_outLine != null)
        {
            // The guide has done its job: it goes with the drying, so the finished nose shows no outline.
            tweens?.Kill(_outLine, complete: false);
            _outLine.FadeTo(0f, DRY_SECONDS);
        }
        if (_dryLayer == null) { Dried(); return; }
        tweens?.Kill(_dryLayer, complete: false);
        _dried ??= Dried;
        _dryLayer.FadeTo(1f, DRY_SECONDS).OnComplete(_dried);
    }

    void Dried()
    {
        StepServices.ShowSparkle(Transform.Position);
        StepServices.HandOver();
    }
}
