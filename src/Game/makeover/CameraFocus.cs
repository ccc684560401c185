using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Frames the main camera on a region of the doll and glides between framings (smoothstep over
/// <see cref="_duration"/> seconds of game time). Wider screens than 16:9 (tablets) see every framing zoomed out.
/// </summary>
public sealed class CameraFocus : Singleton<CameraFocus>
{
    /// <summary>Per <see cref="CAMERA_FOCUS"/> value: camera (x, y) and orthographic size (z).</summary>
    public Vector3[] _focusConfig = new Vector3[8];
    public float _duration = 1f;

    [NonSerialized] public Camera _camera;
    [NonSerialized] public CAMERA_FOCUS _currentFocus;
    [NonSerialized] public bool _isFocusing;
    [NonSerialized] public Vector3 _targetPos;
    [NonSerialized] public float _targetSize;
    [NonSerialized] public float _percent;
    [NonSerialized] public float _elapsedTime;
    [NonSerialized] public Vector3 _lastPos;
    [NonSerialized] public float _lastSize;
    [NonSerialized] public float _defRes;
    [NonSerialized] public float _offSet;

    public const float TABLET_OFFSET = 1.5f;
    const float END_TOLERANCE = 1e-5f;

    public CAMERA_FOCUS CurrentFocus => _currentFocus;
    public bool IsFocusing => _isFocusing;
    public float OffSet => _offSet;

    protected override void OnCreate()
    {
        _isFocusing = false;
        _defRes = 1.7777778f;
        _camera = GetComponent<Camera>();
        _currentFocus = CAMERA_FOCUS.BODY;
        var screen = Runtime.Screen;
        float h = screen.Height, w = screen.Width;
        _offSet = h / w < _defRes ? TABLET_OFFSET : 0f;
        SetValid(true);
        Log.Info($"===========???? {h} {w} {h / w} {_defRes}");
    }

    /// <summary>Stands for "a screen's own framing": no named framing equals it, so the next one asked for glides.</summary>
    public const CAMERA_FOCUS OWN_FRAMING = (CAMERA_FOCUS)(-1);

    public void FocusCamera(CAMERA_FOCUS focusPoint, bool isSnap)
    {
        if (focusPoint == _currentFocus) return;
        int i = (int)focusPoint;
        if (_focusConfig == null || i < 0 || i >= _focusConfig.Length)
        {
            Log.Error($"FocusCamera: no framing for {focusPoint}; the camera stays");
            return;
        }
        GlideTo(focusPoint, _focusConfig[i], isSnap);
    }

    /// <summary>
    /// Glides to a framing a screen sets for itself ((x, y) position, z orthographic size before the tablet
    /// offset), the way a named framing is glided to.
    /// </summary>
    public void FrameCamera(Vector3 framing) => GlideTo(OWN_FRAMING, framing, false);

    void GlideTo(CAMERA_FOCUS focus, Vector3 f, bool isSnap)
    {
        _isFocusing = true;
        _currentFocus = focus;
        _targetPos = new Vector3(f.X, f.Y, -10f);
        _targetSize = f.Z + _offSet;
        _percent = 0f;
        _elapsedTime = 0f;
        if (_camera == null) { _isFocusing = false; return; }
        _lastPos = _camera.Transform.Position;
        _lastSize = _camera.OrthographicSize;
        if (isSnap)
        {
            _isFocusing = false;
            _camera.OrthographicSize = _targetSize;
            _camera.Transform.Position = _targetPos;
        }
    }

    protected override void Update()
    {
        if (!_isFocusing || _camera == null) return;
        _elapsedTime += Time.DeltaTime;
        // A float sum of frame times falls a hair short of the duration (60 × 1/60 < 1): within 10 µs is the end.
        _percent = _duration > 0f && _elapsedTime < _duration - END_TOLERANCE ? Mathf.Clamp01(_elapsedTime / _duration) : 1f;
        float s = _percent * _percent * (3f - 2f * _percent);
        _camera.OrthographicSize = _lastSize + (_targetSize - _lastSize) * s;
        _camera.Transform.Position = _lastPos + (_targetPos - _lastPos) * Mathf.Clamp01(s);
        if (_percent >= 1f) _isFocusing = false;
    }
}
