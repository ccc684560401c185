namespace DollMakeover;

/// <summary>Controller of the gameplay view: one doll's play-through.</summary>
public sealed class GamePlay : Singleton<GamePlay>
{
    /// <summary>Advances after a finished step; <paramref name="isUtils"/> continues from the completion screen without advancing.</summary>
    public void CompleteStep(bool isUtils)
    {
        if (!isUtils) UserData.CurrentStep = UserData.CurrentStep + 1;
        UserData.LatestStep = Math.Max(UserData.CurrentStep, UserData.LatestStep);
    }

    public void CheckNavigateButton() { }
}
