using QorvexSDK;

namespace DollMakeover;

/// <summary>Paint the gel mask inside its shape; the gameplay controller moves on as soon as it is done.</summary>
public sealed class FacialGelPaint : ShapePaint
{
    public const string COMPLETED_EVENT = "completed_gel";

    public override void CompleteStep()
    {
        CareStep.StopStepAudio();
        _isComplete = true;
        _enableTouch = false;
        _brush?.SceneObject.SetActive(false);
        CareStep.ShowSparkle(Transform.Position);
        SDKManager.AddTrackingEvent(COMPLETED_EVENT);
        base.CompleteStep();
    }
}
