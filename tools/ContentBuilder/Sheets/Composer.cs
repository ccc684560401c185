using System.Text.Json;
using ContentBuilder.Art;
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Sheets;

/// <summary>
/// Puts a doll together from the written data files the way the game does: body and head at the doll origin,
/// every item at its data position, drawn in slot order plus the item's layer offset, sub-pieces at their own slot's order.
/// </summary>
public sealed class Composer
{
    readonly string _root;
    readonly Dictionary<string, (SKBitmap bmp, float px, float py)> _sprites = new();
    readonly Dictionary<string, JsonElement> _json = new();
    readonly object _lock = new();

    public Composer(string contentRoot) { _root = contentRoot; }

    public (SKBitmap bmp, float px, float py) Sprite(string path)
    {
        SheetCache.Read(path + ".png");
        SheetCache.Read(path + ".sprite.json");
        lock (_lock)
        {
            if (_sprites.TryGetValue(path, out var s)) return s;
            var file = Path.Combine(_root, path + ".png");
            var bmp = SKBitmap.Decode(file) ?? throw new FileNotFoundException("sprite missing", file);
            float px = 0.5f, py = 0.5f;
            var side = Path.Combine(_root, path + ".sprite.json");
            if (File.Exists(side))
            {
                using var d = JsonDocument.Parse(File.ReadAllText(side));
                var pv = d.RootElement.GetProperty("pivot");
                px = pv[0].GetSingle(); py = pv[1].GetSingle();
            }
            return _sprites[path] = (bmp, px, py);
        }
    }

    public JsonElement Data(string path)
    {
        SheetCache.Read(path + ".json");
        lock (_lock)
        {
            if (_json.TryGetValue(path, out var e)) return e;
            using var d = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, path + ".json")));
            return _json[path] = d.RootElement.Clone();
        }
    }

    (float x, float y) HeadAt
    {
        get
        {
            var h = Data("DollConfig/Layout").GetProperty("headPosition");
            return (h.GetProperty("X").GetSingle(), h.GetProperty("Y").GetSingle());
        }
    }

    /// <summary>A sprite at a doll-local point, scaled and turned (degrees, counter-clockwise) about its pivot.</summary>
    public sealed record Piece(string Sprite, float X, float Y, int Order, int Seq, float Sx = 1, float Sy = 1, float Degrees = 0);

    static (float, float) V2(JsonElement e) => (e.GetProperty("X").GetSingle(), e.GetProperty("Y").GetSingle());

    /// <summary>Pieces of a doll wearing the given item per slot group (item data path and colour variant).</summary>
    public List<Piece> Doll(string dollPath, IReadOnlyDictionary<Slot, (string item, int variant)> worn, bool showCheek)
    {
        var doll = Data(dollPath);
        var list = new List<Piece>
        {
            new(doll.GetProperty("_bodyImg").GetString()!, 0, 0, (int)L.BodyOrder, 0),
            new(doll.GetProperty("_headImg").GetString()!, HeadAt.x, HeadAt.y, (int)L.HeadOrder, 1),
        };
        bool dress = worn.TryGetValue(Slot.BODY_UPPER, out var up) && Data(up.item).GetProperty("_isSkirt").GetBoolean();
        bool leg = worn.ContainsKey(Slot.LEG);
        string defaultShoe = doll.GetProperty("_shoe").GetArrayLength() > 0 ? doll.GetProperty("_shoe")[0].GetString() : null;
        int seq = 2;
        foreach (var (slot, (item, variant)) in worn.OrderBy(k => (int)k.Key))
        {
            if (slot == Slot.BODY_LOWER && dress) continue;
            if (slot == Slot.CHEEK && !showCheek) continue;
            if (slot == Slot.SHOE && leg && item == defaultShoe) continue;
            var d = Data(item);
            var type = (Slot)d.GetProperty("_type").GetInt32();
            var (x, y) = V2(d.GetProperty("_position"));
            var (kx, ky) = V2(d.GetProperty("_scale"));
            float deg = d.GetProperty("_angle").GetProperty("Z").GetSingle();
            float cos = MathF.Cos(deg * MathF.PI / 180f), sin = MathF.Sin(deg * MathF.PI / 180f);
            var imgs = d.GetProperty("_image");
            list.Add(new(imgs[Math.Min(variant, imgs.GetArrayLength() - 1)].GetString()!, x, y, Slots.Order(type) + d.GetProperty("_layeOffset").GetInt32(), seq++, kx, ky, deg));
            foreach (var sp in d.GetProperty("_subPieces").EnumerateArray())
            {
                var si = sp.GetProperty("Image");
                if (variant >= si.GetArrayLength()) continue;
                // a sub-piece is a child of the item: its offset turns and scales with the item, as on the doll
                var (sx, sy) = V2(sp.GetProperty("Position"));
                float ox = sx * kx, oy = sy * ky;
                list.Add(new(si[variant].GetString()!, x + ox * cos - oy * sin, y + ox * sin + oy * cos,
                             Slots.Order((Slot)sp.GetProperty("Type").GetInt32()), seq++, kx, ky, deg));
            }
        }
        return list.OrderBy(p => p.Order).ThenBy(p => p.Seq).ToList();
    }

    /// <summary>Draws pieces with the doll origin at (ox, oy) canvas pixels and scale px per unit.</summary>
    public void Draw(SKCanvas c, IEnumerable<Piece> pieces, float ox, float oy, float scale)
    {
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var p in pieces)
        {
            var (bmp, px, py) = Sprite(p.Sprite);
            float w = bmp.Width / Raster.Ppu, h = bmp.Height / Raster.Ppu;
            // the pivot at the piece's point, the sprite around it (canvas y grows downwards)
            var rect = SKRect.Create(-px * w * scale, -(1 - py) * h * scale, w * scale, h * scale);
            using var img = SKImage.FromBitmap(bmp);
            c.Save();
            c.Translate(ox + p.X * scale, oy - p.Y * scale);
            if (p.Degrees != 0) c.RotateDegrees(-p.Degrees);
            if (p.Sx != 1 || p.Sy != 1) c.Scale(p.Sx, p.Sy);
            c.DrawImage(img, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            c.Restore();
        }
    }
}
