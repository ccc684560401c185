namespace Engine;

/// <summary>Keys the game and the automation scripts name.</summary>
public enum Key
{
    None, Escape, Enter, Space, Left, Right, Up, Down, Tab, Backspace, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>What the host reads from its device each frame. Screen positions are pixels, origin bottom-left, Y up.</summary>
public struct RawInput
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public float Wheel;
    /// <summary>Keys that went down since the last frame; the host owns the buffer.</summary>
    public IReadOnlyList<Key> KeysPressed;
}

/// <summary>Source of raw input: the backend's mouse and keyboard, or a scripted/fake pointer.</summary>
public interface IInputSource
{
    RawInput Read();
}

/// <summary>
/// One pointer (the mouse is the finger) and the keys pressed this frame, snapshotted once at the start of a frame.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _pressed = new();
    bool _wasDown, _heldThroughCover;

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

    /// <summary>
    /// Asked at every snapshot and key query: while it answers true something covers the whole screen (a full-screen
    /// ad) and nothing under it may hear a key, a press or a drag. A pointer held when the cover appears reads as
    /// lifted, and the UI gives that lift no click.
    /// </summary>
    public Func<bool> Covered { get; set; }

    /// <summary>Input reaches the game: enabled and not covered.</summary>
    public bool IsOpen => Enabled && !(Covered?.Invoke() ?? false);

    public bool KeyPressed(Key k) => _pressed.Contains(k) && IsOpen;

    internal void Snapshot(in RawInput raw)
    {
        var prev = PointerPosition;
        PointerPosition = raw.PointerPosition;
        PointerDelta = raw.PointerPosition - prev;
        bool open = IsOpen;
        bool down = raw.PointerDown && open;
        // After a cover the finger must come up before it counts again, so a press held through an ad does not
        // land on whatever is under it when the ad goes.
        if (!open) _heldThroughCover = raw.PointerDown;
        else if (!raw.PointerDown) _heldThroughCover = false;
        if (_heldThroughCover) down = false;
        PointerPressed = down && !_wasDown;
        PointerReleased = !down && _wasDown;
        PointerHeld = down;
        _wasDown = down;
        Wheel = open ? raw.Wheel : 0f;
        _pressed.Clear();
        if (raw.KeysPressed != null)
            for (int i = 0; i < raw.KeysPressed.Count; i++) _pressed.Add(raw.KeysPressed[i]);
    }
}

/// <summary>A pointer and keyboard driven by code: tests and automation scripts.</summary>
public sealed class FakeInput : IInputSource
{
    readonly List<Key> _keys = new();
    readonly List<Key> _frameKeys = new();
    public Vector2 Position;
    public bool Down;
    public float Wheel;

    public void Press(Vector2 screenPos) { Position = screenPos; Down = true; }
    public void MoveTo(Vector2 screenPos) { Position = screenPos; }
    public void Release() { Down = false; }
    public void Tap(Key key) => _keys.Add(key);

    public RawInput Read()
    {
        _frameKeys.Clear();
        _frameKeys.AddRange(_keys);
        _keys.Clear();
        var r = new RawInput { PointerPosition = Position, PointerDown = Down, Wheel = Wheel, KeysPressed = _frameKeys };
        Wheel = 0f;
        return r;
    }
}
