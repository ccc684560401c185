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

    [NonSerialized] bool _pressing;
    [NonSerialized] float _pressDelay, _pressElapsed;
    [NonSerialized] bool _moving;
    [NonSerialized] float _pauseLeft;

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
        _pressing = true;
        _pressDelay = delaySeconds;
        _pressElapsed = 0f;
    }

    // The hand straightens over PRESS_SECONDS after the delay (ease OutSine), then walks.
    void Press()
    {
        float dt = Time.DeltaTime;
        if (_pressDelay > 0f)
        {
            _pressDelay -= dt;
            if (_pressDelay > 0f) return;
            dt = -_pressDelay;
        }
        _pressElapsed += dt;
        float t = Math.Min(1f, _pressElapsed / PRESS_SECONDS);
        _hand.LocalEulerAngles = new Vector3(0f, 0f, PRESS_ANGLE * (1f - Easing.Apply(Ease.OutSine, t)));
        if (t < 1f) return;
        _pressing = false;
        Pressed();
    }

    void Pressed()
    {
        if (!_isValid) return;
        _distantCovered = 0f;
        _moving = true;
        Move();
    }

    // Driven from Update rather than a routine per loop: a hand that loops for minutes allocates nothing.
    void Move()
    {
        if (_distantCovered < _path.Length)
        {
            _distantCovered += _speed * Time.DeltaTime;
            _hand.Position = _path.PointAtDistance(_distantCovered, _loopInstruction);
            return;
        }
        _moving = false;
        _pauseLeft = _delayLoop;
        if (_pauseLeft <= 0f) TouchAndMove(0f);
    }

    void Pause()
    {
        _pauseLeft -= Time.DeltaTime;
        if (_pauseLeft <= 0f) TouchAndMove(0f);
    }

    protected override void Update()
    {
        if (!_isValid) return;
        var ui = UIManager.InstanceIfAny;
        if ((ui == null || !ui.IsShowPopup) && Input.PointerHeld)
        {
            _isValid = false;
            _pressing = _moving = false;
            _pauseLeft = 0f;
            _hand?.SceneObject.SetActive(false);
            return;
        }
        if (_pressing) Press();
        else if (_moving) Move();
        else if (_pauseLeft > 0f) Pause();
    }
}
