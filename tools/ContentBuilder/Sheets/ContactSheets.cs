using ContentBuilder.Art;
using ContentBuilder.Core;
using ContentBuilder.Data;
using SkiaSharp;

namespace ContentBuilder.Sheets;

/// <summary>Pictures for people: every doll, random outfits and every item variant, composed from the written data.</summary>
public static class ContactSheets
{
    static SKTypeface _font;

    static void Label(SKCanvas c, string text, float x, float y, float size, SKColor color)
    {
        using var f = new SKFont(_font, size);
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawText(text, x, y, SKTextAlign.Center, f, p);
    }

    static void Background(SKCanvas c, int w, int h)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { Col.Hex("#fff3f7"), Col.Hex("#f3ecff") }, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    static Dictionary<Slot, (string, int)> Defaults(Composer comp, string dollPath)
    {
        var d = comp.Data(dollPath);
        var worn = new Dictionary<Slot, (string, int)>();
        foreach (var (slot, key) in new[] { (Slot.EYES, "_eyes"), (Slot.LIP, "_lip"), (Slot.HAIR, "_hair"), (Slot.BODY_UPPER, "_upper"), (Slot.BODY_LOWER, "_lower"), (Slot.SHOE, "_shoe") })
            if (d.GetProperty(key).GetArrayLength() > 0) worn[slot] = (d.GetProperty(key)[0].GetString()!, 0);
        return worn;
    }

    static readonly (Slot slot, string key)[] Lists =
    {
        (Slot.CHEEK, "_cheek"), (Slot.EYES, "_eyes"), (Slot.EYE_BROW, "_eyeBrow"), (Slot.LIP, "_lip"), (Slot.HAIR, "_hair"), (Slot.BODY_UPPER, "_upper"),
        (Slot.BODY_LOWER, "_lower"), (Slot.LEG, "_leg"), (Slot.SHOE, "_shoe"), (Slot.HEAD_FACE, "_headFace"), (Slot.EARS, "_ears"), (Slot.NECK, "_neck"),
        (Slot.FACIAL, "_facial"), (Slot.HAND, "_hand"),
    };

    static Dictionary<Slot, (string, int)> Random(Composer comp, string dollPath, Rng rng)
    {
        var d = comp.Data(dollPath);
        var worn = new Dictionary<Slot, (string, int)>();
        foreach (var (slot, key) in Lists)
        {
            var arr = d.GetProperty(key);
            int n = arr.GetArrayLength();
            if (n == 0) continue;
            int skip = slot is Slot.EYES or Slot.LIP ? Math.Min(n - 1, Slots.Discard(slot)) : 0;
            if (slot == Slot.FACIAL && rng.Next() < 0.6f) continue;
            if (slot is Slot.HAND or Slot.EARS && rng.Next() < 0.3f) continue;
            var item = arr[skip + rng.Int(n - skip)].GetString()!;
            int vars = comp.Data(item).GetProperty("_image").GetArrayLength();
            worn[slot] = (item, vars >= 3 ? rng.Int(3) : 0);
        }
        return worn;
    }

    /// <summary>Draws the sheets whose inputs changed since they were last drawn; returns how many were drawn and skipped.</summary>
    public static (int drawn, int skipped) Render(string contentRoot, string outDir, string fontPath, Sources src, string codeHash)
    {
        Directory.CreateDirectory(outDir);
        _font = SKTypeface.FromFile(fontPath);
        var comp = new Composer(contentRoot);
        string dolls = string.Join(";", src.Dolls.Select(d => $"{d.Look.Id}:{d.Look.Name}"));
        var jobs = new List<(string file, string key, Action draw)>();
        void Sheet(string name, string key, Action<string> draw) { var f = Path.Combine(outDir, name); jobs.Add((f, key, () => draw(f))); }
        Sheet("dolls_default.png", dolls, f => DollSheet(comp, src, f, (path, i) => Defaults(comp, path), false));
        Sheet("dolls_random.png", dolls, f => DollSheet(comp, src, f, (path, i) => Random(comp, path, new Rng((ulong)(i * 7919 + 17))), true));
        Sheet("dolls_lobby.png", dolls, f => DollSheet(comp, src, f, (path, i) => LobbyLook(comp, $"DollConfig/Lobby/Doll_{i:00}"), false, "DollConfig/Lobby/Doll_{0:00}"));
        foreach (var slot in Slots.Catalogued)
        {
            var s = slot;
            var cells = string.Join(";", src.Items.Where(i => i.Type == s).OrderBy(i => i.Name, StringComparer.Ordinal).Select(i => $"{i.Name}:{i.DataPath}:{i.Colors.Length}:{i.Lock}"));
            Sheet($"items_{Slots.Folder(s)}.png", cells, f => ItemSheet(comp, src, s, f));
        }
        void GridSheet(string name, string[] folders, int cell, int cols, string[] skip = null)
        {
            var paths = GridPaths(contentRoot, folders, skip);
            Sheet(name, string.Join(";", paths), f => Grid(comp, paths, f, cell, cols));
        }
        GridSheet("screens.png", new[] { "Sprites/UI", "Sprites/Banner" }, 200, 7, new[] { "Sprites/UI/StepIcons" });
        GridSheet("step_icons.png", new[] { "Sprites/UI/StepIcons" }, 130, 10);
        GridSheet("care.png", new[] { "Sprites/Care" }, 220, 8);
        GridSheet("backgrounds.png", new[] { "Sprites/Background" }, 400, 6);
        int drawn = 0;
        Parallel.ForEach(jobs, j => { if (SheetCache.Run(j.file, contentRoot, codeHash, j.key, j.draw)) Interlocked.Increment(ref drawn); });
        return (drawn, jobs.Count - drawn);
    }

    static List<string> GridPaths(string root, string[] folders, string[] skip)
        => folders.SelectMany(f => Directory.GetFiles(Path.Combine(root, f), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^4])
            .Where(pth => skip == null || !skip.Any(sk => pth.StartsWith(sk + "/")))
            .OrderBy(x => x, StringComparer.Ordinal).ToList();

    /// <summary>Every sprite under the folders, each fitted into a cell on a checker so white art shows.</summary>
    static void Grid(Composer comp, List<string> paths, string file, int cell, int cols)
    {
        int rows = (paths.Count + cols - 1) / cols, lh = 26;
        using var bmp = Raster.RenderPx(cols * cell, rows * (cell + lh), c =>
        {
            Background(c, cols * cell, rows * (cell + lh));
            using var dark = new SKPaint { Color = Col.Hex("#cdbfd9") };
            for (int i = 0; i < paths.Count; i++)
            {
                int x = i % cols * cell, y = i / cols * (cell + lh);
                for (int ty = 0; ty < cell; ty += 20) for (int tx = (ty / 20) % 2 * 20; tx < cell; tx += 40) c.DrawRect(x + tx, y + ty, 20, 20, dark);
                var (b, _, _) = comp.Sprite(paths[i]);
                float s = Math.Min(1, Math.Min((cell - 10f) / b.Width, (cell - 10f) / b.Height));
                using var img = SKImage.FromBitmap(b);
                c.DrawImage(img, SKRect.Create(x + (cell - b.Width * s) / 2, y + (cell - b.Height * s) / 2, b.Width * s, b.Height * s), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                Label(c, paths[i][(paths[i].LastIndexOf('/') + 1)..], x + cell / 2f, y + cell + 19, 16, Col.Hex("#7d5a86"));
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmp));
    }

    static Dictionary<Slot, (string, int)> LobbyLook(Composer comp, string path)
    {
        var d = comp.Data(path);
        var worn = new Dictionary<Slot, (string, int)>();
        foreach (var (slot, key) in Lists)
            if (d.GetProperty(key).GetArrayLength() > 0) worn[slot] = (d.GetProperty(key)[0].GetString()!, 0);
        return worn;
    }

    static void DollSheet(Composer comp, Sources src, string file, Func<string, int, Dictionary<Slot, (string, int)>> outfit, bool cheek, string pathFormat = "DollConfig/GamePlay/Doll_{0}")
    {
        const int cols = 6, cellW = 330, cellH = 1000; const float scale = 50;
        int rows = (src.Dolls.Count + cols - 1) / cols;
        using var bmp = Raster.RenderPx(cols * cellW, rows * cellH, c =>
        {
            Background(c, cols * cellW, rows * cellH);
            foreach (var d in src.Dolls)
            {
                int i = d.Look.Id, cx = i % cols, cy = i / cols;
                var path = string.Format(pathFormat, i);
                var pieces = comp.Doll(path, outfit(path, i), cheek);
                comp.Draw(c, pieces, cx * cellW + cellW / 2f, cy * cellH + 500, scale);
                Label(c, $"{i} {d.Look.Name}", cx * cellW + cellW / 2f, cy * cellH + cellH - 22, 30, Col.Hex("#7d5a86"));
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmp));
    }

    /// <summary>Crop of the doll shown for a slot: (centre y, height) in doll units.</summary>
    static (float cy, float h) Frame(Slot s) => s switch
    {
        Slot.CHEEK or Slot.EYES or Slot.EYE_BROW or Slot.LIP or Slot.FACIAL or Slot.EARS => (4.4f, 5.2f),
        Slot.HAIR or Slot.HEAD_FACE => (4.0f, 11.5f),
        Slot.NECK => (3.0f, 6.0f),
        Slot.SHOE or Slot.LEG => (-4.0f, 8.5f),
        _ => (0f, 16.5f),
    };

    static void ItemSheet(Composer comp, Sources src, Slot slot, string file)
    {
        var items = src.Items.Where(i => i.Type == slot).OrderBy(i => i.Name, StringComparer.Ordinal).ToList();
        var cells = items.SelectMany(i => Enumerable.Range(0, i.Colors.Length).Select(v => (i, v))).ToList();
        var (fcy, fh) = Frame(slot);
        const int cellH = 420; float scale = (cellH - 50) / fh; int cellW = (int)Math.Max(240, scale * (slot is Slot.HAIR or Slot.HEAD_FACE or Slot.HAND ? 8.5f : 5.6f));
        int cols = Math.Min(8, cells.Count), rows = (cells.Count + cols - 1) / cols;
        var model = "DollConfig/GamePlay/Doll_0";
        var baseLook = Defaults(comp, model);
        var clean = comp.Data(model);
        baseLook[Slot.EYES] = (clean.GetProperty("_eyes")[1].GetString()!, 0);
        baseLook[Slot.LIP] = (clean.GetProperty("_lip")[1].GetString()!, 0);
        baseLook[Slot.HAIR] = ("ItemData/Hair/Hair_101", 0);
        using var bmp = Raster.RenderPx(cols * cellW, rows * cellH, c =>
        {
            Background(c, cols * cellW, rows * cellH);
            for (int n = 0; n < cells.Count; n++)
            {
                var (it, v) = cells[n];
                int cx = n % cols, cy = n / cols;
                var worn = new Dictionary<Slot, (string, int)>(baseLook) { [slot] = (it.DataPath, v) };
                if (slot is Slot.HAIR) worn.Remove(Slot.HEAD_FACE);
                c.Save();
                c.ClipRect(SKRect.Create(cx * cellW, cy * cellH, cellW, cellH));
                comp.Draw(c, comp.Doll(model, worn, true), cx * cellW + cellW / 2f, cy * cellH + (cellH - 50) / 2f + fcy * scale, scale);
                c.Restore();
                var lock_ = it.Lock == 1 ? " ad" : it.Lock == 2 ? " gift" : "";
                Label(c, $"{it.Name}_{v}{lock_}", cx * cellW + cellW / 2f, cy * cellH + cellH - 16, 19, Col.Hex("#7d5a86"));
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmp));
    }
}
