/*
 * Renders the doll sprites and writes the JSON assets that refer to them by resource path. Sprites
 * and Mystery draw through Raster and hand bitmaps to Output. Data writes a gameplay, a sequence
 * and a lobby file per doll, then one shared layout, while DailyRewards writes the reward list.
 * The path helpers Body, Head and Sequence serve both the writing and the referring side, so names
 * stay in step.
 */
using ContentBuilder.Art;
using ContentBuilder.Core;

namespace ContentBuilder.Data;

/// <summary>Doll sprites and the doll, sequence, lobby and layout data assets.</summary>
public static class DollData
{
    public static string Body(int id) => $"Sprites/Doll/Body_{id}";
    public static string Head(int id) => $"Sprites/Doll/Head_{id}";
    public const string Random = "Sprites/Doll/Random";
    public static string Sequence(int id) => $"DollConfig/Sequence/Sequence_{id}";

    /// <summary>
    /// The order here decides the order in play, since Steps filters this array by a doll's Care. A
    /// new care step must be added here, or Data rejects the doll that uses it.
    /// </summary>
    public static readonly string[] CareOrder =
    {
        "FaceWash", "FacialGelPaint", "FacialGelWash", "FaceCleaner", "NoseFlip", "NosePaint", "FaceShave",
        "AcnePicker", "SwellingReduction", "FaceCream", "Perfume",
    };
    public static readonly string[] MakeUp = { "Steps/SelectItem_EYES", "Steps/SelectItem_EYE_BROW", "Steps/CheekPaint", "Steps/SelectItem_LIP" };
    public static readonly string[] DressUp = { "Steps/SelectItem_HAIR", "Steps/SelectItem_BODY_UPPER", "Steps/SelectItem_BODY_LOWER", "Steps/SelectItem_LEG", "Steps/SelectItem_SHOE" };
    public static readonly string[] Accessory = { "Steps/SelectItem_HEAD_FACE", "Steps/SelectItem_EARS", "Steps/SelectItem_NECK", "Steps/SelectItem_HAND" };
    public static readonly string[] Ending = { "Steps/SelectBg", "Steps/Comparison", "Steps/CaptureImage", "Steps/CheckOut" };

    /// <summary>Sprite with a pivot at the doll origin, so the renderer sits at the doll's own position.</summary>
    static void OriginSprite(Output o, string path, Box region, Action<Pen> draw)
    {
        using var bmp = Raster.Render(region, draw);
        // Trims to the visible pixels plus a margin of 2, with even sides so the centre falls on a
        // whole pixel.
        var r = Raster.PadEven(Raster.AlphaBounds(bmp), 2, 0, 0);
        var cut = Raster.CutOut(bmp, region, r);
        float w = cut.Bitmap.Width / Raster.Ppu, h = cut.Bitmap.Height / Raster.Ppu;
        // Lower left corner of the cut in doll units, y up.
        float x0 = cut.Cx - w / 2, y0 = cut.Cy - h / 2;
        // The pivot is the origin as a fraction of the cut: with x0 = -2 and w = 4 it is 0.5, with
        // y0 = -6 and h = 8 it is 0.75.
        o.Sprite(path, cut.Bitmap, ((0 - x0) / w, (0 - y0) / h));
        cut.Bitmap.Dispose();
    }

    public static void Sprites(Output o, DollSpec d)
    {
        OriginSprite(o, Body(d.Look.Id), DollArt.BodyBox, p => DollArt.Body(p, d.Look.Skin));
        // the head is cut to one fixed box so the head renderer of every doll sits at the same place
        using var head = Raster.Render(DollArt.HeadBox, p => DollArt.Head(p, d.Look));
        o.Sprite(Head(d.Look.Id), head);
    }

    public static void Mystery(Output o) => OriginSprite(o, Random, new Box(-3, -8, 3, 8.2f), DollArt.Mystery);

    static List<string> Paths(Sources src, IEnumerable<string> names) => names.Select(n => src.ByName[n].DataPath).ToList();

    /// <summary>
    /// The list callback supplies the item paths per slot, so the gameplay and lobby files share
    /// one set of keys in one order. A null sequence is written as JSON null.
    /// </summary>
    static JObj DollJson(Sources src, int id, Func<Slot, List<string>> list, string sequence) => new JObj()
        .Add("_bodyImg", Body(id)).Add("_headImg", Head(id))
        .Add("_cheek", list(Slot.CHEEK)).Add("_eyes", list(Slot.EYES)).Add("_eyeBrow", list(Slot.EYE_BROW)).Add("_lip", list(Slot.LIP))
        .Add("_hair", list(Slot.HAIR)).Add("_upper", list(Slot.BODY_UPPER)).Add("_lower", list(Slot.BODY_LOWER)).Add("_leg", list(Slot.LEG))
        .Add("_shoe", list(Slot.SHOE)).Add("_headFace", list(Slot.HEAD_FACE)).Add("_ears", list(Slot.EARS)).Add("_neck", list(Slot.NECK))
        .Add("_facial", list(Slot.FACIAL)).Add("_hand", list(Slot.HAND))
        .Add("_sequence", sequence);

    /// <summary>
    /// A doll with Care of Perfume and FaceWash gets FaceWash first, then Perfume, then the fixed
    /// make-up, dress-up, accessory and ending steps.
    /// </summary>
    public static List<string> Steps(DollSpec d)
    {
        var care = CareOrder.Where(d.Care.Contains).Select(k => "Steps/" + k);
        return care.Concat(MakeUp).Concat(DressUp).Concat(Accessory).Concat(Ending).ToList();
    }

    public static void Data(Output o, Sources src)
    {
        foreach (var d in src.Dolls)
        {
            int id = d.Look.Id;
            // Steps would silently drop a name missing from CareOrder, so this stops before the
            // doll's files are written.
            var unknown = d.Care.Where(c => !CareOrder.Contains(c)).ToList();
            if (unknown.Count > 0) throw new FormatException($"doll {id}: unknown care steps {string.Join(", ", unknown)}");
            o.Json($"DollConfig/GamePlay/Doll_{id}", Json.Write(DollJson(src, id, s => Paths(src, d.Lists[s]), Sequence(id))));
            o.Json(Sequence(id), Json.Write(new JObj().Add("_listStep", Steps(d))));
            // lobby preview: her clean face and a showcase outfit, one item per slot
            var lobby = new Dictionary<Slot, List<string>>();
            // Empty lists come first because the Add calls below and the lookups in DollJson need
            // the slot's key to exist.
            foreach (var s in Slots.Catalogued) lobby[s] = new List<string>();
            // Index 1 takes the second entry, so the EYES and LIP lists need at least two.
            lobby[Slot.EYES].Add(d.Lists[Slot.EYES][1]);
            lobby[Slot.LIP].Add(d.Lists[Slot.LIP][1]);
            foreach (var (slot, name) in d.Lobby) lobby[slot].Add(name);
            // The id is padded to two digits here, Doll_03, unlike the gameplay file Doll_3.
            o.Json($"DollConfig/Lobby/Doll_{id:00}", Json.Write(DollJson(src, id, s => Paths(src, lobby[s]), null)));
        }
        o.Json("DollConfig/Layout", Json.Write(L.ToJson()));
    }

    /// <summary>Seven reward days for the daily reward popup: the REWARD-locked items, spread evenly.</summary>
    public static void DailyRewards(Output o, Sources src)
    {
        // Ordinal sorting by name keeps the split into days independent of the machine's culture.
        var rewards = src.Items.Where(i => i.Lock == 2).OrderBy(i => i.Name, StringComparer.Ordinal).ToList();
        var days = new List<object>();
        // Item i goes to day i % 7, so nine rewards give days 0 and 1 two items and the others
        // one. With fewer than seven, the last days get an empty list.
        for (int d = 0; d < 7; d++)
            days.Add(new JObj().Add("_index", d).Add("_listReward", rewards.Where((_, i) => i % 7 == d).Select(i => i.DataPath).ToList()));
        o.Json("DollConfig/DailyRewards", Json.Write(new JObj().Add("days", days)));
    }
}
