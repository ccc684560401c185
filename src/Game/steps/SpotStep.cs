namespace DollMakeover;

/// <summary>
/// Base of the steps where one tool is steered onto spots one at a time: the tool follows the pointer while it is
/// held and goes back to rest while a touched spot reacts; the step finishes when every spot has reacted.
/// </summary>
public abstract class SpotStep : CareStep
{
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public ToolGrip _grip;

    /// <summary>The tool steered onto the spots; it carries a "Tools" trigger.</summary>
    protected abstract Transform Tool { get; }
    protected abstract float ToolSpeed { get; }
    protected abstract int SpotCount { get; }
    /// <summary>Seconds from the last spot's reaction to the hand-over.</summary>
    protected virtual float LastSpotDelay => COMPLETE_DELAY;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enableTouch = true;
        _grip = new ToolGrip(Tool);
    }

    protected override void Update()
    {
        if (StepServices.IsPopupOpen) return;
        // While a spot reacts the tool rests out of the way, so the reaction is seen.
        if (!Pointer.Held || !_enableTouch) _grip?.Rest(Time.DeltaTime);
        else if (!IsOverUI()) _grip?.Drag(_mainCamera, Input, ToolSpeed, Time.DeltaTime);
    }

    /// <summary>A touched spot starts its reaction: the tool rests until <see cref="SpotReacted"/>.</summary>
    protected void SpotTouched() => _enableTouch = false;

    /// <summary>A spot's reaction is over, <paramref name="done"/> spots so far; the last one finishes the step.</summary>
    protected void SpotReacted(int done)
    {
        _enableTouch = done != SpotCount;
        if (!_enableTouch) FinishAfter(Tool, LastSpotDelay);
    }
}
