namespace DollMakeover;

/// <summary>Where the launcher finds content it needs before the content tool has run.</summary>
public static class ContentPaths
{
    /// <summary>Content/Fonts when it holds fonts; otherwise the repository's content-src/fonts above the program.</summary>
    public static string FontsFolder(string contentRoot)
    {
        var built = Path.Combine(contentRoot, "Fonts");
        if (Directory.Exists(built) && Directory.GetFiles(built, "*.ttf").Length > 0) return built;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "content-src", "fonts");
            if (Directory.Exists(src) && Directory.GetFiles(src, "*.ttf").Length > 0) return src;
        }
        return built;
    }
}
