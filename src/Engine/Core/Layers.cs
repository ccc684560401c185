namespace Engine;

/// <summary>Named object layers (0..31) used by camera culling and UI hit tests.</summary>
public static class Layers
{
    static readonly string[] _names = new string[32];

    public const int Default = 0;
    public const int UI = 5;

    static Layers()
    {
        _names[0] = "Default"; _names[1] = "TransparentFX"; _names[2] = "Ignore Raycast"; _names[4] = "Water"; _names[5] = "UI";
    }

    /// <summary>Gives a free layer index a name; games do this once at start.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        _names[index] = name;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? _names[layer] ?? "" : "";
    public static int Mask(params string[] names) { int m = 0; foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; } return m; }
    public const int Everything = ~0;
}

/// <summary>Named sorting layers; renderers sort by layer order, then drawing order.</summary>
public static class SortingLayers
{
    static readonly List<string> _order = new() { "Default" };

    public static void Define(params string[] namesInOrder)
    {
        foreach (var n in namesInOrder) if (!_order.Contains(n)) _order.Add(n);
    }

    /// <summary>Position of the named layer in drawing order; unknown names sort as "Default".</summary>
    public static int OrderOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int i = _order.IndexOf(name);
        return i < 0 ? 0 : i;
    }
}
