using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Data;

/// <summary>One wearable item as described by the sources.</summary>
public sealed class ItemSpec
{
    public string Name = "";
    public Slot Type;
    public string Family = "";
    public SKColor[] Colors = Array.Empty<SKColor>();
    public SKColor Accent, Accent2;
    public int Lock;
    public int LayerOffset;
    public DollLook Doll;
    public string Folder => Slots.Folder(Type);
    public string DataPath => $"ItemData/{Folder}/{Name}";
}

/// <summary>What the item pipeline learned while drawing an item (the game reads the same from the JSON).</summary>
public sealed class BuiltItem
{
    public ItemSpec Spec;
    public bool IsSkirt;
    public float Cx, Cy;
    public List<string> Images = new();
    public List<(Slot type, float x, float y, List<string> images)> Subs = new();
    public string Preview;
}

public sealed class DollSpec
{
    public DollLook Look;
    public string PlainTop = "", PlainBottom = "", Slippers = "";
    public List<string> Care = new();
    public Dictionary<Slot, List<string>> Lists = new();
    public Dictionary<Slot, string> Lobby = new();
}
