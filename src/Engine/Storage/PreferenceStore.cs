namespace Engine;

/// <summary>Key/value store of ints, floats and strings in one file.</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string path, Log log) { }
}
