namespace ContentBuilder.Text;

/// <summary>
/// Finds the repository's content-src folder: the CONTENT_SRC environment variable when set, otherwise the
/// first content-src above the working directory or above the tool's own folder (tests run from bin/).
/// </summary>
internal static class SourceRoot
{
    public static string Find()
    {
        string env = Environment.GetEnvironmentVariable("CONTENT_SRC");
        if (!string.IsNullOrEmpty(env))
        {
            if (!Directory.Exists(env)) throw new DirectoryNotFoundException($"CONTENT_SRC points to a missing folder: {env}");
            return Path.GetFullPath(env);
        }
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content-src");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        throw new DirectoryNotFoundException("content-src not found above the working directory or the tool; set CONTENT_SRC");
    }
}
