using Engine;
using Engine.MonoGame;

namespace DollMakeover.Checks;

/// <summary>
/// The "backend-check" scene: a fixed pattern of draw commands in screen pixels that exercises every blend recipe,
/// render-texture accumulation, clipping, viewports, text and readback, so the end-to-end tests can check the
/// GPU path pixel by pixel without depending on the scene renderer. Laid out for a 540 × 960 window.
/// </summary>
public sealed class BackendCheckModule : IGameModule
{
    public const string SceneName = "backend-check";
    public string StartScene => null;

    public void Register(Runtime runtime) =>
        runtime.Scenes.Register(101, SceneName, _ => new SceneObject("BackendCheck").AddComponent<BackendCheck>());
}

public sealed class BackendCheck : Component
{
    /// <summary>Frames during which strokes are added, one dab per frame.</summary>
    public const int StrokeFrames = 30;
    public const int Size = 256;
    public const string Text = "¡Qué bonita! Schöne Grüße 50% / 100%";
    public const float TextSize = 28f;

    // Panels on screen (top-left corners).
    public static readonly Vector2 ErasePanel = new(20, 20), CanvasPanel = new(284, 20), KeepPanel = new(20, 300), PaintPanel = new(284, 300);
    public static readonly Rect AlphaQuad = new(20, 580, 100, 60), HalfRedQuad = new(140, 580, 100, 60);
    public static readonly Rect AddRed = new(260, 580, 60, 60), AddGreen = new(290, 580, 60, 60);
    public static readonly Rect ClipRect = new(400, 580, 60, 60), ClippedQuad = new(380, 560, 140, 140);
    public static readonly Vector2 TextAt = new(20, 690);
    public static readonly Rect ViewportRect = new(20, 760, 200, 100), ViewportQuad = new(0, 740, 300, 40);
    /// <summary>A texture filled green, then resized (which must give a fresh, clear target) and dabbed red once.</summary>
    public static readonly Rect ResizedPanel = new(300, 760, 128, 128);
    public const int ResizeFrame = 10;

    readonly RenderTexture _overlay = new(Size, Size) { Name = "check-overlay" };
    readonly RenderTexture _canvas = new(Size, Size) { Name = "check-canvas" };
    readonly RenderTexture _keep = new(Size, Size) { Name = "check-keep" };
    readonly RenderTexture _paint = new(Size, Size) { Name = "check-paint" };
    readonly RenderTexture _resized = new(64, 64) { Name = "check-resized" };
    readonly RenderTexture _released = new(32, 32) { Name = "check-released" };
    Texture _brush, _circle, _halfRed;
    MonoGameHost _host;
    int _frame;
    bool _readbackAsked;

    /// <summary>A small scene drawn by a switched-off camera once in one pass and once in bands over frames.</summary>
    public const int SlicedWidth = 200, SlicedHeight = 301, Slices = 7;
    Camera _capture;
    RenderTexture _whole, _sliced;
    byte[] _wholePixels, _slicedPixels;

    protected override void OnEnable()
    {
        _brush ??= Disc(32, new Color(1, 1, 1, 1));
        _circle ??= Disc(Size, new Color(1, 1, 1, 1), radius: 80);
        _halfRed ??= new Texture(4, 4, Fill(16, 255, 0, 0, 128)) { Name = "half-red" };
        BuildSlicedScene();
        _host = Runtime.GetService<MonoGameHost>();
        if (_host != null) _host.DrawListBuilt += Append;
        else Log.Error("backend-check: needs the MonoGame host");
    }

    protected override void OnDisable() { if (_host != null) _host.DrawListBuilt -= Append; }

    static byte[] Fill(int pixels, byte r, byte g, byte b, byte a)
    {
        var px = new byte[pixels * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return px;
    }

    /// <summary>A white disc with a one-pixel soft edge on a transparent square.</summary>
    static Texture Disc(int size, Color c, float radius = -1)
    {
        if (radius < 0) radius = size / 2f - 1f;
        var px = new byte[size * size * 4];
        float centre = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                float a = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(a * 255);
            }
        return new Texture(size, size, px) { Name = $"disc{size}" };
    }

    /// <summary>The erase line on the overlay and the diagonal stroke on the canvas, in target pixels.</summary>
    public static readonly Vector2 UpperMark = new(128, 40);
    public static Vector2 EraseAt(int i) => Vector2.Lerp(new Vector2(30, 128), new Vector2(226, 128), i / (float)(StrokeFrames - 1));
    public static Vector2 StrokeAt(int i) => Vector2.Lerp(new Vector2(30, 30), new Vector2(226, 226), i / (float)(StrokeFrames - 1));

    // Soft edges, a turned quad, tints and half-transparent pixels, placed off the pixel grid and across the bands.
    void BuildSlicedScene()
    {
        if (_capture != null) return;
        var cam = new SceneObject("check-capture", Transform);
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        _capture = cam.AddComponent<Camera>();
        _capture.OrthographicSize = 1.5f;
        _capture.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        _capture.Enabled = false;
        var disc = Disc(128, new Color(1, 1, 1, 1), radius: 50);
        var ramp = new Texture(64, 64, Ramp(64)) { Name = "check-ramp" };
        SlicedSprite("disc", disc, new Vector3(0.13f, 0.37f, 0f), 1.7f, 0f, new Color(1f, 0.5f, 0.2f, 0.8f), 0);
        SlicedSprite("turned", ramp, new Vector3(-0.21f, -0.4f, 0f), 2.9f, 30f, Color.White, 1);
        SlicedSprite("tint", disc, new Vector3(0.4f, -1.1f, 0f), 0.9f, 0f, new Color(0.3f, 1f, 0.4f, 0.5f), 2);
    }

    void SlicedSprite(string name, Texture tex, Vector3 at, float scale, float turn, Color color, int order)
    {
        var r = new SceneObject("check-" + name, _capture.Transform.Parent).AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(tex);
        r.Color = color;
        r.SortingOrder = order;
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);
        r.Transform.EulerAngles = new Vector3(0f, 0f, turn);
    }

    static byte[] Ramp(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                px[i] = (byte)(x * 255 / (size - 1)); px[i + 1] = (byte)(y * 255 / (size - 1)); px[i + 2] = 90; px[i + 3] = (byte)(40 + (x + y) * 215 / (2 * size - 2));
            }
        return px;
    }

    void AskSlicedRenders()
    {
        _whole = new RenderTexture(SlicedWidth, SlicedHeight) { Name = "check-whole" };
        _sliced = new RenderTexture(SlicedWidth, SlicedHeight) { Name = "check-sliced" };
        _capture.RenderOnce(_whole, (px, w, h) => { _wholePixels = px; CompareSliced(); });
        _capture.RenderOnce(_sliced, (px, w, h) => { _slicedPixels = px; CompareSliced(); }, slices: Slices);
    }

    void CompareSliced()
    {
        if (_wholePixels == null || _slicedPixels == null) return;
        int differ = 0, drawn = 0, pixels = SlicedWidth * SlicedHeight;
        for (int i = 0; i < pixels * 4; i += 4)
        {
            if (_wholePixels.AsSpan(i, 4).SequenceEqual(_slicedPixels.AsSpan(i, 4))) { } else differ++;
            // Pixels where the scene covers the camera's clear colour (51, 102, 153).
            if (_wholePixels[i] != 51 || _wholePixels[i + 1] != 102 || _wholePixels[i + 2] != 153) drawn++;
        }
        Log.Info($"backend-check: sliced render {SlicedWidth}x{SlicedHeight} in {Slices} bands: {differ} of {pixels} pixels differ from one pass, {drawn} drawn over the clear");
        // Let go before the count of live targets is logged.
        _whole.Release();
        _sliced.Release();
    }

    void Append(DrawList list)
    {
        // Counted in drawn frames: the host may update once before its first draw.
        _frame++;
        if (_frame == 2) PlayTone();
        // Asked while this frame's list is out: drawn from the next one on.
        if (_frame == 3) AskSlicedRenders();
        // Overlay: opaque red once, then one erase dab a frame.
        if (_frame == 1)
        {
            Pass(list, _overlay, clear: true, new Color(1, 0, 0, 1));
            // A mark in the upper half only, so a readback shows its row order.
            Dab(list, _brush, UpperMark, 16, BlendMode.Erase, Color.White);
        }
        if (_frame >= 1 && _frame <= StrokeFrames)
        {
            Pass(list, _overlay, clear: false, default);
            Dab(list, _brush, EraseAt(_frame - 1), 24, BlendMode.Erase, Color.White);
            Pass(list, _canvas, clear: false, default);
            Dab(list, _brush, StrokeAt(_frame - 1), 20, BlendMode.Alpha, new Color(0, 0, 1, 1));
            // Bands painted a piece at a time, then masked to the circle every frame.
            Pass(list, _keep, clear: false, default);
            float t = (_frame - 1) / (float)(StrokeFrames - 1);
            Rect(list, new Rect(t * (Size - 10), 113, 10, 30), Color.White, BlendMode.Alpha);
            Rect(list, new Rect(113, t * (Size - 10), 30, 10), Color.White, BlendMode.Alpha);
            Quad(list, _circle, new Rect(0, 0, Size, Size), Color.White, BlendMode.KeepInside);
        }
        // Resize and release: the resized texture must come back clear; the released one must free its target.
        if (_frame == 1) { Pass(list, _resized, clear: true, new Color(0, 1, 0, 1)); Pass(list, _released, clear: true, Color.White); }
        if (_frame == ResizeFrame) { _resized.Resize(128, 128); _released.Release(); }
        if (_frame == ResizeFrame + 1)
        {
            Pass(list, _resized, clear: false, default);
            Dab(list, _brush, new Vector2(32, 32), 16, BlendMode.Alpha, new Color(1, 0, 0, 1));
        }

        // Paint-inside: a shape, then paint over the whole target lands only on it.
        Pass(list, _paint, clear: true, Color.Clear);
        Quad(list, _circle, new Rect(0, 0, Size, Size), new Color(1, 1, 1, 1), BlendMode.Alpha);
        Quad(list, null, new Rect(0, 0, Size, Size), new Color(1, 1, 0, 1), BlendMode.PaintInside);

        // The screen.
        Pass(list, null, clear: true, new Color(0, 0, 0, 1));
        Rect(list, new Rect(ErasePanel.X, ErasePanel.Y, Size, Size), new Color(0, 1, 0, 1), BlendMode.Alpha);
        Quad(list, _overlay, new Rect(ErasePanel.X, ErasePanel.Y, Size, Size), Color.White, BlendMode.Alpha);
        Quad(list, _canvas, new Rect(CanvasPanel.X, CanvasPanel.Y, Size, Size), Color.White, BlendMode.Alpha);
        Rect(list, new Rect(KeepPanel.X, KeepPanel.Y, Size, Size), new Color(0.5f, 0.5f, 0.5f, 1), BlendMode.Alpha);
        Quad(list, _keep, new Rect(KeepPanel.X, KeepPanel.Y, Size, Size), Color.White, BlendMode.Alpha);
        Rect(list, new Rect(PaintPanel.X, PaintPanel.Y, Size, Size), new Color(0.5f, 0.5f, 0.5f, 1), BlendMode.Alpha);
        Quad(list, _paint, new Rect(PaintPanel.X, PaintPanel.Y, Size, Size), Color.White, BlendMode.Alpha);

        Rect(list, AlphaQuad, new Color(1, 1, 1, 0.5f), BlendMode.Alpha);
        Quad(list, _halfRed, HalfRedQuad, Color.White, BlendMode.Alpha);
        Rect(list, AddRed, new Color(1, 0, 0, 1), BlendMode.Additive);
        Rect(list, AddGreen, new Color(0, 1, 0, 1), BlendMode.Additive);

        ref var clip = ref list.Add();
        clip.Op = DrawOp.SetClip; clip.Clip = ClipRect;
        Rect(list, ClippedQuad, Color.White, BlendMode.Alpha);
        list.Add().Op = DrawOp.ClearClip;

        ref var text = ref list.Add();
        text.Op = DrawOp.Text; text.Text = Text; text.FontSize = TextSize; text.P0 = TextAt; text.Color = Color.White;
        var size = Runtime.Rendering.TextMeasurer.Measure(Text, TextSize);
        // A red rule under the text as wide as the measurer says.
        Rect(list, new Rect(TextAt.X, TextAt.Y + size.Y + 4, size.X, 3), new Color(1, 0, 0, 1), BlendMode.Alpha);

        Rect(list, ResizedPanel, new Color(0.5f, 0.5f, 0.5f, 1), BlendMode.Alpha);
        Quad(list, _resized, ResizedPanel, Color.White, BlendMode.Alpha);

        ref var vp = ref list.Add();
        vp.Op = DrawOp.BeginPass; vp.Viewport = ViewportRect; vp.ClearTarget = true; vp.ClearColor = new Color(0, 0, 1, 1);
        Rect(list, ViewportQuad, Color.White, BlendMode.Alpha);

        if (_frame == StrokeFrames + 5 && !_readbackAsked)
        {
            _readbackAsked = true;
            Log.Info($"backend-check: text measured {size.X:0} x {size.Y:0}");
            Log.Info($"backend-check: render targets alive {_host.RenderTargetCount}");
            list.Readbacks.Add(new ReadbackRequest { Source = _overlay, Done = LogReadback });
        }
    }

    /// <summary>A 440 Hz tone of 0.3 s, so the sound path can be checked from a wave capture.</summary>
    void PlayTone()
    {
        const int rate = 22050;
        var samples = new short[rate * 3 / 10];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(12000 * MathF.Sin(2 * MathF.PI * 440 * i / rate));
        var clip = new AudioClip(samples, rate, 1) { Name = "check-tone" };
        int voice = Runtime.Audio.Device?.Play(clip, 1f, false) ?? 0;
        Log.Info($"backend-check: tone voice {voice}");
    }

    void LogReadback(byte[] px, int w, int h)
    {
        string At(int x, int y) { int i = (y * w + x) * 4; return $"{px[i]},{px[i + 1]},{px[i + 2]},{px[i + 3]}"; }
        // The upper mark and the line are erased; the same spot mirrored below is untouched red.
        Log.Info($"backend-check: readback {w}x{h} mark={At(128, 40)} line={At(128, 128)} mirror={At(128, 215)}");
    }

    static void Pass(DrawList list, RenderTexture target, bool clear, Color color)
    {
        ref var c = ref list.Add();
        c.Op = DrawOp.BeginPass; c.Target = target; c.ClearTarget = clear; c.ClearColor = color;
    }

    static void Rect(DrawList list, Rect r, Color color, BlendMode blend) => Quad(list, null, r, color, blend);

    static void Quad(DrawList list, Texture tex, Rect r, Color color, BlendMode blend)
    {
        ref var c = ref list.Add();
        c.Op = DrawOp.Quad; c.Texture = tex; c.Blend = blend; c.Color = color;
        c.P0 = new Vector2(r.X, r.Y); c.P1 = new Vector2(r.XMax, r.Y); c.P2 = new Vector2(r.XMax, r.YMax); c.P3 = new Vector2(r.X, r.YMax);
        c.Uv0 = Vector2.Zero; c.Uv1 = Vector2.One;
    }

    static void Dab(DrawList list, Texture brush, Vector2 centre, float radius, BlendMode blend, Color color)
        => Quad(list, brush, new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), color, blend);
}
