using System.Text.RegularExpressions;

namespace DollMakeover.Tests;

/// <summary>
/// The game's layering: no backend in the Game assembly, and inside src/Game the SDK layer (services/) builds on
/// foundation/ only, foundation/ on nothing else of the game. Read from the sources, since every folder but
/// services/ shares one namespace.
/// </summary>
public partial class GameArchitectureTests
{
    [Fact]
    public void Game_assembly_references_no_backend()
    {
        var offending = typeof(GameModule).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name)
            .Where(n => n.Contains("MonoGame", StringComparison.OrdinalIgnoreCase) || n.StartsWith("FontStashSharp", StringComparison.OrdinalIgnoreCase))
            .ToArray();
        Assert.Empty(offending);
    }

    public static TheoryData<string, string[]> FolderRules => new()
    {
        { "services", new[] { "services", "foundation" } },
        { "foundation", new[] { "foundation" } },
    };

    [Theory, MemberData(nameof(FolderRules))]
    public void Game_folders_depend_only_on_the_layers_below(string folder, string[] allowed)
    {
        var root = Path.Combine(TestHost.RepoRoot, "src", "Game");
        Assert.True(Directory.Exists(Path.Combine(root, folder)), $"src/Game/{folder} not found");
        Assert.Empty(Violations(root, folder, allowed));
    }

    [Fact]
    public void Test_folders_mirror_the_game_folders()
    {
        var problems = MirrorProblems(Path.Combine(TestHost.RepoRoot, "src", "Game"), Path.Combine(TestHost.RepoRoot, "tests", "Game.Tests"));
        // The whole list in the message: an empty-collection failure would cut the lines short.
        if (problems.Count > 0) Assert.Fail(string.Join("\n", problems));
    }

    [Fact]
    public void Mirror_check_finds_a_stray_folder_and_a_test_away_from_its_source()
    {
        var root = TestHost.NewTempDir();
        var source = Path.Combine(root, "src");
        var tests = Path.Combine(root, "tests");
        Write(source, "Check.cs", "");
        Write(source, "foundation/Clock.cs", "");
        Write(source, "ui/popups/Popup.cs", "");
        Write(tests, "foundation/CheckTests.cs", "");
        Write(tests, "foundation/ClockTests.cs", "");
        Write(tests, "foundation/StartUpTests.cs", "");
        Write(tests, "ui/settings/PopupTests.cs", "");
        Write(tests, "screens/LobbyTests.cs", "");
        Write(tests, "bin/Release/CheckTests.cs", "");
        Assert.Equal(new[]
        {
            "tests/screens/ has no game folder",
            "tests/foundation/CheckTests.cs tests Check.cs, which is in src/Game/",
        }, MirrorProblems(source, tests));
    }

    /// <summary>
    /// Test folders that no game folder has, and tests named after one source file ("ClockTests" for Clock.cs) that
    /// sit under another top folder than it (a file at the root of src/Game has its test at the root of the tests).
    /// </summary>
    static List<string> MirrorProblems(string source, string tests)
    {
        static bool Built(string dir) => Path.GetFileName(dir) is "bin" or "obj";
        var gameFolders = Directory.GetDirectories(source).Where(d => !Built(d)).Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        var problems = Directory.GetDirectories(tests).Where(d => !Built(d)).Select(Path.GetFileName)
            .Where(d => !gameFolders.Contains(d))
            .OrderBy(d => d, StringComparer.Ordinal)
            .Select(d => $"tests/{d}/ has no game folder")
            .ToList();

        // The top folder of a file below root: "" for a file at the root itself.
        static string Top(string root, string file)
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            int slash = rel.IndexOf('/');
            return slash < 0 ? "" : rel[..slash];
        }
        static IEnumerable<string> Sources(string root, string pattern)
            => Directory.GetFiles(root, pattern, SearchOption.AllDirectories).Where(f => Top(root, f) is not ("bin" or "obj"));

        var sourceTop = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Sources(source, "*.cs")) sourceTop.TryAdd(Path.GetFileNameWithoutExtension(file), Top(source, file));
        foreach (var test in Sources(tests, "*Tests.cs").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(test)[..^"Tests".Length];
            if (!sourceTop.TryGetValue(name, out var top) || top == Top(tests, test)) continue;
            var rel = Path.GetRelativePath(tests, test).Replace('\\', '/');
            problems.Add($"tests/{rel} tests {name}.cs, which is in src/Game/{(top.Length > 0 ? top + "/" : "")}");
        }
        return problems;
    }

    [Fact]
    public void Folder_check_finds_a_type_named_across_layers_and_ignores_comments_and_texts()
    {
        var root = TestHost.NewTempDir();
        Write(root, "ui/Panel.cs", "namespace G; public sealed class Panel { }");
        Write(root, "foundation/Clock.cs", "namespace G; public interface IClock { }");
        Write(root, "services/Ads.cs", """
            namespace S;
            // Panel is only named in this comment
            public sealed class Ads : IClock { string _t = "Panel"; void Show() => new Panel(); }
            """);
        Write(root, "services/Quiet.cs", "namespace S; /// <see cref=\"Panel\"/>\npublic sealed class Quiet : IClock { }");
        Assert.Equal(new[] { "services/Ads.cs names Panel (ui/)" }, Violations(root, "services", new[] { "services", "foundation" }));
    }

    static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
    }

    /// <summary>"folder/File.cs names Type (other/)" for every type of a folder outside <paramref name="allowed"/> a source of <paramref name="folder"/> names.</summary>
    static List<string> Violations(string gameRoot, string folder, string[] allowed)
    {
        var declaredIn = new Dictionary<string, HashSet<string>>();
        var sources = new List<(string Folder, string File, string Text)>();
        foreach (var dir in Directory.GetDirectories(gameRoot))
        {
            var name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            foreach (var file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var text = Code(File.ReadAllText(file));
                sources.Add((name, Path.GetRelativePath(gameRoot, file).Replace('\\', '/'), text));
                foreach (Match m in Declaration().Matches(text))
                {
                    if (!declaredIn.TryGetValue(m.Groups[1].Value, out var folders)) declaredIn[m.Groups[1].Value] = folders = new();
                    folders.Add(name);
                }
            }
        }
        var found = new List<string>();
        foreach (var (f, file, text) in sources.Where(s => s.Folder == folder).OrderBy(s => s.File, StringComparer.Ordinal))
        {
            var named = Identifier().Matches(text).Select(m => m.Value).Distinct().OrderBy(n => n, StringComparer.Ordinal);
            foreach (var id in named)
            {
                // A name also declared in an allowed folder is that one (or ambiguous): not counted.
                if (!declaredIn.TryGetValue(id, out var folders) || folders.Overlaps(allowed)) continue;
                found.Add($"{file} names {id} ({string.Join(", ", folders.Order().Select(x => x + "/"))})");
            }
        }
        return found;
    }

    /// <summary>The source without comments and text literals, where a type named in prose would count.</summary>
    static string Code(string source) => CommentOrText().Replace(source, m => m.Value.StartsWith('"') || m.Value.StartsWith('@') || m.Value.StartsWith('$') ? "\"\"" : " ");

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|"""""".*?""""""|[@$]*""(?:\\.|""""|[^""\\\n])*""", RegexOptions.Singleline)]
    private static partial Regex CommentOrText();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Za-z_]\w*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();
}
