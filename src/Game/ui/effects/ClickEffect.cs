namespace DollMakeover;

/// <summary>
/// The tap feedback: a ring that widens and fades with a few sparks thrown outwards, at a world position of the
/// main camera. Drawn over every screen (popups included), sized in design pixels so it looks the same in any
/// window, on real time; it removes itself when done.
/// </summary>
public sealed class ClickEffect : Component, IOverlayDrawable
{
    public const float LIFETIME_SECONDS = 0.45f;

    internal Sprite _ring;
    internal Sprite _spark;
    internal Color _ringColor = Color.FromHex("#FF6FAE");
    internal Color[] _sparkColors = { Color.FromHex("#FFD24A"), Color.White, Color.FromHex("#FF8CC0") };
    /// <summary>Radius of the ring at its widest, design pixels.</summary>
    internal float _radius = 70f;
    internal int _sparkCount = 6;
    internal int _sortOrder = UITemplates.CLICK_EFFECT_ORDER;

    [DoNotClone] float _age;

    public int OverlayOrder => _sortOrder;

    /// <summary>Seconds since the effect appeared.</summary>
    public float Age => _age;

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        if (_age >= LIFETIME_SECONDS) Destroy(SceneObject);
    }

    public void EmitOverlay(DrawList list, int screenWidth, int screenHeight)
    {
        var cam = Camera.Main(Runtime);
        if (cam == null || _age >= LIFETIME_SECONDS) return;
        var centre = Vector2.Transform(Transform.Position.ToV2(), cam.WorldToTargetMatrix(screenWidth, screenHeight));
        float px = Runtime.Screen.DesignScale * Transform.LossyScale.X;
        float t = _age / LIFETIME_SECONDS;
        float grow = 1f - (1f - t) * (1f - t) * (1f - t);

        if (_ring != null)
        {
            // The ring picture's circle sits at 52 of its 64-pixel half size.
            float half = _radius * grow * px * (64f / 52f);
            Quad(list, _ring, centre, half, 0f, _ringColor.WithAlpha(_ringColor.A * (1f - t)));
            Quad(list, _ring, centre, half * 0.6f, 0f, new Color(1f, 1f, 1f, 0.8f * (1f - t) * (1f - t)));
        }
        if (_spark != null && _sparkCount > 0)
        {
            float dist = _radius * 1.15f * grow * px;
            float size = (26f - 14f * t) * px;
            float alpha = 1f - t * t;
            for (int i = 0; i < _sparkCount; i++)
            {
                float a = (i + 0.5f) * MathF.PI * 2f / _sparkCount;
                var at = centre + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * dist;
                var c = _sparkColors == null || _sparkColors.Length == 0 ? Color.White : _sparkColors[i % _sparkColors.Length];
                Quad(list, _spark, at, size * 0.5f, a + t * 2f, c.WithAlpha(c.A * alpha));
            }
        }
    }

    static void Quad(DrawList list, Sprite sprite, Vector2 centre, float half, float angle, Color color)
    {
        if (half <= 0f || color.A <= 0f) return;
        float c = MathF.Cos(angle) * half, s = MathF.Sin(angle) * half;
        var ax = new Vector2(c, s);
        var ay = new Vector2(-s, c);
        var (uv0, uv1) = sprite.Uvs;
        ref var q = ref list.Add();
        q.Op = DrawOp.Quad;
        q.Texture = sprite.Texture;
        q.P0 = centre - ax - ay;
        q.P1 = centre + ax - ay;
        q.P2 = centre + ax + ay;
        q.P3 = centre - ax + ay;
        q.Uv0 = uv0;
        q.Uv1 = uv1;
        q.Color = color;
    }
}
