using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Base of every step: the fields a step template sets, and the default answers to the controller. Step kinds
/// override only <see cref="BeginStep"/>, <see cref="CompleteStep"/>, <see cref="DoneSelectCatalog"/>,
/// <see cref="GetStepCatalog"/>, <see cref="LoadCustomData"/> and <see cref="OnTriggerFocus"/>; a kind that
/// overrides Start or OnDisable replaces the base behaviour entirely.
/// </summary>
public class StepData : Component, IStep
{
    /// <summary>Section of the step; moving forward into another section shows the completion screen first.</summary>
    public STEP_CATALOG _stepCatalog;
    /// <summary>Camera framing while the step is on screen.</summary>
    public CAMERA_FOCUS _focusPoint;
    /// <summary>World position the controller puts the step object at.</summary>
    public Vector3 _designatedPosition;
    /// <summary>The item catalogue opens with this step.</summary>
    public bool _isEnableCatalog;
    public bool _isDirty;
    public bool _isFacialHair;
    public bool _isFacialGel;
    /// <summary>Icon in the progress bar.</summary>
    public Sprite _icon;
    /// <summary>Leaving this step forward reports the chosen catalogue item as a favourite.</summary>
    public bool _isTrackFavorite;
    /// <summary>The step counts as done and "next" is enabled. Set at run time.</summary>
    [NonSerialized] public bool _isComplete;

    // The slot order of the contract: 1..17.
    public virtual void BeginStep() { }
    public virtual void CompleteStep() => StepServices.HandOver();
    public virtual void DoneSelectCatalog() => _isComplete = true;
    public virtual STEP_CATALOG GetStepCatalog() => _stepCatalog;
    public CAMERA_FOCUS GetFocusPoint() => _focusPoint;
    public Vector3 GetDesignatedPosition() => _designatedPosition;
    public bool IsEnableCatalog() => _isEnableCatalog;
    public bool IsComplete() => _isComplete;
    public SceneObject GetObject() => SceneObject;
    public bool IsDirty() => _isDirty;
    public bool IsFacialHair() => _isFacialHair;
    public bool IsFacialGel() => _isFacialGel;
    public Sprite GetIcon() => _icon;

    public void ClearStep()
    {
        StopAllRoutines();
        Destroy(SceneObject);
    }

    public bool IsTrackFavorite() => _isTrackFavorite;
    public virtual void LoadCustomData(ItemWearableSO data) { }
    public virtual void OnTriggerFocus(FocusPoint point) { }

    /// <summary>A step below the furthest one reached counts as done, so the player may move past it again.</summary>
    protected override void Start()
    {
        _isComplete = UserData.CurrentStep < UserData.LatestStep;
        SFXManager.InstanceIfAny?.StopStepAudio();
    }

    protected override void OnDisable() => StopAllRoutines();

    [NonSerialized] bool _ownsPress;
    [NonSerialized] long _pointerFrame = -1;
    [NonSerialized] StepPointer _pointer;

    /// <summary>
    /// The pointer as this step may act on it. A press counts only when it began while this step was on screen and
    /// no popup was open, so a finger still down from the step before does nothing here; a press that slides off
    /// the screen ends there, as if the finger had been lifted at the edge. Read once per frame, from Update.
    /// </summary>
    protected StepPointer Pointer
    {
        get
        {
            long frame = Time.FrameCount;
            if (frame != _pointerFrame)
            {
                _pointerFrame = frame;
                _pointer = ReadPointer();
            }
            return _pointer;
        }
    }

    StepPointer ReadPointer()
    {
        var input = Input;
        var rt = Runtime;
        bool onScreen = rt == null || StepPointer.IsOnScreen(input.PointerPosition, rt.Screen);
        bool pressed = input.PointerPressed && onScreen && !(UIManager.InstanceIfAny?.IsShowPopup ?? false);
        if (pressed) _ownsPress = true;
        bool released = false;
        if (_ownsPress && (!input.PointerHeld || !onScreen))
        {
            _ownsPress = false;
            released = true;
        }
        return new StepPointer(pressed, _ownsPress, released);
    }

    [ThreadStatic] static List<UIHit> _hits;

    /// <summary>
    /// The pointer is over more than one UI element. A single hit is the full-screen layer every step sits under,
    /// so it does not count; care steps call this each frame to ignore touches on the controls.
    /// </summary>
    public bool IsOverUI()
    {
        var rt = Runtime;
        if (rt == null) return false;
        var hits = _hits ??= new List<UIHit>(8);
        hits.Clear();
        return rt.UI.RaycastAll(rt.Input.PointerPosition, hits) > 1;
    }
}

/// <summary>One frame of the pointer as a step sees it (<see cref="StepData.Pointer"/>).</summary>
public readonly struct StepPointer
{
    /// <summary>A press this step owns began this frame.</summary>
    public readonly bool Pressed;
    /// <summary>A press this step owns is down.</summary>
    public readonly bool Held;
    /// <summary>The press this step owned ended this frame: lifted, or slid off the screen.</summary>
    public readonly bool Released;

    public StepPointer(bool pressed, bool held, bool released)
    {
        Pressed = pressed;
        Held = held;
        Released = released;
    }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public static bool IsOnScreen(Vector2 position, Screen screen)
        => position.X >= 0f && position.Y >= 0f && position.X < screen.Width && position.Y < screen.Height;
}
