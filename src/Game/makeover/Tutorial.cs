namespace DollMakeover;

/// <summary>Kinds of tutorial gesture; declared for the step templates' authors, read by no code.</summary>
public enum TUTORIAL_ACTION { TOUCH_MOVE = 0, DRAG = 1 }

/// <summary>
/// The animated hand inside a step template that shows, once per step over the app's whole life, how to use the
/// step's tool: it presses down, follows its path, pauses, and starts over until the player touches the screen.
/// The preference key is the name of the step object the tutorial sits in; it is written before the hand runs, so
/// leaving the step at once still counts as shown.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>The hand starts tilted by this much and straightens as it presses.</summary>
    public const float PRESS_ANGLE = -25f;
    public const float PRESS_SECONDS = 0.5f;

    /// <summary>World units per second along the path.</summary>
    public float _speed = 3f;
    public Transform _hand;
    public PathCurve _path;
    public EndRule _loopInstruction = EndRule.Stop;
    /// <summary>Seconds before the first press.</summary>
    public float _delayStart = 1f;
    /// <summary>Seconds of pause at the end of the path before the next press.</summary>
    public float _delayLoop = 0.5f;
    [NonSerialized] public float _distantCovered;
    [NonSerialized] public bool _isValid;

    [NonSerialized] Action _pressed;

    /// <summary>The preference key of this tutorial: its parent object's name.</summary>
    public string Key => Transform.Parent?.SceneObject.Name;

    protected override void OnCreate()
    {
        var key = Key;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"Tutorial '{Name}' is not inside a step object; it has no key and is not shown");
            SceneObject.SetActive(false);
            return;
        }
        if (!UserData.CheckFirstTimeCall(key))
        {
            SceneObject.SetActive(false);
            return;
        }
        Log.Info("Show Tutorial Step " + key);
        UserData.SetFirstTimeCall(key, 0);
        _isValid = true;
    }

    protected override void Start()
    {
        if (_hand == null || _path == null)
        {
            Log.Error($"Tutorial '{Key}' has no hand or no path; nothing to show");
            _isValid = false;
            return;
        }
        TouchAndMove(_delayStart);
    }

    void TouchAndMove(float delaySeconds)
    {
        _hand.LocalEulerAngles = new Vector3(0f, 0f, PRESS_ANGLE);
        _hand.Position = _path.PointAtDistance(0f, _loopInstruction);
        _pressed ??= Pressed;
        _hand.LocalRotateTo(0f, PRESS_SECONDS).SetEase(Ease.OutSine).SetDelay(delaySeconds).OnComplete(_pressed);
    }

    void Pressed()
    {
        if (!_isValid) return;
        _distantCovered = 0f;
        StartRoutine(MoveAlongPath());
    }

    IEnumerator MoveAlongPath()
    {
        while (_distantCovered < _path.Length)
        {
            _distantCovered += _speed * Time.DeltaTime;
            _hand.Position = _path.PointAtDistance(_distantCovered, _loopInstruction);
            yield return null;
        }
        yield return Wait.Seconds(_delayLoop);
        TouchAndMove(0f);
    }

    protected override void Update()
    {
        if (!_isValid) return;
        var ui = UIManager.InstanceIfAny;
        if (ui != null && ui.IsShowPopup) return;
        if (!Input.PointerHeld) return;
        _isValid = false;
        if (_hand != null)
        {
            Runtime.Tweens.Kill(_hand);
            _hand.SceneObject.SetActive(false);
        }
        StopAllRoutines();
    }
}
