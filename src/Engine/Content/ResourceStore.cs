namespace Engine;

/// <summary>Loads content by resource path from the content folder.</summary>
public sealed class ResourceStore
{
    readonly Runtime _rt;
    public string Root { get; }
    internal ResourceStore(Runtime rt, string root) { _rt = rt; Root = root ?? Path.Combine(AppContext.BaseDirectory, "Content"); }
}
