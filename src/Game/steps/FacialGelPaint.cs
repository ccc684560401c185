
namespace DollMakeover;

/// <summary>Paint the gel mask inside its shape; the gameplay controller moves on as soon as it is done.</summary>
public sealed class FacialGelPaint : ShapePaint
{
    public const string COMPLETED_EVENT = "completed_gel";

    protected override string CompletedEvent => COMPLETED_EVENT;

    public override void CompleteStep()
    {
        StepServices.StopStepAudio();
        _isComplete = true;
        _enableTouch = false;
        _brush?.SceneObject.SetActive(false);
        StepServices.ShowSparkle(Transform.Position);
        base.CompleteStep();
    }
}
