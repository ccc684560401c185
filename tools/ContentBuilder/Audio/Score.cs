/*
 * Reads a JSON track into a tree of sections, bars, chords and melody notes that MusicRenderer
 * walks to place notes. Parse reads the header first, since melody bars are checked against the
 * beats per bar, then parses the sections by name, and last resolves the form's names to those
 * sections. Chords stay as scale degrees until rendering, while melody notes become semitone
 * offsets here. The range, count and name checks uphold what the renderer relies on, such as at
 * least one bar and one chord per bar.
 */
using System.Globalization;
using System.Text.Json;

namespace ContentBuilder.Audio;

/// <summary>
/// A music track as written in content-src/sound/music: tempo, key, sections of bars (chords and melody in
/// scale degrees) and the order the sections play in. The whole form loops.
/// </summary>
internal sealed class Score
{
    public string Title = "";
    /// <summary>
    /// Beats per minute; Parse keeps it within 40..240, so SecondsPerBeat never divides by zero for
    /// a parsed score.
    /// </summary>
    public double Tempo;
    public int BeatsPerBar;
    /// <summary>
    /// Semitones above C, 0 to 11.
    /// </summary>
    public int KeyPitchClass;
    /// <summary>
    /// The renderer computes the tonic as MIDI note 12 * (LeadOctave + 1) + KeyPitchClass, so
    /// octave 4 in C is 60.
    /// </summary>
    public int LeadOctave;
    public string Lead = "";
    /// <summary>
    /// Combined with the bar's index to seed one generator per bar, so the same score gives the
    /// same humanizing on every render.
    /// </summary>
    public ulong Seed;
    /// <summary>
    /// Sections in playing order. One that repeats is the same object each time, so changing it
    /// changes all its appearances.
    /// </summary>
    public List<Section> Form = new();

    public double SecondsPerBeat => 60.0 / Tempo;
    /// <summary>
    /// Counts a section's bars once for each appearance in the form.
    /// </summary>
    public int TotalBars => Form.Sum(s => s.Bars.Count);
    /// <summary>
    /// For example, 8 bars of 4 beats at tempo 120 last 8 * 4 * 0.5 = 16 s. The renderer converts
    /// this to a whole number of samples and derives its own beat length from that.
    /// </summary>
    public double LengthSeconds => TotalBars * BeatsPerBar * SecondsPerBeat;

    internal sealed class Section
    {
        public string Name = "";
        public List<Bar> Bars = new();
        /// <summary>
        /// "none" leaves the part silent.
        /// </summary>
        public string Bass = "none", Comp = "none", Arp = "none", Drums = "none";
    }

    internal sealed class Bar
    {
        /// <summary>Chords of the bar, each taking an equal share of it; each chord as scale degrees from the root (0-based).</summary>
        public List<Chord> Chords = new();
        /// <summary>
        /// Empty when the section has no melody or the bar's text is blank; otherwise the notes and
        /// rests fill the bar without gaps.
        /// </summary>
        public List<MelodyNote> Melody = new();
    }

    /// <summary>
    /// Degree is 0-based. The renderer stacks every second scale step on it, so V7 (degree 4) uses
    /// degrees 4, 6, 8 and 10: semitones 7, 11, 14 and 17 above the key.
    /// </summary>
    internal readonly record struct Chord(int Degree, bool Seventh);

    /// <summary>Melody note: semitone offset from the lead octave's tonic (null for a rest), start and length in beats within the bar.</summary>
    internal readonly record struct MelodyNote(int? Semitone, double Start, double Length);

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// The position in this array is the chord's 0-based degree.
    /// </summary>
    static readonly string[] Numerals = ["I", "II", "III", "IV", "V", "VI", "VII"];
    /// <summary>
    /// These style lists must agree with the Render methods in MusicRenderer. A bass, comp or drum
    /// name without a case there passes parsing but plays nothing, whereas RenderArp plays a rising
    /// pattern for any name it does not single out.
    /// </summary>
    static readonly string[] BassStyles = ["none", "roots", "pop", "waltz"];
    static readonly string[] CompStyles = ["none", "pad", "stabs", "waltz"];
    static readonly string[] ArpStyles = ["none", "up8", "updown8", "waltz8"];
    static readonly string[] DrumStyles = ["none", "soft", "pop", "waltz"];

    /// <summary>
    /// Works for degrees beyond one octave in both directions: 8 gives 2 + 12 = 14, and -1 gives 11
    /// - 12 = -1. The double remainder keeps the index in 0..6, because % in C# can be negative.
    /// </summary>
    public static int ScaleSemitone(int degreeIndex) => Major[((degreeIndex % 7) + 7) % 7] + 12 * FloorDiv(degreeIndex, 7);

    /// <summary>
    /// Integer division rounds towards zero, which would put degree -1 in octave 0 instead of -1.
    /// </summary>
    static int FloorDiv(int a, int b) => (int)Math.Floor((double)a / b);

    /// <summary>Parses a score; every content mistake is reported with the file and the place it was found.</summary>
    public static Score Parse(string json, string sourceName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{sourceName}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            var s = new Score
            {
                Title = Str(root, "title", sourceName),
                Tempo = Num(root, "tempo", sourceName),
                BeatsPerBar = (int)Num(root, "beatsPerBar", sourceName),
                KeyPitchClass = PitchClass(Str(root, "key", sourceName), sourceName),
                LeadOctave = (int)Num(root, "leadOctave", sourceName),
                Lead = Str(root, "lead", sourceName),
                Seed = (ulong)Num(root, "seed", sourceName),
            };
            // These checks come before the sections are parsed, because ParseMelodyBar measures
            // each bar against BeatsPerBar.
            if (s.Tempo is < 40 or > 240) throw new InvalidDataException($"{sourceName}: tempo {s.Tempo} is outside 40..240");
            if (s.BeatsPerBar is < 2 or > 7) throw new InvalidDataException($"{sourceName}: beatsPerBar {s.BeatsPerBar} is outside 2..7");
            // Instruments.Lead plays any unknown name as the music box, so a misspelling has to be
            // caught here. The comparison is case-sensitive.
            if (!Instruments.LeadNames.Contains(s.Lead))
                throw new InvalidDataException($"{sourceName}: unknown lead \"{s.Lead}\" (known: {string.Join(", ", Instruments.LeadNames)})");

            if (!root.TryGetProperty("sections", out var sections) || sections.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{sourceName}: missing \"sections\" object");
            // All sections are parsed, including those the form never names, so mistakes in unused
            // ones are reported too. If a name occurs twice, the later one replaces the earlier.
            var byName = new Dictionary<string, Section>();
            foreach (var p in sections.EnumerateObject())
                byName[p.Name] = ParseSection(p.Name, p.Value, s, $"{sourceName}, section {p.Name}");

            // An empty form would give zero bars, and the renderer divides by TotalBars.
            if (!root.TryGetProperty("form", out var form) || form.ValueKind != JsonValueKind.Array || form.GetArrayLength() == 0)
                throw new InvalidDataException($"{sourceName}: missing or empty \"form\" array");
            foreach (var f in form.EnumerateArray())
            {
                string name = f.GetString() ?? "";
                if (!byName.TryGetValue(name, out var sec)) throw new InvalidDataException($"{sourceName}: form names unknown section \"{name}\"");
                s.Form.Add(sec);
            }
            return s;
        }
    }

    static Section ParseSection(string name, JsonElement e, Score s, string where)
    {
        var sec = new Section
        {
            Name = name,
            Bass = Style(e, "bass", BassStyles, where),
            Comp = Style(e, "comp", CompStyles, where),
            Arp = Style(e, "arp", ArpStyles, where),
            Drums = Style(e, "drums", DrumStyles, where),
        };
        if (!e.TryGetProperty("chords", out var chords) || chords.ValueKind != JsonValueKind.Array || chords.GetArrayLength() == 0)
            throw new InvalidDataException($"{where}: missing \"chords\" (one string per bar)");
        // Counted from 1, for error messages only.
        int bar = 0;
        foreach (var c in chords.EnumerateArray())
        {
            bar++;
            var b = new Bar();
            foreach (var tok in (c.GetString() ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                b.Chords.Add(ParseChord(tok, $"{where}, bar {bar}"));
            // The renderer divides the bar's beats by the chord count, so zero must not get
            // through. Two chords in a 4-beat bar get 2 beats each.
            if (b.Chords.Count == 0) throw new InvalidDataException($"{where}, bar {bar}: no chord");
            sec.Bars.Add(b);
        }
        if (e.TryGetProperty("melody", out var melody))
        {
            // Equal counts make the index into sec.Bars below valid and leave no bar without its
            // melody entry.
            if (melody.GetArrayLength() != sec.Bars.Count)
                throw new InvalidDataException($"{where}: melody has {melody.GetArrayLength()} bars but chords have {sec.Bars.Count}");
            int i = 0;
            foreach (var m in melody.EnumerateArray())
            {
                sec.Bars[i].Melody = ParseMelodyBar(m.GetString() ?? "", s.BeatsPerBar, $"{where}, melody bar {i + 1}");
                i++;
            }
        }
        return sec;
    }

    /// <summary>
    /// Strips a trailing 7, then looks up the numeral: "V7" becomes degree 4 with a seventh. Case
    /// is ignored, so "ii" and "II" are the same chord; major or minor follows from the scale.
    /// </summary>
    static Chord ParseChord(string tok, string where)
    {
        string t = tok;
        bool seventh = t.EndsWith('7');
        if (seventh) t = t[..^1];
        int deg = Array.FindIndex(Numerals, n => string.Equals(n, t, StringComparison.OrdinalIgnoreCase));
        if (deg < 0) throw new InvalidDataException($"{where}: \"{tok}\" is not a chord (roman numeral I..VII, optional 7)");
        return new Chord(deg, seventh);
    }

    /// <summary>
    /// Tokens "degree[#|b][' or , per octave][/beats]" or "r[/beats]", e.g. "3/1.5 2/0.5 1 5,/1"; the bar must fill exactly.
    /// </summary>
    internal static List<MelodyNote> ParseMelodyBar(string text, int beatsPerBar, string where)
    {
        var notes = new List<MelodyNote>();
        double pos = 0;
        foreach (var tok in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string pitch = tok;
            // A token without a slash lasts one beat.
            double len = 1;
            int slash = tok.IndexOf('/');
            if (slash >= 0)
            {
                pitch = tok[..slash];
                // The invariant culture makes "1.5" read the same whatever the machine's regional
                // settings.
                if (!double.TryParse(tok[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out len) || len <= 0)
                    throw new InvalidDataException($"{where}: bad length in \"{tok}\"");
            }
            int? semis = null;
            if (pitch != "r")
            {
                // The empty check comes first, so a token such as "/2" is reported rather than
                // indexed.
                if (pitch.Length == 0 || pitch[0] < '1' || pitch[0] > '7')
                    throw new InvalidDataException($"{where}: \"{tok}\" does not start with a degree 1..7 or r");
                int st = Major[pitch[0] - '1'];
                foreach (char ch in pitch[1..])
                {
                    // Marks add up in any order and may repeat: "5," is 7 - 12 = -5, and "4#'" is
                    // 5 + 1 + 12 = 18.
                    st += ch switch
                    {
                        '#' => 1,
                        'b' => -1,
                        '\'' => 12,
                        ',' => -12,
                        _ => throw new InvalidDataException($"{where}: unexpected '{ch}' in \"{tok}\""),
                    };
                }
                semis = st;
            }
            // Rests are stored as well, with a null pitch, and move the position on like notes.
            // "3/1.5 2/0.5 1 5,/1" starts its notes at 0, 1.5, 2 and 3.
            notes.Add(new MelodyNote(semis, pos, len));
            pos += len;
        }
        // Blank text is allowed and means a silent bar. The tolerance absorbs rounding when
        // fractional lengths are summed.
        if (notes.Count > 0 && Math.Abs(pos - beatsPerBar) > 1e-9)
            throw new InvalidDataException($"{where}: the notes last {pos.ToString(CultureInfo.InvariantCulture)} beats, the bar has {beatsPerBar}");
        return notes;
    }

    static int PitchClass(string key, string where)
    {
        // The index is the pitch class. Each has one accepted spelling, so "Eb" works and "D#" is
        // rejected.
        string[] names = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];
        int i = Array.IndexOf(names, key);
        if (i < 0) throw new InvalidDataException($"{where}: key \"{key}\" is not one of {string.Join(" ", names)}");
        return i;
    }

    /// <summary>
    /// A missing property means "none", but a misspelled style is an error, so a part cannot go
    /// silent through a typo in its value.
    /// </summary>
    static string Style(JsonElement e, string prop, string[] allowed, string where)
    {
        if (!e.TryGetProperty(prop, out var v)) return "none";
        string s = v.GetString() ?? "";
        if (Array.IndexOf(allowed, s) < 0) throw new InvalidDataException($"{where}: {prop} \"{s}\" is not one of {string.Join(", ", allowed)}");
        return s;
    }

    static string Str(JsonElement e, string prop, string where)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}: missing string \"{prop}\"");
        return v.GetString()!;
    }

    /// <summary>
    /// Returns a double; Parse casts it for the whole-number fields, which drops any fraction.
    /// </summary>
    static double Num(JsonElement e, string prop, string where)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{where}: missing number \"{prop}\"");
        return v.GetDouble();
    }
}
