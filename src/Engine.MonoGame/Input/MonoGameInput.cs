/*
 * Polls mouse, keyboard and gamepad and packs them into one RawInput per Read. Key presses, wheel
 * movement and short clicks are differences from the state the previous Read left in the fields,
 * so reading uses them up and a second Read in the same frame would miss them. Pointer button,
 * wheel and pad read as idle while the window is inactive; keys, modifiers and pointer position
 * still pass through.
 */
using Microsoft.Xna.Framework.Input;

namespace Engine.MonoGame;

/// <summary>
/// The mouse as the one pointer and the keyboard's fresh presses. Positions are screen pixels, origin bottom-left,
/// Y up; the wheel is in notches (positive away from the player).
/// </summary>
internal sealed class MonoGameInput : IInputSource
{
    static readonly (Keys xna, Key key)[] Map = BuildMap();

    readonly Xna.Game _game;
    /// <summary>
    /// Reused by each Read and handed out uncopied here, so a result's keys hold only until the
    /// next Read clears them.
    /// </summary>
    readonly List<Key> _pressed = new();
    KeyboardState _lastKeys;
    int _lastWheel;
    bool _wheelKnown;
    int _lastPresses;

    public MonoGameInput(Xna.Game game, Log log) { _game = game; SdlPressWatch.Install(log); _lastPresses = SdlPressWatch.Presses; }

    public RawInput Read()
    {
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        // Read on each call because a resize changes it; it flips Y, so with height 960 a mouse Y
        // of 100 becomes 860.
        int height = _game.GraphicsDevice.PresentationParameters.BackBufferHeight;
        _pressed.Clear();
        for (int i = 0; i < Map.Length; i++)
            if (keys.IsKeyDown(Map[i].xna) && !_lastKeys.IsKeyDown(Map[i].xna)) _pressed.Add(Map[i].key);
        _lastKeys = keys;
        // The wheel value is a running total at 120 a notch: 240 more since the last Read gives 2.
        // The first Read has no earlier total and reports 0.
        float wheel = _wheelKnown ? (mouse.ScrollWheelValue - _lastWheel) / 120f : 0f;
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;
        // A press and release both between two polls still count as one frame down.
        int presses = SdlPressWatch.Presses;
        bool quickClick = presses != _lastPresses && mouse.LeftButton == ButtonState.Released;
        // Updated even while inactive, so a press counted then cannot surface later as a quick
        // click.
        _lastPresses = presses;
        var mods = KeyModifiers.None;
        if (keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)) mods |= KeyModifiers.Ctrl;
        if (keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift)) mods |= KeyModifiers.Shift;
        if (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt)) mods |= KeyModifiers.Alt;
        ReadPad(out int padHeld, out var stick);
        return new RawInput
        {
            Modifiers = mods,
            PadHeld = _game.IsActive ? padHeld : 0,
            LeftStick = _game.IsActive ? stick : Vector2.Zero,
            PointerPosition = new Vector2(mouse.X, height - mouse.Y),
            // A click that brings the window to the front is not a tap.
            PointerDown = _game.IsActive && (mouse.LeftButton == ButtonState.Pressed || quickClick),
            Wheel = _game.IsActive ? wheel : 0f,
            KeysPressed = _pressed,
        };
    }

    static readonly (Buttons xna, PadButton pad)[] PadMap =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back), (Buttons.DPadUp, PadButton.DPadUp),
        (Buttons.DPadDown, PadButton.DPadDown), (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
    };

    // The first connected pad; none connected reads as all released.
    static void ReadPad(out int held, out Vector2 stick)
    {
        held = 0;
        stick = Vector2.Zero;
        GamePadState pad;
        // Only player one's pad is asked; an exception leaves the zeros set above.
        try { pad = GamePad.GetState(Xna.PlayerIndex.One); }
        catch (Exception) { return; }
        if (!pad.IsConnected) return;
        // The PadButton value is the bit position: value 3 sets bit 8.
        for (int i = 0; i < PadMap.Length; i++)
            if (pad.IsButtonDown(PadMap[i].xna)) held |= 1 << (int)PadMap[i].pad;
        var s = pad.ThumbSticks.Left;
        stick = new Vector2(s.X, s.Y);
    }

    static (Keys, Key)[] BuildMap()
    {
        var m = new List<(Keys, Key)>
        {
            (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Space, Key.Space), (Keys.Left, Key.Left),
            (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.F11, Key.F11), (Keys.F12, Key.F12),
        };
        // Relies on letters and digits being consecutive in both enums: i = 2 pairs Keys.C with
        // Key.A + 2.
        for (int i = 0; i < 26; i++) m.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) m.Add((Keys.D0 + i, Key.D0 + i));
        return m.ToArray();
    }
}
