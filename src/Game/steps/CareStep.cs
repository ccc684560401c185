using QorvexSDK;

namespace DollMakeover;

/// <summary>
/// Base of the care mini-games: the main camera the tool follows, the completion event, and the usual ending (the
/// tool goes, the doll sparkles, a moment later the step hands over).
/// </summary>
public abstract class CareStep : StepData
{
    /// <summary>Seconds between the sparkle and the hand-over.</summary>
    public const float COMPLETE_DELAY = 1f;
    /// <summary>Check points that may stay untouched when a step counts coverage.</summary>
    public const int SPARE_POINTS = 2;

    /// <summary>The camera the tool follows the pointer through, with the stamp layer hidden from it.</summary>
    [NonSerialized] public Camera _mainCamera;

    /// <summary>Tracking event sent when the step completes; null sends none.</summary>
    protected virtual string CompletedEvent => null;

    protected override void OnCreate() => _mainCamera = ToolFollow.MainCamera(Runtime);

    public override void CompleteStep()
    {
        TrackCompleted();
        base.CompleteStep();
    }

    protected void TrackCompleted()
    {
        var name = CompletedEvent;
        if (!string.IsNullOrEmpty(name)) SDKManager.AddTrackingEvent(name);
    }

    /// <summary>For the one-dab-per-spot steps: the entry of <paramref name="spots"/> that the point names, or null (logged) when the data has none there.</summary>
    protected T Spot<T>(T[] spots, FocusPoint point) where T : EngineObject
    {
        if (point == null) return null;
        int i = point.CustomData;
        if (spots != null && i >= 0 && i < spots.Length && spots[i].IsAlive()) return spots[i];
        Log.Error($"{GetType().Name} on '{Name}': check point '{point.Name}' names spot {i}, which is not there");
        return null;
    }

    /// <summary>The tool goes and the doll sparkles now; <paramref name="delay"/> seconds later the step completes.</summary>
    protected void FinishAfter(Transform tool, float delay = COMPLETE_DELAY) => StartRoutine(Completing(tool, delay));

    // A routine runs up to its first wait at once, so the tool and the sparkle go in the frame the step finishes.
    IEnumerator Completing(Transform tool, float delay)
    {
        tool?.SceneObject.SetActive(false);
        StepServices.ShowSparkle(Transform.Position);
        yield return Wait.Seconds(delay);
        CompleteStep();
    }
}
