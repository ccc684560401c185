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
        var source = Path.Combine(TestHost.RepoRoot, "src", "Game");
        var tests = Path.Combine(TestHost.RepoRoot, "tests", "Game.Tests");
        var gameFolders = Directory.GetDirectories(source).Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        var strays = Directory.GetDirectories(tests).Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj") && !gameFolders.Contains(d))
            .OrderBy(d => d, StringComparer.Ordinal)
            .ToArray();
        Assert.Empty(strays);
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
