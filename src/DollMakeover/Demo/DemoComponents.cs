using Engine;

namespace DollMakeover.Demo;

/// <summary>Keeps the camera's viewport on the design area fitted inside the window, so other shapes get bars.</summary>
public sealed class LetterboxCamera : Component
{
    Camera _camera;
    int _screenVersion = -1;

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var s = Runtime.Screen;
        if (_camera == null || s.Version == _screenVersion) return;
        _screenVersion = s.Version;
        float w = Configs.DESIGN_WIDTH * s.DesignScale / s.Width, h = Configs.DESIGN_HEIGHT * s.DesignScale / s.Height;
        _camera.Viewport = new Rect((1f - w) / 2f, (1f - h) / 2f, w, h);
    }
}

/// <summary>
/// Puts brush dabs under the pointer while it is held inside the band, spaced along the path since the last frame
/// so a fast drag leaves no gaps; a press that starts on the UI does not paint. The dabs sit on a layer only the stroke camera draws; that camera never clears,
/// so its texture keeps every stroke. C clears the strokes.
/// </summary>
public sealed class BrushPainter : Component
{
    public Camera ViewCamera;
    public RenderTexture Strokes;
    /// <summary>World rectangle where the pointer paints.</summary>
    public Rect Band;
    public SpriteRenderer[] Dabs;
    /// <summary>World units between dabs along a stroke.</summary>
    public float Spacing = 0.12f;
    Vector2 _last;
    bool _painting, _overUI;

    protected override void Update()
    {
        for (int i = 0; i < Dabs.Length; i++) Dabs[i].Color.A = 0f;
        if (Input.KeyPressed(Key.C) && Strokes != null) { Strokes.ClearRequested = true; Log.Info("demo: strokes cleared"); }
        // A press that starts on the UI (a button, an open list) never paints, even when it slides onto the band.
        if (Input.PointerPressed) _overUI = Runtime.UI.IsPointerOverUI();
        if (!Input.PointerHeld || _overUI || ViewCamera == null) { _painting = false; return; }
        var p = Input.PointerPosition;
        var w3 = ViewCamera.ScreenToWorld(new Vector3(p.X, p.Y, 0f));
        var w = new Vector2(w3.X, w3.Y);
        if (!Band.Contains(w)) { _painting = false; return; }
        var from = _painting ? _last : w;
        int n = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(from, w) / Spacing), 1, Dabs.Length);
        for (int i = 0; i < n; i++)
        {
            var at = Vector2.Lerp(from, w, (i + 1) / (float)n);
            Dabs[i].Transform.Position = new Vector3(at.X, at.Y, 0f);
            Dabs[i].Color.A = 1f;
        }
        _last = w;
        _painting = true;
    }
}

/// <summary>Logs the first contact with another collider, and only the first.</summary>
public sealed class TriggerOnce : Component
{
    public string Message = "demo: trigger fired";
    public bool Fired { get; private set; }

    protected override void OnContactBegin(Collider2D other)
    {
        if (Fired) return;
        Fired = true;
        Log.Info($"{Message} ({other.Name})");
        Transform.PunchScale(0.3f, 0.4f);
    }
}

/// <summary>Logs the application's quitting notice (the end-to-end tests count it).</summary>
public sealed class QuitNotice : Component
{
    Action _onQuit;

    protected override void OnEnable()
    {
        _onQuit ??= () => Log.Info("demo: quitting");
        Runtime.Application.Quitting += _onQuit;
    }

    protected override void OnDisable() => Runtime.Application.Quitting -= _onQuit;
}
