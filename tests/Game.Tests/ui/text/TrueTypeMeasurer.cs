/*
 * Computes text widths and heights straight from TrueType files, without drawing anything. Each
 * file becomes a Face, which finds its tables once in the constructor and then answers two
 * questions from the raw bytes: which glyph a character has, and how far that glyph advances.
 * Measure adds up the advances line by line and asks the faces in order, with glyph 0 meaning that
 * a face lacks the character. The first face alone sets line height and capital height.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace DollMakeover.Tests.UI.Texts;

/// <summary>
/// Measures text with the metrics of the bundled fonts, the way the window's font system does: a size is the
/// font's ascent-to-descent height in pixels, each character advances by its glyph's width, and a character the
/// first font lacks comes from the next. Kerning is left out (it narrows a line by a few per cent at most).
/// </summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    /// <summary>
    /// In order of preference. At least one face is needed, because measuring reads _faces[0]
    /// without a check.
    /// </summary>
    readonly List<Face> _faces = new();

    public TrueTypeMeasurer(params string[] files)
    {
        foreach (var f in files) _faces.Add(new Face(File.ReadAllBytes(f)));
    }

    /// <summary>The game's fonts as the build copies them next to the tests.</summary>
    public static TrueTypeMeasurer Bundled()
    {
        var dir = Path.Combine(TestHost.GameContentRoot, "Fonts");
        return new TrueTypeMeasurer(Path.Combine(dir, "Quicksand-Bold.ttf"), Path.Combine(dir, "NotoSans-Bold.ttf"));
    }

    public Vector2 Measure(string text, float fontSize)
    {
        var main = _faces[0];
        float scale = fontSize / main.Height;
        int lines = 1;
        float width = 0f, line = 0f;
        if (!string.IsNullOrEmpty(text))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                // A line break banks the widest line so far and starts again at zero; the last
                // line is banked after the loop. Empty text still counts as one line high.
                if (rune.Value == '\n') { lines++; width = MathF.Max(width, line); line = 0f; continue; }
                line += Advance(rune.Value, fontSize);
            }
        }
        width = MathF.Max(width, line);
        return new Vector2(width, main.LineHeight * scale * lines);
    }

    /// <summary>Height of a capital letter at <paramref name="fontSize"/>, in the same units.</summary>
    public float CapHeight(float fontSize) => _faces[0].CapHeight * fontSize / _faces[0].Height;

    float Advance(int codepoint, float fontSize)
    {
        foreach (var face in _faces)
        {
            int glyph = face.Glyph(codepoint);
            // Scaled by the height of the face that has the glyph, so a fallback font is fitted to
            // the same pixel size.
            if (glyph != 0) return face.Advance(glyph) * fontSize / face.Height;
        }
        // No face has the character, so it takes the width of the first font's glyph 0, its
        // missing-character box.
        return _faces[0].Advance(0) * fontSize / _faces[0].Height;
    }

    sealed class Face
    {
        readonly byte[] _d;
        readonly int _hmtx, _metrics, _cmap;
        public readonly int Height, LineHeight, CapHeight;

        public Face(byte[] data)
        {
            _d = data;
            int tables = U16(4);
            int head = 0, hhea = 0, os2 = 0;
            for (int i = 0; i < tables; i++)
            {
                // Table records start at byte 12 and take 16 bytes each: tag, checksum, offset,
                // length. The offset is therefore at rec + 8.
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(_d, rec, 4);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(rec + 8));
                switch (tag)
                {
                    case "head": head = off; break;
                    case "hhea": hhea = off; break;
                    case "hmtx": _hmtx = off; break;
                    case "OS/2": os2 = off; break;
                    case "cmap": _cmap = UnicodeSubtable(off); break;
                }
            }
            _ = head;
            // Descent is normally negative, so subtracting it adds: 1000 and -200 give a height of
            // 1200.
            int ascent = S16(hhea + 4), descent = S16(hhea + 6), gap = S16(hhea + 8);
            _metrics = U16(hhea + 34);
            Height = ascent - descent;
            LineHeight = ascent - descent + gap;
            // The capital height field exists from OS/2 version 2 on; older or missing tables fall
            // back to 70% of the ascent.
            CapHeight = os2 != 0 && U16(os2) >= 2 ? S16(os2 + 88) : (int)(ascent * 0.7f);
        }

        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_d.AsSpan(at));
        int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_d.AsSpan(at));

        /// <summary>The format-4 (BMP) Unicode subtable.</summary>
        int UnicodeSubtable(int cmap)
        {
            int n = U16(cmap + 2);
            for (int i = 0; i < n; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(rec), encoding = U16(rec + 2);
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(rec + 4));
                if (U16(off) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) return off;
            }
            // Zero marks a font without such a subtable, and Glyph then reports every character as
            // missing.
            return 0;
        }

        public int Glyph(int codepoint)
        {
            if (_cmap == 0 || codepoint > 0xFFFF) return 0;
            int segs = U16(_cmap + 6) / 2;
            // Four parallel arrays of 2-byte entries, with 2 padding bytes after the first. With 2
            // segments they start at offsets 14, 20, 24 and 28.
            int ends = _cmap + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
            for (int i = 0; i < segs; i++)
            {
                // Segments are sorted by end code, so the first one ending at or after the
                // character is the only one that can hold it.
                if (U16(ends + i * 2) < codepoint) continue;
                int start = U16(starts + i * 2);
                if (start > codepoint) return 0;
                int delta = S16(deltas + i * 2), range = U16(ranges + i * 2);
                // Wraps at 16 bits, as the format requires: character 65 with delta -36 gives
                // glyph 29.
                if (range == 0) return (codepoint + delta) & 0xFFFF;
                // The range offset counts in bytes from its own position in the array, so that
                // position is part of the sum.
                int g = U16(ranges + i * 2 + range + (codepoint - start) * 2);
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }

        /// <summary>
        /// Entries are 4 bytes, advance first. Glyphs past the last entry share its advance, hence
        /// the clamp.
        /// </summary>
        public int Advance(int glyph) => U16(_hmtx + Math.Min(glyph, _metrics - 1) * 4);
    }
}
