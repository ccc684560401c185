namespace Engine;

/// <summary>Saves what the window shows. The backend provides it as a runtime service; headless runs have none.</summary>
public interface IScreenshotService
{
    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/>. <paramref name="done"/> runs on the main
    /// thread after the frame was drawn, with the path written or null when saving failed.
    /// </summary>
    void Capture(string path, Action<string?>? done = null);
}
