namespace DollMakeover;

/// <summary>Interim until the main view lands: going home only hides the gameplay view.</summary>
public sealed class MainView : Singleton<MainView>
{
    public void ShowLobby()
    {
        Log.Info("MainView: show lobby");
        GamePlay.Instance?.SceneObject.SetActive(false);
    }
}
