namespace Engine;

public enum ParticlePreset
{
    /// <summary>Sparkles thrown outwards in every direction, spinning and fading; no gravity.</summary>
    Stars,
    /// <summary>Coloured flakes shot upwards that fall back, tumbling.</summary>
    Confetti,
    /// <summary>A few large faces that float up and fade.</summary>
    Emoji,
    /// <summary>Soft puffs that drift up slowly, grow and fade.</summary>
    Smoke,
}

/// <summary>
/// A one-shot burst of particles. <see cref="Play"/> throws <see cref="Count"/> particles from the object's origin;
/// they move in the object's local space (moving, turning or scaling the object carries the whole burst, so
/// shrinking the object shrinks a smoke puff). The particle buffer is made once for the largest count and reused:
/// frames allocate nothing. A seeded random source keeps bursts reproducible.
/// </summary>
public class ParticleBurst : Renderer
{
    /// <summary>Pictures drawn, one picked per particle; none draws white squares.</summary>
    public Sprite[]? Sprites;
    public int Count = 20;
    /// <summary>Particle tints, one picked per particle; none leaves white.</summary>
    public Color[]? Colors;

    /// <summary>Starting speed range, local units per second.</summary>
    public float SpeedMin = 2f, SpeedMax = 4f;
    /// <summary>Direction of throw in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float DirectionDegrees = 90f, SpreadDegrees = 360f;
    /// <summary>Acceleration along local -Y, units per second squared.</summary>
    public float Gravity;
    /// <summary>Speed lost per second as a fraction (0 keeps it).</summary>
    public float Drag;
    /// <summary>Spin range, degrees per second.</summary>
    public float SpinMin = -180f, SpinMax = 180f;
    /// <summary>Lifetime range in seconds.</summary>
    public float LifetimeMin = 0.8f, LifetimeMax = 1.2f;
    /// <summary>Size in local units at birth and at death.</summary>
    public float StartSize = 0.3f, EndSize = 0.1f;
    /// <summary>Fraction of its life after which a particle starts to fade out (1 = never fades).</summary>
    public float FadeFrom = 0.5f;
    /// <summary>Run on real time (UI effects during a paused game).</summary>
    public bool UseUnscaledTime;
    public int Seed = 12345;

    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Angle, Spin, Age, Life;
        public int SpriteIndex;
        public Color Color;
    }

    [DoNotClone] Particle[] _particles = Array.Empty<Particle>();
    [DoNotClone] int _alive;
    [DoNotClone] Random? _random;
    // Made on the first burst, from the seed of that moment.
    Random Rng => _random ??= new Random(Seed);

    /// <summary>Whether any particle of the last burst is still alive.</summary>
    public bool IsPlaying => _alive > 0;
    public int AliveCount => _alive;

    /// <summary>Sets every tuning value to a preset's; sprites and colours stay as they are.</summary>
    public void ApplyPreset(ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Stars:
                Count = 16; SpeedMin = 2f; SpeedMax = 4.5f; DirectionDegrees = 90f; SpreadDegrees = 360f;
                Gravity = 0f; Drag = 2.5f; SpinMin = -270f; SpinMax = 270f; LifetimeMin = 0.6f; LifetimeMax = 1.1f;
                StartSize = 0.35f; EndSize = 0.05f; FadeFrom = 0.4f;
                break;
            case ParticlePreset.Confetti:
                Count = 60; SpeedMin = 5f; SpeedMax = 9f; DirectionDegrees = 90f; SpreadDegrees = 70f;
                Gravity = 9f; Drag = 1.2f; SpinMin = -540f; SpinMax = 540f; LifetimeMin = 1.8f; LifetimeMax = 2.6f;
                StartSize = 0.18f; EndSize = 0.18f; FadeFrom = 0.75f;
                break;
            case ParticlePreset.Emoji:
                Count = 6; SpeedMin = 1.2f; SpeedMax = 2.2f; DirectionDegrees = 90f; SpreadDegrees = 60f;
                Gravity = -0.5f; Drag = 0.5f; SpinMin = -30f; SpinMax = 30f; LifetimeMin = 1.5f; LifetimeMax = 2f;
                StartSize = 0.6f; EndSize = 0.8f; FadeFrom = 0.6f;
                break;
            case ParticlePreset.Smoke:
                Count = 10; SpeedMin = 0.2f; SpeedMax = 0.6f; DirectionDegrees = 90f; SpreadDegrees = 120f;
                Gravity = -0.3f; Drag = 0.8f; SpinMin = -40f; SpinMax = 40f; LifetimeMin = 1.2f; LifetimeMax = 1.8f;
                StartSize = 0.4f; EndSize = 1.1f; FadeFrom = 0.2f;
                break;
        }
    }

    /// <summary>Throws a new burst; particles of an earlier burst still alive are replaced.</summary>
    public void Play()
    {
        int n = Count;
        if (n < 0) { Log.Warning($"ParticleBurst on '{Name}': count {n} treated as 0"); n = 0; }
        if (n > 10000) { Log.Warning($"ParticleBurst on '{Name}': count {n} cut to 10000"); n = 10000; }
        if (_particles.Length < n) _particles = new Particle[n];
        var random = Rng;
        float lifeMin = MathF.Max(0.01f, MathF.Min(LifetimeMin, LifetimeMax)), lifeMax = MathF.Max(lifeMin, LifetimeMax);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            float dir = (DirectionDegrees + (Next() - 0.5f) * SpreadDegrees) * Mathf.Deg2Rad;
            float speed = Range(SpeedMin, SpeedMax);
            p.Position = Vector2.Zero;
            p.Velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
            p.Angle = Next() * 360f;
            p.Spin = Range(SpinMin, SpinMax);
            p.Age = 0f;
            p.Life = Range(lifeMin, lifeMax);
            p.SpriteIndex = Sprites == null || Sprites.Length == 0 ? -1 : random.Next(Sprites.Length);
            p.Color = Colors == null || Colors.Length == 0 ? Color.White : Colors[random.Next(Colors.Length)];
        }
        _alive = n;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => _alive = 0;

    float Next() => (float)Rng.NextDouble();
    float Range(float a, float b) => a + (b - a) * Next();

    protected override void Update()
    {
        var time = Time;
        if (time == null) return;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Moves the burst on by <paramref name="seconds"/>; dead particles are swapped out of the live range.</summary>
    public void Simulate(float seconds)
    {
        if (_alive == 0 || !(seconds > 0f)) return;
        float drag = MathF.Max(0f, 1f - Drag * seconds);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity.Y -= Gravity * seconds;
            p.Velocity *= drag;
            p.Position += p.Velocity * seconds;
            p.Angle += p.Spin * seconds;
            i++;
        }
    }

    public override void Emit(DrawList list, in RenderView view)
    {
        if (_alive == 0 || Transform is not { } transform) return;
        var m = transform.LocalToWorld * view.WorldToTarget;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = StartSize + (EndSize - StartSize) * t;
            if (size <= 0f) continue;
            float alpha = t <= FadeFrom || FadeFrom >= 1f ? 1f : 1f - (t - FadeFrom) / (1f - FadeFrom);
            Sprite? sprite = p.SpriteIndex >= 0 && Sprites != null && p.SpriteIndex < Sprites.Length ? Sprites[p.SpriteIndex] : null;
            float hw = size * 0.5f, hh = size * 0.5f;
            if (sprite != null && sprite.Region.Width > 0)
                hh = hw * sprite.Region.Height / sprite.Region.Width;
            float a = p.Angle * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            var ax = new Vector2(c, s) * hw;
            var ay = new Vector2(-s, c) * hh;
            var p0 = Vector2.Transform(p.Position - ax + ay, m);
            var p1 = Vector2.Transform(p.Position + ax + ay, m);
            var p2 = Vector2.Transform(p.Position + ax - ay, m);
            var p3 = Vector2.Transform(p.Position - ax - ay, m);
            Texture tex; Vector2 uv0, uv1;
            if (sprite != null) { tex = sprite.Texture; (uv0, uv1) = sprite.Uvs; }
            else { tex = Texture.White; uv0 = Vector2.Zero; uv1 = Vector2.One; }
            var col = p.Color;
            col.A *= alpha;
            Material.AddQuad(list, tex, p0, p1, p2, p3, uv0, uv1, col);
        }
    }
}
