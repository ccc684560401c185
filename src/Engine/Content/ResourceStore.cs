using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads content by resource path ("Sprites/Background", "DollConfig/GamePlay/Doll_3") from the content folder,
/// and object templates registered by code under a path ("Popups/ConfirmPopup"). Paths have no extension:
/// <list type="bullet">
/// <item><see cref="Texture"/>: "&lt;path&gt;.png" (or .jpg).</item>
/// <item><see cref="Sprite"/>: that texture, pivot at the centre, 100 pixels per unit, unless "&lt;path&gt;.sprite.json"
/// says {"pivot":[x,y],"ppu":n,"region":[x,y,w,h]} (pivot 0..1 from the bottom-left; region in pixels from the top-left).</item>
/// <item><see cref="AudioClip"/>: "&lt;path&gt;.wav".</item>
/// <item><see cref="TextAsset"/>: "&lt;path&gt;.json" or "&lt;path&gt;.txt".</item>
/// <item>any other class: a data asset, "&lt;path&gt;.json" parsed with <see cref="Json"/>. A field whose type is an
/// asset (a sprite, a clip, another data asset) may hold a resource path string, loaded through this store.</item>
/// </list>
/// Loaded assets are cached by (path, type). A missing or unreadable resource gives null and one log line.
/// Loading runs on the main thread; <see cref="LoadAsync{T}"/> reads files on a worker thread (unless
/// <see cref="SynchronousLoads"/>).
/// </summary>
public sealed class ResourceStore
{
    readonly Runtime _rt;
    readonly Dictionary<string, Func<SceneObject>> _templateBuilders = new();
    readonly Dictionary<string, SceneObject> _templates = new();
    readonly Dictionary<(string path, Type type), object> _cache = new();
    readonly HashSet<(string path, Type type)> _building = new();
    readonly ConditionalWeakTable<Asset, string> _paths = new();
    readonly List<ResourceRequest> _pending = new();
    readonly List<ResourceRequest> _finishing = new();

    /// <summary>Largest image or sound file read; bigger means damaged.</summary>
    public const long MaxMediaBytes = 256L * 1024 * 1024;

    public string Root { get; }

    /// <summary>
    /// <see cref="LoadAsync{T}"/> reads its files on the main thread when the request is finished (the next frame)
    /// instead of on a worker, so a test stepping frames never waits for a thread. Requests still complete a frame later.
    /// A game's other background work may follow the same switch.
    /// </summary>
    public bool SynchronousLoads { get; set; }

    /// <summary>Raised for each cached asset dropped by <see cref="Unload"/> or <see cref="UnloadAll"/> (the backend frees its GPU copy).</summary>
    public event Action<Asset>? Unloaded;

    internal ResourceStore(Runtime rt, string? root)
    {
        _rt = rt;
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Content"));
    }

    Log Log => _rt?.Log ?? Runtime.FallbackLog;

    /// <summary>Loads (and caches) a sprite, texture, audio clip, text asset or JSON data asset of type T; null when missing or unreadable (logged).</summary>
    public T? Load<T>(string? path) where T : class => Load(typeof(T), path) as T;

    /// <summary>Non-generic <see cref="Load{T}"/>, for callers that know the type at run time.</summary>
    public object? Load(Type type, string? path)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Fast path without allocation for a path already in normal form.
        if (path != null && _cache.TryGetValue((path, type), out var cached)) return cached;
        if (!TryNormalize(path, out var rel, out var why)) { Log.Error($"Resource '{path}' ({type.Name}) not loaded: {why}"); return null; }
        if (_cache.TryGetValue((rel, type), out var hit)) return hit;
        var kind = KindOf(type);
        if (kind == Kind.Unsupported) { Log.Error($"Resource '{rel}' not loaded: {type.Name} is not a loadable type"); return null; }
        return Build(rel, type, kind, Fetch(rel, kind, DecodeNeeded(rel, kind)));
    }

    // A sprite whose texture is already loaded only needs its sidecar.
    bool DecodeNeeded(string rel, Kind kind) => kind == Kind.Texture || (kind == Kind.Sprite && !_cache.ContainsKey((rel, typeof(Texture))));

    /// <summary>Every resource of type T directly in a folder, ordered by file name (ordinal).</summary>
    public List<T> LoadAll<T>(string? folder) where T : class
    {
        var result = new List<T>();
        var type = typeof(T);
        var kind = KindOf(type);
        if (kind == Kind.Unsupported) { Log.Error($"Resources in '{folder}' not loaded: {type.Name} is not a loadable type"); return result; }
        string? rel;
        if (string.IsNullOrEmpty(folder?.Trim('/', '\\'))) rel = "";
        else if (!TryNormalize(folder, out rel, out var why)) { Log.Error($"Resources in '{folder}' not loaded: {why}"); return result; }
        var dir = rel.Length == 0 ? (Directory.Exists(Root) ? Root : null) : FindEntry(rel, directory: true);
        if (dir == null) { Log.Warning($"Resource folder '{rel}' not found in '{Root}'"); return result; }

        var stems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Resource folder '{rel}' unreadable: {e.Message}"); return result; }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            foreach (var ext in ExtensionsOf(kind))
            {
                if (!name.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) continue;
                var stem = name[..^ext.Length];
                // Sprite sidecars are settings, not resources of their own.
                if (ext == ".json" && stem.EndsWith(".sprite", StringComparison.OrdinalIgnoreCase)) break;
                if (stem.Length > 0 && seen.Add(stem)) stems.Add(stem);
                break;
            }
        }
        stems.Sort(StringComparer.Ordinal);
        foreach (var stem in stems)
        {
            var asset = Load(type, rel.Length == 0 ? stem : rel + "/" + stem) as T;
            if (asset != null) result.Add(asset);
        }
        return result;
    }

    /// <summary>
    /// Starts loading in the background: files are read (and images decoded) on a worker thread, and the asset
    /// is finished on the main thread in a later frame. Yield the request from a routine to wait for it.
    /// </summary>
    public ResourceRequest<T> LoadAsync<T>(string? path) where T : class
    {
        var type = typeof(T);
        var req = new ResourceRequest<T>(path, type);
        if (!TryNormalize(path, out var rel, out var why)) req.FailReason = why;
        else
        {
            req.RelPath = rel;
            req.Kind = KindOf(type);
            if (req.Kind == Kind.Unsupported) req.FailReason = $"{type.Name} is not a loadable type";
            else if (!SynchronousLoads && !_cache.ContainsKey((rel, type)))
            {
                var kind = req.Kind;
                bool decode = DecodeNeeded(rel, kind);
                req.Work = Task.Run(() => Fetch(rel, kind, decode));
            }
        }
        _pending.Add(req);
        return req;
    }

    /// <summary>Finishes background loads whose files are read. Called by the runtime once per frame.</summary>
    internal void Update()
    {
        if (_pending.Count == 0) return;
        int n = _pending.Count, w = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _pending[i];
            if (r.Work == null || r.Work.IsCompleted) _finishing.Add(r);
            else _pending[w++] = r;
        }
        _pending.RemoveRange(w, n - w);
        foreach (var r in _finishing) Finish(r);
        _finishing.Clear();
    }

    void Finish(ResourceRequest r)
    {
        object? asset = null;
        // A request has a path in normal form unless it failed at the start.
        if (r.FailReason != null || r.RelPath is not { } rel) Log.Error($"Resource '{r.RequestedPath}' ({r.Type.Name}) not loaded: {r.FailReason}");
        else if (_cache.TryGetValue((rel, r.Type), out var hit)) asset = hit;
        else
        {
            Fetched f;
            if (r.Work == null) f = Fetch(rel, r.Kind, DecodeNeeded(rel, r.Kind));
            else if (r.Work.IsCompletedSuccessfully) f = r.Work.Result;
            else f = new Fetched { Error = $"unreadable: {r.Work.Exception?.GetBaseException().Message}" };
            asset = Build(rel, r.Type, r.Kind, f);
        }
        r.Complete(asset, Log);
    }

    /// <summary>Whether a resource or template exists under the path (any type).</summary>
    public bool Exists(string? path)
    {
        if (path != null && (_templateBuilders.ContainsKey(path) || _templates.ContainsKey(path))) return true;
        if (!TryNormalize(path, out var rel, out _)) return false;
        foreach (var ext in AllExtensions) if (FindEntry(rel + ext, directory: false) != null) return true;
        return false;
    }

    /// <summary>Forgets the cached assets loaded from the path (every type); the next load reads the files again.</summary>
    public void Unload(string? path)
    {
        if (!TryNormalize(path, out var rel, out _)) return;
        List<(string, Type)>? drop = null;
        foreach (var key in _cache.Keys) if (key.path == rel) (drop ??= new()).Add(key);
        if (drop == null) return;
        foreach (var key in drop)
        {
            var a = _cache[key];
            _cache.Remove(key);
            if (a is Asset asset) Unloaded?.Invoke(asset);
        }
    }

    /// <summary>Forgets every cached asset (templates stay registered).</summary>
    public void UnloadAll()
    {
        if (_cache.Count == 0) return;
        var all = new List<object>(_cache.Values);
        _cache.Clear();
        foreach (var a in all) if (a is Asset asset) Unloaded?.Invoke(asset);
    }

    /// <summary>Raised for each texture whose pixels <see cref="ReleaseUnusedTextures"/> let go (the backend frees its GPU copy).</summary>
    public event Action<Texture>? TextureReleased;

    readonly HashSet<Texture> _used = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Lets go of the pixels and GPU copies of loaded textures that no active object shows (a sprite, an image, a
    /// material), nor any object under <paramref name="keep"/> or <paramref name="alsoKeep"/>, active or not. The
    /// textures stay cached: drawing one again decodes it again. Called when a doll starts and when the lobby is shown.
    /// </summary>
    // Optimised at once: called only at step changes it would stay unoptimised, and its loops over the cache and the
    // scene would then be recompiled in the middle of one of them (a 5-15 ms stall of a step change here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int ReleaseUnusedTextures(SceneObject? keep = null, SceneObject? alsoKeep = null)
    {
        _used.Clear();
        var scenes = _rt.Scenes;
        foreach (var root in scenes.ActiveScene._roots) CollectUsed(root, activeOnly: true);
        foreach (var root in scenes.Persistent._roots) CollectUsed(root, activeOnly: true);
        if (keep != null && !keep.IsDestroyed) CollectUsed(keep, activeOnly: false);
        if (alsoKeep != null && !alsoKeep.IsDestroyed) CollectUsed(alsoKeep, activeOnly: false);
        int released = 0;
        foreach (var kv in _cache)
        {
            if (kv.Value is not Texture t || !t.Reloadable || !t.IsLive || _used.Contains(t)) continue;
            t.ReleasePixels();
            TextureReleased?.Invoke(t);
            released++;
        }
        _used.Clear();
        return released;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CollectUsed(SceneObject o, bool activeOnly)
    {
        if (o.IsDestroyed || (activeOnly && !o.ActiveSelf)) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case SpriteRenderer sr:
                    Add(sr.Sprite);
                    sr.Material?.CollectTextures(_used);
                    break;
                case QuadRenderer q: q.Material?.CollectTextures(_used); break;
                case Image img: Add(img.Sprite); break;
                case ISpritePart part: Add(part.Sprite); break;
                case ParticleBurst pb:
                    if (pb.Sprites != null) foreach (var sp in pb.Sprites) Add(sp);
                    break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectUsed(t.GetChild(i).SceneObject, activeOnly);
    }

    void Add(Sprite? s) { if (s?.Texture != null) _used.Add(s.Texture); }

    /// <summary>Every texture in the cache (diagnostics and tests).</summary>
    public IEnumerable<Texture> CachedTextures()
    {
        foreach (var kv in _cache) if (kv.Value is Texture t) yield return t;
    }

    /// <summary>Loaded textures that hold pixels or a GPU copy now, and their size as RGBA bytes.</summary>
    public (int Count, long Bytes) LiveTextures()
    {
        int n = 0;
        long bytes = 0;
        foreach (var kv in _cache)
        {
            if (kv.Value is not Texture t || !t.IsLive) continue;
            n++;
            bytes += (long)t.Width * t.Height * 4;
        }
        return (n, bytes);
    }

    /// <summary>Textures in the cache, how many hold CPU pixels now, and those pixels' bytes.</summary>
    public (int Cached, int WithPixels, long PixelBytes) TextureStats()
    {
        int cached = 0, withPixels = 0;
        long bytes = 0;
        foreach (var kv in _cache)
        {
            if (kv.Value is not Texture t) continue;
            cached++;
            if (t.Pixels == null) continue;
            withPixels++;
            bytes += t.Pixels.LongLength;
        }
        return (cached, withPixels, bytes);
    }

    /// <summary>The resource path an asset was loaded from by this store, or null.</summary>
    public string? PathOf(Asset? asset) => asset != null && _paths.TryGetValue(asset, out var p) ? p : null;

    /// <summary>Registers the builder of a template; it runs once, on first use.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> build) => _templateBuilders[path] = build;

    /// <summary>The template registered under <paramref name="path"/> (built on first use), or null.</summary>
    public SceneObject? LoadTemplate(string? path)
    {
        // Logged like a missing resource: a template path may come from data as well as from code.
        if (path == null) { _rt.Log.Error("No template at a null path"); return null; }
        if (_templates.TryGetValue(path, out var t)) return t;
        if (!_templateBuilders.TryGetValue(path, out var b)) { _rt.Log.Error($"No template at '{path}'"); return null; }
        t = b();
        _templates[path] = t;
        return t;
    }

    // ---- kinds and files ----

    internal enum Kind { Unsupported, Texture, Sprite, Audio, Text, Data }

    static readonly string[] ImageExt = { ".png", ".jpg" };
    static readonly string[] AudioExt = { ".wav" };
    static readonly string[] TextExt = { ".json", ".txt" };
    static readonly string[] DataExt = { ".json" };
    static readonly string[] AllExtensions = { ".png", ".jpg", ".wav", ".json", ".txt" };
    const string SidecarSuffix = ".sprite.json";

    static Kind KindOf(Type t)
    {
        if (t == typeof(Texture)) return Kind.Texture;
        if (t == typeof(Sprite)) return Kind.Sprite;
        if (t == typeof(AudioClip)) return Kind.Audio;
        if (t == typeof(TextAsset)) return Kind.Text;
        if (t.IsAbstract || t.IsInterface || t.IsValueType || t.IsArray || t == typeof(string) || typeof(Texture).IsAssignableFrom(t)
            || typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return Kind.Unsupported;
        return Kind.Data;
    }

    static string[] ExtensionsOf(Kind k) => k switch
    {
        Kind.Texture or Kind.Sprite => ImageExt,
        Kind.Audio => AudioExt,
        Kind.Text => TextExt,
        _ => DataExt,
    };

    static readonly System.Buffers.SearchValues<char> InvalidNameChars = System.Buffers.SearchValues.Create(Path.GetInvalidFileNameChars());

    /// <summary>Forward slashes, no leading or trailing slash, nothing that climbs out of the content folder.</summary>
    static bool TryNormalize(string? path, [NotNullWhen(true)] out string? rel, [NotNullWhen(false)] out string? why)
    {
        rel = null; why = null;
        if (string.IsNullOrWhiteSpace(path)) { why = "empty path"; return false; }
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0) { why = "empty path"; return false; }
        if (Path.IsPathRooted(p) || p.Contains(':')) { why = "not a path inside the content folder"; return false; }
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == "." || seg == "..") { why = "not a path inside the content folder"; return false; }
            if (seg.AsSpan().IndexOfAny(InvalidNameChars) >= 0) { why = "invalid characters in path"; return false; }
        }
        rel = p;
        return true;
    }

    /// <summary>
    /// The file or folder at a relative path; when the exact spelling is missing, a case-insensitive match
    /// (content authored on a case-insensitive disk still loads here). Thread-safe.
    /// </summary>
    string? FindEntry(string rel, bool directory)
    {
        var exact = Path.Combine(Root, rel);
        if (directory ? Directory.Exists(exact) : File.Exists(exact)) return exact;
        var segs = rel.Split('/');
        var cur = Root;
        for (int i = 0; i < segs.Length; i++)
        {
            bool last = i == segs.Length - 1;
            var next = Path.Combine(cur, segs[i]);
            bool want = last && !directory;
            if (want ? File.Exists(next) : Directory.Exists(next)) { cur = next; continue; }
            string? found = null;
            try
            {
                if (!Directory.Exists(cur)) return null;
                var entries = want ? Directory.GetFiles(cur) : Directory.GetDirectories(cur);
                foreach (var e in entries)
                    if (string.Equals(Path.GetFileName(e), segs[i], StringComparison.OrdinalIgnoreCase)) { found = e; break; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (found == null) return null;
            cur = found;
        }
        return cur;
    }

    /// <summary>What the worker thread gathers: the file's bytes, the decoded image, the sidecar.</summary>
    internal sealed class Fetched
    {
        public string? File;
        public byte[]? Bytes;
        public Texture? Texture;
        public byte[]? Sidecar;
        public string? SidecarError;
        public string? Error;
    }

    /// <summary>Reads what a resource needs from disk; touches no shared state, so it runs on any thread.</summary>
    Fetched Fetch(string rel, Kind kind, bool decodeImage)
    {
        var f = new Fetched();
        foreach (var ext in ExtensionsOf(kind))
        {
            f.File = FindEntry(rel + ext, directory: false);
            if (f.File != null) break;
        }
        if (f.File == null) return f;
        bool image = kind is Kind.Texture or Kind.Sprite;
        if (image && decodeImage)
        {
            // Only the size now: most item pictures are never shown, and the pixels are decoded when first drawn.
            if (!ImageCodec.TryReadSize(f.File, out int w, out int h, out var err)) { f.Error = $"image could not be decoded: {err}"; return f; }
            f.Texture = new Texture(w, h, PixelSource(rel, f.File));
        }
        else if (!image)
        {
            long cap = kind is Kind.Text or Kind.Data ? Json.MaxFileBytes : MaxMediaBytes;
            try { f.Bytes = Json.ReadCapped(f.File, cap); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { f.Error = $"unreadable: {e.Message}"; return f; }
        }
        if (kind == Kind.Sprite)
        {
            var side = FindEntry(rel + SidecarSuffix, directory: false);
            if (side != null)
            {
                try { f.Sidecar = Json.ReadCapped(side, Json.MaxFileBytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { f.SidecarError = e.Message; }
            }
        }
        return f;
    }

    /// <summary>Reads and decodes an image file when its texture is drawn; a failure is logged once and draws nothing.</summary>
    Func<byte[]?> PixelSource(string rel, string file) => () =>
    {
        string? err;
        try
        {
            var rgba = ImageCodec.TryDecodeRgba(Json.ReadCapped(file, MaxMediaBytes), out _, out _, out err);
            if (rgba != null) return rgba;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { err = e.Message; }
        Log.Error($"Texture '{rel}' could not be decoded when drawn: {err}");
        return null;
    };

    /// <summary>Turns fetched bytes into the asset and caches it; main thread only. Logs one line on failure.</summary>
    object? Build(string rel, Type type, Kind kind, Fetched f)
    {
        if (_cache.TryGetValue((rel, type), out var hit)) return hit;
        if (f.Error != null) { Log.Error($"Resource '{rel}' ({type.Name}) not loaded: {f.Error}"); return null; }
        // Without an error, no file means none was found.
        if (f.File == null) { Log.Error($"Resource '{rel}' ({type.Name}) not found in '{Root}'"); return null; }
        var stem = StemOf(f.File);
        object? asset;
        switch (kind)
        {
            case Kind.Texture:
                // A texture load always decodes (DecodeNeeded), so a found file without an error has its texture.
                var texture = f.Texture!;
                texture.Name = stem;
                asset = texture;
                break;
            case Kind.Sprite:
            {
                // Share the texture with Load<Texture> of the same path.
                if (_cache.TryGetValue((rel, typeof(Texture)), out var t)) f.Texture = (Texture)t;
                else if (f.Texture == null) { Log.Error($"Resource '{rel}' (Sprite) not loaded: its texture was unloaded while loading"); return null; }
                else { f.Texture.Name = stem; Remember(rel, typeof(Texture), f.Texture); }
                asset = MakeSprite(rel, f.Texture, f, stem);
                break;
            }
            case Kind.Audio:
            {
                var clip = WavCodec.TryRead(f.Bytes, out var err);
                if (clip == null) { Log.Error($"Resource '{rel}' (AudioClip) not loaded: {err}"); return null; }
                clip.Name = stem;
                asset = clip;
                break;
            }
            case Kind.Text:
            {
                if (!TryText(rel, type, f.Bytes, out var text)) return null;
                asset = new TextAsset(text) { Name = stem };
                break;
            }
            default:
            {
                if (!TryText(rel, type, f.Bytes, out var text)) return null;
                if (!_building.Add((rel, type))) { Log.Error($"Resource '{rel}' ({type.Name}) not loaded: it refers to itself"); return null; }
                try { asset = Json.Parse(text, type, DataOptions); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    Log.Error($"Resource '{rel}' ({type.Name}) not loaded: bad JSON: {Json.Describe(e)}");
                    return null;
                }
                finally { _building.Remove((rel, type)); }
                if (asset == null) { Log.Error($"Resource '{rel}' ({type.Name}) not loaded: the file holds null"); return null; }
                if (asset is Asset a) a.Name = stem;
                break;
            }
        }
        Remember(rel, type, asset);
        return asset;
    }

    void Remember(string rel, Type type, object asset)
    {
        _cache[(rel, type)] = asset;
        if (asset is Asset a) _paths.AddOrUpdate(a, rel);
    }

    bool TryText(string rel, Type type, byte[]? bytes, [NotNullWhen(true)] out string? text)
    {
        try { text = Json.DecodeUtf8(bytes); return true; }
        catch (System.Text.DecoderFallbackException) { Log.Error($"Resource '{rel}' ({type.Name}) not loaded: not UTF-8 text"); text = null; return false; }
    }

    static string StemOf(string file)
    {
        var name = Path.GetFileName(file);
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

#pragma warning disable CS0649 // filled in by the JSON reader
    sealed class SpriteSettings
    {
        public float[]? pivot;
        public float? ppu;
        public float[]? region;
    }
#pragma warning restore CS0649

    Sprite MakeSprite(string rel, Texture tex, Fetched f, string stem)
    {
        var region = new Rect(0, 0, tex.Width, tex.Height);
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        if (f.SidecarError != null) Log.Error($"Sprite settings of '{rel}' unreadable ({f.SidecarError}); using the whole image, centred");
        else if (f.Sidecar != null)
        {
            string? problem = null;
            try
            {
                var s = Json.Parse<SpriteSettings>(Json.DecodeUtf8(f.Sidecar));
                if (s == null) problem = "empty";
                else
                {
                    if (s.pivot != null)
                    {
                        if (s.pivot.Length == 2 && float.IsFinite(s.pivot[0]) && float.IsFinite(s.pivot[1])) pivot = new Vector2(s.pivot[0], s.pivot[1]);
                        else problem = "pivot must be [x, y]";
                    }
                    if (s.ppu.HasValue)
                    {
                        if (s.ppu.Value > 0 && float.IsFinite(s.ppu.Value)) ppu = s.ppu.Value;
                        else problem = $"ppu {s.ppu.Value} must be above 0";
                    }
                    if (s.region != null)
                    {
                        var r = s.region;
                        if (r.Length == 4 && r[0] >= 0 && r[1] >= 0 && r[2] > 0 && r[3] > 0 && r[0] + r[2] <= tex.Width && r[1] + r[3] <= tex.Height)
                            region = new Rect(r[0], r[1], r[2], r[3]);
                        else problem = $"region must be [x, y, w, h] inside the {tex.Width} x {tex.Height} image";
                    }
                }
            }
            catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException or NotSupportedException or InvalidOperationException)
            {
                problem = Json.Describe(e);
            }
            if (problem != null) Log.Error($"Sprite settings of '{rel}': {problem}; using defaults for what is wrong");
        }
        return new Sprite(tex, region, pivot, ppu) { Name = stem };
    }

    // ---- asset references inside JSON data assets ----

    JsonSerializerOptions? _dataOptions;

    /// <summary>
    /// Options for data assets: members typed as a sprite, texture, clip or text asset read a resource path;
    /// members typed as a data asset (or a list or array of them) read a path or an inline object.
    /// </summary>
    JsonSerializerOptions DataOptions
    {
        get
        {
            if (_dataOptions != null) return _dataOptions;
            var o = Json.CreateOptions(indented: false, new LeafReferenceConverterFactory(this));
            var resolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver();
            resolver.Modifiers.Add(AttachDataReferences);
            o.TypeInfoResolver = resolver;
            return _dataOptions = o;
        }
    }

    static bool IsDataAsset(Type t) => typeof(Asset).IsAssignableFrom(t) && KindOf(t) == Kind.Data;

    // A converter on the member, not on the type: the type itself keeps its object contract for inline objects.
    void AttachDataReferences(System.Text.Json.Serialization.Metadata.JsonTypeInfo info)
    {
        if (info.Kind != System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            if (IsDataAsset(t))
                p.CustomConverter = (System.Text.Json.Serialization.JsonConverter?)Activator.CreateInstance(typeof(DataReferenceConverter<>).MakeGenericType(t), this);
            else if (t.IsArray && t.GetElementType() is { } element && IsDataAsset(element))
                p.CustomConverter = (System.Text.Json.Serialization.JsonConverter?)Activator.CreateInstance(typeof(DataReferenceArrayConverter<>).MakeGenericType(element), this);
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsDataAsset(t.GetGenericArguments()[0]))
                p.CustomConverter = (System.Text.Json.Serialization.JsonConverter?)Activator.CreateInstance(typeof(DataReferenceListConverter<>).MakeGenericType(t.GetGenericArguments()[0]), this);
        }
    }

    T? LoadReference<T>(string? path) where T : class => string.IsNullOrEmpty(path) ? null : Load(typeof(T), path) as T;

    sealed class LeafReferenceConverterFactory : System.Text.Json.Serialization.JsonConverterFactory
    {
        readonly ResourceStore _store;
        public LeafReferenceConverterFactory(ResourceStore store) { _store = store; }

        public override bool CanConvert(Type t) => t == typeof(Sprite) || t == typeof(Texture) || t == typeof(AudioClip) || t == typeof(TextAsset);

        public override System.Text.Json.Serialization.JsonConverter? CreateConverter(Type t, JsonSerializerOptions options)
            => (System.Text.Json.Serialization.JsonConverter?)Activator.CreateInstance(typeof(LeafReferenceConverter<>).MakeGenericType(t), _store);
    }

    /// <summary>Sprites, textures, clips and text assets are only ever given by path.</summary>
    sealed class LeafReferenceConverter<T> : System.Text.Json.Serialization.JsonConverter<T> where T : Asset
    {
        readonly ResourceStore _store;
        public LeafReferenceConverter(ResourceStore store) { _store = store; }
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => _store.LoadReference<T>(reader.GetString()),
            _ => throw new JsonException($"a {typeof(T).Name} is given by its resource path (a string), not {reader.TokenType}"),
        };

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            if (value == null) writer.WriteNullValue();
            else writer.WriteStringValue(_store.PathOf(value) ?? value.Name);
        }
    }

    /// <summary>A data asset member: a resource path, or the asset written inline.</summary>
    sealed class DataReferenceConverter<T> : System.Text.Json.Serialization.JsonConverter<T> where T : Asset
    {
        readonly ResourceStore _store;
        public DataReferenceConverter(ResourceStore store) { _store = store; }
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null: return null;
                case JsonTokenType.String: return _store.LoadReference<T>(reader.GetString());
                case JsonTokenType.StartObject: return (T?)JsonSerializer.Deserialize(ref reader, options.GetTypeInfo(typeof(T)));
                default: throw new JsonException($"a {typeof(T).Name} is a resource path or an object, not {reader.TokenType}");
            }
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            if (value == null) { writer.WriteNullValue(); return; }
            var path = _store.PathOf(value);
            if (path != null) writer.WriteStringValue(path);
            else JsonSerializer.Serialize(writer, value, options.GetTypeInfo(typeof(T)));
        }
    }

    // Items are null where the JSON holds null or a path that did not load (logged).
    sealed class DataReferenceListConverter<T> : System.Text.Json.Serialization.JsonConverter<List<T?>> where T : Asset
    {
        readonly DataReferenceConverter<T> _item;
        public DataReferenceListConverter(ResourceStore store) { _item = new DataReferenceConverter<T>(store); }

        public override List<T?>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"a list of {typeof(T).Name} is an array");
            var list = new List<T?>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(_item.Read(ref reader, typeof(T), options));
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T?> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var v in value) _item.Write(writer, v, options);
            writer.WriteEndArray();
        }
    }

    sealed class DataReferenceArrayConverter<T> : System.Text.Json.Serialization.JsonConverter<T?[]> where T : Asset
    {
        readonly DataReferenceListConverter<T> _list;
        public DataReferenceArrayConverter(ResourceStore store) { _list = new DataReferenceListConverter<T>(store); }

        public override T?[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => _list.Read(ref reader, typeof(List<T>), options)?.ToArray();

        public override void Write(Utf8JsonWriter writer, T?[] value, JsonSerializerOptions options)
            => _list.Write(writer, new List<T?>(value), options);
    }
}

/// <summary>A text file from the content folder (JSON tables, for example).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string? text) { Text = text ?? ""; }
    public string Text { get; }
}
