/*
 * Loads the item catalogues, the dolls and the hand placements from JSON and checks that they
 * agree with each other. Load runs in a fixed order: catalogue items, shared plain clothes, each
 * doll with her own generated items, placements, and finally the cross-checks of names. Each item
 * enters through AddItem, which keeps Items and ByName in step and rejects duplicate names and
 * unknown families. Bad input stops the load with an exception, so a returned Sources has passed
 * all of these checks.
 */
using System.Text.Json;
using ContentBuilder.Art;
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Data;

/// <summary>Reads the designer-editable sources in content-src (item catalogues and dolls).</summary>
public sealed class Sources
{
    /// <summary>
    /// Kept in load order. ByName holds the same objects, so a placement set through one is seen
    /// through the other.
    /// </summary>
    public readonly List<ItemSpec> Items = new();
    public readonly List<DollSpec> Dolls = new();
    public readonly Dictionary<string, ItemSpec> ByName = new();

    /// <summary>
    /// A missing, empty or NONE lock gives 0. Matching is case-sensitive, and ItemSheet labels 1 as
    /// "ad" and 2 as "gift".
    /// </summary>
    static int Lock(string s) => s switch { null or "" or "NONE" => 0, "ADS" => 1, "REWARD" => 2, _ => throw new FormatException("unknown lock type " + s) };

    /// <summary>An optional small number of a doll entry; out of range fails with the key's name.</summary>
    static int Int(JsonElement e, string key, int min, int max, int fallback = 0)
    {
        // Only a missing key takes the fallback, which is not range-checked; a JSON null reaches
        // GetInt32 and throws. Both limits are inclusive.
        if (!e.TryGetProperty(key, out var v)) return fallback;
        int n = v.GetInt32();
        if (n < min || n > max) throw new FormatException($"{key} {n} is outside {min}..{max}");
        return n;
    }

    /// <summary>
    /// The doll is passed only for items drawn in one doll's colours; catalogue items leave it
    /// null.
    /// </summary>
    static ItemSpec ReadItem(JsonElement e, Slot slot, DollLook doll = null)
    {
        // Each colour becomes one variant, and its position in this array is the variant number
        // used in sprite names.
        var colors = e.GetProperty("colors").EnumerateArray().Select(c => Col.Hex(c.GetString()!)).ToArray();
        if (colors.Length != 1 && colors.Length != 3) throw new FormatException($"{e.GetProperty("name")}: give 1 or 3 colours");
        // Gives null both for a missing key and for a JSON null.
        string Str(string k) => e.TryGetProperty(k, out var v) ? v.GetString() : null;
        var accent = Str("accent"); var accent2 = Str("accent2");
        // Without an accent, Accent is derived from the first colour. Accent2 falls back to the
        // given accent, or to white when there is none, and not to the derived colour.
        return new ItemSpec
        {
            Name = e.GetProperty("name").GetString()!,
            Type = slot,
            Family = e.GetProperty("family").GetString()!,
            Colors = colors,
            Accent = string.IsNullOrEmpty(accent) ? Col.Light(colors[0], 0.5f) : Col.Hex(accent),
            Accent2 = string.IsNullOrEmpty(accent2) ? (string.IsNullOrEmpty(accent) ? SKColors.White : Col.Hex(accent)) : Col.Hex(accent2),
            Lock = Lock(Str("lock")),
            LayerOffset = e.TryGetProperty("layerOffset", out var lo) ? lo.GetInt32() : 0,
            Doll = doll,
        };
    }

    void AddItem(ItemSpec s)
    {
        // Names are unique across all slots, because doll lists, lobby looks and placements refer
        // to an item by name alone.
        if (!ByName.TryAdd(s.Name, s)) throw new FormatException("item defined twice: " + s.Name);
        Designs.Get(s.Type, s.Family); // unknown family fails here, with its name
        Items.Add(s);
    }

    /// <summary>
    /// Reads a vector of two or three numbers; where only names the entry in error messages.
    /// </summary>
    static (float, float, float)? Vec(JsonElement e, string key, string where)
    {
        // A missing key and a JSON null both mean that the fitted value is kept.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // The kind is tested first because GetArrayLength throws on anything that is not an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 2 or > 3 || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new FormatException($"{where}: {key} is [x, y, z]");
        var n = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        // A valid JSON number can still overflow a float: 1e40 reads as infinity and is refused
        // here.
        if (n.Any(f => !float.IsFinite(f))) throw new FormatException($"{where}: {key} holds a number that is not finite");
        // Two numbers leave z at 0, so [0.5, 2] gives (0.5, 2, 0).
        return (n[0], n[1], n.Length > 2 ? n[2] : 0f);
    }

    /// <summary>The design tool's placement files: one per slot folder, item name → placement.</summary>
    void ReadPlacements(string dir)
    {
        // Placements are optional as a whole, so a missing directory is no error.
        if (!Directory.Exists(dir)) return;
        // Ordinal sorting makes the reading order the same on every machine, whatever order the
        // file system returns.
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var folder = Path.GetFileNameWithoutExtension(file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var where = $"items/placement/{folder}.json: {entry.Name}";
                // Needs all items loaded already. An entry left behind after an item was renamed
                // or removed stops the load here.
                if (!ByName.TryGetValue(entry.Name, out var item)) throw new FormatException($"{where}: no item has this name (remove the entry)");
                // The file name must equal the slot folder of the item, so an item can be placed
                // from one file only.
                if (item.Folder != folder) throw new FormatException($"{where}: the item is in {item.Folder}, not {folder}");
                var e = entry.Value;
                var pl = new Placement { Position = Vec(e, "position", where), Scale = Vec(e, "scale", where), Angle = Vec(e, "angle", where) };
                // A null entry is stored as a pair of nulls rather than skipped, so that later
                // entries keep their index: in [null, {...}] the second still belongs to sub-piece
                // 1.
                if (e.TryGetProperty("subPieces", out var subs))
                    foreach (var sp in subs.EnumerateArray())
                        pl.SubPieces.Add(sp.ValueKind == JsonValueKind.Null ? (null, null) : (Vec(sp, "position", where), Vec(sp, "scale", where)));
                item.Placement = pl;
            }
        }
    }

    public static Sources Load(string srcDir)
    {
        var src = new Sources();
        // The search does not enter subfolders, so items/placement is not mistaken for a
        // catalogue.
        foreach (var file in Directory.GetFiles(Path.Combine(srcDir, "items"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var slot = Enum.Parse<Slot>(doc.RootElement.GetProperty("slot").GetString()!);
            foreach (var e in doc.RootElement.GetProperty("items").EnumerateArray()) src.AddItem(ReadItem(e, slot));
        }
        using var dolls = JsonDocument.Parse(File.ReadAllText(Path.Combine(srcDir, "dolls.json")));
        // Plain clothes are ordinary items read once here; each doll refers to hers by name
        // through plainTop, plainBottom and slippers.
        var own = dolls.RootElement.GetProperty("own");
        foreach (var e in own.GetProperty("plainTops").EnumerateArray()) src.AddItem(ReadItem(e, Slot.BODY_UPPER));
        foreach (var e in own.GetProperty("plainBottoms").EnumerateArray()) src.AddItem(ReadItem(e, Slot.BODY_LOWER));
        foreach (var e in own.GetProperty("slippers").EnumerateArray()) src.AddItem(ReadItem(e, Slot.SHOE));

        foreach (var d in dolls.RootElement.GetProperty("dolls").EnumerateArray())
        {
            int id = d.GetProperty("id").GetInt32();
            var skin = Col.Hex(d.GetProperty("skin").GetString()!);
            var look = new DollLook
            {
                Id = id,
                Name = d.GetProperty("name").GetString()!,
                Skin = skin,
                Eye = Col.Hex(d.GetProperty("eye").GetString()!),
                Hair = Col.Hex(d.GetProperty("hair").GetString()!),
                Lip = d.TryGetProperty("lip", out var lp) ? Col.Hex(lp.GetString()!) : Col.Mix(skin, Col.Hex("#d9607a"), 0.55f),
                FaceShape = d.GetProperty("face").GetInt32(),
                Nose = d.GetProperty("nose").GetInt32(),
                EyeShape = d.GetProperty("eyeShape").GetInt32(),
                Freckles = d.GetProperty("freckles").GetBoolean(),
                Mole = d.GetProperty("mole").GetBoolean(),
                Brows = Int(d, "brows", 0, 6),
                Mouth = Int(d, "mouth", 0, 4),
            };
            // Without hairStyle the DollLook keeps its own defaults. With it, a missing length
            // becomes 1 and the other missing values 0.
            if (d.TryGetProperty("hairStyle", out var hs))
            {
                look.HairLength = Int(hs, "length", 0, 3, 1); look.HairTexture = Int(hs, "texture", 0, 3);
                look.Fringe = Int(hs, "fringe", 0, 4); look.Mess = Int(hs, "mess", 0, 3);
            }
            var spec = new DollSpec
            {
                Look = look,
                PlainTop = d.GetProperty("plainTop").GetString()!,
                PlainBottom = d.GetProperty("plainBottom").GetString()!,
                Slippers = d.GetProperty("slippers").GetString()!,
                Care = d.GetProperty("care").EnumerateArray().Select(x => x.GetString()!).ToList(),
            };
            // her own looks: sad and clean eyes and lips, messy hair, all in her colours
            string n2 = (200 + id + 1).ToString(), n3 = (300 + id + 1).ToString();
            // The order is fixed, since the lead lists below pick from this array by index: sad
            // eyes, clean eyes, sad lips, clean lips, messy hair.
            var own2 = new[]
            {
                new ItemSpec { Name = "Eyes_" + n2, Type = Slot.EYES, Family = "own_sad", Colors = new[] { look.Eye }, Doll = look },
                new ItemSpec { Name = "Eyes_" + n3, Type = Slot.EYES, Family = "own_clean", Colors = new[] { look.Eye }, Doll = look },
                new ItemSpec { Name = "Lip_" + n2, Type = Slot.LIP, Family = "own_sad", Colors = new[] { look.Lip }, Doll = look },
                new ItemSpec { Name = "Lip_" + n3, Type = Slot.LIP, Family = "own_clean", Colors = new[] { look.Lip }, Doll = look },
                new ItemSpec { Name = "Hair_" + n2, Type = Slot.HAIR, Family = "own_messy", Colors = new[] { look.Hair }, Accent = look.Hair, Doll = look },
            };
            foreach (var s in own2) src.AddItem(s);
            var lists = d.GetProperty("lists");
            // Every catalogued slot gets a list, even an empty one. The doll's own pieces are put
            // before the names from the file, with the sad look ahead of the clean one.
            foreach (var slot in Slots.Catalogued)
            {
                var names = lists.TryGetProperty(slot.ToString(), out var arr) ? arr.EnumerateArray().Select(x => x.GetString()!).ToList() : new List<string>();
                var lead = slot switch
                {
                    Slot.EYES => new List<string> { own2[0].Name, own2[1].Name },
                    Slot.LIP => new List<string> { own2[2].Name, own2[3].Name },
                    Slot.HAIR => new List<string> { own2[4].Name },
                    Slot.BODY_UPPER => new List<string> { spec.PlainTop },
                    Slot.BODY_LOWER => new List<string> { spec.PlainBottom },
                    Slot.SHOE => new List<string> { spec.Slippers },
                    _ => new List<string>(),
                };
                lead.AddRange(names);
                spec.Lists[slot] = lead;
            }
            // The keys must be Slot names; Enum.Parse throws on others.
            foreach (var m in d.GetProperty("lobby").EnumerateObject()) spec.Lobby[Enum.Parse<Slot>(m.Name)] = m.Value.GetString()!;
            src.Dolls.Add(spec);
        }
        // Placed after all dolls, because their generated eyes, lips and hair can have placements
        // too.
        src.ReadPlacements(Path.Combine(srcDir, "items", "placement"));
        // Names are checked only now, when every item exists, so a list may name an item that was
        // added after its own doll was read.
        foreach (var d in src.Dolls)
        {
            foreach (var (slot, list) in d.Lists)
                foreach (var n in list)
                {
                    if (!src.ByName.TryGetValue(n, out var it)) throw new FormatException($"doll {d.Look.Id}: unknown item {n}");
                    // A known name is not enough: the item must also belong to the slot whose list
                    // it stands in.
                    if (it.Type != slot) throw new FormatException($"doll {d.Look.Id}: {n} is a {it.Type} item in the {slot} list");
                }
            foreach (var (slot, n) in d.Lobby)
                if (!src.ByName.ContainsKey(n)) throw new FormatException($"doll {d.Look.Id} lobby: unknown item {n}");
        }
        return src;
    }
}
