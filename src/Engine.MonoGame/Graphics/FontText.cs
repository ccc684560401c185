using FontStashSharp;
using FontStashSharp.Interfaces;

namespace Engine.MonoGame;

/// <summary>
/// The game's text: every TTF of a fonts folder in one FontStashSharp font system (later files fill in glyphs
/// the first lacks), rasterised at a small ladder of sizes and scaled to the exact size asked, so tweened text
/// does not fill the glyph atlas with one font per pixel size. Plain layout only: no rich-text commands, so "/"
/// in translated text stays a slash.
/// </summary>
public sealed class FontText : ITextMeasurer, IDisposable
{
    static readonly int[] Ladder = { 8, 9, 10, 11, 12, 13, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 108, 122, 136, 154, 172, 192, 216, 240 };

    readonly FontSystem? _system;
    readonly DynamicSpriteFont[] _fonts = new DynamicSpriteFont[Ladder.Length];
    readonly EstimatedTextMeasurer _fallback = new();

    public IReadOnlyList<string> Files { get; }
    [MemberNotNullWhen(true, nameof(_system))]
    public bool HasFonts => _system != null;

    FontText(FontSystem? system, IReadOnlyList<string> files) { _system = system; Files = files; }

    /// <summary>
    /// Loads the fonts of <paramref name="folder"/>. Order: the names listed in its "order.txt", then the rest by
    /// name with Noto (a fallback family by design) last. Without fonts, text is measured by estimate and not drawn.
    /// </summary>
    public static FontText Load(string? folder, Log log)
    {
        var files = FontFiles(folder);
        if (files.Count == 0)
        {
            log.Error($"fonts: no .ttf in '{folder}'; text will not be drawn");
            return new FontText(null, files);
        }
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
            FontResolutionFactor = 1f,
        });
        var loaded = new List<string>();
        foreach (var f in files)
        {
            try { system.AddFont(File.ReadAllBytes(f)); loaded.Add(Path.GetFileName(f)); }
            catch (Exception e) { log.Error($"fonts: cannot load '{f}': {e.Message}"); }
        }
        if (loaded.Count == 0) { system.Dispose(); return new FontText(null, loaded); }
        log.Info($"fonts: {string.Join(", ", loaded)}");
        return new FontText(system, loaded);
    }

    static List<string> FontFiles(string? folder)
    {
        var result = new List<string>();
        if (folder == null || !Directory.Exists(folder)) return result;
        var all = Directory.GetFiles(folder, "*.ttf").ToList();
        all.Sort((a, b) =>
        {
            bool na = Path.GetFileName(a).StartsWith("Noto", StringComparison.OrdinalIgnoreCase);
            bool nb = Path.GetFileName(b).StartsWith("Noto", StringComparison.OrdinalIgnoreCase);
            return na != nb ? (na ? 1 : -1) : string.CompareOrdinal(a, b);
        });
        var order = Path.Combine(folder, "order.txt");
        if (File.Exists(order))
        {
            foreach (var line in File.ReadAllLines(order))
            {
                var name = line.Trim();
                if (name.Length == 0 || name.StartsWith('#')) continue;
                var hit = all.FindIndex(p => string.Equals(Path.GetFileName(p), name, StringComparison.OrdinalIgnoreCase));
                if (hit >= 0) { result.Add(all[hit]); all.RemoveAt(hit); }
            }
        }
        result.AddRange(all);
        return result;
    }

    /// <summary>The rasterised font for <paramref name="size"/> pixels and the scale that brings it to that size; only with <see cref="HasFonts"/>.</summary>
    internal DynamicSpriteFont FontFor(float size, out float scale)
    {
        int rung = Rung(size);
        scale = (size > 0f ? size : 1f) / Ladder[rung];
        return FontAt(rung);
    }

    static int Rung(float size)
    {
        if (!(size > 0f)) size = 1f;
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < size) i++;
        return i;
    }

    DynamicSpriteFont FontAt(int rung)
    {
        var system = _system ?? throw new InvalidOperationException("No fonts are loaded");
        return _fonts[rung] ??= system.GetFont(Ladder[rung]);
    }

    /// <summary>
    /// Rasterises the glyphs <paramref name="text"/> needs when drawn anywhere between <paramref name="minPixels"/>
    /// and <paramref name="maxPixels"/> (a swelling toast crosses rungs of the ladder) into the atlas now, through
    /// <paramref name="renderer"/>'s device, which draws nothing. Each atlas update makes MonoGame finish the whole
    /// GL pipeline, cheap before a frame's passes and costly in the middle of them.
    /// </summary>
    internal void Warm(IFontStashRenderer2 renderer, string text, float minPixels, float maxPixels)
    {
        if (_system == null || string.IsNullOrEmpty(text)) return;
        int last = Rung(Math.Max(minPixels, maxPixels));
        for (int i = Rung(Math.Min(minPixels, maxPixels)); i <= last; i++)
        {
            CountNew(i, text);
            FontAt(i).DrawText(renderer, text, XnaVector2.Zero, XnaColor.Transparent, 0f, XnaVector2.Zero, XnaVector2.One);
        }
    }

    /// <summary>Count the glyphs each draw brings to the atlas for the first time (<see cref="NewGlyphs"/>).</summary>
    public bool CountGlyphs { get; set; }
    /// <summary>Glyphs met for the first time at their rung since counting started; the host resets it each frame.</summary>
    public int NewGlyphs { get; set; }
    readonly HashSet<long> _seen = new();

    void CountNew(int rung, string text)
    {
        if (!CountGlyphs) return;
        for (int c = 0; c < text.Length; c++)
            if (!char.IsWhiteSpace(text[c]) && _seen.Add(((long)rung << 32) | text[c])) NewGlyphs++;
    }

    public Vector2 Measure(string? text, float fontSize)
    {
        if (_system == null) return _fallback.Measure(text, fontSize);
        var f = FontFor(fontSize, out float scale);
        int lines = 1;
        if (!string.IsNullOrEmpty(text))
            for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float width = string.IsNullOrEmpty(text) ? 0f : f.MeasureString(text).X;
        return new Vector2(width * scale, f.LineHeight * lines * scale);
    }

    /// <summary>Draws one command's text through <paramref name="renderer"/>.</summary>
    internal void Draw(FontStashSharp.Interfaces.IFontStashRenderer2 renderer, in DrawCommand cmd, XnaColor premultiplied)
    {
        if (_system == null || string.IsNullOrEmpty(cmd.Text)) return;
        var f = FontFor(cmd.FontSize, out float scale);
        if (CountGlyphs) CountNew(Rung(cmd.FontSize), cmd.Text);
        f.DrawText(renderer, cmd.Text, new XnaVector2(cmd.P0.X, cmd.P0.Y), premultiplied, cmd.Rotation, XnaVector2.Zero,
                   new XnaVector2(scale, scale));
    }

    public void Dispose() => _system?.Dispose();
}
