using StbImageWriteSharp;

namespace Engine.MonoGame;

/// <summary>
/// Screenshots asked by the game, scripts or F12. The host draws the next frame into an offscreen target, reads it
/// back and writes each requested PNG (opaque, as seen on screen).
/// </summary>
internal sealed class ScreenshotService : IScreenshotService
{
    readonly Log _log;
    readonly List<(string path, Action<string?>? done)> _pending = new();

    public ScreenshotService(Log log) { _log = log; }

    public bool HasPending => _pending.Count > 0;

    public void Capture(string path, Action<string?>? done = null)
    {
        if (string.IsNullOrWhiteSpace(path)) { _log.Error("screenshot: empty path"); done?.Invoke(null); return; }
        _pending.Add((path, done));
    }

    /// <summary>Writes the frame (straight RGBA, top row first) to every pending path.</summary>
    public void Deliver(byte[] rgba, int width, int height)
    {
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (path, done) in batch)
        {
            string? result = null;
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var tmp = full + ".tmp";
                using (var fs = File.Create(tmp))
                    new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, fs);
                File.Move(tmp, full, overwrite: true);
                result = full;
                _log.Info($"screenshot: saved {full} ({width}x{height})");
            }
            catch (Exception e) { _log.Error($"screenshot: cannot write '{path}': {e.Message}"); }
            try { done?.Invoke(result); } catch (Exception e) { _log.Exception(e, "screenshot callback"); }
        }
    }

    public void FailAll(string reason)
    {
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (path, done) in batch)
        {
            _log.Error($"screenshot: '{path}' not saved: {reason}");
            try { done?.Invoke(null); } catch (Exception e) { _log.Exception(e, "screenshot callback"); }
        }
    }
}
