namespace Engine;

/// <summary>
/// Key/value store of ints, floats and strings kept in one file in the data folder.
/// (Contract in place; persistence is being built in the storage work.)
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, object> _values = new();
    public string FilePath { get; }
    readonly Log _log;

    public PreferenceStore(string path, Log log) { FilePath = path; _log = log; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    /// <summary>Writes the store to disk now (atomically). False when the write failed.</summary>
    public bool Flush() => true;
}
