namespace DollMakeover;

/// <summary>
/// A name for every colour an item comes in, so a swatch can be told apart by its name as well as its colour. Each
/// reference colour has a text id in the language table; a colour takes the name of the reference nearest to it in
/// CIE Lab (how far apart colours look, not how far apart their numbers are).
/// </summary>
public static class ColorNames
{
    /// <summary>Reference colours and the text ids of their names, in the language table's order.</summary>
    public static readonly (string hex, int textId)[] REFERENCES =
    {
        ("#e0304a", 79),
        ("#ff7f6a", 80),
        ("#ff9a3a", 81),
        ("#ffc4a3", 82),
        ("#f0a27a", 83),
        ("#e0a030", 84),
        ("#ffe49a", 85),
        ("#fff1d6", 86),
        ("#a8e6cf", 87),
        ("#4fb883", 88),
        ("#3fb5b0", 89),
        ("#8fd6f0", 90),
        ("#5fa8e8", 91),
        ("#6f7fc0", 92),
        ("#3b4a7a", 93),
        ("#7f92b0", 94),
        ("#c8b6ff", 95),
        ("#8a5cc8", 96),
        ("#9a4ab8", 97),
        ("#b9707e", 98),
        ("#f7a8c4", 99),
        ("#d99a88", 100),
        ("#ff6fa0", 101),
        ("#b03a6a", 102),
        ("#8a5a3c", 103),
        ("#c08a5a", 104),
        ("#9a4a30", 105),
        ("#3b2f3a", 106),
        ("#fffaf6", 107),
        ("#cfcbe0", 108),
    };

    static Vector3[] _labs;

    /// <summary>The text id of the name of <paramref name="c"/> (its alpha is ignored).</summary>
    public static int TextIdOf(Color c)
    {
        var labs = _labs ??= BuildLabs();
        var lab = ToLab(c);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < labs.Length; i++)
        {
            float d = Vector3.DistanceSquared(lab, labs[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return REFERENCES[best].textId;
    }

    /// <summary>The name of <paramref name="c"/> in the current language ("" without a language table).</summary>
    public static string NameOf(Color c) => Localization.InstanceIfAny?.GetStr(TextIdOf(c)) ?? "";

    static Vector3[] BuildLabs()
    {
        var labs = new Vector3[REFERENCES.Length];
        for (int i = 0; i < labs.Length; i++) labs[i] = ToLab(Color.FromHex(REFERENCES[i].hex));
        return labs;
    }

    /// <summary>sRGB to CIE L*a*b* (D65).</summary>
    public static Vector3 ToLab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
