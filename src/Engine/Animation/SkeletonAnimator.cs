namespace Engine;

/// <summary>One run of an animation on a track of a <see cref="SkeletonAnimator"/>.</summary>
public sealed class AnimationPlay
{
    internal AnimationPlay(SkeletonAnimation animation, int track, bool loop)
    {
        Animation = animation; Track = track; Loop = loop;
    }

    public SkeletonAnimation Animation { get; }
    public string Name => Animation.Name;
    public int Track { get; }
    public bool Loop { get; }
    /// <summary>Seconds into the current run (wraps for a loop).</summary>
    public float Time { get; internal set; }
    /// <summary>A run that does not loop has reached its end and holds its last pose.</summary>
    public bool IsComplete { get; internal set; }
    /// <summary>Called when the run reaches its end; for a loop, at the end of every pass.</summary>
    public Action? OnComplete;
}

/// <summary>
/// Plays <see cref="SkeletonAnimation"/>s on the child parts of its object. Several tracks can play at once; higher
/// tracks are applied after lower ones, so they win where both key the same part. <see cref="TimeScale"/> 0 freezes
/// the pose (animations authored paused). A skin (<see cref="SetSkin"/>) gives parts their pictures; sprite keys of a
/// playing animation override it.
/// </summary>
public class SkeletonAnimator : Component
{
    readonly Dictionary<string, SkeletonAnimation> _animations = new(StringComparer.Ordinal);
    readonly Dictionary<string, SkeletonSkin> _skins = new(StringComparer.Ordinal);
    // A null part: looked up once and not found.
    [DoNotClone] readonly Dictionary<string, PartRef?> _parts = new(StringComparer.Ordinal);
    [DoNotClone] readonly List<AnimationPlay?> _tracks = new();
    float _timeScale = 1f;

    sealed class PartRef
    {
        public required Transform Transform;
        public ISpritePart? SpritePart;
        public Sprite? SetupSprite;
    }

    /// <summary>Multiplies the clock of every track; 0 freezes. Negative or NaN values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) { Log.Warning($"SkeletonAnimator on '{Name}': time scale {value} ignored"); return; }
            _timeScale = value;
        }
    }

    /// <summary>Run on real time (UI that animates while the game clock is stopped).</summary>
    public bool UseUnscaledTime;

    /// <summary>Name of the skin in force, or null.</summary>
    public string? SkinName { get; private set; }

    public SkeletonAnimator AddAnimation(SkeletonAnimation? animation)
    {
        if (animation != null) _animations[animation.Name] = animation;
        return this;
    }

    public SkeletonAnimator AddSkin(SkeletonSkin? skin)
    {
        if (skin != null) _skins[skin.Name] = skin;
        return this;
    }

    public SkeletonAnimation? GetAnimation(string? name) => name != null && _animations.TryGetValue(name, out var a) ? a : null;
    public bool HasSkin(string? name) => name != null && _skins.ContainsKey(name);

    /// <summary>
    /// Starts <paramref name="name"/> on <paramref name="track"/> from its beginning, replacing what the track played;
    /// the first pose is applied at once. Unknown names log a warning and return null.
    /// </summary>
    public AnimationPlay? Play(int track, string? name, bool loop)
    {
        if (track < 0 || track > 15)
        {
            Log.Warning($"SkeletonAnimator on '{Name}': track {track} out of range 0..15");
            return null;
        }
        var anim = GetAnimation(name);
        if (anim == null)
        {
            Log.Warning($"SkeletonAnimator on '{Name}': no animation '{name}'");
            return null;
        }
        while (_tracks.Count <= track) _tracks.Add(null);
        var play = new AnimationPlay(anim, track, loop);
        _tracks[track] = play;
        Apply(play);
        return play;
    }

    /// <summary>Clears a track; the parts keep the pose they have.</summary>
    public void Stop(int track)
    {
        if (track >= 0 && track < _tracks.Count) _tracks[track] = null;
    }

    public void StopAll() { for (int i = 0; i < _tracks.Count; i++) _tracks[i] = null; }

    public AnimationPlay? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Whether a track is running <paramref name="name"/> and has not reached the end of a run that does not loop.</summary>
    public bool IsPlaying(string? name)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var p = _tracks[i];
            if (p != null && !p.IsComplete && p.Animation.Name == name) return true;
        }
        return false;
    }

    /// <summary>
    /// Puts the named skin's pictures on its parts; parts that the previous skin changed and this one does not go
    /// back to the picture they had before any skin. Unknown names log a warning and change nothing.
    /// </summary>
    public bool SetSkin(string? name)
    {
        if (name == null || !_skins.TryGetValue(name, out var skin))
        {
            Log.Warning($"SkeletonAnimator on '{Name}': no skin '{name}'");
            return false;
        }
        if (SkinName != null && _skins.TryGetValue(SkinName, out var old))
        {
            foreach (var kv in old.Sprites)
            {
                if (skin.Sprites.ContainsKey(kv.Key)) continue;
                var p = Part(kv.Key);
                if (p?.SpritePart != null) p.SpritePart.Sprite = p.SetupSprite;
            }
        }
        SkinName = name;
        foreach (var kv in skin.Sprites)
        {
            var p = Part(kv.Key);
            if (p?.SpritePart != null) p.SpritePart.Sprite = kv.Value;
        }
        // Sprite keys of running animations still win.
        for (int i = 0; i < _tracks.Count; i++) if (_tracks[i] is { } play) Apply(play);
        return true;
    }

    protected override void Update()
    {
        var time = Time;
        if (time == null) return;
        Advance(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Moves every track on by <paramref name="seconds"/> × <see cref="TimeScale"/> and applies the poses.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) seconds = 0f;
        float dt = seconds * _timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var play = _tracks[i];
            if (play == null || play.IsComplete) continue;
            if (dt > 0f) Step(play, dt);
            if (_tracks.Count > i && _tracks[i] == play) Apply(play);
        }
    }

    void Step(AnimationPlay play, float dt)
    {
        float duration = play.Animation.Duration;
        float t = play.Time + dt;
        if (!play.Loop)
        {
            if (t < duration) { play.Time = t; return; }
            play.Time = duration;
            play.IsComplete = true;
            Apply(play);
            Fire(play);
            return;
        }
        if (duration <= 0f) { play.Time = 0f; return; }
        int passes = 0;
        while (t >= duration && passes < 64) { t -= duration; passes++; }
        if (t >= duration) t %= duration;
        play.Time = t;
        for (int k = 0; k < passes; k++)
        {
            Fire(play);
            // The callback may have replaced or stopped the run.
            if (play.Track >= _tracks.Count || _tracks[play.Track] != play) return;
        }
    }

    void Fire(AnimationPlay play)
    {
        var cb = play.OnComplete;
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Log.Exception(e, $"animation '{play.Name}' on '{Name}'"); }
    }

    void Apply(AnimationPlay play)
    {
        var anim = play.Animation;
        float t = play.Time;
        var curves = anim.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.Keys.Count == 0) continue;
            var part = Part(c.Part);
            if (part == null) continue;
            var v = SkeletonAnimation.Sample(c.Keys, t);
            var tr = part.Transform;
            switch (c.Channel)
            {
                case SkeletonAnimation.Channel.Position:
                    var lp = tr.LocalPosition;
                    tr.LocalPosition = new Vector3(v.X, v.Y, lp.Z);
                    break;
                case SkeletonAnimation.Channel.Angle:
                    tr.LocalAngle = v.X;
                    break;
                case SkeletonAnimation.Channel.Scale:
                    tr.LocalScale = new Vector3(v.X, v.Y, tr.LocalScale.Z);
                    break;
            }
        }
        var sprites = anim.SpriteCurves;
        for (int i = 0; i < sprites.Count; i++)
        {
            var c = sprites[i];
            var part = Part(c.Part);
            if (part?.SpritePart == null) continue;
            int k = SkeletonAnimation.SpriteAt(c.Keys, t);
            if (k < 0) continue;
            part.SpritePart.Sprite = c.Keys[k].Sprite;
        }
    }

    /// <summary>The named part below this object, or null (logged once; parts are looked up when first keyed) when there is none.</summary>
    PartRef? Part(string path)
    {
        if (_parts.TryGetValue(path, out var p))
        {
            if (p == null) return null;
            if (!p.Transform.IsDestroyed) return p;
        }
        var t = Transform?.Find(path);
        if (t == null)
        {
            if (p == null) Log.Warning($"SkeletonAnimator on '{Name}': no part '{path}'");
            _parts[path] = null;
            return null;
        }
        p = new PartRef { Transform = t, SpritePart = t.SceneObject.GetComponent<ISpritePart>() };
        if (p.SpritePart != null) p.SetupSprite = p.SpritePart.Sprite;
        _parts[path] = p;
        return p;
    }
}
