/*
 * Turns one item specification into sprite files, a thumbnail and a JSON data entry. Build renders
 * every colour variant of every design part over one shared region, then cuts all variants of a
 * part with the same rectangle so that they stay aligned. The centre of part 0 becomes the item's
 * position and the other parts are stored as offsets from it, so part 0 has to come first and must
 * not be empty. The design is then drawn again at thumbnail scale, and ToJson lays any hand
 * placement over the fitted values.
 */
using ContentBuilder.Art;
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Data;

/// <summary>Draws every variant and sub-piece of an item, fits them to the doll, and writes sprites, thumbnail and data.</summary>
public static class ItemBuilder
{
    public const int Thumb = 128;
    /// <summary>Doll units the thumbnail of one piece of a pair spans at least, so a stud is not blown up to fill it.</summary>
    public const float PairThumbSide = 0.8f;

    /// <summary>
    /// Ending of a sub-piece's file name. Two slots get short forms and the rest use the
    /// lower-cased slot name, so sub-pieces of one item need different slots to get different
    /// paths.
    /// </summary>
    static string Suffix(Slot s) => s switch { Slot.HAIR_BACK => "back", Slot.HAND_LOWER => "lower", _ => s.ToString().ToLowerInvariant() };

    /// <summary>
    /// The variant index picks the main colour and also serves as the seed; accents and doll are
    /// the same for all variants.
    /// </summary>
    static Look LookFor(ItemSpec spec, int v) => new() { Main = spec.Colors[v], Accent = spec.Accent, Accent2 = spec.Accent2, Doll = spec.Doll, Seed = v };

    public static BuiltItem Build(ItemSpec spec, Output output)
    {
        var design = Designs.Get(spec.Type, spec.Family);
        int nv = spec.Colors.Length, np = design.Parts.Length;
        // Indexed [variant, part]. The bounds are per part only, in pixels of the design region.
        var bmps = new SKBitmap[nv, np];
        var bounds = new SKRectI[np];
        try
        {
            for (int v = 0; v < nv; v++)
                for (int k = 0; k < np; k++)
                {
                    var look = LookFor(spec, v); int part = k;
                    bmps[v, k] = Raster.Render(design.Region, p => design.Draw(p, look, part));
                    // Growing one box over all variants lets a single crop rectangle fit each of
                    // them.
                    bounds[k] = Raster.Union(bounds[k], Raster.AlphaBounds(bmps[v, k]));
                }
            // Part 0 supplies the item's position and images, and the sub-piece offsets are
            // measured from it.
            if (bounds[0].IsEmpty) throw new InvalidOperationException($"{spec.Name}: the item's own sprite is empty");
            // Composer leaves out the BODY_LOWER item when this flag is set on the worn BODY_UPPER
            // item.
            var built = new BuiltItem { Spec = spec, IsSkirt = design.IsDress && spec.Type == Slot.BODY_UPPER };
            var folder = $"Sprites/Items/{spec.Folder}";
            Cut main0 = null;
            for (int k = 0; k < np; k++)
            {
                // A part that drew nothing in any variant gets no files and no sub-piece entry,
                // which also shifts the index of the sub-pieces after it.
                if (bounds[k].IsEmpty) continue;
                var r = Raster.PadEven(bounds[k], 2, 0, 0);
                var imgs = new List<string>();
                float cx = 0, cy = 0;
                for (int v = 0; v < nv; v++)
                {
                    var cut = Raster.CutOut(bmps[v, k], design.Region, r);
                    cx = cut.Cx; cy = cut.Cy;
                    // For Hair_101, variant 0 gives Hair_101_0, and its HAIR_BACK part gives
                    // Hair_101_0_back.
                    var path = k == 0 ? $"{folder}/{spec.Name}_{v}" : $"{folder}/{spec.Name}_{v}_{Suffix(design.Parts[k])}";
                    output.Sprite(path, cut.Bitmap);
                    imgs.Add(path);
                    if (k == 0 && v == 0) main0 = cut; else cut.Bitmap.Dispose();
                }
                if (k == 0) { built.Cx = cx; built.Cy = cy; built.Images = imgs; }
                else built.Subs.Add((design.Parts[k], cx - built.Cx, cy - built.Cy, imgs));
            }
            main0?.Bitmap.Dispose();

            // thumbnail: the whole item (all parts, back to front) redrawn as vectors to fit the catalogue cell
            var all = SKRectI.Empty;
            for (int k = 0; k < np; k++) all = Raster.Union(all, bounds[k]);
            // Pixels become doll units. Pixel rows grow downwards from Region.Y1, so the box's Top
            // gives the upper y and its Bottom the lower one.
            float ux0 = design.Region.X0 + all.Left / Raster.Ppu, ux1 = design.Region.X0 + all.Right / Raster.Ppu;
            float uy1 = design.Region.Y1 - all.Top / Raster.Ppu, uy0 = design.Region.Y1 - all.Bottom / Raster.Ppu;
            bool pair = spec.Type == Slot.EARS || spec.Family == "bracelets";
            if (pair)
            {
                // A pair sits a body apart: framed whole, each piece shrinks to a dot in its cell, so frame the right one.
                int mid = (all.Left + all.Right) / 2;
                using var half = Raster.Crop(bmps[0, 0], new SKRectI(mid, 0, bmps[0, 0].Width, bmps[0, 0].Height));
                // These bounds count from the crop's left edge, so mid is added back to both x
                // values below. If nothing lies right of mid, the whole frame stays.
                var one = Raster.AlphaBounds(half);
                if (!one.IsEmpty)
                {
                    all = new SKRectI(one.Left + mid, one.Top, one.Right + mid, one.Bottom);
                    ux0 = design.Region.X0 + all.Left / Raster.Ppu; ux1 = design.Region.X0 + all.Right / Raster.Ppu;
                    uy1 = design.Region.Y1 - all.Top / Raster.Ppu; uy0 = design.Region.Y1 - all.Bottom / Raster.Ppu;
                }
            }
            bool mannequin = spec.Type == Slot.HAIR;
            // Hair is shown on a mannequin head, so the frame is widened to at least -2.4..2.4 and
            // reaches down to y 2.4; the top still follows the hair.
            if (mannequin) { ux0 = MathF.Min(ux0, -2.4f); ux1 = MathF.Max(ux1, 2.4f); uy0 = MathF.Min(uy0, 2.4f); }
            // The square takes the longer side plus 8%: a 5 by 4 box gives a side of 5.4.
            float side = MathF.Max(ux1 - ux0, uy1 - uy0) * 1.08f;
            if (pair) side = MathF.Max(side, PairThumbSide);
            var box = Box.Around((ux0 + ux1) / 2, (uy0 + uy1) / 2, side, side);
            // Sorted back to front; OrderBy is stable, so parts of equal order keep the design's
            // own sequence.
            var order = Enumerable.Range(0, np).OrderBy(k => Slots.Order(design.Parts[k])).ToList();
            using var thumb = Raster.Render(box, p =>
            {
                var look = LookFor(spec, 0);
                bool headDone = false;
                foreach (var k in order)
                {
                    // The head goes in once, just before the first part that lies above HeadOrder.
                    // If no part does, it is drawn after the loop.
                    if (mannequin && !headDone && Slots.Order(design.Parts[k]) > L.HeadOrder) { Mannequin(p); headDone = true; }
                    design.Draw(p, look, k);
                }
                if (mannequin && !headDone) Mannequin(p);
            }, Thumb / side);
            built.Preview = $"{folder}/{spec.Name}_preview";
            output.Sprite(built.Preview, thumb);
            output.Json(spec.DataPath, Json.Write(ToJson(built)));
            return built;
        }
        finally
        {
            // Entries are null when a render threw before reaching them.
            foreach (var b in bmps) b?.Dispose();
        }
    }

    static readonly DollLook MannequinLook = new() { Skin = Col.Hex("#f6e3d8"), Hair = Col.Hex("#c9a88f"), Lip = Col.Hex("#e79a9a") };

    static void Mannequin(Pen p)
    {
        DollArt.Head(p, MannequinLook);
        FaceItems.Eyes(p, Col.Hex("#8a7bb8"), FaceItems.Shape(0));
        FaceItems.NaturalLips(p, MannequinLook.Lip, false);
    }

    static JObj V3(float x, float y, float z) => new JObj().Add("X", x).Add("Y", y).Add("Z", z);

    /// <summary>
    /// Channels go from 0..255 to 0..1, so 51 becomes 0.2; alpha is written as 1 whatever the
    /// colour holds.
    /// </summary>
    static JNums Rgba(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f);

    static JObj V3((float x, float y, float z)? placed, float x, float y, float z)
        => placed is { } p ? V3(p.x, p.y, p.z) : V3(x, y, z);

    public static JObj ToJson(BuiltItem b)
    {
        var s = b.Spec;
        var pl = s.Placement;
        var subs = b.Subs.Select((x, i) =>
        {
            // Placements match sub-pieces by their index in Subs, which counts only parts that
            // drew something. Without an entry, default leaves both values null and the fitted
            // ones are used.
            var sp = pl != null && i < pl.SubPieces.Count ? pl.SubPieces[i] : default;
            return (object)new JObj()
                .Add("Image", x.images)
                .Add("Type", (int)x.type)
                .Add("Position", V3(sp.position, x.x, x.y, 0))
                .Add("Scale", V3(sp.scale, 1, 1, 1));
        }).ToList();
        // Composer reads these keys back by their exact spelling, _layeOffset included, so a
        // rename must be made on both sides.
        return new JObj()
            .Add("_name", s.Name)
            .Add("_image", b.Images)
            .Add("_type", (int)s.Type)
            .Add("_position", V3(pl?.Position, b.Cx, b.Cy, 0))
            .Add("_scale", V3(pl?.Scale, 1, 1, 1))
            .Add("_angle", V3(pl?.Angle, 0, 0, 0))
            .Add("_lockType", s.Lock)
            .Add("_subPieces", subs)
            .Add("_colorPalette", s.Colors.Select(c => (object)Rgba(c)).ToList())
            .Add("_isSkirt", b.IsSkirt)
            .Add("_layeOffset", s.LayerOffset)
            .Add("_previewImg", b.Preview);
    }
}
