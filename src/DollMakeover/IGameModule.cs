using Engine;

namespace DollMakeover;

/// <summary>A set of scenes the launcher can start: the game, the engine demo, the backend check.</summary>
public interface IGameModule
{
    /// <summary>Registers the module's scenes (and templates or services) on a new runtime.</summary>
    void Register(Runtime runtime);

    /// <summary>The scene to open when the command line names none, or null to leave the choice to others.</summary>
    string StartScene { get; }

    /// <summary>Null when the content folder holds what the module's scenes need; otherwise what is missing. Runs on a worker thread.</summary>
    string ContentProblem(string contentRoot) => null;

    /// <summary>Runs once the content passed its check, while the window is being created: starts what the first frame needs.</summary>
    void WhileWindowOpens(Runtime runtime) { }
}

/// <summary>Every module the launcher knows. The game adds itself first, so its start scene wins.</summary>
public static class GameModules
{
    public static IGameModule[] All() => new IGameModule[]
    {
        new GameLaunchModule(),
        new Demo.DemoModule(),
        new Checks.BackendCheckModule(),
    };
}
