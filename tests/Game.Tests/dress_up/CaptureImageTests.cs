/*
 * Drives the photo step of the game's ending through a headless host and checks what it leaves
 * behind: files, counters, log lines, draw lists and step changes. Most tests open the step with
 * an Ending fixture, press the shutter, advance frames or seconds, then read the results.
 * JpegHeader parses a saved file's own bytes, so size and quality are checked without the game's
 * codec. The counters live in the static UserData, so a test that needs other starting values sets
 * them after its host exists and before the shutter.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Ending;

/// <summary>What a JPEG file says about itself: frame size, colour components, precision and luminance table.</summary>
sealed record JpegHeader(int Width, int Height, int Components, int Precision, int[] LuminanceTable)
{
    /// <summary>
    /// Walks the marker segments from just after the two-byte start marker. A file with no table 0
    /// gives a null LuminanceTable, and one with no baseline frame header gives zero sizes, so
    /// callers see the gap in their own asserts.
    /// </summary>
    public static JpegHeader Read(byte[] f)
    {
        Assert.True(f.Length > 4 && f[0] == 0xFF && f[1] == 0xD8, "not a JPEG");
        int w = 0, h = 0, comps = 0, precision = 0;
        int[] luma = null;
        // There is no step in the loop header: the body moves on by each segment's own length, and
        // the bound keeps the four header bytes inside the array.
        for (int i = 2; i + 4 < f.Length;)
        {
            Assert.Equal(0xFF, f[i]);
            // The length is big-endian and counts its own two bytes but not the two marker bytes,
            // which is why the next segment starts at i + 2 + len.
            int marker = f[i + 1], len = (f[i + 2] << 8) | f[i + 3];
            // One DQT segment may hold several tables. With 8-bit entries each takes 65 bytes: an
            // id byte, whose low four bits are the table number, then 64 values. Table 0 is taken
            // as the luminance one.
            if (marker == 0xDB)
                for (int p = i + 4; p < i + 2 + len; p += 65)
                    if ((f[p] & 0x0F) == 0) luma = f.Skip(p + 1).Take(64).Select(b => (int)b).ToArray();
            // Baseline frame header: after the length come precision, height, width and component
            // count, with height before width. For 980 the bytes are 0x03 and 0xD4, so 3 * 256 +
            // 212 = 980.
            if (marker == 0xC0)
            {
                precision = f[i + 4];
                h = (f[i + 5] << 8) | f[i + 6];
                w = (f[i + 7] << 8) | f[i + 8];
                comps = f[i + 9];
            }
            // Compressed data follows the scan header and has no length to skip by, so the walk
            // must end here.
            if (marker == 0xDA) break;
            i += 2 + len;
        }
        return new JpegHeader(w, h, comps, precision, luma);
    }

    // The luminance table of the JPEG standard; encoders scale it by the quality (50 gives it unchanged).
    static readonly int[] StandardLuminance =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56,
        14, 17, 22, 29, 51, 87, 80, 62, 18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    /// <summary>The quality 1..100 whose scaled standard table the file carries, or 0 when none matches.</summary>
    public int Quality()
    {
        // The file stores its table in zigzag order while the constant above is in another order.
        // Sorting both sides compares the values without having to undo the zigzag.
        var got = LuminanceTable.Order().ToArray();
        for (int q = 1; q <= 100; q++)
        {
            // The usual encoder scaling, in percent. Quality 75 gives 200 - 150 = 50, so the entry
            // 16 becomes (16 * 50 + 50) / 100 = 8; quality 25 gives 200 and doubles it. At 100 the
            // scale is 0 and the clamp lifts each entry to 1.
            int scale = q < 50 ? 5000 / q : 200 - 2 * q;
            var want = StandardLuminance.Select(v => Math.Clamp((v * scale + 50) / 100, 1, 255)).Order();
            if (want.SequenceEqual(got)) return q;
        }
        return 0;
    }
}

/// <summary>
/// Covers the photo step from opening to check-out: the saved files, storage and write failures,
/// late pixel answers, leaving half way, and the work that must be ready before the shutter or
/// hidden under its flash.
/// </summary>
public class CaptureImageTests
{
    [Fact]
    public void The_shutter_saves_a_720_by_980_jpeg_at_quality_75_and_the_doll_moves_on_a_second_later()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var photo = e.Photo;

        e.Shutter();
        // Checked before the test advances any time of its own: the button is already locked, so a
        // second press cannot start another photo, and the flash is already at full.
        Assert.False(photo._btnCapture.Interactable);
        Assert.Equal(1f, photo._flash.Alpha, 3);
        e.Run(Ending.SAVED_SECONDS);

        var header = JpegHeader.Read(File.ReadAllBytes(e.PhotoPath(0)));
        // Three components and 8 bits per sample mean a colour picture, not a greyscale one.
        Assert.Equal((720, 980, 3, 8), (header.Width, header.Height, header.Components, header.Precision));
        Assert.Equal(75, header.Quality());
        Assert.Equal(1, UserData.TotalScreenShot);
        Assert.True(e.Gp.IsCompleteDoll);
        Assert.Equal(1, UserData.CurrentDoll);
        // The photo and the same frame with the doll as she came in, for the album's before and after.
        Assert.Equal(new[] { "CameraCapture_0.jpg", "CameraCapture_0_before.jpg" },
                     Directory.GetFiles(Path.GetDirectoryName(e.PhotoPath(0))!).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The two runs bracket the hold after saving: 0.7 s later the step is still up with the
        // flash gone, and at 1.1 s the check-out has opened.
        e.Run(0.7);
        Assert.Equal("CaptureImage", e.StepName);
        Assert.Equal(0f, photo._flash.Alpha, 3);
        e.Run(0.4);
        Assert.Equal("CheckOut", e.StepName);
    }

    [Fact]
    public void A_before_picture_that_cannot_be_written_is_logged_and_the_photo_still_counts()
    {
        using var e = new Ending();
        e.M.OpenMain();
        // A folder where the before picture would go: its write fails, after the photo's succeeded.
        Directory.CreateDirectory(PhotoFiles.BeforePathOf(e.Runtime, 0));
        // The folder must be in the way before the step starts, because the before picture is
        // written during the shutter's own run.
        e.Start(Ending.CAPTURE);

        e.Shutter();
        e.Run(Ending.SAVED_SECONDS);

        // Decoding the file proves the photo is whole; mere existence would also pass for a
        // half-written one.
        Assert.NotNull(ImageCodec.DecodeRgba(File.ReadAllBytes(e.PhotoPath(0)), out _, out _));
        Assert.True(Directory.Exists(PhotoFiles.BeforePathOf(e.Runtime, 0)));
        Assert.Equal(1, UserData.TotalScreenShot);
        Assert.True(e.Gp.IsCompleteDoll);
        Assert.Single(e.Host.Log.Lines, l => l.Contains("the before picture was not saved"));
    }

    // stored count, what the photo folder holds ("3" a photo file, "d3" a folder of that name) → the new photo's number
    public static TheoryData<int, string[], int> NumberingCases => new()
    {
        { 0, new string[0], 0 },
        { 0, new[] { "0", "1", "2" }, 3 },            // the preference store was lost: the photos stay
        { 1, new[] { "1" }, 2 },                      // a stale file under the count's number is kept
        { 5, new[] { "0" }, 1 },
        { 2_000_000_000, new string[0], 0 },
        { 0, new[] { "d0", "4" }, 5 },
        { 0, new[] { "0", "CameraCapture_07.jpg", "notes.txt" }, 1 },
    };

    /// <summary>
    /// The number comes from what is in the folder, not from the stored count: a count of 5 with
    /// only photo 0 present gives 1, and a huge count with an empty folder gives 0. A folder with a
    /// photo's name does not raise it, and neither does "CameraCapture_07.jpg", which would
    /// otherwise lead to 8.
    /// </summary>
    [Theory, MemberData(nameof(NumberingCases))]
    public void A_new_photo_takes_the_number_after_every_photo_there_is_and_never_replaces_one(int count, string[] present, int expected)
    {
        using var e = new Ending();
        e.M.OpenMain();
        UserData.TotalScreenShot = count;
        var folder = Path.Combine(e.Host.DataDir, PhotoFiles.FOLDER);
        Directory.CreateDirectory(folder);
        // An entry is read in this order: a leading "d" makes a folder with that photo's name, a
        // dot means a literal file name, and anything else is a photo number.
        foreach (var p in present)
        {
            if (p.StartsWith('d')) Directory.CreateDirectory(e.PhotoPath(int.Parse(p[1..])));
            else File.WriteAllBytes(p.Contains('.') ? Path.Combine(folder, p) : e.PhotoPath(int.Parse(p)), new byte[] { 0xFF, 0xD8, (byte)p.Length });
        }
        // Taken before the step starts, so the bytes can be compared afterwards. GetFiles leaves
        // folders out, so a "d0" entry is not in this map.
        var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
        e.Start(Ending.CAPTURE);

        e.Shutter();
        e.Run(Ending.SAVED_SECONDS);

        // The stored count is brought into line with the folder: it ends one past the new photo's
        // number, even when it started far higher.
        Assert.Equal(expected + 1, UserData.TotalScreenShot);
        Assert.NotNull(ImageCodec.DecodeRgba(File.ReadAllBytes(e.PhotoPath(expected)), out int w, out int h));
        Assert.Equal((720, 980), (w, h));
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
        // The new photo and its before picture, nothing else.
        Assert.True(File.Exists(PhotoFiles.BeforePathOf(e.Runtime, expected)));
        // For the "d0", "4" case this is 1 file before and 3 after, the folder again not being
        // counted.
        Assert.Equal(before.Count + 2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void The_photo_shows_what_lies_inside_the_frame()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var cam = e.Gp.CaptureCamera;
        var main = Camera.Main(e.Runtime);
        Span<Vector2> corners = stackalloc Vector2[4];
        e.Photo._photoArea.GetWorldCorners(corners);
        // Corner 2 is the top right and corner 0 the bottom left, so the differences below are the
        // frame's positive width and height in world units.
        var top = main.ScreenToWorld(new Vector3(corners[2], 0f));
        var bottom = main.ScreenToWorld(new Vector3(corners[0], 0f));

        // The frame's corners are measured before the press, and the capture camera is then given
        // two frames to be fitted to them.
        e.Shutter();
        e.Frame();
        e.Frame();

        // An orthographic size is half the visible height, hence the division by 2. A frame from y
        // = -3 to y = 5 would need size 4 centred on y = 1.
        Assert.Equal((top.Y - bottom.Y) / 2f, cam.OrthographicSize, 3);
        Assert.Equal((top.Y + bottom.Y) / 2f, cam.Transform.Position.Y, 3);
        // The frame on screen must have the photo's own proportions, about 0.735, or the picture
        // would be stretched.
        Assert.Equal(720f / 980f, (top.X - bottom.X) / (top.Y - bottom.Y), 3);
    }

    [Fact]
    public void Transparent_pixels_come_out_white_in_the_photo_not_black_and_a_reused_stream_holds_only_the_last_photo()
    {
        // The photo and its before picture share one stream: a noisy (large) picture goes first.
        var noise = new byte[720 * 980 * 4];
        // Random bytes compress badly, which makes the first picture large, and the fixed seed
        // makes its size the same on each run.
        new Random(5).NextBytes(noise);
        using var jpeg = new MemoryStream();
        PhotoFiles.Encode(noise, 720, 980, jpeg);
        long noisy = jpeg.Length;
        // A new array is all zeros, that is, black with zero alpha. If alpha were simply dropped,
        // the result would be black.
        var clear = new byte[720 * 980 * 4];
        PhotoFiles.Encode(clear, 720, 980, jpeg);
        var back = ImageCodec.DecodeRgba(PhotoFiles.Written(jpeg).ToArray(), out int w, out int h);

        // A stream that was rewound but not cut would keep the noisy picture's length. The flat
        // white one is far below a quarter of it.
        Assert.True(jpeg.Length < noisy / 4, $"{jpeg.Length} bytes after a {noisy}-byte picture");
        Assert.Equal((720, 980), (w, h));

        // Byte offset of the pixel at row 490, column 360, with four bytes a pixel: 353160 * 4 =
        // 1412640. The ranges below leave room for JPEG rounding.
        int centre = (490 * 720 + 360) * 4;
        Assert.InRange(back[centre], 250, 255);
        Assert.InRange(back[centre + 1], 250, 255);
        Assert.InRange(back[centre + 2], 250, 255);
    }

    [Fact]
    public void Low_storage_asks_first_and_no_moves_on_without_a_photo_or_a_completed_doll()
    {
        using var e = new Ending();
        e.Disk.Megabytes = 40;
        e.Start(Ending.CAPTURE);

        e.Shutter();
        e.Run(0.4);
        Assert.True(e.ConfirmOpen);
        Assert.Equal(e.Text(CaptureImage.TEXT_LOW_SPACE), e.Confirm._text.Content);
        Assert.True(e.Host.Log.Contains("Available space 40"));

        e.Confirm.OnClickNo();
        // After a "no" the step still holds for about a second: it is up at 0.9 s and gone at 1.1
        // s.
        e.Run(0.9);
        Assert.Equal("CaptureImage", e.StepName);
        e.Run(0.2);

        Assert.Equal("CheckOut", e.StepName);
        Assert.False(File.Exists(e.PhotoPath(0)));
        Assert.Equal(0, UserData.TotalScreenShot);
        Assert.Equal(0, UserData.CurrentDoll);
        Assert.Equal(0, UserData.DollUnlocked);
        Assert.False(e.Gp.IsCompleteDoll);
        // No pixels were read back at all, so the refusal stops the photo before the capture and
        // not merely before the write.
        Assert.Equal(0, e.Readbacks);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 50 megabytes still counts as low, 51 is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(51, false)]
    public void Yes_asks_again_while_space_stays_low_and_takes_the_photo_once_there_is_room(long afterFreeing, bool asksAgain)
    {
        using var e = new Ending();
        e.Disk.Megabytes = 10;
        e.Start(Ending.CAPTURE);
        e.Shutter();
        e.Run(0.4);

        e.Disk.Megabytes = afterFreeing;
        e.Confirm.OnClickYes();
        e.Run(0.6);

        // One query for the shutter and one for the "yes": free space is measured again after the
        // answer, so room made in the meantime is noticed.
        Assert.Equal(2, e.Disk.Asked);
        Assert.Equal(asksAgain, e.ConfirmOpen);
        Assert.Equal(!asksAgain, File.Exists(e.PhotoPath(0)));
    }

    [Fact]
    public void A_photo_that_cannot_be_written_counts_nothing_says_so_and_can_be_taken_again()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        // A file where the photo folder should be: nothing can be written there.
        var folder = Path.Combine(e.Host.DataDir, PhotoFiles.FOLDER);
        // The step has already made the folder by now; Delete would throw if it were missing. A
        // plain file under the same name then blocks both the writes and making the folder again.
        Directory.Delete(folder, true);
        File.WriteAllText(folder, "in the way");

        e.Shutter();
        // Longer than the one-second hold that follows a saved photo, so still being in the step
        // shows that a failure does not move on.
        e.Run(1.5);

        Assert.Equal("CaptureImage", e.StepName);
        Assert.Equal(0, UserData.TotalScreenShot);
        Assert.Equal(0, UserData.CurrentDoll);
        Assert.Equal(0, UserData.DollUnlocked);
        Assert.False(e.Gp.IsCompleteDoll);
        Assert.True(e.Host.Log.Contains("the photo was not saved"));
        // Guards the count below: with an empty text the search would be for "Toast: " alone and
        // would match other toasts.
        Assert.NotEmpty(e.Text(CaptureImage.TEXT_SAVE_FAILED));
        Assert.Equal(1, e.Host.Log.CountContaining("Toast: " + e.Text(CaptureImage.TEXT_SAVE_FAILED)));
        Assert.False(e.Gp.CaptureCamera.SceneObject.ActiveSelf);

        // With the obstacle gone, the same step takes a second photo. It gets number 0, because
        // the failed try used up neither a number nor a count.
        File.Delete(folder);
        e.Shutter();
        e.Run(Ending.SAVED_SECONDS);

        Assert.True(File.Exists(e.PhotoPath(0)));
        Assert.Equal(1, UserData.TotalScreenShot);
        Assert.Equal(1, UserData.CurrentDoll);
    }

    [Fact]
    public void A_picture_that_never_comes_back_from_the_backend_fails_the_photo_instead_of_hanging()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        e.Pixels = null;

        e.Shutter();
        e.Run(1.5);

        Assert.Equal("CaptureImage", e.StepName);
        Assert.Equal(0, UserData.TotalScreenShot);
        // The button is usable again, so the player is not stuck in a step that holds no photo.
        Assert.True(e.Photo._btnCapture.Interactable);
        Assert.True(e.Host.Log.Contains("the photo was not saved"));
    }

    public static TheoryData<int> AnswerDelays => new() { 0, 3, 12 };

    [Theory, MemberData(nameof(AnswerDelays))]
    public void The_photo_waits_for_pixels_that_come_back_frames_later_and_counts_only_once_written(int delay)
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        e.Gpu.DelayFrames = delay;

        e.Shutter();
        int frames = 0;
        // Until the first answer arrives, each frame must begin with no file and no count. The
        // frame limit turns a capture that never answers into a failure instead of an endless
        // loop.
        while (e.Readbacks == 0)
        {
            Assert.False(File.Exists(e.PhotoPath(0)));
            Assert.Equal(0, UserData.TotalScreenShot);
            e.Frame();
            Assert.True(++frames < CaptureImage.READBACK_FRAMES, "the capture never came back");
        }
        // An answer cannot come sooner than the delay allows: with a delay of 12, at least 13
        // frames must have run.
        Assert.True(frames > delay, $"answered after {frames} frames, the backend took {delay}");
        e.Host.RunUntil(() => UserData.TotalScreenShot == 1, 120, e.Frame);

        Assert.True(File.Exists(e.PhotoPath(0)));
        Assert.True(File.Exists(PhotoFiles.BeforePathOf(e.Runtime, 0)));
        // One read for the photo and one for the before picture.
        Assert.Equal(2, e.Readbacks);
        Assert.True(e.Gp.IsCompleteDoll);
    }

    [Fact]
    public void Leaving_while_the_capture_is_on_its_way_drops_the_read_releases_the_target_and_writes_nothing()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        e.Gpu.DelayFrames = 10;
        e.Shutter();
        // Stops as soon as one read is waiting. The delay of 10 frames keeps it unanswered while
        // the step is left.
        e.Host.RunUntil(() => e.Gpu.Waiting == 1, 10, e.Frame);
        // Held on to here so that its release can be checked after the step is gone.
        var target = e.Gpu.Seen[0].Source;

        e.Gp.SceneObject.SetActive(false);
        e.Run(1.5);

        // The pending read is dropped and not answered later, so no late callback can write a file
        // for a step that was left.
        Assert.Equal((0, 1), (e.Gpu.Answered, e.Gpu.Dropped));
        Assert.True(e.Gpu.Seen[0].IsCancelled);
        Assert.False(target.IsCreated);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(e.PhotoPath(0))!));
        Assert.Equal(0, UserData.TotalScreenShot);
        Assert.False(e.Gp.IsCompleteDoll);
    }

    [Fact]
    public void The_capture_target_and_the_doll_as_she_came_in_are_ready_when_the_step_opens_and_the_shutter_uses_them()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var warm = e.Photo.CaptureTarget;
        // The before model is switched off, so the search must include inactive objects. It starts
        // at the current doll's parent because the model stands beside her and not beneath her.
        var hidden = e.Gp.CurrentDoll.Transform.Parent.SceneObject.GetComponentsInChildren<DollController>(includeInactive: true)
            .Where(d => d.Name == "BeforeModel").ToList();

        Assert.True(warm is { IsCreated: true, Width: 720, Height: 980 });
        Assert.False(Assert.Single(hidden).SceneObject.ActiveSelf);
        // Her sad eyes and lips are worn by no one else on screen: the step's opening lets their pictures go, and
        // they must be decoded again before the shutter shows her, not in the frame she appears.
        e.Frame();
        foreach (var slot in new[] { WEARABLE_SLOT.EYES, WEARABLE_SLOT.LIP })
        {
            var item = hidden[0].GetCurrentItem((int)slot);
            Assert.NotNull(item?.Renderer.Sprite);
            // Shows that these pictures are not shared with the visible doll. Otherwise they could
            // be live merely because she wears them, and the check below would prove little.
            Assert.NotSame(e.Gp.CurrentDoll.GetCurrentItem((int)slot)?.Renderer.Sprite.Texture, item.Renderer.Sprite.Texture);
        }
        var pictures = hidden[0].SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.Sprite != null).Select(r => r.Sprite.Texture).ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, t => Assert.True(t.IsLive, $"{t.Name} is not decoded"));
        // On the GPU too: drawn already (worn by the player's doll) or handed over ahead, so the frame that shows
        // her for the before picture uploads nothing.
        Assert.All(pictures, t => Assert.True(e.DrawnTextures.Contains(t) || e.UploadedAhead.Contains(t), $"{t.Name} is not on the GPU before the shutter"));

        e.Shutter();
        e.Host.RunUntil(() => UserData.TotalScreenShot == 1, 120, e.Frame);

        // Each read came from the target made when the step opened, so the shutter allocates none
        // of its own. Once the photo is counted, both the target and the hidden doll are let go.
        Assert.All(e.Gpu.Seen, r => Assert.Same(warm, r.Source));
        Assert.True(hidden[0].IsDestroyed);
        Assert.False(warm.IsCreated);
    }

    [Fact]
    public void The_code_after_the_shutter_is_compiled_when_the_step_opens_and_nothing_is_sent_counted_or_written()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var photos = Path.GetDirectoryName(e.PhotoPath(0))!;
        // The step itself names the types that run after the shutter. A type newly used on that
        // path has to be in this list, or its first call is compiled during the photo.
        var types = e.Photo.CodeAfterShutter();

        // The shutter's own path, the save, the toast, the counters' events and the check-out that follows, with
        // the disk this host asks.
        foreach (var t in new[] { typeof(CaptureImage), typeof(PhotoFiles), typeof(Toast), typeof(QorvexSDK.SDKManager), typeof(CheckOut), typeof(FakeDisk) })
            Assert.Contains(t, types);
        Assert.All(types, t => Assert.True(CodeWarmup.IsPrepared(t), $"{t.Name} is not compiled before the shutter"));

        // Preparing the code must not run it: the counters stay at zero and the disk has not been
        // asked for its free space.
        Assert.Equal((0, 0, 0, 0), (UserData.TotalScreenShot, UserData.CurrentDoll, UserData.UniqueDollCompleted, e.Disk.Asked));
        Assert.False(e.Gp.IsCompleteDoll);
        Assert.Equal(0, e.Host.Log.CountContaining("completed_"));
        Assert.Equal(0, e.Host.Log.CountContaining("Toast:"));
        Assert.True(!Directory.Exists(photos) || Directory.GetFiles(photos).Length == 0);
        // The analytics file may not exist yet. The left side is tested first, so ReadAllText is
        // not reached for a missing file.
        Assert.False(File.Exists(Path.Combine(e.Host.DataDir, QorvexSDK.FileAnalyticsSink.FILE_NAME)) && File.ReadAllText(Path.Combine(e.Host.DataDir, QorvexSDK.FileAnalyticsSink.FILE_NAME)).Contains("completed_"));
    }

    [Fact]
    public void The_photo_and_the_before_picture_are_each_kept_in_one_frame_then_drawn_in_bands_behind_the_flash()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var target = e.Photo.CaptureTarget;
        var main = e.Gp.CurrentDoll;
        var before = BeforeModel(e);
        // Pictures only one of the two wears.
        var mainOnly = Worn(main).Except(Worn(before)).ToHashSet();
        var beforeOnly = Worn(before).Except(Worn(main)).ToHashSet();
        // With either set empty, the checks on who is in which picture would pass without proving
        // anything.
        Assert.NotEmpty(mainOnly);
        Assert.NotEmpty(beforeOnly);

        e.Shutter();
        // One set of textures per pass into the capture target, in drawing order. The order
        // matters: the list is later split in the middle into photo and before picture.
        var bands = new List<HashSet<Texture>>();
        int mainAway = 0, frameBackAt = -1;
        for (int f = 0; UserData.TotalScreenShot == 0; f++)
        {
            Assert.True(f < 60, "the photo was never saved");
            e.Frame();
            if (!main.SceneObject.ActiveSelf) mainAway++;
            if (frameBackAt < 0 && e.Photo._frame.ActiveSelf) frameBackAt = f;
            var list = e.LastList;
            bool intoPhoto = false;
            for (int i = 0; i < list.Count; i++)
            {
                // Quads belong to the latest BeginPass, so a pass into another target ends the
                // collecting until the capture target comes up again.
                ref var c = ref list[i];
                if (c.Op == DrawOp.BeginPass)
                {
                    intoPhoto = ReferenceEquals(c.Target, target);
                    // A clip with a height marks a band, while zero height would mean the whole
                    // photo drawn in one go.
                    if (intoPhoto) { Assert.True(c.Clip.Height > 0f, "a pass over the whole photo"); bands.Add(new HashSet<Texture>()); }
                }
                else if (intoPhoto && c.Op == DrawOp.Quad && c.Texture != null) bands[^1].Add(c.Texture);
            }
            // The player's doll is away from the screen only in the one frame that keeps the before picture.
            Assert.True(mainAway <= 1, $"the player's doll was away for {mainAway} frames");
        }

        int n = CaptureImage.CAPTURE_SLICES;
        // The first n bands make the photo and the next n the before picture.
        Assert.Equal(2 * n, bands.Count);
        Assert.Equal(1, mainAway);
        // The frame is back while the bands are still being drawn, under the flash held at full.
        Assert.InRange(frameBackAt, 1, 3);
        var photo = bands.Take(n).SelectMany(b => b).ToHashSet();
        var beforePicture = bands.Skip(n).SelectMany(b => b).ToHashSet();
        // The first argument is the expected subset: all that just the player's doll wears must
        // appear in the photo, and nothing that just the before model wears may.
        Assert.Superset(mainOnly, photo);
        Assert.Empty(photo.Intersect(beforeOnly));
        Assert.Superset(beforeOnly, beforePicture);
        Assert.Empty(beforePicture.Intersect(mainOnly));
        Assert.Equal(2, e.Readbacks);
        // No band is left queued for a later frame once the photo is counted.
        Assert.Equal(0, e.Runtime.Rendering.SlicedRendersPending);
    }

    [Fact]
    public void The_screen_cache_is_readied_under_the_flash_so_the_fade_starts_from_its_one_picture()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var rendering = e.Runtime.Rendering;
        rendering.CacheStaticRuns = true;
        // Gives the cache time to take in the settled screen. Without a cached run, the checks
        // below would have nothing to watch.
        e.Run(1);
        Assert.True(rendering.StaticRunLength > 0, "the step's screen is not cached");

        e.Shutter();
        int covered = 0, bands = 0;
        // Ends with the first frame whose flash is below full, so LastList after the loop is the
        // very frame in which the fade begins. The second half of the assert inside lets that last
        // frame pass.
        while (e.Photo._flash.Alpha >= 1f)
        {
            Assert.True(++covered < 60, "the flash never faded");
            e.Frame();
            bands += PassesInto(e.LastList, rendering.StaticRunTarget, banded: true);
            Assert.True(rendering.StaticRunHidden > 0 || e.Photo._flash.Alpha < 1f, $"frame {covered}: the screen under the flash was drawn");
        }
        // The shutter greyed its button out: drawn again under the flash only where it changed.
        Assert.InRange(bands, 1, 2);

        // The first frame the fade shows through: one picture for all that lies under the flash, drawn in no pass.
        Assert.True(rendering.StaticRunHidden == 0, "still covered");
        Assert.False(rendering.StaticRunRedrawn);
        Assert.Equal(0, PassesInto(e.LastList, rendering.StaticRunTarget, banded: false));
        // The run is as long as its base, so nothing is left over to be drawn beside the cached
        // picture.
        Assert.Equal(rendering.StaticRunBaseLength, rendering.StaticRunLength);
        Assert.True(rendering.StaticRunLength > 0);
    }

    /// <summary>
    /// Counts the passes that draw into the target: with banded set, those clipped to a height,
    /// otherwise those over the whole of it. Passes without a target are left out even if the given
    /// target is null.
    /// </summary>
    static int PassesInto(DrawList list, Texture target, bool banded)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Op == DrawOp.BeginPass && list[i].Target != null && ReferenceEquals(list[i].Target, target) && (list[i].Clip.Height > 0f) == banded) n++;
        return n;
    }

    /// <summary>
    /// Single also checks that there is exactly one. It has to be called before the photo is
    /// finished, because the model is destroyed by then.
    /// </summary>
    static DollController BeforeModel(Ending e) =>
        e.Gp.CurrentDoll.Transform.Parent.SceneObject.GetComponentsInChildren<DollController>(includeInactive: true).Single(d => d.Name == "BeforeModel");

    // The pictures a doll shows when her own object is switched on (the hidden one's included).
    static IEnumerable<Texture> Worn(DollController doll) =>
        doll.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.Enabled && r.Sprite != null && ShownUnder(r.Transform, doll.Transform))
            .Select(r => r.Sprite.Texture).Distinct();

    /// <summary>
    /// Climbs from the renderer up to the doll and fails on any switched-off object between them.
    /// The doll's own switch is not looked at, so the hidden model can be asked what she would
    /// show.
    /// </summary>
    static bool ShownUnder(Transform t, Transform root)
    {
        for (; t != null && t != root; t = t.Parent) if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Different moments within the drawing, from the first frame, when the player's doll may be
    /// hidden, to one well into the bands.
    /// </summary>
    public static TheoryData<int> LeaveAfterFrames => new() { 1, 2, 5, 12 };

    [Theory, MemberData(nameof(LeaveAfterFrames))]
    public void Leaving_while_the_bands_are_drawn_stops_them_shows_the_player_s_doll_and_releases_the_target(int frames)
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var target = e.Photo.CaptureTarget;
        var main = e.Gp.CurrentDoll;
        var before = BeforeModel(e);
        e.Shutter();
        for (int i = 0; i < frames; i++) e.Frame();
        // Makes sure that bands are still queued at this point; otherwise the test would be
        // leaving after the work was done.
        Assert.NotEqual(0, e.Runtime.Rendering.SlicedRendersPending);

        e.Gp.SceneObject.SetActive(false);
        e.Run(0.5);

        // Whichever doll was on show when the step was left, the player's own must be on again and
        // the before model gone.
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.True(before.IsDestroyed);
        Assert.Equal(0, e.Runtime.Rendering.SlicedRendersPending);
        Assert.False(target.IsCreated);
        Assert.Equal(0, e.Gpu.Waiting);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(e.PhotoPath(0))!));
        Assert.Equal(0, UserData.TotalScreenShot);
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_photo_leaves_the_capture_camera_off_and_writes_nothing()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        var cam = e.Gp.CaptureCamera;
        e.Shutter();
        Assert.True(cam.SceneObject.ActiveSelf);

        e.Gp.SceneObject.SetActive(false);
        e.Run(1.5);

        Assert.False(cam.SceneObject.ActiveSelf);
        // The camera must also let go of its target, or it would still point at a released texture
        // the next time it is switched on.
        Assert.Null(cam.TargetTexture);
        Assert.False(File.Exists(e.PhotoPath(0)));
        Assert.Equal(0, UserData.TotalScreenShot);
    }

    /// <summary>
    /// The first name loads. The second has no picture, so the step falls back to the default
    /// background and logs it.
    /// </summary>
    [Theory]
    [InlineData("Bg_04", "Bg_04", false)]
    [InlineData("Bg_99", "Bg_01", true)]
    public void The_photo_step_shows_the_chosen_background_or_logs_why_not(string chosen, string shown, bool logged)
    {
        using var e = new Ending();
        e.M.OpenMain();
        // The choice and the default are both set before the step starts, because the background
        // is put up when it opens.
        e.User.TempBG = chosen;
        e.Gp._defaultBg = e.Runtime.Resources.Load<Sprite>("Sprites/Background/Bg_01");
        e.Start(Ending.CAPTURE);

        Assert.Equal(shown, e.Gp._customBg.Sprite?.Name);
        Assert.Equal(logged, e.Host.Log.Contains("Something wrong with custom bg"));
    }

    [Fact]
    public void The_shutter_is_usable_half_a_second_after_the_step_appears()
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        // The step shown again, fresh: loading the doll took frames of its own.
        e.Gp.CompleteStep(true);
        var shutter = e.Photo._btnCapture;
        Assert.False(shutter.Interactable);

        // The two runs bracket the half second: still locked at 0.45 s, usable at 0.55 s.
        e.Run(0.45);
        Assert.False(shutter.Interactable);
        e.Run(0.1);
        Assert.True(shutter.Interactable);
    }
}

/// <summary>
/// Covers what a finished photo does to progress: the counters, the events sent for them and the
/// toast for a new doll.
/// </summary>
public class DollProgressTests
{
    // before: current doll, unlocked, distinct completed; after: the same three; analytics and attribution events sent
    public static TheoryData<(int, int, int), (int, int, int), string[]> Photos => new()
    {
        { (0, 0, 0), (1, 1, 1), new[] { "LogEvent completed_doll_0", "af_sendEvent completed_level_1" } },
        { (2, 5, 5), (3, 5, 5), new[] { "LogEvent completed_doll_2" } },
        { (7, 7, 7), (8, 8, 8), new[] { "LogEvent completed_doll_7", "af_sendEvent completed_level_8" } },
        { (8, 8, 8), (9, 9, 9), new[] { "af_sendEvent completed_level_9" } },
        { (10, 10, 10), (11, 11, 11), Array.Empty<string>() },
        { (3, 3, 2), (4, 4, 3), new[] { "LogEvent completed_doll_3", "af_sendEvent completed_level_3" } },
        { (17, 17, 17), (18, 18, 18), Array.Empty<string>() },
        { (18, 18, 18), (18, 18, 18), Array.Empty<string>() },
    };

    /// <summary>
    /// Taking the newest doll moves all three counters on, as in (0, 0, 0) to (1, 1, 1), while
    /// repeating an older one moves just the current doll, as in (2, 5, 5) to (3, 5, 5). At 18
    /// nothing moves. The doll event carries the number before the photo and the level event the
    /// new distinct count, so (3, 3, 2) sends doll 3 and level 3.
    /// </summary>
    [Theory, MemberData(nameof(Photos))]
    public void A_completed_photo_moves_the_current_doll_on_and_unlocks_and_counts_the_next(
        (int current, int unlocked, int unique) before, (int current, int unlocked, int unique) after, string[] events)
    {
        using var host = TestHost.Create();
        UserData.CurrentDoll = before.current;
        UserData.DollUnlocked = before.unlocked;
        UserData.UniqueDollCompleted = before.unique;

        CaptureImage.CountCompletedDoll();

        Assert.Equal(after, (UserData.CurrentDoll, UserData.DollUnlocked, UserData.UniqueDollCompleted));
        var sent = host.Log.Lines.Where(l => l.Contains("completed_doll_") || l.Contains("completed_level_")).ToArray();
        // The equal count rules out extra events, which the search below would not notice.
        // EndsWith keeps number 1 from matching 10.
        Assert.Equal(events.Length, sent.Length);
        foreach (var ev in events) Assert.Contains(sent, l => l.EndsWith(ev));
    }

    /// <summary>
    /// Doll 0 unlocks the next one. With 2 of 5 nothing new is unlocked, and with 17 the count goes
    /// up to 18 but there is no further doll to announce.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 5, false)]
    [InlineData(17, 17, false)]
    public void A_new_doll_is_announced_only_when_one_was_unlocked_and_exists(int current, int unlocked, bool announced)
    {
        using var e = new Ending().Start(Ending.CAPTURE);
        // Set after the step has opened, so the toast has to follow the values in force when the
        // photo is finished.
        UserData.CurrentDoll = current;
        UserData.DollUnlocked = unlocked;

        e.Shutter();
        e.Run(Ending.SAVED_SECONDS);

        Assert.NotEmpty(e.Text(CaptureImage.TEXT_NEW_DOLL));
        Assert.Equal(announced ? 1 : 0, e.Host.Log.CountContaining("Toast: " + e.Text(CaptureImage.TEXT_NEW_DOLL)));
    }
}

/// <summary>
/// Guards the frame in which the photo ends: the toast must already be built and its glyphs already
/// in the atlas, at each size it passes through.
/// </summary>
public class PhotoFrameTests
{
    /// <summary>
    /// The text's pixel size follows the screen: the first two share a 9:16 shape at different
    /// scales, and the third is 3:4.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1080, 1920 }, { 540, 960 }, { 768, 1024 } };

    // A glyph new to the font atlas holds its frame up (the GL pipeline is finished after each atlas update).
    [Theory, MemberData(nameof(Screens))]
    public void The_new_doll_toast_is_made_when_the_step_opens_and_draws_only_glyphs_readied_before_the_shutter(int width, int height)
    {
        using var e = new Ending(screenW: width, screenH: height).Start(Ending.CAPTURE);
        UserData.CurrentDoll = 0;
        UserData.DollUnlocked = 0;
        var message = e.Text(CaptureImage.TEXT_NEW_DOLL);
        // A copy, so that texts readied after the shutter do not count as prepared.
        var warmed = e.Warmed.ToList();
        var ready = UIManager.Instance.ReadyToast;
        Assert.NotNull(ready);
        Assert.False(ready.SceneObject.ActiveSelf);

        e.Shutter();
        e.Host.RunUntil(() => e.Host.Log.CountContaining("Toast: " + message) == 1, 120, e.Frame);
        // The frame of the photo's end only switches on the toast made ahead.
        Assert.True(ready.SceneObject.ActiveSelf);
        // The prepared toast has been used up: the one now on screen is the very object made when
        // the step opened.
        Assert.Null(UIManager.Instance.ReadyToast);
        e.Run(1.0);

        // The message may be drawn in pieces, so a drawn text counts when the message contains it.
        // Empty texts are left out because any string contains them.
        var toast = e.DrawnTexts.Where(d => d.Text.Length > 0 && message.Contains(d.Text)).ToList();
        Assert.NotEmpty(toast);
        // It swells: more than one size is drawn, and each lies within a text readied before the shutter.
        Assert.True(toast.Select(d => d.Pixels).Distinct().Count() > 1, "the toast never swelled");
        // A readied text covers a drawn one when it contains the same characters and its pixel
        // range includes the drawn size.
        Assert.All(toast, d => Assert.True(warmed.Any(w => w.Text.Contains(d.Text) && d.Pixels >= w.MinPixels && d.Pixels <= w.MaxPixels),
            $"'{d.Text}' at {d.Pixels:0.0} px was not readied; readied: {string.Join(", ", warmed.Select(w => $"'{w.Text}' {w.MinPixels:0.0}-{w.MaxPixels:0.0}"))}"));
    }
}

/// <summary>
/// Covers the storage question outliving the step that asked it.
/// </summary>
public class LowStorageAnswerTests
{
    [Fact]
    public void An_answer_to_the_storage_question_after_leaving_the_step_takes_no_photo()
    {
        using var e = new Ending();
        e.Disk.Megabytes = 5;
        e.Start(Ending.CAPTURE);
        e.Shutter();
        e.Run(0.4);
        // There is now plenty of room, so a "yes" would lead to a photo if the step still acted on
        // it. That leaves having left the step as the reason for none.
        e.Disk.Megabytes = 4096;

        e.Gp.OnClickNavigate(-1);
        e.Run(0.1);
        e.Confirm.OnClickYes();
        e.Run(1.5);

        // The late answer must be ignored quietly: no exception, no file, no progress, and the
        // earlier step stays up.
        Assert.Equal(0, e.Host.Log.ExceptionCount);
        Assert.False(File.Exists(e.PhotoPath(0)));
        Assert.Equal(0, UserData.CurrentDoll);
        Assert.Equal("Comparison", e.StepName);
    }
}
