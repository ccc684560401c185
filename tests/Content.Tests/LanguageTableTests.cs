/*
 * Builds the text content into a temporary folder and checks the language table and the remote
 * config written there. The language tests read the table through Table, which verifies that ids
 * match positions, and compare it with the rows of IDS.md, so table and document have to change
 * together. Within a row, column 0 is English and column 2 French. Further tests hand broken JSON
 * straight to the builder and expect an error that names the problem.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using ContentBuilder;
using ContentBuilder.Text;

namespace Content.Tests;

/// <summary>Builds the text data once into a temporary content folder.</summary>
public sealed class BuiltText : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "dm-text-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The build runs in the constructor, so a failing build fails the tests of the class that uses
    /// this fixture.
    /// </summary>
    public BuiltText() => TextBuilder.Build(Dir);
    /// <summary>
    /// A file still in use at clean-up leaves the folder behind instead of failing the run.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
    public string Read(string relative) => File.ReadAllText(Path.Combine(Dir, relative));
}

public sealed partial class LanguageTableTests(BuiltText built) : IClassFixture<BuiltText>
{
    // Ids the game's code asks for by number.
    public static TheoryData<int> CodeIds => new(1, 2, 3, 4, 6, 8, 9, 11, 12, 32, 33, 68);

    /// <summary>Ids listed in the table of IDS.md, with whether the row is marked as asked for by code.</summary>
    static Dictionary<int, bool> DocumentedIds()
    {
        var ids = new Dictionary<int, bool>();
        foreach (string line in File.ReadAllLines(Path.Combine(SourceRoot.Find(), "text", "IDS.md")))
        {
            var m = IdRow().Match(line);
            // Add throws on a repeated key, so an id documented twice fails. Header and separator
            // lines do not match the pattern and are skipped.
            if (m.Success) ids.Add(int.Parse(m.Groups[1].Value), line.Contains("**code**"));
        }
        return ids;
    }

    /// <summary>
    /// Supplies one test case per documented id, so adding a row to IDS.md adds a case by itself.
    /// </summary>
    public static TheoryData<int> Documented() => new(DocumentedIds().Keys.Order());

    /// <summary>
    /// Matches a table row whose first cell is a bare number: "| 12 | ..." gives 12.
    /// </summary>
    [GeneratedRegex(@"^\|\s*(\d+)\s*\|")]
    private static partial Regex IdRow();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Parses the built table into one string array per entry, indexed by text id. As the position
    /// check sits here, an id out of place fails each test that calls this method.
    /// </summary>
    List<string[]> Table()
    {
        using var doc = JsonDocument.Parse(built.Read("Localization/LanguageData.json"));
        var rows = new List<string[]>();
        int position = 0;
        foreach (var e in doc.RootElement.GetProperty("languageData").EnumerateArray())
        {
            // The game looks entries up by position; an id that drifts from its position shows the wrong text.
            Assert.Equal(position++, e.GetProperty("textId").GetInt32());
            // ToArray copies the strings out before the document is disposed.
            rows.Add(e.GetProperty("stringData").EnumerateArray().Select(s => s.GetString()).ToArray());
        }
        return rows;
    }

    [Theory, MemberData(nameof(Documented))]
    public void Every_documented_id_has_a_non_empty_string_in_all_five_languages(int id)
    {
        var table = Table();
        // A documented id beyond the end of the table fails here with a clear range instead of an
        // index error.
        Assert.InRange(id, 0, table.Count - 1);
        Assert.Equal(5, table[id].Length);
        Assert.All(table[id], s => Assert.False(string.IsNullOrWhiteSpace(s), $"text {id} has an empty translation"));
    }

    /// <summary>
    /// Compares the complete id sequence 0, 1, 2 and so on with the sorted document ids, so a
    /// missing row and a surplus row both fail.
    /// </summary>
    [Fact]
    public void Every_entry_of_the_table_is_documented_for_the_game_code()
        => Assert.Equal(Enumerable.Range(0, Table().Count), DocumentedIds().Keys.Order());

    [Theory, MemberData(nameof(CodeIds))]
    public void Ids_the_code_asks_for_are_documented_as_such(int id)
    {
        Assert.True(DocumentedIds().TryGetValue(id, out bool code), $"id {id} is missing from IDS.md");
        Assert.True(code, $"id {id} is asked for by code but IDS.md does not mark it **code**");
    }

    [Fact]
    public void Format_placeholders_are_the_same_in_every_language()
    {
        var table = Table();
        for (int id = 0; id < table.Count; id++)
        {
            // Sorting lets a translation change the word order: "{1} of {0}" matches "{0} of {1}".
            // Repeats count, so using {0} twice in just one language fails.
            var english = Placeholder().Matches(table[id][0]).Select(m => m.Value).Order().ToArray();
            for (int lang = 1; lang < 5; lang++)
                Assert.True(english.SequenceEqual(Placeholder().Matches(table[id][lang]).Select(m => m.Value).Order()),
                    $"text {id}, language {lang}: placeholders differ from English");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_language_is_really_translated_not_left_in_English(int lang)
    {
        var table = Table();
        // Compares with the English column; with 100 texts, up to 16 may be identical.
        int same = table.Count(row => row[lang] == row[0]);
        // Language names, "ALBUM" and a few words shared with English are expected; more means a column was copied.
        Assert.True(same <= table.Count / 6, $"language {lang}: {same} of {table.Count} texts are identical to English");
    }

    [Fact]
    public void French_punctuation_is_bound_to_its_word_so_lines_never_start_with_it()
    {
        // The pattern looks for an ordinary space before the mark; a no-break space does not match
        // and is the way to write it.
        foreach (var row in Table())
            Assert.DoesNotMatch(@" [!?:;]", row[2]);
    }

    /// <summary>
    /// Pairs a broken source with a fragment its error must contain: a gap in the ids, a repeated
    /// id, a missing language, a blank text, a missing key, an empty list and cut-off JSON.
    /// </summary>
    public static TheoryData<string, string> BadSources => new()
    {
        { """{"entries":[{"textId":0,"key":"a","en":"A","es":"A","fr":"A","de":"A","id":"A"},{"textId":2,"key":"b","en":"B","es":"B","fr":"B","de":"B","id":"B"}]}""", "entry 1 has textId 2" },
        { """{"entries":[{"textId":0,"key":"a","en":"A","es":"A","fr":"A","de":"A","id":"A"},{"textId":0,"key":"b","en":"B","es":"B","fr":"B","de":"B","id":"B"}]}""", "entry 1 has textId 0" },
        { """{"entries":[{"textId":0,"key":"a","en":"A","es":"A","fr":"A","de":"A"}]}""", "no \"id\" string" },
        { """{"entries":[{"textId":0,"key":"a","en":"A","es":" ","fr":"A","de":"A","id":"A"}]}""", "no \"es\" string" },
        { """{"entries":[{"textId":0,"en":"A","es":"A","fr":"A","de":"A","id":"A"}]}""", "no \"key\"" },
        { """{"entries":[]}""", "empty \"entries\"" },
        { """{"entries":[{"textId":0,""", "not valid JSON" },
    };

    /// <summary>
    /// Assert.Throws accepts exactly InvalidDataException, so even a JSON syntax error has to
    /// surface as that type.
    /// </summary>
    [Theory, MemberData(nameof(BadSources))]
    public void Broken_language_sources_stop_the_build_naming_the_entry(string source, string message)
        => Assert.Contains(message, Assert.Throws<InvalidDataException>(() => TextBuilder.BuildLanguageTable(source)).Message);
}

/// <summary>
/// xUnit creates a separate fixture for this class, so the text is built again into its own folder.
/// </summary>
public sealed class RemoteConfigTests(BuiltText built) : IClassFixture<BuiltText>
{
    // The variables the game reads, with the DATA_TYPE it reads them as (NUMBER 0, BOOLEAN 1).
    [Theory]
    [InlineData("ads_interval", 0)]
    [InlineData("resume_ads", 1)]
    [InlineData("enable_daily_bonus", 1)]
    [InlineData("enable_rating", 1)]
    [InlineData("enable_indo_config", 1)]
    [InlineData("show_open_ads", 1)]
    [InlineData("show_open_ads_first_open", 1)]
    public void Variables_the_game_reads_are_listed_with_their_type_and_a_readable_default(string name, int type)
    {
        using var doc = JsonDocument.Parse(built.Read("RemoteConfig/RemoteConfigData.json"));
        // Single throws when the name is missing or occurs twice, so either case fails the test.
        var v = doc.RootElement.GetProperty("_data").EnumerateArray().Single(e => e.GetProperty("VariableName").GetString() == name);
        Assert.Equal(type, v.GetProperty("Type").GetInt32());
        string def = v.GetProperty("DefaultValue").GetString();
        // Defaults are stored as strings whatever their type, so a number must parse as an integer
        // and a boolean must read true or false in any casing.
        if (type == 0) Assert.True(int.TryParse(def, out _), $"{name}: default \"{def}\" is not an integer");
        else Assert.Contains(def.ToLowerInvariant(), new[] { "true", "false" });
    }

    /// <summary>
    /// The last case holds the bare number 30 where the string "30" is required; the first is a
    /// number but not a whole one.
    /// </summary>
    [Theory]
    [InlineData("""{"variables":[{"VariableName":"a","Type":"NUMBER","DefaultValue":"3.5"}]}""", "not an integer")]
    [InlineData("""{"variables":[{"VariableName":"a","Type":"BOOLEAN","DefaultValue":"yes"}]}""", "not true or false")]
    [InlineData("""{"variables":[{"VariableName":"a","Type":"FLOAT","DefaultValue":"1"}]}""", "NUMBER, BOOLEAN or STRING")]
    [InlineData("""{"variables":[{"VariableName":"a","Type":"STRING","DefaultValue":"x"},{"VariableName":"a","Type":"STRING","DefaultValue":"y"}]}""", "listed twice")]
    [InlineData("""{"variables":[{"VariableName":"a","Type":"NUMBER","DefaultValue":30}]}""", "string \"DefaultValue\"")]
    public void Broken_remote_variable_lists_stop_the_build(string source, string message)
        => Assert.Contains(message, Assert.Throws<InvalidDataException>(() => TextBuilder.BuildRemoteConfig(source)).Message);
}
