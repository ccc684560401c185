namespace DollMakeover;

/// <summary>
/// A strip peeled from left to right on a world-space canvas. The step moves the handle (<see cref="_pointer"/>);
/// after every update the mask travels with the handle, the strip stays pinned where it lies, and the folded-back
/// flap and the fold's outline follow the handle, the flap at the mirror image of the strip's start about the handle.
/// Released far enough, the strip comes off and the step completes.
/// </summary>
public sealed class CurlEf : Component
{
    /// <summary>Released at this share of the way or more, the strip comes off.</summary>
    public const float FINISH_PERCENT = 0.7f;
    public const float RELEASE_SECONDS = 0.5f;

    /// <summary>The strip as it lies on the face (with a rect); pinned in place.</summary>
    public RectTransform _front;
    /// <summary>The flap folded back.</summary>
    public Transform _back;
    /// <summary>Travels with the handle.</summary>
    public Transform _mask;
    public Transform _outline;
    /// <summary>The handle the step moves.</summary>
    public Transform _pointer;
    /// <summary>World distance added at the start and beyond the end.</summary>
    public float _offSet;
    /// <summary>The step completed when the strip comes off.</summary>
    public StepData _step;
    [NonSerialized] public Canvas _canvas;
    [NonSerialized] public Vector3 _startPos, _endPos, _fixedPos;
    [NonSerialized] public bool _isStart;

    [NonSerialized] Action _onPeeled;

    /// <summary>How far the handle is along the strip, 0..1.</summary>
    public float Percent
    {
        get
        {
            if (_pointer == null) return 0f;
            float span = _endPos.X - _startPos.X;
            if (span == 0f) return 0f;
            return Mathf.Clamp01((_pointer.Position.X - _startPos.X) / span);
        }
    }

    public bool IsStart => _isStart;
    public Vector3 StartPos => _startPos;
    public Vector3 EndPos => _endPos;

    protected override void OnCreate()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas != null) _canvas.WorldCamera = Camera.Main(Runtime);
        _isStart = false;
        _onPeeled = OnPeeled;
    }

    /// <summary>Measures the strip where it lies now and starts following the handle.</summary>
    public void InitCurl()
    {
        if (_front == null)
        {
            Log.Error($"CurlEf on '{Name}': no strip to peel");
            return;
        }
        _fixedPos = _front.Position;
        float half = _front.Rect.Width * Transform.LossyScale.X * 0.5f;
        _endPos = new Vector3(_fixedPos.X + half, _fixedPos.Y, 0f);
        _startPos = new Vector3(_fixedPos.X - half + _offSet, _fixedPos.Y, 0f);
        _isStart = true;
    }

    protected override void LateUpdate()
    {
        if (_isStart) Layout();
    }

    void Layout()
    {
        if (_pointer == null) return;
        float x = _pointer.Position.X;
        if (_mask != null) _mask.Position = _pointer.Position;
        if (_front != null) _front.Position = _fixedPos;
        if (_back != null) _back.Position = new Vector3(2f * x - _startPos.X, _fixedPos.Y, 0f);
        if (_outline != null) _outline.Position = new Vector3(x, _fixedPos.Y, 0f);
    }

    /// <summary>The finger let go: far enough along, the strip comes off; otherwise it springs back flat.</summary>
    public void ReleasePointer()
    {
        // Once the strip is off the layout is frozen: a late release must not complete the step twice.
        if (!_isStart || _pointer == null) return;
        if (Percent >= FINISH_PERCENT)
            _pointer.MoveXTo(_endPos.X + _offSet, RELEASE_SECONDS).OnComplete(_onPeeled);
        else
            _pointer.MoveXTo(_startPos.X - _offSet, RELEASE_SECONDS);
    }

    void OnPeeled()
    {
        // The tween's last step lands after this frame's layout: freeze on the strip fully off.
        Layout();
        _step?.CompleteStep();
        _isStart = false;
    }
}
