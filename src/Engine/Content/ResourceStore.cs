namespace Engine;

/// <summary>
/// Loads content by resource path ("Sprites/Background", "DollConfig/GamePlay/Doll_3") from the content folder,
/// and object templates registered by code under a path ("Popups/ConfirmPopup").
/// (Contract in place; loading is being built in the storage work.)
/// </summary>
public sealed class ResourceStore
{
    readonly Runtime _rt;
    readonly Dictionary<string, Func<SceneObject>> _templateBuilders = new();
    readonly Dictionary<string, SceneObject> _templates = new();
    public string Root { get; }

    internal ResourceStore(Runtime rt, string root) { _rt = rt; Root = root ?? Path.Combine(AppContext.BaseDirectory, "Content"); }

    /// <summary>Loads (and caches) a sprite, texture, audio clip, text asset or JSON data asset of type T; null when missing or unreadable (logged).</summary>
    public T Load<T>(string path) where T : class => null;

    /// <summary>Every resource of type T directly in a folder, ordered by file name (ordinal).</summary>
    public List<T> LoadAll<T>(string folder) where T : class => new();

    public bool Exists(string path) => false;

    /// <summary>Registers the builder of a template; it runs once, on first use.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> build) => _templateBuilders[path] = build;

    /// <summary>The template registered under <paramref name="path"/> (built on first use), or null.</summary>
    public SceneObject LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        if (!_templateBuilders.TryGetValue(path, out var b)) { _rt.Log.Error($"No template at '{path}'"); return null; }
        t = b();
        _templates[path] = t;
        return t;
    }
}

/// <summary>A text file from the content folder (JSON tables, for example).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string text) { Text = text ?? ""; }
    public string Text { get; }
}
