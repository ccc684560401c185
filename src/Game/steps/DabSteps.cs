namespace DollMakeover;

/// <summary>
/// What the one-dab-per-spot steps (<see cref="FaceCream"/>, <see cref="SwellingReduction"/>, <see cref="Perfume"/>)
/// do alike: find the spot a check point names, and finish.
/// </summary>
internal static class DabSteps
{
    public const float COMPLETE_DELAY = 1f;

    /// <summary>The entry of <paramref name="spots"/> that the point names, or null (logged) when the data has none there.</summary>
    public static T Spot<T>(Component owner, T[] spots, FocusPoint point) where T : EngineObject
    {
        if (point == null) return null;
        int i = point.CustomData;
        if (spots != null && i >= 0 && i < spots.Length && spots[i].IsAlive()) return spots[i];
        owner.Log.Error($"{owner.GetType().Name} on '{owner.Name}': check point '{point.Name}' names spot {i}, which is not there");
        return null;
    }

    /// <summary>The tool goes, the doll sparkles, and a second later the step hands over.</summary>
    public static IEnumerator Completing(StepData step, Transform tool)
    {
        tool?.SceneObject.SetActive(false);
        CareStep.ShowSparkle(step.Transform.Position);
        yield return Wait.Seconds(COMPLETE_DELAY);
        step.CompleteStep();
    }
}
