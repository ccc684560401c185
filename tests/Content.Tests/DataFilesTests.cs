/*
 * Checks the data files twice over: as raw JSON, where path-like strings must lead to existing
 * files, and as objects loaded through the engine's resources. The loading tests start from
 * ContentHost, which hands back a live list of logged problems. They load everything first and
 * assert that list empty last, so a problem that is logged without leaving a null behind still
 * fails the test.
 */
using System.Text.Json;
using DollMakeover;
using Engine;
using TestKit;

namespace Content.Tests;

/// <summary>Every data file is read by the game's own classes, and every path in it leads to a file.</summary>
public class DataFilesTests
{
    public static TheoryData<string> DataFolders => new() { "DollConfig/GamePlay", "DollConfig/Lobby", "DollConfig/Sequence", "ItemData" };

    /// <summary>
    /// Recurses through arrays and object values and yields strings that begin with one of three
    /// content prefixes. Other strings, such as display names or step names, are passed over, so a
    /// path under a new top-level folder goes unchecked until its prefix is added here.
    /// </summary>
    static IEnumerable<string> PathsIn(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (s.StartsWith("Sprites/") || s.StartsWith("ItemData/") || s.StartsWith("DollConfig/")) yield return s;
                break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) foreach (var p in PathsIn(x)) yield return p; break;
            case JsonValueKind.Object: foreach (var m in e.EnumerateObject()) foreach (var p in PathsIn(m.Value)) yield return p; break;
        }
    }

    [Theory, MemberData(nameof(DataFolders))]
    public void Every_resource_path_named_by_the_data_exists(string folder)
    {
        var missing = new List<string>();
        foreach (var file in ContentFiles.Under(folder, ".json"))
            foreach (var path in PathsIn(ContentFiles.Json(file)))
            {
                // References carry no extension, so it follows from the prefix: sprites are PNG
                // files, the other two kinds JSON.
                var ext = path.StartsWith("Sprites/") ? ".png" : ".json";
                if (!File.Exists(ContentFiles.File_(path, ext))) missing.Add($"{file} -> {path}");
            }
        // Misses are gathered first, so one failure names all broken references in the folder.
        Assert.Empty(missing);
    }

    /// <summary>A host on the built content that keeps every warning, error and exception logged while it loads.</summary>
    static TestHost ContentHost(out List<string> problems)
    {
        var host = TestHost.Create(contentRoot: ContentFiles.Root);
        // A lambda cannot capture an out parameter, so the sink fills this local and the caller
        // receives the same list, which keeps growing as content loads.
        var found = new List<string>();
        host.Log.AddSink((level, line) => { if (level >= LogLevel.Warning) lock (found) found.Add($"{level}: {line}"); });
        problems = found;
        return host;
    }

    [Fact]
    public void Every_doll_loads_with_every_item_and_sprite_resolved()
    {
        using var host = ContentHost(out var problems);
        var res = host.Runtime.Resources;
        for (int i = 0; i < ContentFiles.Dolls; i++)
        {
            var doll = res.Load<DollDataSO>($"DollConfig/GamePlay/Doll_{i}");
            Assert.NotNull(doll);
            Assert.NotNull(doll.BodyImg);
            Assert.NotNull(doll.HeadImg);
            Assert.NotNull(doll.Sequence);
            // These are the same fourteen lists as in ContentFiles.Lists; a new slot has to be
            // added in both places.
            foreach (var list in new[] { doll._cheek, doll._eyes, doll._eyeBrow, doll._lip, doll._hair, doll._upper, doll._lower, doll._leg, doll._shoe, doll._headFace, doll._ears, doll._neck, doll._facial, doll._hand })
                Assert.All(list, item => { Assert.NotNull(item); Assert.All(item.Image, Assert.NotNull); Assert.NotNull(item.PreviewImg); });
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Lobby_folder_holds_one_doll_per_id_in_file_name_order()
    {
        using var host = ContentHost(out var problems);
        var lobby = host.Runtime.Resources.LoadAll<DollDataSO>("DollConfig/Lobby");
        Assert.Equal(ContentFiles.Dolls, lobby.Count);
        for (int i = 0; i < lobby.Count; i++)
        {
            var game = host.Runtime.Resources.Load<DollDataSO>($"DollConfig/GamePlay/Doll_{i}");
            // Assert.Same compares references, so both configs must resolve to one shared sprite
            // object. It also ties position to id: entry i of the folder must carry the head of
            // Doll_i.
            Assert.Same(game.HeadImg, lobby[i].HeadImg);
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_item_loads_with_its_variants_sub_pieces_and_palette()
    {
        using var host = ContentHost(out var problems);
        var bad = new List<string>();
        foreach (var path in ContentFiles.Under("ItemData", ".json"))
        {
            var item = host.Runtime.Resources.Load<ItemWearableSO>(path);
            // The last path segment, for example Body_upper_101, which the item's Name must equal.
            var asset = path[(path.LastIndexOf('/') + 1)..];
            if (item == null) { bad.Add(path + ": not loaded"); continue; }
            if (item.Name != asset) bad.Add($"{path}: display name {item.Name}");
            // An item has either a single look or exactly three; two or none is reported.
            if (item.Image.Count is not (1 or 3)) bad.Add($"{path}: {item.Image.Count} variants");
            // the catalogue colours its three swatches from palette entries 0..2
            if (item.Image.Count >= 3 && item.ColorPalette.Length < 3) bad.Add($"{path}: three looks but {item.ColorPalette.Length} swatch colours");
            // SubPieces may be null, which counts as having none.
            foreach (var sp in item.SubPieces ?? new())
                if (sp.Image.Count > item.Image.Count) bad.Add($"{path}: sub-piece has more looks than the item");
            if (item.Scale != System.Numerics.Vector3.One) bad.Add($"{path}: scale {item.Scale}");
            if (!path.StartsWith($"ItemData/{Folder(item.Type)}/")) bad.Add($"{path}: type {item.Type} in the wrong folder");
        }
        Assert.Empty(bad);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Turns a slot name into its folder name: BODY_UPPER becomes body_upper, then Body_upper. The
    /// invariant casing keeps the result independent of the machine's culture.
    /// </summary>
    static string Folder(Configs.WEARABLE_SLOT s) { var n = s.ToString().ToLowerInvariant(); return char.ToUpperInvariant(n[0]) + n[1..]; }
}
