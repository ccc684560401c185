using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// What the gameplay controller asks of the step on screen and tells it. Every step template's main component
/// implements it, nearly always through <see cref="StepData"/>.
/// </summary>
public interface IStep
{
    void BeginStep();
    void CompleteStep();
    void DoneSelectCatalog();
    void OnTriggerFocus(FocusPoint point);
    STEP_CATALOG GetStepCatalog();
    CAMERA_FOCUS GetFocusPoint();
    Vector3 GetDesignatedPosition();
    bool IsEnableCatalog();
    void LoadCustomData(ItemWearableSO data);
    bool IsComplete();
    SceneObject GetObject();
    bool IsDirty();
    bool IsFacialHair();
    bool IsFacialGel();
    Sprite GetIcon();
    void ClearStep();
    bool IsTrackFavorite();
}

/// <summary>
/// A step kind that makes parts of itself while it is still hidden, built ahead of the frame that shows it
/// (see <see cref="GamePlay.BuildNextStepAhead"/>): one piece per step of the routine, a frame apart.
/// </summary>
public interface IBuildsAhead
{
    IEnumerator BuildAhead();
}
