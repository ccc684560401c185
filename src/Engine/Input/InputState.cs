namespace Engine;

/// <summary>Keys the game and the automation scripts name.</summary>
public enum Key
{
    None, Escape, Enter, Space, Left, Right, Up, Down, Tab, Backspace, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>Modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers { None = 0, Ctrl = 1, Shift = 2, Alt = 4 }

/// <summary>Game-pad buttons, named after the usual layout (A below, B right).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>What the host reads from its device each frame. Screen positions are pixels, origin bottom-left, Y up.</summary>
public struct RawInput
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public float Wheel;
    /// <summary>Keys that went down since the last frame; the host owns the buffer.</summary>
    public IReadOnlyList<Key> KeysPressed;
    /// <summary>Modifiers held this frame.</summary>
    public KeyModifiers Modifiers;
    /// <summary>Pad buttons held this frame, one bit per <see cref="PadButton"/>.</summary>
    public int PadHeld;
    /// <summary>The left stick, -1..1 on each axis, Y up.</summary>
    public Vector2 LeftStick;
}

/// <summary>Source of raw input: the backend's mouse and keyboard, or a scripted/fake pointer.</summary>
public interface IInputSource
{
    RawInput Read();
}

/// <summary>Which kind of device the player used last: the focus ring shows only after keys or a pad.</summary>
public enum InputDevice { Pointer, Keys }

/// <summary>
/// One pointer (the mouse is the finger), the keys pressed this frame and the game pad, snapshotted once at the
/// start of a frame. Pad B also reports as Escape. While <see cref="PadPointer"/> is on, the left stick moves the
/// pointer and A is the finger press, so the care steps play with a pad without knowing about it.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflection below this is rest.</summary>
    public const float StickDeadZone = 0.25f;

    readonly HashSet<Key> _pressed = new();
    bool _wasDown, _heldThroughCover;
    int _padHeld, _padPressed;
    Vector2 _rawPointer;
    bool _rawKnown;
    Vector2 _virtualPointer;
    bool _virtualActive;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }
    public float Wheel { get; private set; }
    /// <summary>When false, every query reports an idle pointer (used while a popup or script takes over).</summary>
    public bool Enabled { get; set; } = true;
    public KeyModifiers Modifiers { get; private set; }
    public Vector2 LeftStick { get; private set; }
    /// <summary>The device used last; starts as the pointer.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;
    /// <summary>The stick drives the pointer and A presses it (set by the game while a care step is played).</summary>
    public bool PadPointer { get; set; }
    /// <summary>Screen heights per second a full stick moves the pad pointer.</summary>
    public float PadPointerSpeed { get; set; } = 0.6f;

    /// <summary>
    /// Asked at every snapshot and key query: while it answers true something covers the whole screen (a full-screen
    /// ad) and nothing under it may hear a key, a press or a drag. A pointer held when the cover appears reads as
    /// lifted, and the UI gives that lift no click.
    /// </summary>
    public Func<bool>? Covered { get; set; }

    /// <summary>Input reaches the game: enabled and not covered.</summary>
    public bool IsOpen => Enabled && !(Covered?.Invoke() ?? false);

    public bool KeyPressed(Key k) => _pressed.Contains(k) && IsOpen;

    /// <summary>The key went down this frame with exactly these modifiers held (Ctrl+Z, Shift+Tab).</summary>
    public bool ChordPressed(Key k, KeyModifiers mods) => KeyPressed(k) && Modifiers == mods;

    public bool PadPressed(PadButton b) => (_padPressed & (1 << (int)b)) != 0 && IsOpen;
    public bool PadHeld(PadButton b) => (_padHeld & (1 << (int)b)) != 0 && IsOpen;

    /// <summary>Takes a key press away from the rest of the frame (a focused control used it).</summary>
    public void Consume(Key k) => _pressed.Remove(k);

    /// <summary>Adds a key press to this frame (a pad button standing in for a key).</summary>
    public void Inject(Key k) => _pressed.Add(k);

    internal void Snapshot(in RawInput raw, float deltaSeconds, Vector2 screenSize)
    {
        _pressed.Clear();
        if (raw.KeysPressed != null)
            for (int i = 0; i < raw.KeysPressed.Count; i++) _pressed.Add(raw.KeysPressed[i]);
        Modifiers = raw.Modifiers;
        int held = Enabled ? raw.PadHeld : 0;
        _padPressed = held & ~_padHeld;
        _padHeld = held;
        var stick = Enabled ? raw.LeftStick : Vector2.Zero;
        if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
        LeftStick = stick;
        if ((_padPressed & (1 << (int)PadButton.B)) != 0) _pressed.Add(Key.Escape);

        bool mouseMoved = _rawKnown && raw.PointerPosition != _rawPointer;
        _rawKnown = true;
        _rawPointer = raw.PointerPosition;
        if (mouseMoved || raw.PointerDown || raw.Wheel != 0f) LastDevice = InputDevice.Pointer;
        else if (_pressed.Count > 0 || _padPressed != 0 || stick != Vector2.Zero) LastDevice = InputDevice.Keys;

        // The pad pointer starts where the mouse is and is given back to the mouse as soon as it moves.
        bool padDown = PadPointer && (_padHeld & (1 << (int)PadButton.A)) != 0;
        if (PadPointer && (stick != Vector2.Zero || padDown) && !mouseMoved)
        {
            if (!_virtualActive) { _virtualPointer = raw.PointerPosition; _virtualActive = true; }
            float speed = PadPointerSpeed * screenSize.Y * deltaSeconds;
            var p = _virtualPointer + stick * speed;
            _virtualPointer = new Vector2(Math.Clamp(p.X, 0f, screenSize.X), Math.Clamp(p.Y, 0f, screenSize.Y));
        }
        else if (mouseMoved || !PadPointer || raw.PointerDown) _virtualActive = false;
        var pos = _virtualActive ? _virtualPointer : raw.PointerPosition;

        var prev = PointerPosition;
        PointerPosition = pos;
        PointerDelta = pos - prev;
        bool open = IsOpen;
        bool down = (raw.PointerDown || padDown) && open;
        // After a cover the finger must come up before it counts again, so a press held through an ad does not
        // land on whatever is under it when the ad goes.
        if (!open) _heldThroughCover = raw.PointerDown || padDown;
        else if (!raw.PointerDown && !padDown) _heldThroughCover = false;
        if (_heldThroughCover) down = false;
        PointerPressed = down && !_wasDown;
        PointerReleased = !down && _wasDown;
        PointerHeld = down;
        _wasDown = down;
        Wheel = open ? raw.Wheel : 0f;
    }
}

/// <summary>A pointer, keyboard and game pad driven by code: tests and automation scripts.</summary>
public sealed class FakeInput : IInputSource
{
    readonly List<Key> _keys = new();
    readonly List<Key> _frameKeys = new();
    public Vector2 Position;
    public bool Down;
    public float Wheel;
    /// <summary>Modifiers held for the next read only (a chord is one frame).</summary>
    public KeyModifiers Modifiers;
    /// <summary>Pad buttons held, one bit per <see cref="PadButton"/>; they stay held until released.</summary>
    public int PadHeld;
    public Vector2 LeftStick;

    public void Press(Vector2 screenPos) { Position = screenPos; Down = true; }
    public void MoveTo(Vector2 screenPos) { Position = screenPos; }
    public void Release() { Down = false; }
    public void Tap(Key key) => _keys.Add(key);
    public void Tap(Key key, KeyModifiers mods) { _keys.Add(key); Modifiers = mods; }
    public void HoldPad(PadButton b, bool held)
    {
        if (held) PadHeld |= 1 << (int)b;
        else PadHeld &= ~(1 << (int)b);
    }

    public RawInput Read()
    {
        _frameKeys.Clear();
        _frameKeys.AddRange(_keys);
        _keys.Clear();
        var r = new RawInput
        {
            PointerPosition = Position,
            PointerDown = Down,
            Wheel = Wheel,
            KeysPressed = _frameKeys,
            Modifiers = Modifiers,
            PadHeld = PadHeld,
            LeftStick = LeftStick,
        };
        Wheel = 0f;
        Modifiers = KeyModifiers.None;
        return r;
    }
}
