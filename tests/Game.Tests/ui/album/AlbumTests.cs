/*
 * Drives the album popup through a running test UI and checks paging, damaged photos, texture
 * release, exporting and the photo view. AlbumFixture writes numbered JPEGs into the data folder,
 * swaps in a fake disk and a temporary gallery, and then opens the popup. Photos have to be
 * written before Open, because the popup lists the folder when it opens, and the popup is only
 * touched afterwards. Tests then click real buttons or call handlers, let game time run, and read
 * the result from cells, toasts, log lines and exported files. The gallery tests at the end use
 * the folder gallery directly, without any UI.
 */
using System.Runtime.CompilerServices;
using DollMakeover.Tests.Ending;
using DollMakeover.Tests.UI;

namespace DollMakeover.Tests.UI.Album;

/// <summary>
/// The album over a data folder of made-up photos. Photo n is (40 + n) pixels wide, so the width of what a cell
/// shows tells which photo it is. Exports go to a gallery folder of the test's own.
/// </summary>
internal sealed class AlbumFixture : IDisposable
{
    public readonly UIFixture F = new();
    /// <summary>
    /// Starts with plenty of space, so a test that says nothing about storage can save without
    /// being asked. Export tests change Megabytes to move around the limit.
    /// </summary>
    public readonly FakeDisk Disk = new(1000);
    public readonly string GalleryRoot = TestHost.NewTempDir();
    /// <summary>
    /// Looked up on each access instead of being stored at construction; the tests use it only
    /// after Open has shown the popup.
    /// </summary>
    public AlbumPopup Album => F.UI._albumPopup;

    /// <summary>
    /// Both services are replaced before a test opens the album, so space checks read Disk and
    /// saved pictures land under GalleryRoot, not in the user's own folder.
    /// </summary>
    public AlbumFixture()
    {
        F.Runtime.SetService<IDiskSpace>(Disk);
        F.Runtime.SetService<IPhotoGallery>(new PicturesFolderGallery(GalleryRoot));
    }

    public static int WidthOf(int photo) => 40 + photo;
    public const int HEIGHT = 30;

    public string PhotoPath(int n) => Path.Combine(F.Host.DataDir, PhotoFiles.FOLDER, $"CameraCapture_{n}.jpg");

    /// <summary>Writes photos 0 .. count-1 and counts them as taken.</summary>
    public void TakePhotos(int count)
    {
        Directory.CreateDirectory(Path.Combine(F.Host.DataDir, PhotoFiles.FOLDER));
        for (int n = 0; n < count; n++)
        {
            int w = WidthOf(n);
            var rgba = new byte[w * HEIGHT * 4];
            // Red steps by 20 per photo, and photo 12, the highest number written here, reaches
            // 240. Photo 13 would wrap round to 4. Alpha is full, as a JPEG carries no
            // transparency.
            for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = (byte)(n * 20); rgba[i + 1] = 120; rgba[i + 2] = 200; rgba[i + 3] = 255; }
            File.WriteAllBytes(PhotoPath(n), ImageCodec.EncodeJpeg(rgba, w, HEIGHT, 75));
        }
        // The stored count is set along with the files. Calling this again with a larger count
        // rewrites the earlier photos and raises the count, which the reopening test relies on.
        UserData.TotalScreenShot = count;
    }

    public void Open()
    {
        F.UI.ShowAlbumPopup();
        // Half a second of game time lets the popup finish opening before a test looks at it or
        // clicks in it.
        F.Run(0.5);
    }

    /// <summary>The photo numbers the visible cells show, in grid order.</summary>
    public List<int> Shown()
    {
        var shown = new List<int>();
        var content = Album._scrollView.Content;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var cell = content.GetChild(i).SceneObject;
            // Cells are kept for reuse between pages, so a short page leaves inactive ones behind
            // that must not be counted.
            if (!cell.ActiveSelf) continue;
            var sprite = cell.GetComponent<DollPhoto>()._photo.Sprite;
            // A texture 46 pixels wide gives photo 6, and -1 marks a visible cell with no picture.
            // This works only for the small fixture photos; full-size ones are scaled to the
            // thumbnail size, which hides their number.
            shown.Add(sprite == null ? -1 : sprite.Texture.Width - 40);
        }
        return shown;
    }

    /// <summary>
    /// The index is the place on the current page, not the photo number: on page two, cell 2 holds
    /// photo 8.
    /// </summary>
    public SceneObject Cell(int index) => Album._scrollView.Content.GetChild(index).SceneObject;

    public string[] Exported()
    {
        var folder = Path.Combine(GalleryRoot, AlbumPopup.GALLERY_ALBUM);
        // The album folder may not exist until something is saved, so a missing folder counts as
        // no exports.
        return Directory.Exists(folder) ? Directory.GetFiles(folder) : Array.Empty<string>();
    }

    /// <summary>
    /// Takes the last toast found under the toast parent. With no toast at all the index throws, so
    /// call it only after an action that must show one.
    /// </summary>
    public string LastToast() => F.UI._toastParent.SceneObject.GetComponentsInChildren<Toast>()[^1]._text.Content;

    /// <summary>
    /// Searches the whole log so far, so a match does not tell which step wrote the line.
    /// </summary>
    public bool LogHas(string part) => F.Host.Log.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        F.Dispose();
        // The fixture goes first, then its gallery folder. Failing to delete the folder does not
        // fail the test.
        try { Directory.Delete(GalleryRoot, true); } catch { }
    }
}

/// <summary>
/// Six photos make a page, and the page total is rounded up but is at least one: 0 photos give 1
/// page, 7 give 2 and 13 give 3.
/// </summary>
public class AlbumPagingTests
{
    // photos, page to reach, expected photos on it, counter, back button, next button
    public static TheoryData<int, int, int[], string, bool, bool> Pages => new()
    {
        { 0, 0, new int[0], "1/1", false, false },
        { 6, 0, new[] { 0, 1, 2, 3, 4, 5 }, "1/1", false, false },
        { 7, 0, new[] { 0, 1, 2, 3, 4, 5 }, "1/2", false, true },
        { 7, 1, new[] { 6 }, "2/2", true, false },
        { 13, 1, new[] { 6, 7, 8, 9, 10, 11 }, "2/3", true, true },
        { 13, 2, new[] { 12 }, "3/3", true, false },
    };

    [Theory, MemberData(nameof(Pages))]
    public void Page_buttons_lead_through_the_photos_six_at_a_time(int photos, int page, int[] expected, string counter, bool back, bool next)
    {
        using var a = new AlbumFixture();
        a.TakePhotos(photos);
        a.Open();
        // Pages count from zero, so reaching page index 2 takes two clicks, and the counter then
        // reads 3.
        for (int i = 0; i < page; i++) a.F.Click(a.Album._btnNext);

        Assert.Equal(expected, a.Shown());
        Assert.Equal(counter, a.Album._pageText.Content);
        Assert.Equal(back, a.Album._btnPrev.ActiveSelf);
        Assert.Equal(next, a.Album._btnNext.ActiveSelf);
        Assert.Equal(photos == 0, a.Album._emptyText.ActiveSelf);
        // The last character of the counter is the page total, such as 3 in "2/3". This holds only
        // while the total has one digit.
        Assert.True(a.LogHas($"Load album total page {counter[^1]} total photo {photos}"));
    }

    // photos on the page, columns, width a photo is shown at (design pixels; six to a page is 256)
    public static TheoryData<int, int, float> Sizes => new() { { 1, 1, 456f }, { 2, 2, 372f }, { 3, 3, 256f }, { 6, 3, 256f } };

    [Theory, MemberData(nameof(Sizes))]
    public void A_page_with_few_photos_shows_them_larger_and_centred(int photos, int columns, float width)
    {
        using var a = new AlbumFixture();
        a.TakePhotos(photos);
        a.Open();
        var grid = a.Album._scrollView.Content.SceneObject.GetComponent<GridLayout>();
        Assert.Equal(columns, grid.Columns);
        Assert.Equal(width, grid.CellSize.X);
        // Adds the cells and the gaps between them: two columns are twice 372 plus one gap. What
        // GRID_WIDTH has left over must be shared equally by both sides, so it equals twice the
        // left padding.
        float row = columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X;
        Assert.Equal(AlbumPopup.GRID_WIDTH - row, grid.Padding.Left * 2f, 1);
    }

    /// <summary>
    /// The direction is a number of pages, and the result is held within 0 to 2 for 13 photos: 0 +
    /// 5 ends on 2, and 2 - 9 ends on 0. Calling the handler directly gets past the hidden buttons
    /// that would normally prevent such steps.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(0, 5, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(2, -9, 0)]
    public void Navigation_called_directly_never_leaves_the_pages(int from, int direction, int expectedPage)
    {
        using var a = new AlbumFixture();
        a.TakePhotos(13);
        a.Open();
        a.Album.LoadPage(from);
        a.Album.OnClickNavigation(direction);
        Assert.Equal(expectedPage, a.Album.CurrentPage);
        Assert.Equal($"{expectedPage + 1}/3", a.Album._pageText.Content);
    }

    public static TheoryData<string, byte[]> BadPhotos => new()
    {
        { "missing", null },
        { "empty", new byte[0] },
        { "truncated", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 } },
        { "not a picture", System.Text.Encoding.ASCII.GetBytes("definitely not a jpeg, just some text") },
    };

    [Theory, MemberData(nameof(BadPhotos))]
    public void A_bad_photo_is_skipped_with_a_log_line_and_the_page_keeps_the_others(string kind, byte[] content)
    {
        using var a = new AlbumFixture();
        a.TakePhotos(5);
        // Null content stands for a file that is gone; an empty array is a file that exists with
        // no bytes. The album treats the two differently.
        if (content == null) File.Delete(a.PhotoPath(2));
        else File.WriteAllBytes(a.PhotoPath(2), content);
        a.Open();

        // The others close up in order, with no empty cell where photo 2 would have been.
        Assert.Equal(new[] { 0, 1, 3, 4 }, a.Shown());
        Assert.Equal("1/1", a.Album._pageText.Content);
        // A missing file is not counted as a photo; a damaged one is, and says why it shows nothing.
        Assert.Equal(content == null, !a.LogHas("Album photo 2 skipped"));
        Assert.True(a.LogHas(content == null ? "total photo 4" : "total photo 5"), kind);
    }

    [Fact]
    public void A_photo_that_is_a_link_to_a_file_elsewhere_is_not_read()
    {
        using var a = new AlbumFixture();
        a.TakePhotos(3);
        // The link's target is a good copy of photo 1, so being a link is the only reason left for
        // skipping it.
        var outside = Path.Combine(a.GalleryRoot, "elsewhere.jpg");
        File.Copy(a.PhotoPath(1), outside);
        File.Delete(a.PhotoPath(1));
        File.CreateSymbolicLink(a.PhotoPath(1), outside);
        a.Open();
        Assert.Equal(new[] { 0, 2 }, a.Shown());
        Assert.True(a.LogHas("Album photo 1 skipped"));
    }

    [Fact]
    public void A_photo_deleted_while_the_album_is_open_is_skipped_on_its_page()
    {
        using var a = new AlbumFixture();
        a.TakePhotos(8);
        a.Open();
        // Photo 7 belongs to page two, which has not been shown yet. It was listed at opening, so
        // its loss is noticed and logged only when the page loads.
        File.Delete(a.PhotoPath(7));
        a.F.Click(a.Album._btnNext);
        Assert.Equal(new[] { 6 }, a.Shown());
        Assert.True(a.LogHas("Album photo 7 skipped"));
    }

    [Fact]
    public void Reopening_reads_the_folder_again_and_starts_on_page_one()
    {
        using var a = new AlbumFixture();
        a.TakePhotos(7);
        a.Open();
        a.F.Click(a.Album._btnNext);
        a.Album.OnClickClose();
        // Lets the closing finish before the folder changes and the album is opened again.
        a.F.Run(0.5);
        a.TakePhotos(13);
        a.Open();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, a.Shown());
        Assert.Equal("1/3", a.Album._pageText.Content);
    }

    [Fact]
    public void Cells_are_reused_from_page_to_page()
    {
        using var a = new AlbumFixture();
        a.TakePhotos(13);
        a.Open();
        a.F.Click(a.Album._btnNext);
        a.F.Click(a.Album._btnNext);
        a.F.Click(a.Album._btnPrev);
        // The visits show 6, 6, 1 and 6 photos. Fresh cells each time would add up to 19 children,
        // while reuse stays at 6.
        Assert.Equal(6, a.Album._scrollView.Content.ChildCount);
    }
}

public class AlbumTextureTests
{
    /// <summary>
    /// Kept out of line so that the strong references used in the loop end with this method's
    /// frame. Inlined into the test, they could keep a texture alive and make the check fail for no
    /// real reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> PageTextures(AlbumPopup album)
    {
        var list = new List<WeakReference>();
        foreach (var t in album._listCacheTexture) list.Add(new WeakReference(t));
        return list;
    }

    static int Alive(List<WeakReference> refs)
    {
        // Repeated because an object that is reachable only from one awaiting finalization can
        // need a further collection before it goes.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        int n = 0;
        foreach (var r in refs) if (r.IsAlive) n++;
        return n;
    }

    [Theory]
    [InlineData("next page")]
    [InlineData("close")]
    [InlineData("close after viewing")]
    public void Nothing_keeps_a_page_s_textures_once_it_is_left(string how)
    {
        using var a = new AlbumFixture();
        a.TakePhotos(8);
        a.Open();
        var first = PageTextures(a.Album);
        // Guards the final check: with no textures gathered, zero alive would prove nothing.
        Assert.Equal(6, first.Count);
        switch (how)
        {
            case "next page": a.F.Click(a.Album._btnNext); break;
            case "close": a.Album.OnClickClose(); a.F.Run(0.5); break;
            case "close after viewing":
                // Viewing brings in the photo view, one more place that could hold on to a texture
                // after the album closes.
                a.F.Click(a.Cell(1)); a.F.Run(0.5);
                a.Album._photoView.OnClickHide(); a.F.Run(0.5);
                a.Album.OnClickClose(); a.F.Run(0.5);
                break;
        }
        Assert.Equal(0, Alive(first));
        // Eight photos leave two on page two, so the list then holds just that page's textures;
        // closing empties it.
        Assert.Equal(how == "next page" ? 2 : 0, a.Album._listCacheTexture.Count);
    }
}

public class AlbumExportTests
{
    /// <summary>
    /// A fixed time for export names, so that tests can compare whole file names.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 4, 12, 5, 9, DateTimeKind.Local);

    /// <summary>
    /// Nine photos put 6, 7 and 8 on page two, so the third cell opens photo 8, which is 48 pixels
    /// wide. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static AlbumFixture ViewThirdPhotoOfPageTwo(long freeMegabytes)
    {
        var a = new AlbumFixture();
        a.Disk.Megabytes = freeMegabytes;
        a.TakePhotos(9);
        a.Open();
        // The clock belongs to the popup, so it is replaced once the popup is open and before
        // anything is saved.
        a.Album._now = () => Noon;
        a.F.Click(a.Album._btnNext);
        a.F.Click(a.Cell(2));
        a.F.Run(0.5);
        return a;
    }

    [Fact]
    public void Saving_stores_exactly_the_viewed_photo_as_a_png_of_its_size()
    {
        // 51 is the smallest whole amount of space that saves without a question.
        using var a = ViewThirdPhotoOfPageTwo(51);
        Assert.True(a.Album._photoView.SceneObject.ActiveSelf);
        Assert.Equal(AlbumFixture.WidthOf(8), a.Album._detailPhoto.Sprite.Texture.Width);

        a.F.Click(a.Album._photoView._confirmButton.SceneObject);
        a.F.Run(0.5);

        var file = Assert.Single(a.Exported());
        Assert.Equal("Doll Makeover_Capture0_2026-03-04_12-05-09.png", Path.GetFileName(file));
        var png = ImageCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out int h);
        Assert.NotNull(png);
        Assert.Equal((AlbumFixture.WidthOf(8), AlbumFixture.HEIGHT), (w, h));
        // Checks the leading PNG signature, because the file extension alone would not show how
        // the picture was encoded.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(file)[..4]);
        Assert.Equal("t3-l0", a.LastToast());
        Assert.False(a.Album._photoView.SceneObject.ActiveSelf);
        Assert.True(a.LogHas("Available space 51"));
        // No temporary file from the write may stay beside the finished picture.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file), "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_keeps_the_photo_open_to_retry()
    {
        using var a = ViewThirdPhotoOfPageTwo(51);
        // A gallery folder that cannot exist: its parent is a regular file.
        var blocker = Path.Combine(a.GalleryRoot, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // Replaced with the photo already open, which works because the gallery in force at the
        // time of saving is the one used.
        a.F.Runtime.SetService<IPhotoGallery>(new PicturesFolderGallery(blocker));

        a.F.Click(a.Album._photoView._confirmButton.SceneObject);
        a.F.Run(0.5);

        Assert.Equal("t67-l0", a.LastToast());
        // A successful save hides the view; after a failure it has to stay, so the player can
        // press save again.
        Assert.True(a.Album._photoView.SceneObject.ActiveSelf);
        Assert.True(a.LogHas("Album save of"));
    }

    [Fact]
    public void An_export_name_taken_by_a_folder_moves_on_to_the_next_number()
    {
        using var a = ViewThirdPhotoOfPageTwo(500);
        var folder = Path.Combine(a.GalleryRoot, AlbumPopup.GALLERY_ALBUM);
        Directory.CreateDirectory(Path.Combine(folder, "Doll Makeover_Capture0_2026-03-04_12-05-09.png"));

        a.Album.OnClickSave();

        Assert.Equal("t3-l0", a.LastToast());
        // File.Exists is false for a folder, so this proves that a real file was written under
        // number 1.
        Assert.True(File.Exists(Path.Combine(folder, "Doll Makeover_Capture1_2026-03-04_12-05-09.png")));
    }

    [Fact]
    public void The_page_keeps_photos_at_cell_size_and_the_view_and_export_use_the_whole_photo()
    {
        using var a = new AlbumFixture();
        a.Disk.Megabytes = 500;
        Directory.CreateDirectory(Path.Combine(a.F.Host.DataDir, PhotoFiles.FOLDER));
        var rgba = new byte[PhotoFiles.WIDTH * PhotoFiles.HEIGHT * 4];
        // The pixel number modulo the width is the column, so red rises by one every three
        // columns: column 299 gives 99.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = (byte)(i / 4 % PhotoFiles.WIDTH / 3); rgba[i + 1] = 90; rgba[i + 2] = 160; rgba[i + 3] = 255; }
        for (int n = 0; n < 3; n++) File.WriteAllBytes(a.PhotoPath(n), ImageCodec.EncodeJpeg(rgba, PhotoFiles.WIDTH, PhotoFiles.HEIGHT, 75));
        // Bigger than a photo can be, though a fine picture: skipped like a broken one.
        File.WriteAllBytes(a.PhotoPath(3), ImageCodec.EncodeJpeg(new byte[1500 * 2000 * 4], 1500, 2000, 75));
        a.Open();

        // Nulls are left out of the count, so it does not matter whether the skipped photo leaves
        // an empty entry in the list.
        Assert.Equal(3, a.Album._listCacheTexture.Count(t => t != null));
        foreach (var t in a.Album._listCacheTexture.Where(t => t != null))
            Assert.Equal((AlbumPopup.THUMB_WIDTH, AlbumPopup.THUMB_HEIGHT), (t.Width, t.Height));
        Assert.True(a.LogHas("Album photo 3 skipped"));
        Assert.True(a.LogHas("2000 is out of range"));

        a.F.Click(a.Cell(1));
        a.F.Run(0.5);
        // The cell's texture is only thumbnail size, so the view needs the whole photo, and the
        // export below must match it as well.
        Assert.Equal((PhotoFiles.WIDTH, PhotoFiles.HEIGHT), (a.Album._detailPhoto.Sprite.Texture.Width, a.Album._detailPhoto.Sprite.Texture.Height));
        a.Album.OnClickSave();
        var png = ImageCodec.DecodeRgba(File.ReadAllBytes(Assert.Single(a.Exported())), out int w, out int h);
        Assert.Equal((PhotoFiles.WIDTH, PhotoFiles.HEIGHT), (w, h));
    }

    [Fact]
    public void Two_saves_in_the_same_second_keep_both_files()
    {
        using var a = ViewThirdPhotoOfPageTwo(500);
        a.Album.OnClickSave();
        a.F.Run(0.5);
        // Saving hid the view, so another photo is opened from the page. With the clock fixed,
        // only the number can keep the two names apart.
        a.F.Click(a.Cell(0));
        a.F.Run(0.5);
        a.Album.OnClickSave();
        // Directory listings have no guaranteed order, so the names are sorted before they are
        // compared.
        var names = a.Exported().Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Doll Makeover_Capture0_2026-03-04_12-05-09.png", "Doll Makeover_Capture1_2026-03-04_12-05-09.png" }, names);
    }

    /// <summary>
    /// The limit is inclusive: 50 asks and 51 does not.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(0, true)]
    [InlineData(51, false)]
    public void Low_storage_asks_before_saving(long free, bool asks)
    {
        using var a = ViewThirdPhotoOfPageTwo(free);
        a.Album.OnClickSave();
        a.F.Run(0.5);
        var confirm = a.F.UI._confirmPopup;
        // The confirm popup may be null when no question has been asked, which counts as not
        // asking.
        Assert.Equal(asks, confirm != null && confirm.SceneObject.ActiveSelf);
        Assert.Equal(asks ? 0 : 1, a.Exported().Length);
        if (asks) Assert.Equal(AlbumPopup.LOW_STORAGE_QUESTION, confirm._text.Content);
    }

    [Fact]
    public void Declining_the_low_storage_question_saves_nothing_and_says_so()
    {
        using var a = ViewThirdPhotoOfPageTwo(10);
        a.Album.OnClickSave();
        a.F.Run(0.5);
        a.F.Click(a.F.UI._confirmPopup._btnDecline);
        a.F.Run(0.5);
        Assert.Empty(a.Exported());
        Assert.Equal("t6-l0", a.LastToast());
        // The photo stays open after declining, just as it does after a failed write.
        Assert.True(a.Album._photoView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Retrying_after_space_was_freed_saves_the_viewed_photo()
    {
        using var a = ViewThirdPhotoOfPageTwo(10);
        a.Album.OnClickSave();
        a.F.Run(0.5);
        // Space grows while the question is still on screen, so confirming goes on with the photo
        // that was being viewed.
        a.Disk.Megabytes = 400;
        a.F.Click(a.F.UI._confirmPopup._btnConfirm);
        a.F.Run(0.5);
        var file = Assert.Single(a.Exported());
        ImageCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out _);
        Assert.Equal(AlbumFixture.WidthOf(8), w);
    }
}

public class PicturesFolderGalleryTests
{
    /// <summary>
    /// Covers climbing out through either name, a subfolder or an absolute path in the file name,
    /// an empty album name and an extension other than png.
    /// </summary>
    public static TheoryData<string, string> UnsafeNames => new()
    {
        { "../Escaped", "x.png" },
        { "Album", "../x.png" },
        { "Album", "sub/x.png" },
        { "..", "x.png" },
        { "Album", "/tmp/x.png" },
        { "", "x.png" },
        { "Album", "x.jpg" },
    };

    [Theory, MemberData(nameof(UnsafeNames))]
    public void Names_that_could_leave_the_gallery_folder_write_nothing(string album, string file)
    {
        var parent = TestHost.NewTempDir();
        try
        {
            // The gallery sits one level below the temporary folder, so a name that climbs one
            // step up would leave its file in parent, where the recursive search finds it.
            var root = Path.Combine(parent, "Gallery");
            var gallery = new PicturesFolderGallery(root);
            bool ok = gallery.SaveImage(new Texture(2, 2), album, file, out var error);
            Assert.False(ok);
            Assert.NotNull(error);
            Assert.Empty(Directory.GetFiles(parent, "*", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(parent, true); }
    }

    [Fact]
    public void The_default_gallery_is_the_pictures_folder_the_platform_reports_now()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block. A null puts it back to unset.
        var old = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        var dir = TestHost.NewTempDir();
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", dir);
            Assert.Equal(Path.Combine(dir, PicturesFolderGallery.FOLDER_NAME), PicturesFolderGallery.DefaultRoot());
            var gallery = new PicturesFolderGallery();
            // The gallery fills {0} with a number, starting at 0, which gives a_0.png.
            Assert.True(gallery.SaveImage(new Texture(3, 5), AlbumPopup.GALLERY_ALBUM, "a_{0}.png", out var error), error);
            // The folder names are written out here, so changing the constants behind them fails
            // this test.
            Assert.True(File.Exists(Path.Combine(dir, "Doll Makeover", "Doll Makeover Captures", "a_0.png")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", old);
            Directory.Delete(dir, true);
        }
    }
}

public class AlbumPhotoViewTests
{
    [Fact]
    public void Closing_the_photo_view_keeps_the_popup_flag_while_the_album_stays_open()
    {
        using var a = new AlbumFixture();
        a.TakePhotos(2);
        a.Open();
        a.F.Click(a.Cell(1));
        a.F.Run(0.5);
        a.F.Click(a.Album._photoView._backButton.SceneObject);
        a.F.Run(0.5);
        Assert.False(a.Album._photoView.SceneObject.ActiveSelf);
        // The photo view lies on top of the album, so closing it must not clear the flag that says
        // a popup is open. Only closing the album does that.
        Assert.True(a.F.UI.IsShowPopup);

        a.Album.OnClickClose();
        a.F.Run(0.5);
        Assert.False(a.F.UI.IsShowPopup);
    }
}
