namespace Engine;

/// <summary>Where the player's data lives: preferences, play data, photos and the log.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: <paramref name="overridePath"/> (the launcher's --data-dir) when given, else the folder in
    /// <paramref name="environmentVariable"/>, else the platform's per-user application data folder + "/" +
    /// <paramref name="appFolderName"/> ($XDG_DATA_HOME or ~/.local/share on Linux, %LOCALAPPDATA% on Windows,
    /// ~/Library/Application Support on macOS). Always absolute; the folder is not created here.
    /// </summary>
    public static string Resolve(string? overridePath, string? appFolderName, string? environmentVariable)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        var env = string.IsNullOrEmpty(environmentVariable) ? null : Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (string.IsNullOrWhiteSpace(appFolderName)) appFolderName = AppDomain.CurrentDomain.FriendlyName;
        // DoNotVerify: on a fresh machine the folder may not exist yet, and without it the answer is "".
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            // No home folder at all (a bare service account): keep the game running with a folder that exists.
            baseDir = Path.GetTempPath();
        }
        return Path.Combine(Path.GetFullPath(baseDir), appFolderName);
    }
}
