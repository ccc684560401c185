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
    /// <summary>A designer's hand placement from the design tool, laid over what the tool fits from the drawing.</summary>
    public Placement Placement;
    public string Folder => Slots.Folder(Type);
    public string DataPath => $"ItemData/{Folder}/{Name}";
}

/// <summary>
/// One item's entry of content-src/items/placement/&lt;Folder&gt;.json, written by the design tool: any of position, scale
/// and angle of the item, and position and scale of its sub-pieces by index (null keeps the fitted value).
/// </summary>
public sealed class Placement
{
    public (float x, float y, float z)? Position, Scale, Angle;
    public List<((float x, float y, float z)? position, (float x, float y, float z)? scale)> SubPieces = new();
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
