/*
 * Draws PNG overview sheets from the written content, so that people can check dolls, outfits,
 * items and care art by eye. Render builds a list of jobs, each with an output file, a key and a
 * draw action, and runs them in parallel through SheetCache, which decides whether a sheet is
 * drawn again. The jobs share one Composer, which loads sprites and data under a lock, and one
 * font, which must be set before any job starts. Most sheets choose an outfit per doll, let
 * Composer turn it into ordered pieces and draw those into grid cells.
 */
using ContentBuilder.Art;
using ContentBuilder.Core;
using ContentBuilder.Data;
using SkiaSharp;

namespace ContentBuilder.Sheets;

/// <summary>Pictures for people: every doll, random outfits and every item variant, composed from the written data.</summary>
public static class ContactSheets
{
    /// <summary>
    /// Set by Render before the jobs start; after that the parallel jobs only read it through
    /// Label.
    /// </summary>
    static SKTypeface _font;

    /// <summary>
    /// The text is centred on x, and y is its baseline.
    /// </summary>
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

    /// <summary>
    /// The first entry of each of the six basic slots, in variant 0. A slot whose list is empty is
    /// left out of the outfit.
    /// </summary>
    static Dictionary<Slot, (string, int)> Defaults(Composer comp, string dollPath)
    {
        var d = comp.Data(dollPath);
        var worn = new Dictionary<Slot, (string, int)>();
        foreach (var (slot, key) in new[] { (Slot.EYES, "_eyes"), (Slot.LIP, "_lip"), (Slot.HAIR, "_hair"), (Slot.BODY_UPPER, "_upper"), (Slot.BODY_LOWER, "_lower"), (Slot.SHOE, "_shoe") })
            if (d.GetProperty(key).GetArrayLength() > 0) worn[slot] = (d.GetProperty(key)[0].GetString()!, 0);
        return worn;
    }

    /// <summary>
    /// Pairs each slot with its key in the doll data. Random draws numbers in this order, so moving
    /// an entry changes the random outfits.
    /// </summary>
    static readonly (Slot slot, string key)[] Lists =
    {
        (Slot.CHEEK, "_cheek"), (Slot.EYES, "_eyes"), (Slot.EYE_BROW, "_eyeBrow"), (Slot.LIP, "_lip"), (Slot.HAIR, "_hair"), (Slot.BODY_UPPER, "_upper"),
        (Slot.BODY_LOWER, "_lower"), (Slot.LEG, "_leg"), (Slot.SHOE, "_shoe"), (Slot.HEAD_FACE, "_headFace"), (Slot.EARS, "_ears"), (Slot.NECK, "_neck"),
        (Slot.FACIAL, "_facial"), (Slot.HAND, "_hand"),
    };

    /// <summary>
    /// The same data and the same generator state give the same outfit, which keeps the random
    /// sheet stable between runs.
    /// </summary>
    static Dictionary<Slot, (string, int)> Random(Composer comp, string dollPath, Rng rng)
    {
        var d = comp.Data(dollPath);
        var worn = new Dictionary<Slot, (string, int)>();
        foreach (var (slot, key) in Lists)
        {
            var arr = d.GetProperty(key);
            int n = arr.GetArrayLength();
            // An empty list is passed over before any number is drawn.
            if (n == 0) continue;
            // Eyes and lips leave out their leading entries, but n - 1 caps the skip so that one
            // choice remains. With 10 entries and a discard of 2 the pick falls in 2..9; with a
            // single entry the skip is 0.
            int skip = slot is Slot.EYES or Slot.LIP ? Math.Min(n - 1, Slots.Discard(slot)) : 0;
            if (slot == Slot.FACIAL && rng.Next() < 0.6f) continue;
            // The pattern "HAND or EARS" is tested as a unit before &&, so other slots draw no
            // number here.
            if (slot is Slot.HAND or Slot.EARS && rng.Next() < 0.3f) continue;
            var item = arr[skip + rng.Int(n - skip)].GetString()!;
            int vars = comp.Data(item).GetProperty("_image").GetArrayLength();
            // With three or more images one of the first three variants is taken, otherwise
            // variant 0. Sources allows only 1 or 3 colours.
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
        // Ids and names come from Sources and not from the content files that Composer reports to
        // SheetCache, so they have to be part of the key.
        string dolls = string.Join(";", src.Dolls.Select(d => $"{d.Look.Id}:{d.Look.Name}"));
        var jobs = new List<(string file, string key, Action draw)>();
        // Only queues the sheet; nothing is drawn until the parallel loop at the end.
        void Sheet(string name, string key, Action<string> draw) { var f = Path.Combine(outDir, name); jobs.Add((f, key, () => draw(f))); }
        Sheet("dolls_default.png", dolls, f => DollSheet(comp, src, f, (path, i) => Defaults(comp, path), false));
        // Each doll has a seed of her own, 17 for id 0 and 7936 for id 1, so her outfit does not
        // depend on the other dolls.
        Sheet("dolls_random.png", dolls, f => DollSheet(comp, src, f, (path, i) => Random(comp, path, new Rng((ulong)(i * 7919 + 17))), true));
        // The outfit and the doll's pieces must come from the same lobby file. Both formats pad
        // the id to two digits, so id 3 reads Doll_03.
        Sheet("dolls_lobby.png", dolls, f => DollSheet(comp, src, f, (path, i) => LobbyLook(comp, $"DollConfig/Lobby/Doll_{i:00}"), false, "DollConfig/Lobby/Doll_{0:00}"));
        foreach (var slot in Slots.Catalogued)
        {
            var s = slot;
            // Lists what decides the cells and their labels: name, data path, number of variants
            // and lock.
            var cells = string.Join(";", src.Items.Where(i => i.Type == s).OrderBy(i => i.Name, StringComparer.Ordinal).Select(i => $"{i.Name}:{i.DataPath}:{i.Colors.Length}:{i.Lock}"));
            Sheet($"items_{Slots.Folder(s)}.png", cells, f => ItemSheet(comp, src, s, f));
        }
        void GridSheet(string name, string[] folders, int cell, int cols, string[] skip = null)
        {
            // The paths are listed here rather than while drawing, so that an added or removed
            // sprite changes the key.
            var paths = GridPaths(contentRoot, folders, skip);
            Sheet(name, string.Join(";", paths), f => Grid(comp, paths, f, cell, cols));
        }
        // StepIcons lies inside Sprites/UI and the search is recursive, so it is left out here and
        // gets a sheet of its own.
        GridSheet("screens.png", new[] { "Sprites/UI", "Sprites/Banner" }, 200, 7, new[] { "Sprites/UI/StepIcons" });
        GridSheet("step_icons.png", new[] { "Sprites/UI/StepIcons" }, 130, 10);
        GridSheet("care.png", new[] { "Sprites/Care" }, 220, 8);
        GridSheet("backgrounds.png", new[] { "Sprites/Background" }, 400, 6);
        Sheet("care_tones.png", dolls, f => CareTones(comp, src, f));
        var hands = string.Join(";", src.Items.Where(i => i.Type == Slot.HAND).OrderBy(i => i.Name, StringComparer.Ordinal).Select(i => $"{i.Name}:{i.DataPath}:{i.Colors.Length}"));
        Sheet("hands.png", dolls + "|" + hands, f => HandsSheet(comp, src, f));
        int drawn = 0;
        // The actions run on several threads, hence the Interlocked counter; sheets that were not
        // drawn are counted as skipped.
        Parallel.ForEach(jobs, j => { if (SheetCache.Run(j.file, contentRoot, codeHash, j.key, j.draw)) Interlocked.Increment(ref drawn); });
        return (drawn, jobs.Count - drawn);
    }

    /// <summary>
    /// Gives paths in the form Composer.Sprite takes: relative to the root, with forward slashes
    /// and without the four characters of ".png", such as Sprites/Care/Foam.
    /// </summary>
    static List<string> GridPaths(string root, string[] folders, string[] skip)
        => folders.SelectMany(f => Directory.GetFiles(Path.Combine(root, f), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^4])
            .Where(pth => skip == null || !skip.Any(sk => pth.StartsWith(sk + "/")))
            .OrderBy(x => x, StringComparer.Ordinal).ToList();

    /// <summary>Every sprite under the folders, each fitted into a cell on a checker so white art shows.</summary>
    static void Grid(Composer comp, List<string> paths, string file, int cell, int cols)
    {
        // Division rounded up: 15 sprites in 7 columns give (15 + 6) / 7 = 3 rows. Each row is lh
        // pixels taller than the cell to hold the label.
        int rows = (paths.Count + cols - 1) / cols, lh = 26;
        using var bmp = Raster.RenderPx(cols * cell, rows * (cell + lh), c =>
        {
            Background(c, cols * cell, rows * (cell + lh));
            using var dark = new SKPaint { Color = Col.Hex("#cdbfd9") };
            for (int i = 0; i < paths.Count; i++)
            {
                // With 7 columns, index 9 lands in column 2 of row 1.
                int x = i % cols * cell, y = i / cols * (cell + lh);
                // Every second row of squares starts 20 pixels further right, and the step of 40
                // leaves the background showing between them.
                for (int ty = 0; ty < cell; ty += 20) for (int tx = (ty / 20) % 2 * 20; tx < cell; tx += 40) c.DrawRect(x + tx, y + ty, 20, 20, dark);
                var (b, _, _) = comp.Sprite(paths[i]);
                // Sprites are only shrunk, never enlarged, and keep 5 pixels free on each side. In
                // a 200 pixel cell a 400 pixel wide sprite is scaled by 190 / 400 = 0.475, while a
                // 50 pixel one keeps its size.
                float s = Math.Min(1, Math.Min((cell - 10f) / b.Width, (cell - 10f) / b.Height));
                using var img = SKImage.FromBitmap(b);
                c.DrawImage(img, SKRect.Create(x + (cell - b.Width * s) / 2, y + (cell - b.Height * s) / 2, b.Width * s, b.Height * s), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                Label(c, paths[i][(paths[i].LastIndexOf('/') + 1)..], x + cell / 2f, y + cell + 19, 16, Col.Hex("#7d5a86"));
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmp));
    }

    /// <summary>
    /// Every picture of a hand the game shows, side by side, so a gesture that could read wrongly is seen at once:
    /// the tutorial hand (with its fingertip anchor marked, and at its size on a 540 × 960 window), the washing hand,
    /// the dolls' own hands and each held item in the doll's hand, and the accessory step's icon.
    /// </summary>
    static void HandsSheet(Composer comp, Sources src, string file)
    {
        const int cell = 360, lh = 34, cols = 5;
        // Doll 0 stands in for all dolls on this sheet.
        var model = "DollConfig/GamePlay/Doll_0";
        // Each action gets the centre of its cell in canvas pixels. The small tutorial hand is
        // drawn at 960 / 19.2 * 0.75 = 37.5 pixels per unit.
        var cells = new List<(string label, Action<SKCanvas, float, float> draw)>
        {
            ("tutorial hand, + = fingertip", (c, cx, cy) => Loose(c, comp, "Sprites/Care/Hand_Tutorial", cx, cy, 130, true)),
            ("tutorial hand at 540x960", (c, cx, cy) => Loose(c, comp, "Sprites/Care/Hand_Tutorial", cx, cy, 960f / 19.2f * 0.75f, true)),
            ("washing hand", (c, cx, cy) => Loose(c, comp, "Sprites/Care/Hand_Wash", cx, cy, 110, false)),
            ("doll's right hand", (c, cx, cy) => DollHand(c, comp, model, Defaults(comp, model), L.HandR, cx, cy)),
            ("doll's left hand", (c, cx, cy) => DollHand(c, comp, model, Defaults(comp, model), L.HandL, cx, cy)),
            ("accessory step icon", (c, cx, cy) => Loose(c, comp, "Sprites/UI/StepIcons/SelectItem_HAND", cx, cy, Raster.Ppu * 1.5f, false)),
        };
        foreach (var it in src.Items.Where(i => i.Type == Slot.HAND).OrderBy(i => i.Name, StringComparer.Ordinal))
        {
            var item = it;
            cells.Add(($"holding {item.Name}", (c, cx, cy) =>
            {
                // Works on a copy of the default outfit and puts the held item in its HAND slot,
                // in variant 0.
                var worn = new Dictionary<Slot, (string, int)>(Defaults(comp, model)) { [Slot.HAND] = (item.DataPath, 0) };
                DollHand(c, comp, model, worn, L.HandR, cx, cy);
            }
            ));
        }
        int rows = (cells.Count + cols - 1) / cols;
        using var bmp = Raster.RenderPx(cols * cell, rows * (cell + lh), c =>
        {
            Background(c, cols * cell, rows * (cell + lh));
            for (int i = 0; i < cells.Count; i++)
            {
                int x = i % cols * cell, y = i / cols * (cell + lh);
                c.Save();
                // A doll at this scale is much larger than the cell, so without the clip she would
                // cover the neighbouring pictures.
                c.ClipRect(SKRect.Create(x, y, cell, cell));
                cells[i].draw(c, x + cell / 2f, y + cell / 2f);
                c.Restore();
                Label(c, cells[i].label, x + cell / 2f, y + cell + 24, 20, Col.Hex("#7d5a86"));
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmp));
    }

    // A loose sprite centred in its cell at the given pixels per unit (a pixel-drawn icon has 100 pixels to the unit).
    static void Loose(SKCanvas c, Composer comp, string path, float cx, float cy, float pxPerUnit, bool markPivot)
    {
        var (b, px, py) = comp.Sprite(path);
        // Bitmap pixels become units and then canvas pixels; passing Raster.Ppu itself would draw
        // the sprite at its own size.
        float w = b.Width / Raster.Ppu * pxPerUnit, h = b.Height / Raster.Ppu * pxPerUnit;
        using var img = SKImage.FromBitmap(b);
        var rect = SKRect.Create(cx - w / 2, cy - h / 2, w, h);
        c.DrawImage(img, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        if (!markPivot) return;
        // The pivot is a fraction measured from the left and bottom edges, so its height is taken
        // upwards from rect.Bottom.
        float tx = rect.Left + px * w, ty = rect.Bottom - py * h;
        using var mark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Col.Hex("#e0306a") };
        c.DrawLine(tx - 9, ty, tx + 9, ty, mark);
        c.DrawLine(tx, ty - 9, tx, ty + 9, mark);
    }

    /// <summary>
    /// Draws the whole doll with her origin shifted so that the given hand point falls on the
    /// cell's centre. A hand at x = 2 moves the origin 240 pixels to the left. The y sign is
    /// reversed because doll y grows upwards and canvas y downwards.
    /// </summary>
    static void DollHand(SKCanvas c, Composer comp, string model, Dictionary<Slot, (string, int)> worn, (float x, float y) hand, float cx, float cy)
    {
        const float scale = 120;
        comp.Draw(c, comp.Doll(model, worn, true), cx - hand.x * scale, cy + hand.y * scale, scale);
    }

    /// <summary>
    /// Like Defaults, but for every slot in Lists, so the lobby file must hold all of those keys,
    /// if only with empty arrays.
    /// </summary>
    static Dictionary<Slot, (string, int)> LobbyLook(Composer comp, string path)
    {
        var d = comp.Data(path);
        var worn = new Dictionary<Slot, (string, int)>();
        foreach (var (slot, key) in Lists)
            if (d.GetProperty(key).GetArrayLength() > 0) worn[slot] = (d.GetProperty(key)[0].GetString()!, 0);
        return worn;
    }

    /// <summary>
    /// The outfit function gets the doll's data path and id; pathFormat decides which data file
    /// supplies her body and head.
    /// </summary>
    static void DollSheet(Composer comp, Sources src, string file, Func<string, int, Dictionary<Slot, (string, int)>> outfit, bool cheek, string pathFormat = "DollConfig/GamePlay/Doll_{0}")
    {
        const int cols = 6, cellW = 330, cellH = 1000; const float scale = 50;
        int rows = (src.Dolls.Count + cols - 1) / cols;
        using var bmp = Raster.RenderPx(cols * cellW, rows * cellH, c =>
        {
            Background(c, cols * cellW, rows * cellH);
            foreach (var d in src.Dolls)
            {
                // The cell follows from the id, while the number of rows follows from the number
                // of dolls, so ids must run from 0 without gaps. Id 7 stands in column 1 of row 1.
                int i = d.Look.Id, cx = i % cols, cy = i / cols;
                var path = string.Format(pathFormat, i);
                var pieces = comp.Doll(path, outfit(path, i), cheek);
                // The origin sits halfway down the 1000 pixel cell, which at 50 pixels per unit
                // shows 10 units above it and 10 below.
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

    /// <summary>
    /// Shows each item variant on doll 0, cropped by Frame to the part of the body where the slot
    /// is worn.
    /// </summary>
    static void ItemSheet(Composer comp, Sources src, Slot slot, string file)
    {
        var items = src.Items.Where(i => i.Type == slot).OrderBy(i => i.Name, StringComparer.Ordinal).ToList();
        // One cell per variant, with the variants of an item side by side.
        var cells = items.SelectMany(i => Enumerable.Range(0, i.Colors.Length).Select(v => (i, v))).ToList();
        var (fcy, fh) = Frame(slot);
        // The bottom 50 pixels are kept for the label and the frame height fills the rest. For
        // eyes that is 370 / 5.2, about 71 pixels per unit, and a cell 398 pixels wide; a
        // full-length frame gets about 22 and falls back to the minimum width of 240.
        const int cellH = 420; float scale = (cellH - 50) / fh; int cellW = (int)Math.Max(240, scale * (slot is Slot.HAIR or Slot.HEAD_FACE or Slot.HAND ? 8.5f : 5.6f));
        int cols = Math.Min(8, cells.Count), rows = (cells.Count + cols - 1) / cols;
        var model = "DollConfig/GamePlay/Doll_0";
        var baseLook = Defaults(comp, model);
        var clean = comp.Data(model);
        // Defaults took entry 0, which Sources fills with the sad look; entry 1 is the clean one.
        // Doll 0 therefore needs at least two entries for both eyes and lips.
        baseLook[Slot.EYES] = (clean.GetProperty("_eyes")[1].GetString()!, 0);
        baseLook[Slot.LIP] = (clean.GetProperty("_lip")[1].GetString()!, 0);
        // A fixed catalogue hairstyle replaces the doll's own default, so this item must exist in
        // the content.
        baseLook[Slot.HAIR] = ("ItemData/Hair/Hair_101", 0);
        using var bmp = Raster.RenderPx(cols * cellW, rows * cellH, c =>
        {
            Background(c, cols * cellW, rows * cellH);
            for (int n = 0; n < cells.Count; n++)
            {
                var (it, v) = cells[n];
                int cx = n % cols, cy = n / cols;
                // The indexer overwrites the base entry when the tested slot is already worn, so a
                // tested pair of eyes replaces the clean ones.
                var worn = new Dictionary<Slot, (string, int)>(baseLook) { [slot] = (it.DataPath, v) };
                if (slot is Slot.HAIR) worn.Remove(Slot.HEAD_FACE);
                c.Save();
                c.ClipRect(SKRect.Create(cx * cellW, cy * cellH, cellW, cellH));
                // Moving the origin down by fcy * scale brings the frame's centre height to the
                // middle of the picture area. For eyes, 4.4 units at about 71 pixels shift it by
                // some 313 pixels.
                comp.Draw(c, comp.Doll(model, worn, true), cx * cellW + cellW / 2f, cy * cellH + (cellH - 50) / 2f + fcy * scale, scale);
                c.Restore();
                // The numbers are those that Sources.Lock assigns to ADS and REWARD.
                var lock_ = it.Lock == 1 ? " ad" : it.Lock == 2 ? " gift" : "";
                Label(c, $"{it.Name}_{v}{lock_}", cx * cellW + cellW / 2f, cy * cellH + cellH - 16, 19, Col.Hex("#7d5a86"));
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmp));
    }

    /// <summary>A care sprite centred at a doll-local point, optionally tinted (the brush colour) and faded.</summary>
    static void CareAt(SKCanvas c, Composer comp, string sprite, float x, float y, float ox, float oy, float scale, SKColor? tint = null, float alpha = 1)
    {
        var (bmp, _, _) = comp.Sprite("Sprites/Care/" + sprite);
        float w = bmp.Width / Raster.Ppu, h = bmp.Height / Raster.Ppu;
        // The sprite's pivot is ignored: x and y are its middle, and the top edge lies half a
        // height above that.
        var rect = SKRect.Create(ox + (x - w / 2) * scale, oy - (y + h / 2) * scale, w * scale, h * scale);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
        // SrcIn keeps the shape from the sprite's alpha and takes the colour from the tint, so a
        // tint that is itself translucent makes the result fainter.
        if (tint is { } t) paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.SrcIn);
        using var img = SKImage.FromBitmap(bmp);
        c.DrawImage(img, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    /// <summary>Average colour of a sprite's visible pixels, the way the game picks a brush colour from a picture.</summary>
    static SKColor Average(Composer comp, string sprite)
    {
        var (bmp, _, _) = comp.Sprite("Sprites/Care/" + sprite);
        double r = 0, g = 0, b = 0, a = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var px = bmp.GetPixel(x, y);
                if (px.Alpha == 0) continue;
                // Weighting by alpha keeps faint edge pixels from shifting the colour. An opaque
                // red of 200 and a red of 100 at alpha 51 average to 183 rather than 150.
                r += px.Red * px.Alpha; g += px.Green * px.Alpha; b += px.Blue * px.Alpha; a += px.Alpha;
            }
        // A sprite without visible pixels would divide by zero, so it gives magenta, which is easy
        // to notice on the sheet.
        return a <= 0 ? SKColors.Magenta : new SKColor((byte)(r / a), (byte)(g / a), (byte)(b / a));
    }

    /// <summary>
    /// Every care step half done on a light, a medium and a deep skin tone: the screen-left half is worked on
    /// (washed, painted, shaved), the right half is as the step found it.
    /// </summary>
    static void CareTones(Composer comp, Sources src, string file)
    {
        // Used both as indexes into src.Dolls and as ids in the data path, so each of these dolls
        // must stand in the list at the position of her id.
        int[] dolls = { 5, 6, 4 };
        const int cell = 380, labelW = 230, head = 40; const float scale = 62;
        var face = (x: L.Face.Cx, y: L.Face.Cy);
        // Both brush colours are sampled once, before drawing. The gel gets alpha 230 so that skin
        // shows through it.
        var gel = Average(comp, "Overlay_FacialGel").WithAlpha(230);
        var noseDry = Average(comp, "Nose_Dry");
        // Each step draws in doll coordinates around the origin (ox, oy). What it wraps in left or
        // right is clipped to that half of the cell; what it draws directly can cover both.
        // Drawing order within a step matters, so an outline follows its paint.
        var steps = new (string name, Action<SKCanvas, float, float, Action<Action>, Action<Action>> draw)[]
        {
            ("FaceWash", (c, ox, oy, left, right) => { right(() => CareAt(c, comp, "Overlay_Dirt", face.x, face.y, ox, oy, scale)); left(() => CareAt(c, comp, "Foam", face.x, face.y, ox, oy, scale, null, 0.9f)); }),
            ("FacialGelPaint", (c, ox, oy, left, right) => { left(() => CareAt(c, comp, "Gel_Shape", face.x, face.y, ox, oy, scale, gel)); CareAt(c, comp, "Gel_Outline", face.x, face.y, ox, oy, scale, null, 0.6f); }),
            ("FacialGelWash", (c, ox, oy, left, right) => { right(() => CareAt(c, comp, "Overlay_FacialGel", face.x, face.y, ox, oy, scale)); left(() => { CareAt(c, comp, "Foam_Bubble", -1.2f, 5.4f, ox, oy, scale); CareAt(c, comp, "Foam_Bubble", -1.5f, 3.3f, ox, oy, scale); }); }),
            ("FaceCleaner", (c, ox, oy, left, right) => right(() => CareAt(c, comp, "Overlay_Dirt", face.x, face.y, ox, oy, scale))),
            ("NoseFlip", (c, ox, oy, left, right) => CareAt(c, comp, "NoseStrip_Front", 0, 3.65f, ox, oy, scale)),
            ("NosePaint", (c, ox, oy, left, right) => { left(() => CareAt(c, comp, "Nose_Shape", 0, 3.75f, ox, oy, scale, noseDry)); CareAt(c, comp, "Nose_Outline", 0, 3.75f, ox, oy, scale, null, 0.8f); }),
            ("FaceShave", (c, ox, oy, left, right) => right(() => CareAt(c, comp, "Overlay_FacialHair", face.x, face.y, ox, oy, scale))),
            ("AcnePicker", (c, ox, oy, left, right) => { CareAt(c, comp, "Acne_2", 1.35f, 3.6f, ox, oy, scale); CareAt(c, comp, "Acne_0", 0.7f, 5.7f, ox, oy, scale); CareAt(c, comp, "Acne_1", 1.1f, 2.9f, ox, oy, scale); CareAt(c, comp, "Acne_Pop", -1.3f, 3.6f, ox, oy, scale); }),
            ("SwellingReduction", (c, ox, oy, left, right) => { CareAt(c, comp, "Swelling_1", 1.4f, 3.5f, ox, oy, scale); CareAt(c, comp, "Swelling_0", -1.4f, 3.5f, ox, oy, scale, null, 0.5f); }),
            ("FaceCream", (c, ox, oy, left, right) => { CareAt(c, comp, "Cream_Target", 1.4f, 3.5f, ox, oy, scale); CareAt(c, comp, "Cream_Target", 0.8f, 5.8f, ox, oy, scale); CareAt(c, comp, "Cream_Dab", -1.4f, 3.5f, ox, oy, scale); CareAt(c, comp, "Cream_Dab", -0.8f, 5.8f, ox, oy, scale); }),
            ("Perfume", (c, ox, oy, left, right) => { CareAt(c, comp, "Smelly_Spot", 1.6f, 2.9f, ox, oy, scale); CareAt(c, comp, "Perfume_Mist", -1.9f, 3.0f, ox, oy, scale); CareAt(c, comp, "Smoke_Puff", -1.2f, 5.9f, ox, oy, scale); }),
            ("CheekPaint", (c, ox, oy, left, right) => left(() =>
            {
                // Blush is a wearable item and not a care sprite, so its image and position are
                // read from the item data. Like CareAt, this centres the sprite on its point.
                var item = comp.Data("ItemData/Cheek/Cheek_101");
                var (bmp, _, _) = comp.Sprite(item.GetProperty("_image")[0].GetString()!);
                var pos = item.GetProperty("_position");
                float w = bmp.Width / Raster.Ppu, h = bmp.Height / Raster.Ppu, x = pos.GetProperty("X").GetSingle(), y = pos.GetProperty("Y").GetSingle();
                using var img = SKImage.FromBitmap(bmp);
                c.DrawImage(img, SKRect.Create(ox + (x - w / 2) * scale, oy - (y + h / 2) * scale, w * scale, h * scale), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            })),
        };
        // The label column and the header row come on top of the grid of dolls by steps.
        int W = labelW + dolls.Length * cell, H = head + steps.Length * cell;
        using var bmpOut = Raster.RenderPx(W, H, c =>
        {
            Background(c, W, H);
            for (int k = 0; k < dolls.Length; k++)
            {
                var d = src.Dolls[dolls[k]];
                Label(c, $"{d.Look.Id} {d.Look.Name} {Col.ToHex(d.Look.Skin)}", labelW + k * cell + cell / 2f, 30, 24, Col.Hex("#7d5a86"));
            }
            for (int r = 0; r < steps.Length; r++)
            {
                Label(c, steps[r].name, labelW / 2f, head + r * cell + cell / 2f, 24, Col.Hex("#7d5a86"));
                for (int k = 0; k < dolls.Length; k++)
                {
                    var path = $"DollConfig/GamePlay/Doll_{dolls[k]}";
                    float x0 = labelW + k * cell, y0 = head + r * cell;
                    // Placing the origin 4.6 * 62, about 285 pixels, below the cell's middle
                    // centres the picture on doll height 4.6.
                    float ox = x0 + cell / 2f, oy = y0 + cell / 2f + 4.6f * scale;
                    c.Save();
                    // The inset of 4 pixels on each side leaves a strip of background between
                    // neighbouring cells.
                    c.ClipRect(SKRect.Create(x0 + 4, y0 + 4, cell - 8, cell - 8));
                    // the care art lies on the face, under the hair, as the game's overlays do
                    var pieces = comp.Doll(path, Defaults(comp, path), false);
                    // The order that divides the doll: pieces below it are drawn before the care
                    // art, and pieces at or above it afterwards. Doll returns them sorted, so each
                    // half keeps its order.
                    int overlay = comp.Data("DollConfig/Layout").GetProperty("overlayOrder").GetInt32();
                    comp.Draw(c, pieces.Where(pc => pc.Order < overlay), ox, oy, scale);
                    void Half(bool leftSide, Action a)
                    {
                        c.Save();
                        // Splits the cell at the doll's centre line. This clip intersects the
                        // cell's own one, and Restore lifts it again before the other half is
                        // drawn.
                        c.ClipRect(leftSide ? SKRect.Create(x0, y0, ox - x0, cell) : SKRect.Create(ox, y0, x0 + cell - ox, cell));
                        a();
                        c.Restore();
                    }
                    steps[r].draw(c, ox, oy, a => Half(true, a), a => Half(false, a));
                    // Drawn after the step, so that hair and whatever else lies at or above the
                    // overlay order covers the care art.
                    comp.Draw(c, pieces.Where(pc => pc.Order >= overlay), ox, oy, scale);
                    c.Restore();
                }
            }
        });
        File.WriteAllBytes(file, Raster.Png(bmpOut));
    }
}
