namespace Engine.Tests.Storage;

/// <summary>Tests that change process environment variables; they must not run beside other tests.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection { }

[Collection(nameof(EnvironmentCollection))]
public class DataFolderTests : IDisposable
{
    // The game names its folder and variable; the engine only follows them.
    const string App = "SomeGame", Variable = "SOMEGAME_DATA_DIR";
    static readonly string[] Vars = { Variable, "XDG_DATA_HOME", "HOME" };
    readonly Dictionary<string, string> _saved = new();

    public DataFolderTests() { foreach (var v in Vars) _saved[v] = Environment.GetEnvironmentVariable(v); }
    public void Dispose() { foreach (var kv in _saved) Environment.SetEnvironmentVariable(kv.Key, kv.Value); }

    // --data-dir, SOMEGAME_DATA_DIR, XDG_DATA_HOME, HOME → expected folder
    public static TheoryData<string, string, string, string, string> LinuxCases => new()
    {
        { "/tmp/cli", "/tmp/env", "/tmp/xdg", "/tmp/home", "/tmp/cli" },
        { null, "/tmp/env", "/tmp/xdg", "/tmp/home", "/tmp/env" },
        { "", "  ", "/tmp/xdg", "/tmp/home", "/tmp/xdg/SomeGame" },
        { null, null, "/tmp/xdg", "/tmp/home", "/tmp/xdg/SomeGame" },
        { null, null, null, "/tmp/home", "/tmp/home/.local/share/SomeGame" },
        // A relative XDG_DATA_HOME is invalid by the XDG rules and ignored.
        { null, null, "relative/xdg", "/tmp/home", "/tmp/home/.local/share/SomeGame" },
        { "/tmp/cli/../other/", null, null, "/tmp/home", "/tmp/other/" },
    };

    [Theory, MemberData(nameof(LinuxCases))]
    public void Data_folder_prefers_command_line_then_environment_then_the_platform_folder(string cli, string env, string xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the platform folders asserted here are Linux's
        Environment.SetEnvironmentVariable(Variable, env);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
        Assert.Equal(expected, DataFolder.Resolve(cli, App, Variable));
    }

    [Fact]
    public void Relative_command_line_folder_becomes_absolute()
    {
        var resolved = DataFolder.Resolve("some/dir", App, Variable);
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some", "dir"), resolved);
    }
}
