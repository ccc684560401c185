namespace Engine;

public static class DataFolder
{
    public static string Resolve(string overridePath) => overridePath ?? Path.Combine(Path.GetTempPath(), "DollMakeover");
}
