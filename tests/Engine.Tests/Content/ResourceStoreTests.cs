/*
 * Pins how ResourceStore finds, decodes, caches and releases assets below a content folder. Each
 * test writes small real files with the Write, Text, Png and Wav helpers, then loads them by path
 * without extension and checks the result together with the log. Most failures are expected to
 * give null or a default plus a single log line, not an exception. Background loads complete only
 * when the host steps a frame, so those tests control exactly when that happens.
 */
using TestKit;

namespace Engine.Tests.Content;

/// <summary>
/// A small data asset filled from JSON. Its _next field can be given as a nested object or as a
/// path to another file, and the tests use both.
/// </summary>
public sealed class StepListSO : Asset
{
    public List<string> _stepNames;
    public StepListSO _next;
}

/// <summary>
/// Mixes plain values, references to several asset kinds and a list of references, so one JSON file
/// exercises each way a field is filled.
/// </summary>
public sealed class ItemWearableTestSO : Asset
{
    public string _itemName;
    public int _slot;
    public float _price;
    public Sprite _icon;
    public AudioClip _sound;
    public StepListSO _steps;
    public List<Sprite> _pieces;
}

public class ResourceStoreTests : IDisposable
{
    // One level down, so a planted "../outside" file stays inside the test's own folder.
    readonly string _root = Path.Combine(TestHost.NewTempDir(), "content");
    readonly TestHost _host;
    /// <summary>
    /// Read through the host on each use, so it is the same store that the host's frames drive.
    /// </summary>
    ResourceStore Store => _host.Runtime.Resources;
    Log Log => _host.Log;

    public ResourceStoreTests() { _host = TestHost.Create(contentRoot: _root); }

    public void Dispose()
    {
        _host.Dispose();
        // Cleaning up is best effort: a folder that can't be deleted must not fail a test that
        // passed.
        try { Directory.Delete(_root, true); } catch { }
    }

    string Write(string rel, byte[] bytes)
    {
        // A path starting with "../" lands beside the content folder, yet still within the test's
        // temporary one.
        var full = Path.Combine(_root, rel);
        // Creates the folders on the way, so tests can name nested paths without preparing them.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    void Text(string rel, string text) => Write(rel, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A single opaque colour: red as given, green and blue 0, alpha 255. The red value lets a test
    /// recognise the decoded pixels.
    /// </summary>
    void Png(string rel, int w, int h, byte red = 200)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = red; rgba[i + 3] = 255; }
        Write(rel, ImageCodec.EncodePng(rgba, w, h));
    }

    /// <summary>
    /// 1000 samples a second in mono, so the sample count is the length in milliseconds.
    /// </summary>
    void Wav(string rel, int samples) => Write(rel, WavCodec.Write(new AudioClip(new short[samples], 1000, 1)));

    [Fact]
    public void Sprite_without_sidecar_is_the_whole_texture_centred_at_100_pixels_per_unit()
    {
        Png("Sprites/Background.png", 40, 20);
        var sprite = Store.Load<Sprite>("Sprites/Background");
        Assert.Equal(new Rect(0, 0, 40, 20), sprite.Region);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal("Background", sprite.Name);
        // The sprite uses the same cached texture that a direct load of the path returns, so the
        // picture isn't held twice.
        Assert.Same(Store.Load<Texture>("Sprites/Background"), sprite.Texture);
    }

    [Fact]
    public void Sprite_takes_pivot_ppu_and_region_from_its_sidecar()
    {
        Png("Sprites/Hand.png", 32, 16);
        Text("Sprites/Hand.sprite.json", "{\"pivot\":[0.5,0],\"ppu\":200,\"region\":[4,2,16,8]}");
        var sprite = Store.Load<Sprite>("Sprites/Hand");
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(200f, sprite.PixelsPerUnit);
        Assert.Equal(new Rect(4, 2, 16, 8), sprite.Region);
        // World size is the region divided by pixels per unit: 16 / 200 = 0.08 and 8 / 200 = 0.04.
        // The texture's full 32 by 16 plays no part.
        Assert.Equal(new Vector2(0.08f, 0.04f), sprite.WorldSize);
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// One fault a row: a region reaching x 36 in a 32-wide picture, a ppu of 0, a pivot of three
    /// numbers, JSON that breaks off, and a negative width. A good value beside the bad one is
    /// kept; only the broken JSON loses everything.
    /// </summary>
    public static TheoryData<string, Rect, Vector2, float> BadSidecars => new()
    {
        { "{\"pivot\":[0,1],\"region\":[20,0,16,8]}", new Rect(0, 0, 32, 16), new Vector2(0, 1), 100f },
        { "{\"ppu\":0,\"pivot\":[1,1]}", new Rect(0, 0, 32, 16), new Vector2(1, 1), 100f },
        { "{\"pivot\":[0.1,0.2,0.3],\"ppu\":50}", new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 50f },
        { "{\"pivot\":[0.1,", new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 100f },
        { "{\"region\":[0,0,-4,8]}", new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 100f },
    };

    [Theory, MemberData(nameof(BadSidecars))]
    public void Bad_sidecar_logs_one_line_and_uses_defaults_only_for_what_is_wrong(string json, Rect region, Vector2 pivot, float ppu)
    {
        Png("Sprites/Odd.png", 32, 16);
        Text("Sprites/Odd.sprite.json", json);
        var sprite = Store.Load<Sprite>("Sprites/Odd");
        Assert.Equal(region, sprite.Region);
        Assert.Equal(pivot, sprite.Pivot);
        Assert.Equal(ppu, sprite.PixelsPerUnit);
        // The single line has to name the resource, so that the bad sidecar can be found.
        Assert.Contains("Sprites/Odd", Assert.Single(Log.Lines));
    }

    [Fact]
    public void A_loaded_texture_decodes_when_first_drawn_and_again_after_it_is_released_when_nothing_shows_it()
    {
        Png("Sprites/Shown.png", 4, 2, red: 90);
        Png("Sprites/Hidden.png", 3, 3);
        var shown = Store.Load<Sprite>("Sprites/Shown");
        var hidden = Store.Load<Texture>("Sprites/Hidden");
        // The size is already known after loading although no pixels are held, so layout can work
        // before anything is decoded.
        Assert.Equal((4, 2, false, false), (shown.Texture.Width, shown.Texture.Height, shown.Texture.IsLive, hidden.IsLive));

        new SceneObject("Shown").AddComponent<SpriteRenderer>().Sprite = shown;
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        var list = new DrawList();
        _host.Step();
        // Building the draw list is what decodes the shown picture. The hidden one has no
        // renderer, so its pixels must stay null.
        _host.Runtime.Rendering.Build(list);
        Assert.Equal(90, shown.Texture.Pixels[0]);
        Assert.Null(hidden.Pixels);

        // Decoded by hand so there is something to release. Only this texture is counted, because
        // the other is still on a renderer.
        hidden.EnsurePixels();
        Assert.Equal(1, Store.ReleaseUnusedTextures());
        Assert.Equal((true, false), (shown.Texture.IsLive, hidden.IsLive));
        // Releasing drops the pixels but keeps the asset usable: the same object decodes again on
        // demand, giving 3 × 3 pixels of 4 bytes.
        Assert.True(hidden.EnsurePixels());
        Assert.Equal(3 * 3 * 4, hidden.Pixels.Length);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_picture_whose_data_is_damaged_past_its_header_is_logged_once_when_drawn_and_draws_nothing()
    {
        var rgba = new byte[32 * 32 * 4];
        // Noise barely compresses, so cutting the file in half removes pixel data while the header
        // at the front stays whole. The fixed seed keeps the bytes the same on each run.
        new Random(3).NextBytes(rgba);
        var png = ImageCodec.EncodePng(rgba, 32, 32);
        Write("Sprites/Cut.png", png[..(png.Length / 2)]);
        var tex = Store.Load<Texture>("Sprites/Cut");
        Assert.Equal((32, 32), (tex.Width, tex.Height));

        Assert.False(tex.EnsurePixels());
        // Asked twice because the failure must be remembered: a second attempt returns false again
        // but adds no second line.
        Assert.False(tex.EnsurePixels());
        Assert.Contains("Sprites/Cut", Assert.Single(Log.Lines));
    }

    [Fact]
    public void LoadAll_returns_the_matching_files_directly_in_the_folder_in_ordinal_name_order()
    {
        foreach (var n in new[] { "b", "B", "a10", "a2", "_x" }) Png($"Items/{n}.png", 2, 2);
        Png("Items/sub/deeper.png", 2, 2);
        Text("Items/a2.sprite.json", "{\"ppu\":50}");
        Text("Items/orphan.sprite.json", "{\"ppu\":50}");
        Text("Items/notes.txt", "not a sprite");

        var names = Store.LoadAll<Sprite>("Items").Select(s => s.Name).ToArray();

        // Ordinal order goes by character code: B is 66, _ is 95, a is 97 and b is 98. "a10" comes
        // before "a2" because 1 sorts before 2. The picture in the subfolder and the sidecar
        // without a picture are left out.
        Assert.Equal(new[] { "B", "_x", "a10", "a2", "b" }, names);
        // A trailing slash names the same folder, and index 3 is "a2", the one with a sidecar.
        Assert.Equal(50f, Store.LoadAll<Sprite>("Items/")[3].PixelsPerUnit);
        // Text assets: one per name (.json preferred), sidecars are not text assets.
        Text("Items/notes.json", "{}");
        // The .txt and .json files share one name and so count once, while the two .sprite.json
        // files don't count at all.
        Assert.Equal(new[] { "notes" }, Store.LoadAll<TextAsset>("Items").Select(t => t.Name).ToArray());
        Assert.Equal("{}", Store.Load<TextAsset>("Items/notes").Text);
    }

    [Fact]
    public void LoadAll_skips_files_that_fail_and_logs_each_once()
    {
        Text("ItemData/Hair_1.json", "{\"_itemName\":\"Hair_1\"}");
        // Breaks off in the middle of the object, so parsing fails and only this item is missing
        // from the list.
        Text("ItemData/Hair_2.json", "{\"_itemName\":");
        Text("ItemData/Hair_3.json", "{\"_itemName\":\"Hair_3\"}");
        var items = Store.LoadAll<ItemWearableTestSO>("ItemData");
        Assert.Equal(new[] { "Hair_1", "Hair_3" }, items.Select(i => i._itemName).ToArray());
        Assert.Contains("Hair_2", Assert.Single(Log.Lines));
        // A folder that doesn't exist gives an empty result, so callers can loop over it without a
        // null check.
        Assert.Empty(Store.LoadAll<ItemWearableTestSO>("Nowhere"));
    }

    /// <summary>
    /// Covers missing files of each kind, paths that are empty, absolute or lead out of the content
    /// folder, damaged files, and a type the store can't load.
    /// </summary>
    public static TheoryData<string, Type> MissingCases => new()
    {
        { "Sprites/Nope", typeof(Sprite) },
        { "Sprites/Nope", typeof(Texture) },
        { "Sounds/Nope", typeof(AudioClip) },
        { "Text/Nope", typeof(TextAsset) },
        { "DollConfig/GamePlay/Doll_99", typeof(ItemWearableTestSO) },
        { "../outside/secret", typeof(TextAsset) },
        { "", typeof(Sprite) },
        { "C:/Windows/win", typeof(TextAsset) },
        { "Sprites/Broken", typeof(Sprite) },
        { "Sounds/Broken", typeof(AudioClip) },
        { "Sprites/Broken", typeof(ItemWearableTestSO) },
        { "Sprites/Broken", typeof(IDisposable) },
    };

    [Theory, MemberData(nameof(MissingCases))]
    public void Missing_or_unreadable_resource_gives_null_and_one_log_line(string path, Type type)
    {
        // Starts like a PNG and then turns to junk, so it is the decoding that fails and not the
        // search for the file.
        Write("Sprites/Broken.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        Write("Sprites/Broken.json", new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }); // invalid UTF-8
        Write("Sounds/Broken.wav", new byte[] { 1, 2, 3 });
        // Really exists, so a null for "../outside/secret" shows that the path was refused and not
        // merely that nothing was found.
        Write("../outside/secret.json", "{}"u8.ToArray());

        Assert.Null(Store.Load(type, path));
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void Json_data_asset_reads_underscore_fields_and_asset_paths_and_is_named_after_its_file()
    {
        Png("Sprites/Icons/Hair_3.png", 4, 4);
        Png("Sprites/Pieces/Front.png", 4, 4);
        Wav("Sounds/Snip.wav", 100);
        Text("Sequences/Doll_3.json", "{\"_stepNames\":[\"Wash\",\"Dry\"]}");
        // Written as a person would write it: the reader must accept the comment and the comma
        // after the last entry.
        Text("ItemData/Hair/hair_3.json", """
            {
              // a hand-authored item
              "_itemName": "Hair 3",
              "_slot": 16,
              "_price": 2.5,
              "_icon": "Sprites/Icons/Hair_3",
              "_sound": "Sounds/Snip",
              "_steps": "Sequences/Doll_3",
              "_pieces": ["Sprites/Pieces/Front", null, "Sprites/Pieces/Missing"],
            }
            """);

        var item = Store.Load<ItemWearableTestSO>("ItemData/Hair/hair_3");

        // The asset's name comes from the file, not from the _itemName field, which differs from
        // it by a space and a capital.
        Assert.Equal("hair_3", item.Name);
        Assert.Equal("Hair 3", item._itemName);
        Assert.Equal(16, item._slot);
        Assert.Equal(2.5f, item._price);
        // A path in a field goes through the same cache as a direct load, so both give one object.
        Assert.Same(Store.Load<Sprite>("Sprites/Icons/Hair_3"), item._icon);
        Assert.Equal(0.1f, item._sound.LengthSeconds, 4);
        Assert.Same(Store.Load<StepListSO>("Sequences/Doll_3"), item._steps);
        Assert.Equal(new[] { "Wash", "Dry" }, item._steps._stepNames);
        Assert.Equal("Doll_3", item._steps.Name);
        // A piece that can't be loaded leaves null in its place, so the later positions don't
        // shift. The null written in the JSON is legal and logs nothing; only the missing path
        // does.
        Assert.Equal(3, item._pieces.Count);
        Assert.Same(Store.Load<Sprite>("Sprites/Pieces/Front"), item._pieces[0]);
        Assert.Null(item._pieces[1]);
        Assert.Null(item._pieces[2]);
        Assert.Contains("Sprites/Pieces/Missing", Assert.Single(Log.Lines));
    }

    [Fact]
    public void Data_asset_inline_objects_and_self_references_do_not_loop()
    {
        Text("Seq/A.json", "{\"_stepNames\":[\"a\"],\"_next\":{\"_stepNames\":[\"inline\"]}}");
        // Its _next names the file that is still being read, so following it would never end.
        Text("Seq/Loop.json", "{\"_stepNames\":[\"x\"],\"_next\":\"Seq/Loop\"}");

        var a = Store.Load<StepListSO>("Seq/A");
        Assert.Equal(new[] { "inline" }, a._next._stepNames);

        var loop = Store.Load<StepListSO>("Seq/Loop");
        Assert.NotNull(loop);
        // The self reference is cut to null and logged, while the rest of the asset still loads.
        Assert.Null(loop._next);
        Assert.Contains("refers to itself", Assert.Single(Log.Lines));
    }

    [Fact]
    public void Loads_are_cached_by_path_and_type_until_unloaded()
    {
        Png("Sprites/Bg.png", 8, 8);
        // Has the same path as the picture but another extension, so the type asked for must be
        // part of the cache key.
        Text("Sprites/Bg.json", "{\"_stepNames\":[]}");
        var unloaded = new List<Asset>();
        Store.Unloaded += unloaded.Add;

        var sprite = Store.Load<Sprite>("Sprites/Bg");
        // A backslash is treated as a slash and finds the same cache entry.
        Assert.Same(sprite, Store.Load<Sprite>("Sprites\\Bg"));
        var data = Store.Load<StepListSO>("Sprites/Bg");
        Assert.NotSame(sprite.Texture, (object)data);

        // Unloading goes by path and drops what was cached there under each type, including the
        // texture loaded on the sprite's behalf.
        Store.Unload("Sprites/Bg");
        Assert.Equal(3, unloaded.Count); // sprite, its texture, the data asset
        var again = Store.Load<Sprite>("Sprites/Bg");
        Assert.NotSame(sprite, again);
        Assert.NotSame(sprite.Texture, again.Texture);

        Store.UnloadAll();
        Assert.NotSame(again, Store.Load<Sprite>("Sprites/Bg"));
    }

    [Fact]
    public void Path_case_differences_still_find_the_file()
    {
        Png("Sprites/Lobby/Doll_1.png", 2, 2);
        var s = Store.Load<Sprite>("sprites/LOBBY/doll_1");
        Assert.NotNull(s);
        // The name follows the spelling of the file on disk, not the one in the request.
        Assert.Equal("Doll_1", s.Name);
    }

    [Fact]
    public void Clips_and_text_load_by_path_without_extension()
    {
        Wav("Sounds/Button.wav", 250);
        Text("Text/Readme.txt", "hello ✨");
        Text("Localization/Table.json", "{\"a\":1}");
        Text("Localization/Table.txt", "ignored");
        Assert.Equal(0.25f, Store.Load<AudioClip>("Sounds/Button").LengthSeconds, 4);
        Assert.Equal("Button", Store.Load<AudioClip>("Sounds/Button").Name);
        Assert.Equal("hello ✨", Store.Load<TextAsset>("Text/Readme").Text);
        // Where both extensions exist, .json is chosen over .txt.
        Assert.Equal("{\"a\":1}", Store.Load<TextAsset>("Localization/Table").Text);
    }

    /// <summary>
    /// No type is asked for, so any kind of file will do. The popup has no file at all and counts
    /// because a template is registered under that path.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Here", true)]
    [InlineData("Sounds/Here", true)]
    [InlineData("Popups/ConfirmPopup", true)]
    [InlineData("Sprites/Gone", false)]
    [InlineData("../Sprites/Here", false)]
    public void Exists_sees_files_of_any_kind_and_registered_templates(string path, bool expected)
    {
        Png("Sprites/Here.png", 1, 1);
        Wav("Sounds/Here.wav", 10);
        Store.RegisterTemplate("Popups/ConfirmPopup", () => SceneObject.CreateTemplate("ConfirmPopup"));
        Assert.Equal(expected, Store.Exists(path));
    }

    [Theory]
    [InlineData("Popups/Nowhere")]
    [InlineData(null)]
    public void A_template_that_is_not_registered_is_null_with_one_error_line(string path)
    {
        Store.RegisterTemplate("Popups/ConfirmPopup", () => SceneObject.CreateTemplate("ConfirmPopup"));
        Assert.Null(Store.LoadTemplate(path));
        Assert.Contains("No template", Assert.Single(Log.Lines));
        // A failed lookup leaves the registered template available.
        Assert.NotNull(Store.LoadTemplate("Popups/ConfirmPopup"));
    }

    // ---- background loads ----

    void StepUntil(Func<bool> done) => _host.RunUntil(done, 10);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Async_load_finishes_on_a_later_frame_with_the_asset_a_sync_load_returns(bool synchronous)
    {
        // Has to be set before LoadAsync. Both modes must keep the same promise to callers: never
        // done within the call itself, done after the next frame.
        Store.SynchronousLoads = synchronous;
        Png("Sprites/Big.png", 256, 256);
        Text("Sprites/Big.sprite.json", "{\"ppu\":64}");
        var req = Store.LoadAsync<Sprite>("Sprites/Big");
        int completed = 0;
        req.Completed += r => { completed++; Assert.Same(req, r); };

        // The worker's read is waited for here, not the game: even when it is done, completion waits for a frame.
        if (!synchronous) Assert.True(SpinWait.SpinUntil(() => req.Progress >= 0.9f, TimeSpan.FromSeconds(30)), "the worker never finished reading");
        Assert.False(req.IsDone);
        Assert.Null(req.Asset);

        // Completion happens inside the frame, so the handler runs there and not on the worker
        // thread.
        _host.Step();
        Assert.True(req.IsDone);
        Assert.Equal(1f, req.Progress);
        Assert.Equal(64f, req.Asset.PixelsPerUnit);
        Assert.Same(req.Asset, Store.Load<Sprite>("Sprites/Big"));
        Assert.Equal(1, completed);
        int late = 0;
        // A handler added after completion is called at once, so a late subscriber doesn't wait
        // for an event that has already passed.
        req.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Async_load_of_a_cached_asset_still_completes_on_the_next_frame()
    {
        Text("Seq/S.json", "{\"_stepNames\":[\"one\"]}");
        var sync = Store.Load<StepListSO>("Seq/S");
        var req = Store.LoadAsync<StepListSO>("Seq/S");
        // Even with the asset already in the cache, the request isn't done straight away, so
        // callers can attach handlers first.
        Assert.False(req.IsDone);
        _host.Step();
        Assert.True(req.IsDone);
        Assert.Same(sync, req.Asset);
    }

    [Theory]
    [InlineData("Seq/Missing")]
    [InlineData("../escape")]
    public void Async_load_of_a_bad_path_completes_with_null_and_one_log_line(string path)
    {
        var req = Store.LoadAsync<StepListSO>(path);
        // Steps as many frames as it takes rather than one, since the worker may need longer to
        // report the failure.
        StepUntil(() => req.IsDone);
        Assert.Null(req.Asset);
        Assert.Single(Log.Lines);
    }

    /// <summary>
    /// Loads an asset from a routine, the way game code would, and notes the frame in which the
    /// routine went on.
    /// </summary>
    sealed class Loader : Component
    {
        public ResourceStore Store;
        public StepListSO Loaded;
        /// <summary>
        /// Stays -1 until the routine has got past its yield.
        /// </summary>
        public long FrameDone = -1;
        protected override void Start() => StartRoutine(Run());
        System.Collections.IEnumerator Run()
        {
            var req = Store.LoadAsync<StepListSO>("Seq/R");
            // Suspends the routine until the request is done, so the next line can read the asset
            // directly.
            yield return req;
            Loaded = req.Asset;
            FrameDone = Time.FrameCount;
        }
    }

    [Fact]
    public void Routine_yielding_a_request_resumes_once_it_is_done()
    {
        Text("Seq/R.json", "{\"_stepNames\":[\"r\"]}");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        // Must be set before the first step, because Start runs in it and the routine uses the
        // store immediately.
        loader.Store = Store;
        _host.Step();
        // The first frame only starts the routine and its request; the result can't arrive before
        // a later one.
        Assert.Null(loader.Loaded);
        StepUntil(() => loader.Loaded != null);
        Assert.Equal(new[] { "r" }, loader.Loaded._stepNames);
        Assert.True(loader.FrameDone >= 2);
    }
}
