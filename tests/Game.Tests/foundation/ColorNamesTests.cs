/*
 * Checks that swatch colours get readable names, against the game's real content folder. Table
 * turns the language JSON into text id → strings, and the tests look up there the id that
 * ColorNames.TextIdOf gives for a colour. The sweep runs once per doll and gathers its problems
 * before asserting, so a failure lists them together; the other tests pin sample colours and the
 * reference list itself.
 */
using System.Text.Json;
using TestKit;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Desktop;

public class ColorNamesTests
{
    /// <summary>
    /// One case per doll index, 0 to NUMB_OF_DOLL - 1, so a failure names the doll.
    /// </summary>
    public static TheoryData<int> DollIds { get { var d = new TheoryData<int>(); for (int i = 0; i < NUMB_OF_DOLL; i++) d.Add(i); return d; } }

    /// <summary>Text id → its five strings, from the built language table.</summary>
    static Dictionary<int, string[]> Table(Runtime rt)
    {
        var text = rt.Resources.Load<TextAsset>(Localization.LANGUAGE_DATA_PATH).Text;
        using var doc = JsonDocument.Parse(text);
        var table = new Dictionary<int, string[]>();
        // A text id that occurs twice keeps its later entry, as the indexer overwrites. Index 0 of
        // the strings is English: the sample test compares it with names such as Red.
        foreach (var e in doc.RootElement.GetProperty("languageData").EnumerateArray())
            table[e.GetProperty("textId").GetInt32()] = e.GetProperty("stringData").EnumerateArray().Select(s => s.GetString()).ToArray();
        return table;
    }

    [Theory, MemberData(nameof(DollIds))]
    public void Every_swatch_of_every_item_of_the_doll_has_a_name_in_five_languages_unlike_its_neighbours(int doll)
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        var table = Table(host.Runtime);
        var data = host.Runtime.Resources.Load<DollDataSO>(string.Format(GamePlay.DOLL_DATA_PATH, doll));
        Assert.NotNull(data);
        var problems = new List<string>();
        int swatches = 0;
        for (int s = 0; s < WEARABLE_SLOT_COUNT; s++)
            foreach (var item in data.GetListItem((WEARABLE_SLOT)s))
            {
                var palette = item.ColorPalette;
                // An item with no images, or with fewer images than swatches, is left out; the
                // swatch count asserted at the end keeps a doll from passing with everything
                // skipped.
                if (item.Image == null || item.Image.Count < Catalog.SWATCH_COUNT) continue;
                var ids = new int[Catalog.SWATCH_COUNT];
                for (int i = 0; i < ids.Length; i++)
                {
                    ids[i] = ColorNames.TextIdOf(palette[i]);
                    swatches++;
                    if (!table.TryGetValue(ids[i], out var names) || names.Length != 5 || names.Any(string.IsNullOrWhiteSpace))
                        problems.Add($"{item.AssetName} swatch {i}: text {ids[i]} is not in all five languages");
                }
                // Three swatches, three names: no choice rests on telling two colours apart.
                if (ids.Distinct().Count() != ids.Length)
                    problems.Add($"{item.AssetName}: swatches named {string.Join(", ", ids.Select(id => table[id][0]))}");
            }
        Assert.Empty(problems);
        Assert.True(swatches > 0, $"doll {doll} has no item with swatches");
    }

    public static TheoryData<string, string> Samples => new()
    {
        // Each reference colour names itself; colours near one take its name.
        { "#e0304a", "Red" }, { "#3fb5b0", "Teal" }, { "#fffaf6", "White" }, { "#3b2f3a", "Black" },
        { "#7fd1c7", "Mint" }, { "#f48fb1", "Pink" }, { "#5b77b0", "Denim blue" }, { "#a34c2e", "Auburn" },
    };

    [Theory, MemberData(nameof(Samples))]
    public void A_colour_takes_the_name_of_the_reference_nearest_in_how_it_looks(string hex, string english)
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        Assert.Equal(english, Table(host.Runtime)[ColorNames.TextIdOf(Color.FromHex(hex))][0]);
    }

    [Fact]
    public void Every_reference_colour_has_its_own_text_id_and_names_itself()
    {
        var ids = ColorNames.REFERENCES.Select(r => r.textId).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        foreach (var (hex, id) in ColorNames.REFERENCES) Assert.Equal(id, ColorNames.TextIdOf(Color.FromHex(hex)));
    }
}
