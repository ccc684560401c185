namespace Engine;

/// <summary>
/// A named animation of an object's parts, built in code: keyframes of local position, z angle (degrees) and scale
/// of named child parts, and sprite swaps. Positions, angles and scales blend linearly between keys and hold their
/// first and last key outside them; a sprite key holds until the next one. Part names are paths of child names
/// below the animated object ("arm" or "body/arm").
/// </summary>
public sealed class SkeletonAnimation
{
    internal enum Channel : byte { Position, Angle, Scale }

    internal struct Key
    {
        public float Time;
        public Vector2 Value;
    }

    internal sealed class Curve
    {
        public required string Part;
        public Channel Channel;
        public readonly List<Key> Keys = new();
    }

    internal struct SpriteKey
    {
        public float Time;
        public Sprite? Sprite;
    }

    internal sealed class SpriteCurve
    {
        public required string Part;
        public readonly List<SpriteKey> Keys = new();
    }

    internal readonly List<Curve> Curves = new();
    internal readonly List<SpriteCurve> SpriteCurves = new();
    float _duration;

    public SkeletonAnimation(string? name, float durationSeconds = 0f)
    {
        Name = name ?? "";
        Duration = durationSeconds;
    }

    public string Name { get; }

    /// <summary>Seconds of one run. Adding a key later than it lengthens it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public SkeletonAnimation Position(string? part, float time, Vector2 localPosition) => AddKey(part, Channel.Position, time, localPosition);
    public SkeletonAnimation Angle(string? part, float time, float degrees) => AddKey(part, Channel.Angle, time, new Vector2(degrees, 0f));
    public SkeletonAnimation Scale(string? part, float time, Vector2 localScale) => AddKey(part, Channel.Scale, time, localScale);
    public SkeletonAnimation Scale(string? part, float time, float uniform) => AddKey(part, Channel.Scale, time, new Vector2(uniform, uniform));

    /// <summary>From <paramref name="time"/> on the part shows <paramref name="sprite"/> (null hides its picture).</summary>
    public SkeletonAnimation SpriteSwap(string? part, float time, Sprite? sprite)
    {
        if (!ValidKey(part, time)) return this;
        SpriteCurve? curve = null;
        foreach (var c in SpriteCurves) if (c.Part == part) { curve = c; break; }
        if (curve == null) SpriteCurves.Add(curve = new SpriteCurve { Part = part });
        Insert(curve.Keys, new SpriteKey { Time = time, Sprite = sprite }, static k => k.Time);
        if (time > _duration) _duration = time;
        return this;
    }

    SkeletonAnimation AddKey(string? part, Channel channel, float time, Vector2 value)
    {
        if (!ValidKey(part, time)) return this;
        if (float.IsNaN(value.X) || float.IsNaN(value.Y))
        {
            Runtime.FallbackLog.Warning($"Animation '{Name}': NaN key on '{part}' ignored");
            return this;
        }
        Curve? curve = null;
        foreach (var c in Curves) if (c.Part == part && c.Channel == channel) { curve = c; break; }
        if (curve == null) Curves.Add(curve = new Curve { Part = part, Channel = channel });
        Insert(curve.Keys, new Key { Time = time, Value = value }, static k => k.Time);
        if (time > _duration) _duration = time;
        return this;
    }

    bool ValidKey([NotNullWhen(true)] string? part, float time)
    {
        if (string.IsNullOrEmpty(part) || float.IsNaN(time) || time < 0f)
        {
            Runtime.FallbackLog.Warning($"Animation '{Name}': key at {time} on '{part}' ignored");
            return false;
        }
        return true;
    }

    // Keys stay sorted by time; a key at an existing time replaces it.
    static void Insert<T>(List<T> keys, T key, Func<T, float> timeOf)
    {
        float t = timeOf(key);
        int i = 0;
        while (i < keys.Count && timeOf(keys[i]) < t) i++;
        if (i < keys.Count && timeOf(keys[i]) == t) keys[i] = key;
        else keys.Insert(i, key);
    }

    internal static Vector2 Sample(List<Key> keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys[keys.Count - 1];
        if (time >= last.Time) return last.Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float u = (time - a.Time) / (b.Time - a.Time);
        return Vector2.Lerp(a.Value, b.Value, u);
    }

    /// <summary>Index of the sprite key in force at <paramref name="time"/>, or -1 before the first.</summary>
    internal static int SpriteAt(List<SpriteKey> keys, float time)
    {
        int found = -1;
        for (int i = 0; i < keys.Count && keys[i].Time <= time; i++) found = i;
        return found;
    }
}

/// <summary>A named set of sprite replacements by part: the pictures a part shows when no animation key says otherwise.</summary>
public sealed class SkeletonSkin
{
    internal readonly Dictionary<string, Sprite?> Sprites = new(StringComparer.Ordinal);

    public SkeletonSkin(string? name) { Name = name ?? ""; }

    public string Name { get; }

    public SkeletonSkin Set(string? part, Sprite? sprite)
    {
        if (!string.IsNullOrEmpty(part)) Sprites[part] = sprite;
        return this;
    }
}
