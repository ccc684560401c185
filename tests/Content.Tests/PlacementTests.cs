/*
 * Loads a temporary copy of content-src in which one handwritten placement file replaces the
 * repo's own, then checks what comes out. The helper builds that folder and returns its path,
 * which goes to the content tool's Sources.Load. Good input is followed from the parsed Placement
 * to the JSON written for a built item; bad input must end in a FormatException.
 */
using ContentBuilder.Data;

namespace Content.Tests;

/// <summary>The design tool's placement files under content-src/items/placement, as the content tool reads them.</summary>
public class PlacementTests
{
    /// <summary>
    /// Copies the real JSON sources as well, because a placement is matched by name to an item such
    /// as Hair_104 that must exist in the load.
    /// </summary>
    static string Sources(string placementFolder, string text)
    {
        var src = TestKit.TempFolders.Make("dm-tests", "placement-");
        foreach (var f in Directory.GetFiles(Path.Combine(ContentFiles.Repo, "content-src"), "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Path.Combine(ContentFiles.Repo, "content-src"), f);
            // Leaves out the repo's own placements; one for Hair_101 would break the test that
            // expects it to have none.
            if (rel.StartsWith("items" + Path.DirectorySeparatorChar + "placement")) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(src, rel))!);
            File.Copy(f, Path.Combine(src, rel));
        }
        Directory.CreateDirectory(Path.Combine(src, "items", "placement"));
        File.WriteAllText(Path.Combine(src, "items", "placement", placementFolder + ".json"), text);
        return src;
    }

    [Fact]
    public void Placement_is_laid_over_the_fitted_values_and_a_null_sub_piece_keeps_its_own()
    {
        var src = Sources("Hair", "{\"Hair_104\": {\"position\": [0.5, 6, 0], \"angle\": [0, 0, 4], \"subPieces\": [null]},\n"
                                  + " \"Hair_106\": {\"subPieces\": [{\"position\": [0.1, -2]}]}}");
        // Written in full because plain Sources means the helper method inside this class.
        var s = ContentBuilder.Data.Sources.Load(src);
        var a = s.ByName["Hair_104"].Placement;
        Assert.Equal((0.5f, 6f, 0f), a.Position);
        Assert.Null(a.Scale);
        Assert.Equal((0f, 0f, 4f), a.Angle);
        Assert.Equal((null, null), a.SubPieces[0]);
        // Two numbers are enough, z becoming 0, while a single number is refused in BadFiles.
        Assert.Equal((0.1f, -2f, 0f), s.ByName["Hair_106"].Placement.SubPieces[0].position);
        Assert.Null(s.ByName["Hair_101"].Placement);

        // The fitted centre (0, 5.8) differs from the placed (0.5, 6), so the output shows which
        // one won. The sub-piece has a null placement and must keep its fitted 0.3, -1.13.
        var json = ItemBuilder.ToJson(new BuiltItem { Spec = s.ByName["Hair_104"], Cx = 0, Cy = 5.8f, Subs = { (ContentBuilder.Art.Slot.HAIR_BACK, 0.3f, -1.13f, new List<string>()) } });
        var written = ContentBuilder.Core.Json.Write(json);
        Assert.Contains("\"_position\":{\"X\":0.5,\"Y\":6,\"Z\":0}", written.Replace(" ", "").Replace("\n", ""));
        Assert.Contains("\"Position\":{\"X\":0.3,\"Y\":-1.13,\"Z\":0}", written.Replace(" ", "").Replace("\n", ""));
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "Hair", "{\"Hair_999\": {\"position\": [1, 2, 0]}}", "Hair_999: no item has this name" },
        { "Eyes", "{\"Hair_104\": {\"position\": [1, 2, 0]}}", "the item is in Hair, not Eyes" },
        { "Hair", "{\"Hair_104\": {\"position\": [1]}}", "position is [x, y, z]" },
        { "Hair", "{\"Hair_104\": {\"scale\": \"big\"}}", "scale is [x, y, z]" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void Bad_placement_stops_the_build_naming_the_file_and_item(string folder, string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ContentBuilder.Data.Sources.Load(Sources(folder, text)));
        Assert.Contains($"items/placement/{folder}.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
