/*
 * Checks that the start-up content check returns null for a complete folder and otherwise names
 * what is missing or damaged. CompleteFolder writes a minimal valid folder, and each row of
 * Breakages then spoils one part of it through a short command that the test splits and carries
 * out.
 */
namespace DollMakeover.Tests;

public class ContentCheckTests
{
    /// <summary>
    /// Enough for the check to accept an image; cut down to a single byte, the same file counts as
    /// damaged.
    /// </summary>
    static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };

    /// <summary>A content folder with every file the start-up check looks for (contents only as real as it reads them).</summary>
    static string CompleteFolder()
    {
        var root = TestHost.NewTempDir();
        void Put(string rel, byte[] bytes) { var p = Path.Combine(root, rel); Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllBytes(p, bytes); }
        Put("Fonts/Quicksand-Bold.ttf", new byte[] { 0, 1, 0, 0 });
        foreach (var path in ContentCheck.RequiredData()) Put(path + ".json", "{}"u8.ToArray());
        // These names are written out by hand, unlike the data files above. An image newly
        // required by the check has to be added here too, or the complete folder no longer passes.
        foreach (var name in new[] { "Popup_Frame", "Panel", "Cell_Normal", "Toast_Bg", "Btn_Close", "Btn_Pill_Mint", "Btn_Pill_Pink", "Btn_Pill_Lav" })
            Put($"Sprites/UI/{name}.png", Png);
        return root;
    }

    /// <summary>
    /// Each row holds a command with a path, and a part of the expected message. Removing a whole
    /// directory names the first missing file and counts the rest, 1 + 32 = 33 in all.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "rm Localization/LanguageData.json", "Localization/LanguageData.json missing" },
        { "rm Fonts/Quicksand-Bold.ttf", "Fonts/*.ttf missing" },
        { "rm DollConfig/Lobby/Doll_17.json", "DollConfig/Lobby/Doll_17.json missing" },
        { "cut DollConfig/GamePlay/Doll_3.json", "DollConfig/GamePlay/Doll_3.json damaged" },
        { "cut Sprites/UI/Popup_Frame.png", "Sprites/UI/Popup_Frame.png damaged" },
        { "rm Sprites/UI/Btn_Close.png", "Sprites/UI/Btn_Close.png missing" },
        { "rmdir DollConfig", "DollConfig/GamePlay/Doll_1.json missing and 32 more" },
    };

    [Theory, MemberData(nameof(Breakages))]
    public void Missing_or_damaged_start_up_content_is_named(string breakage, string expected)
    {
        var root = CompleteFolder();
        // The folder must pass before it is broken, so that the problem found later comes from the
        // breakage alone.
        Assert.Null(ContentCheck.Problem(root));
        // Splits at the first space only: the command before it, the relative path after it.
        var (op, rel) = (breakage[..breakage.IndexOf(' ')], breakage[(breakage.IndexOf(' ') + 1)..]);
        var path = Path.Combine(root, rel);
        // Any command other than the two removals cuts the file to its first byte, so it still
        // exists but its content is no longer valid.
        if (op == "rm") File.Delete(path);
        else if (op == "rmdir") Directory.Delete(path, true);
        else File.WriteAllBytes(path, File.ReadAllBytes(path)[..1]);
        Assert.Contains(expected, ContentCheck.Problem(root));
    }

    [Fact]
    public void Absent_content_folder_is_reported_as_such()
        => Assert.Equal("the folder does not exist", ContentCheck.Problem(Path.Combine(TestHost.NewTempDir(), "Content")));
}
