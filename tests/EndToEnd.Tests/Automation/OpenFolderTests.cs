/*
 * Builds a small folder tree under the temp path and asks MonoGameHost.SafeFolder which of its
 * folders may be opened. xUnit makes a new instance per case, so the constructor and Dispose give
 * each case its own tree. No folder window is opened; only the returned path and reason are
 * checked.
 */
using Engine.MonoGame;

namespace EndToEnd.Tests.Automation;

/// <summary>The host shows only folders the game allowed, real ones, not links; anything else is refused with a reason.</summary>
public sealed class OpenFolderTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "dm-folder-" + Guid.NewGuid().ToString("N"));

    public OpenFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Pictures", "Doll Makeover", "Captures"));
        Directory.CreateDirectory(Path.Combine(_root, "Elsewhere"));
        // The link's target exists, so the refusal must come from the link itself and not from a
        // missing folder.
        Directory.CreateSymbolicLink(Path.Combine(_root, "Pictures", "Doll Makeover", "Link"), Path.Combine(_root, "Elsewhere"));
    }

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    /// <summary>
    /// The ".." case starts with the allowed path but resolves to the existing Elsewhere, so
    /// comparing the raw text would not be enough.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "Pictures/Doll Makeover", true },
        { "Pictures/Doll Makeover/Captures", true },
        { "Pictures/Doll Makeover/../../Elsewhere", false },
        { "Pictures/Doll Makeover Extra", false },
        { "Elsewhere", false },
        { "Pictures/Doll Makeover/Missing", false },
        { "Pictures/Doll Makeover/Link", false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_existing_folders_under_an_allowed_one_are_opened(string relative, bool opened)
    {
        var allowed = new[] { Path.Combine(_root, "Pictures", "Doll Makeover") };
        var path = Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));
        var folder = MonoGameHost.SafeFolder(path, allowed, out var why);
        Assert.Equal(opened, folder != null);
        // Exactly one of folder and reason is null.
        Assert.Equal(opened, why == null);
    }

    [Fact]
    public void A_relative_path_is_refused()
        => Assert.Null(MonoGameHost.SafeFolder("Pictures", new[] { Path.GetFullPath("Pictures") }, out _));
}
