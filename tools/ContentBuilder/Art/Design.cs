using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Colours and parameters one variant of an item is drawn with.</summary>
public sealed class Look
{
    public SKColor Main, Accent, Accent2;
    public int Seed;
    /// <summary>The doll an own-look item (sad eyes, messy hair) belongs to; null for shared items.</summary>
    public DollLook Doll;
}

/// <summary>A shape family of one slot: how to draw each part of an item from its look.</summary>
public sealed class Design
{
    public Slot Type;
    public string Family = "";
    /// <summary>Part 0 is the item's own sprite; further parts are sub-pieces drawn at their slot's depth.</summary>
    public Slot[] Parts = Array.Empty<Slot>();
    public Box Region;
    public Action<Pen, Look, int> Draw = (_, _, _) => { };
    public bool IsDress;
}

public static class Designs
{
    static readonly Dictionary<(Slot, string), Design> _all = new();

    public static Box DefaultRegion(Slot s) => s switch
    {
        Slot.CHEEK or Slot.EYES or Slot.EYE_BROW or Slot.LIP or Slot.FACIAL => new Box(-2.8f, 2.0f, 2.8f, 6.8f),
        Slot.HAIR => new Box(-4.2f, -4.5f, 4.2f, 9.6f),
        Slot.BODY_UPPER => new Box(-3.6f, -8.0f, 3.6f, 3.2f),
        Slot.BODY_LOWER => new Box(-3.0f, -8.0f, 3.0f, 2.2f),  // an overall's bib and straps
        Slot.LEG => new Box(-2.0f, -8.0f, 2.0f, 0.0f),
        Slot.SHOE => new Box(-2.0f, -8.2f, 2.0f, -4.0f),
        Slot.HEAD_FACE => new Box(-3.8f, 2.5f, 3.8f, 10.0f),
        Slot.EARS => new Box(-3.0f, 1.5f, 3.0f, 5.5f),
        Slot.NECK => new Box(-2.6f, -1.5f, 2.6f, 3.4f),
        Slot.HAND => new Box(-4.0f, -5.0f, 4.0f, 3.6f),  // up to the top of a held balloon
        _ => new Box(-4, -8, 4, 9.6f),
    };

    public static void Add(Slot type, string family, Action<Pen, Look, int> draw, params Slot[] subParts)
    {
        var parts = new List<Slot> { type }; parts.AddRange(subParts);
        _all[(type, family)] = new Design { Type = type, Family = family, Parts = parts.ToArray(), Region = DefaultRegion(type), Draw = draw };
    }

    public static void AddDress(string family, Action<Pen, Look, int> draw, params Slot[] subParts)
    {
        Add(Slot.BODY_UPPER, family, draw, subParts);
        _all[(Slot.BODY_UPPER, family)].IsDress = true;
    }

    public static Design Get(Slot type, string family)
    {
        Ensure();
        return _all.TryGetValue((type, family), out var d) ? d : throw new KeyNotFoundException($"no {type} family '{family}'");
    }

    public static IEnumerable<Design> All { get { Ensure(); return _all.Values; } }

    static bool _init;
    static readonly object _lock = new();
    static void Ensure()
    {
        lock (_lock)
        {
            if (_init) return;
            _init = true;
            FaceItems.Register();
            HairItems.Register();
            UpperItems.Register();
            LowerItems.Register();
            Accessories.Register();
        }
    }
}
