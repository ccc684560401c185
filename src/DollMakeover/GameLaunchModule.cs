using Engine;

namespace DollMakeover;

/// <summary>The game itself: its loading scene opens first unless the command line names another scene.</summary>
public sealed class GameLaunchModule : IGameModule
{
    public void Register(Runtime runtime)
    {
        GameModule.Register(runtime);
        GamePadVibration.Install(runtime);
    }
    public string StartScene => GameModule.LOADING_SCENE;
    public string ContentProblem(string contentRoot) => ContentCheck.Problem(contentRoot);
    public void WhileWindowOpens(Runtime runtime) => LoadingScreen.DecodeAhead();
}
