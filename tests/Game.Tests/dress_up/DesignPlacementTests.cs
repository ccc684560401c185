/*
 * Tests the design tool's editing of item placement, from key presses and drags to the files it
 * writes. Edits change the loaded ItemWearableSO, the doll redraws from it, and Enter saves it
 * into the item's JSON under ItemData or, with a DesignSources service set, into the placement
 * file of the sources. Tests that press Enter work on a copied content tree, and those that call
 * GameDesignWriter directly build small trees in temp folders. Other tests check idle frames and
 * edits made outside the design scene.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Design;

public class DesignPlacementTests
{
    /// <summary>
    /// Each row gives a key, the move it adds, the factor on scale X and Y, and the degrees added
    /// to the Z angle. One press moves by 0.02, scales by one hundredth or turns by one degree.
    /// </summary>
    public static IEnumerable<object[]> KeyCases() => new[]
    {
        new object[] { Key.Left, new Vector3(-0.02f, 0f, 0f), 1f, 0f },
        new object[] { Key.Right, new Vector3(0.02f, 0f, 0f), 1f, 0f },
        new object[] { Key.Up, new Vector3(0f, 0.02f, 0f), 1f, 0f },
        new object[] { Key.Down, new Vector3(0f, -0.02f, 0f), 1f, 0f },
        new object[] { Key.W, Vector3.Zero, 1.01f, 0f },
        new object[] { Key.S, Vector3.Zero, 0.99f, 0f },
        new object[] { Key.Q, Vector3.Zero, 1f, 1f },
        new object[] { Key.E, Vector3.Zero, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_key_nudges_the_item_worn_in_the_chosen_slot_and_the_doll_redraws_it(Key key, Vector3 move, float scaleFactor, float degrees)
    {
        using var t = new DesignTool();
        t.Choose(WEARABLE_SLOT.HAIR);
        var item = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR);
        var data = item.Data;
        // The values are copied before the key press, because the edit changes data itself.
        var (pos, scale, angle) = (data.Position, data.Scale, data.Angle);

        t.Key(key);

        AssertNear(pos + move, data.Position);
        // X and Y are scaled; Z keeps its value.
        AssertNear(new Vector3(scale.X * scaleFactor, scale.Y * scaleFactor, scale.Z), data.Scale);
        Assert.Equal(angle.Z + degrees, data.Angle.Z, 3);
        AssertNear(data.Position, item.Transform.LocalPosition);
        AssertNear(data.Scale, item.Transform.LocalScale);
        Assert.True(t.Editor.Unsaved);
        // The star after the name marks the unsaved edit in the readout.
        Assert.StartsWith(data.AssetName + " *\npos ", t.Editor._readout.Content);
    }

    [Fact]
    public void Dragging_on_the_doll_moves_the_item_by_the_pointers_world_distance_and_a_drag_on_the_list_does_not()
    {
        using var t = new DesignTool();
        t.Choose(WEARABLE_SLOT.BODY_UPPER);
        var data = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.BODY_UPPER).Data;
        var start = data.Position;

        // 100 screen pixels at 1920 px for 19.2 world units is one world unit.
        t.Host.Pointer.Press(new Vector2(800f, 1000f)); t.Host.Step();
        // The two moves add up: X goes from 800 to 850 to 900 and Y from 1000 to 900, so +100 and
        // -100 pixels give (1, -1).
        t.Host.Pointer.MoveTo(new Vector2(850f, 1000f)); t.Host.Step();
        t.Host.Pointer.MoveTo(new Vector2(900f, 900f)); t.Host.Step();
        t.Host.Pointer.Release(); t.Host.Step();
        AssertNear(start + new Vector3(1f, -1f, 0f), data.Position);

        var afterDoll = data.Position;
        // This press starts at X 200, over the list, so the drag must leave the item alone
        // although it covers more pixels.
        t.Host.Pointer.Press(new Vector2(200f, 1000f)); t.Host.Step();
        t.Host.Pointer.MoveTo(new Vector2(260f, 1200f)); t.Host.Step();
        t.Host.Pointer.Release(); t.Host.Step();
        AssertNear(afterDoll, data.Position);
    }

    [Fact]
    public void Enter_writes_the_placement_into_the_items_own_file_and_keeps_its_other_fields()
    {
        using var t = new DesignTool(copyContent: true);
        t.Choose(WEARABLE_SLOT.HAIR);
        var data = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR).Data;
        var file = Path.Combine(t.ContentRoot, "ItemData", "Hair", data.AssetName + ".json");
        var before = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // The text of the other ItemData files is taken beforehand, to show that the save changes
        // one file and no more.
        var others = Directory.GetFiles(Path.Combine(t.ContentRoot, "ItemData"), "*", SearchOption.AllDirectories)
            .Where(f => f != file).ToDictionary(f => f, File.ReadAllText);

        t.Key(Key.Right);
        t.Key(Key.Right);
        t.Key(Key.W);
        t.Key(Key.Q);
        t.Key(Key.Enter);

        Assert.False(t.Editor.Unsaved);
        Assert.Contains(t.Lines, l => l.StartsWith($"GD: wrote ItemData/Hair/{data.AssetName}.json position "));
        var after = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        foreach (var field in new[] { "_name", "_image", "_type", "_colorPalette", "_previewImg", "_lockType", "_isSkirt" })
            Assert.Equal(before[field]?.ToJsonString(), after[field]?.ToJsonString());
        foreach (var (f, text) in others) Assert.Equal(text, File.ReadAllText(f));
        // No temp file may stay beside the item after the write.
        Assert.False(File.Exists(file + AtomicFile.TempSuffix));

        // A fresh load of the content reads the new placement back.
        using var reread = TestHost.Create(contentRoot: t.ContentRoot);
        var loaded = reread.Runtime.Resources.Load<ItemWearableSO>("ItemData/Hair/" + data.AssetName);
        AssertNear(data.Position, loaded.Position);
        AssertNear(data.Scale, loaded.Scale);
        Assert.Equal(data.Angle.Z, loaded.Angle.Z, 3);
        // Two presses of Right add 2 x 0.02 = 0.04 to the X that the file held at the start.
        Assert.Equal(before["_position"]!["X"]!.GetValue<double>() + 0.04, loaded.Position.X, 3);
    }

    /// <summary>
    /// "outside" is a real file in a folder other than ItemData, "link" is a name in ItemData that
    /// points to that file, "unloaded" is an asset made with new and never loaded, and "temp link"
    /// puts the link where the temp file would go.
    /// </summary>
    public static IEnumerable<object[]> RefusedCases() => new[]
    {
        new object[] { "outside" },
        new object[] { "link" },
        new object[] { "unloaded" },
        new object[] { "temp link" },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void Writing_refuses_an_item_whose_file_is_not_its_own_inside_ItemData(string kind)
    {
        var root = TestHost.NewTempDir();
        var outside = Path.Combine(root, "Elsewhere");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.Combine(root, "ItemData", "Hair"));
        const string json = "{\"_name\":\"H\",\"_type\":4,\"_position\":{\"X\":1,\"Y\":2,\"Z\":0}}";
        // This file must stay unchanged in all four cases; in the two link cases it is where a
        // followed link would write.
        File.WriteAllText(Path.Combine(outside, "Hair_1.json"), json);
        string path = "Elsewhere/Hair_1";
        if (kind == "link")
        {
            File.CreateSymbolicLink(Path.Combine(root, "ItemData", "Hair", "Hair_1.json"), Path.Combine(outside, "Hair_1.json"));
            path = "ItemData/Hair/Hair_1";
        }
        if (kind == "temp link")
        {
            // The item's own file is real; the link planted under its temp name must not be written through.
            File.WriteAllText(Path.Combine(root, "ItemData", "Hair", "Hair_1.json"), json);
            File.CreateSymbolicLink(Path.Combine(root, "ItemData", "Hair", "Hair_1.json" + AtomicFile.TempSuffix), Path.Combine(outside, "Hair_1.json"));
            path = "ItemData/Hair/Hair_1";
        }
        using var host = TestHost.Create(contentRoot: root);
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var asset = kind == "unloaded" ? new ItemWearableSO() : host.Runtime.Resources.Load<ItemWearableSO>(path);
        Assert.NotNull(asset);
        // The new position (9, 9) differs from the file's (1, 2), so a write that went through
        // would show in the text.
        asset.UpdateSize(new Vector3(9f, 9f, 0f), Vector3.One, Vector3.Zero);

        Assert.False(GameDesignWriter.Write(host.Runtime.Resources, asset, host.Log));

        Assert.Equal(json, File.ReadAllText(Path.Combine(outside, "Hair_1.json")));
        Assert.Contains(lines, l => l.StartsWith("GD: not written: "));
        Assert.DoesNotContain(lines, l => l.StartsWith("GD: wrote"));
        // Clean-up is best effort: a folder that cannot be deleted does not fail the test.
        try { Directory.Delete(root, true); } catch { }
    }

    /// <summary>
    /// Compares to three decimals, as float sums such as repeated steps of 0.02 are not exact.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}

public class DesignSteadyFrameTests
{
    [Fact]
    public void An_idle_tool_and_a_held_drag_that_does_not_move_allocate_nothing_per_frame()
    {
        using var t = new DesignTool();
        t.Choose(WEARABLE_SLOT.HAIR);
        // A few frames run first, so that work left over from the choice is not counted.
        t.Host.RunFrames(3);
        long idle = Allocations.MinBytes(() => t.Host.RunFrames(30));

        t.Host.Pointer.Press(new System.Numerics.Vector2(800f, 1000f));
        // The press may cost something once; the measurement starts after it has settled and
        // covers the holding alone.
        t.Host.RunFrames(3);
        long holding = Allocations.MinBytes(() => t.Host.RunFrames(30));
        t.Host.Pointer.Release();

        Assert.Equal(0, idle);
        Assert.Equal(0, holding);
    }
}

public class DesignSubPieceTests
{
    [Fact]
    public void Tab_selects_a_sub_piece_that_arrows_move_and_Enter_writes_into_the_placement_source()
    {
        using var t = new DesignTool(copyContent: true);
        var src = TestHost.NewTempDir();
        Directory.CreateDirectory(Path.Combine(src, "items"));
        // The source folder starts with just the Hair.json catalogue, so the placement folder and
        // its file have to be made by the save.
        File.Copy(Path.Combine(DesignSources.FindAbove(AppContext.BaseDirectory), "items", "Hair.json"), Path.Combine(src, "items", "Hair.json"));
        // The service must be set before Enter is pressed, as it tells the save which source
        // folder to write to.
        t.Runtime.SetService(new DesignSources(src));
        t.Choose(WEARABLE_SLOT.HAIR);
        var item = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR);
        var data = item.Data;
        Assert.NotEmpty(data.SubPieces);
        // The item first: moving it redraws it, and its pieces stay where they were on it.
        t.Key(Key.Right);
        // Taken after the first move, so these are the base values for the checks on both the
        // piece and the item.
        var (itemPos, piecePos) = (data.Position, data.SubPieces[0].Position);

        t.Key(Key.Tab);
        // Part is the index of the selected sub-piece, and -1 means the item itself.
        Assert.Equal(0, t.Editor.Part);
        t.Key(Key.Up);
        t.Key(Key.Right);

        // The item keeps its place: the arrows now add 0.02 to the piece's X and Y instead.
        Assert.Equal(itemPos, data.Position);
        Assert.Equal(piecePos.X + 0.02f, data.SubPieces[0].Position.X, 3);
        Assert.Equal(piecePos.Y + 0.02f, data.SubPieces[0].Position.Y, 3);
        // The piece's object, child 0 of the item, has to follow its data.
        Assert.Equal(data.SubPieces[0].Position, item.Transform.GetChild(0).LocalPosition);
        Assert.Contains("sub-piece 0 (HAIR_BACK)", t.Editor._readout.Content);

        // Past the last piece Tab comes back to the item, which the arrows then move.
        for (int i = 0; i < data.SubPieces.Count; i++) t.Key(Key.Tab);
        // From piece 0, as many presses as there are pieces end on the item: with two pieces the
        // selection goes 0, 1, then -1.
        Assert.Equal(-1, t.Editor.Part);
        t.Key(Key.Left);
        Assert.Equal(itemPos.X - 0.02f, data.Position.X, 3);

        t.Key(Key.Enter);
        var file = Path.Combine(src, "items", "placement", "Hair.json");
        // Entries are keyed by asset name and store vectors as arrays, so [0] is X and [1] is Y.
        var entry = JsonNode.Parse(File.ReadAllText(file))![data.AssetName]!;
        Assert.Equal(data.Position.X, entry["position"]![0]!.GetValue<double>(), 3);
        Assert.Equal(data.SubPieces[0].Position.Y, entry["subPieces"]![0]!["position"]![1]!.GetValue<double>(), 3);
        // The log names the file under content-src, not under the temp folder in use.
        Assert.Contains(t.Lines, l => l == $"GD: wrote content-src/items/placement/Hair.json {data.AssetName}");
        try { Directory.Delete(src, true); } catch { }
    }
}

public class DesignSourceWriteTests
{
    /// <summary>
    /// Each row pairs a case with words that the logged reason must contain.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "not in ItemData", "is not an item of ItemData" },
        { "no catalogue", "has no Hair.json catalogue" },
        { "linked placement folder", "is a link" },
        { "placement file not JSON", "unreadable" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Source_write_refuses_what_is_not_a_plain_item_placement_and_leaves_the_files_alone(string kind, string reason)
    {
        var content = TestHost.NewTempDir();
        var src = TestHost.NewTempDir();
        var elsewhere = TestHost.NewTempDir();
        Directory.CreateDirectory(Path.Combine(content, "ItemData", "Hair"));
        Directory.CreateDirectory(Path.Combine(content, "Other"));
        const string item = "{\"_name\":\"Hair_1\",\"_type\":4}";
        File.WriteAllText(Path.Combine(content, "ItemData", "Hair", "Hair_1.json"), item);
        // The same JSON sits in both folders, so the path alone tells the accepted place from the
        // refused one.
        File.WriteAllText(Path.Combine(content, "Other", "Hair_1.json"), item);
        Directory.CreateDirectory(Path.Combine(src, "items"));
        // An empty object will do, as the catalogue has to exist but need not list the item.
        if (kind != "no catalogue") File.WriteAllText(Path.Combine(src, "items", "Hair.json"), "{}");
        // The link leads to an empty folder that must still be empty at the end.
        if (kind == "linked placement folder") Directory.CreateSymbolicLink(Path.Combine(src, "items", "placement"), elsewhere);
        var placement = Path.Combine(src, "items", "placement", "Hair.json");
        // The JSON breaks off inside an array, so it cannot be parsed, and the save must not
        // replace it.
        if (kind == "placement file not JSON") { Directory.CreateDirectory(Path.GetDirectoryName(placement)!); File.WriteAllText(placement, "{\"Hair_0\": [1,"); }
        // Null records that there was no placement file, and the later comparison then demands
        // that none was made.
        var before = File.Exists(placement) ? File.ReadAllText(placement) : null;

        using var host = TestHost.Create(contentRoot: content);
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var asset = host.Runtime.Resources.Load<ItemWearableSO>(kind == "not in ItemData" ? "Other/Hair_1" : "ItemData/Hair/Hair_1");

        Assert.False(GameDesignWriter.WriteSource(new DesignSources(src), host.Runtime.Resources, asset, host.Log));
        Assert.Contains(lines, l => l.StartsWith("GD: source not written: ") && l.Contains(reason));
        Assert.Equal(before, File.Exists(placement) ? File.ReadAllText(placement) : null);
        Assert.Empty(Directory.GetFiles(elsewhere));
    }

    [Fact]
    public void Source_write_keeps_the_other_items_entries_one_line_each_in_name_order()
    {
        var content = TestHost.NewTempDir();
        var src = TestHost.NewTempDir();
        Directory.CreateDirectory(Path.Combine(content, "ItemData", "Hair"));
        File.WriteAllText(Path.Combine(content, "ItemData", "Hair", "Hair_5.json"), "{\"_name\":\"Hair_5\",\"_type\":4}");
        Directory.CreateDirectory(Path.Combine(src, "items", "placement"));
        File.WriteAllText(Path.Combine(src, "items", "Hair.json"), "{}");
        var file = Path.Combine(src, "items", "placement", "Hair.json");
        // The names are out of order and each entry has a single field, so the result shows that
        // entries are sorted and that absent fields are not filled in.
        File.WriteAllText(file, "{\"Hair_9\": {\"position\": [1, 2, 0]}, \"Hair_1\": {\"angle\": [0, 0, 5]}}");
        using var host = TestHost.Create(contentRoot: content);
        var asset = host.Runtime.Resources.Load<ItemWearableSO>("ItemData/Hair/Hair_5");
        // The arguments are position, scale and angle, in the order in which the fields are
        // written.
        asset.UpdateSize(new Vector3(0.5f, 4.25f, 0f), new Vector3(1.1f, 1.1f, 1f), new Vector3(0f, 0f, -3f));

        Assert.True(GameDesignWriter.WriteSource(new DesignSources(src), host.Runtime.Resources, asset, host.Log));

        // Hair_5 lands between Hair_1 and Hair_9. It has no sub-pieces and so no subPieces field,
        // and 1.1 must come out as 1.1, without the extra digits of a float widened to double.
        Assert.Equal(
            "{\n" +
            "  \"Hair_1\": {\"angle\":[0,0,5]},\n" +
            "  \"Hair_5\": {\"position\":[0.5,4.25,0],\"scale\":[1.1,1.1,1],\"angle\":[0,0,-3]},\n" +
            "  \"Hair_9\": {\"position\":[1,2,0]}\n" +
            "}\n", File.ReadAllText(file));
    }
}

public class DesignLiveEditTests
{
    [Fact]
    public void An_edit_in_the_design_scene_renames_the_item_after_its_asset_and_a_moved_piece_object_writes_itself_back()
    {
        using var t = new DesignTool();
        t.Choose(WEARABLE_SLOT.HAIR);
        var item = t.Doll.GetCurrentItem((int)WEARABLE_SLOT.HAIR);
        var data = item.Data;
        // Gives the item a name unlike its asset's, so that the renaming after the edit can be
        // seen.
        data._name = "Old display name";

        t.Key(Key.Right);
        Assert.Equal(data.AssetName, data.Name);

        // Moving the piece's object by hand, as an editing host would, lands in the item's data at the frame's end.
        var piece = item.Transform.GetChild(0);
        // No key or drag is used here: the tool has to notice the moved transform by itself during
        // the frame.
        var to = piece.LocalPosition + new Vector3(0.25f, -0.5f, 0f);
        piece.LocalPosition = to;
        t.Host.Step();
        Assert.Equal(to, data.SubPieces[0].Position);
    }

    [Fact]
    public void Outside_the_design_scene_an_edit_neither_renames_nor_redraws()
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        var data = host.Runtime.Resources.Load<ItemWearableSO>("ItemData/Hair/Hair_104");
        data._name = "Shown name";
        // The GD scene is not loaded here, so the same notice of an edit must leave Name as it was
        // set.
        data.NotifyEdited(host.Runtime);
        Assert.Equal("Shown name", data.Name);
    }
}
