/*
 * Writes sprites, text and raw bytes below a root folder and refuses to write the same entry
 * twice. Sprite, Text and Bytes first claim their key in the shared _written set, then let Full
 * build the path and create missing folders. Json is Text with a fixed extension.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace ContentBuilder.Core;

/// <summary>Writes content files under the content root by resource path (no extension), collecting what was written.</summary>
public sealed class Output
{
    public readonly string Root;
    /// <summary>
    /// Used as a set; the byte values carry nothing. TryAdd is atomic, so of two threads claiming
    /// one key, one gets the exception.
    /// </summary>
    readonly ConcurrentDictionary<string, byte> _written = new();

    public Output(string root) { Root = root; Directory.CreateDirectory(root); }

    public IReadOnlyCollection<string> Written => _written.Keys.ToList();

    string Full(string resPath, string ext)
    {
        var full = Path.Combine(Root, resPath.Replace('/', Path.DirectorySeparatorChar) + ext);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public void Sprite(string resPath, SKBitmap bmp, (float x, float y)? pivot = null)
    {
        // Sprites are claimed without an extension, Text and Bytes with one, so a sprite and a
        // .json may share a resource path.
        if (!_written.TryAdd(resPath, 0)) throw new InvalidOperationException("written twice: " + resPath);
        File.WriteAllBytes(Full(resPath, ".png"), Raster.Png(bmp));
        // Without a pivot no side file is written. Core.Json is spelled out because Json alone
        // means this class's method here.
        if (pivot is { } p)
            File.WriteAllText(Full(resPath, ".sprite.json"),
                string.Create(CultureInfo.InvariantCulture, $"{{\"pivot\":[{Core.Json.F(p.x)},{Core.Json.F(p.y)}],\"ppu\":100}}\n"));
    }

    public void Text(string resPath, string ext, string text)
    {
        if (!_written.TryAdd(resPath + ext, 0)) throw new InvalidOperationException("written twice: " + resPath);
        // UTF-8 without a byte order mark.
        File.WriteAllText(Full(resPath, ext), text, new UTF8Encoding(false));
    }

    public void Bytes(string resPath, string ext, byte[] bytes)
    {
        if (!_written.TryAdd(resPath + ext, 0)) throw new InvalidOperationException("written twice: " + resPath);
        File.WriteAllBytes(Full(resPath, ext), bytes);
    }

    public void Json(string resPath, string text) => Text(resPath, ".json", text);
}
