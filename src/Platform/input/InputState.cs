using System.Numerics;

namespace CamberCity.Platform.Input;

/// <summary>Keys the game knows by name. The host maps its own key codes onto these.</summary>
public enum Key
{
#pragma warning disable CS1591 // every key is named for itself
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
#pragma warning restore CS1591
}

/// <summary>Mouse buttons (a touch is the left one).</summary>
public enum PointerButton
{
#pragma warning disable CS1591 // every button is named for itself
    Left = 0, Right = 1, Middle = 2,
#pragma warning restore CS1591
}

/// <summary>Gamepad buttons, by position (south = A on most pads).</summary>
public enum PadButton
{
#pragma warning disable CS1591 // every button is named for itself
    South = 0, East, West, North, LeftShoulder, RightShoulder, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight, Count,
#pragma warning restore CS1591
}

/// <summary>
/// Input as the game reads it, filled once per frame by the host (or a test script) before the frame runs.
/// Named axes: "Horizontal" and "Vertical" (keys and left stick, -1..1), "Mouse X" and "Mouse Y" (pointer
/// motion this frame, in reference-canvas pixels / 10), "Mouse ScrollWheel" (wheel notches this frame).
/// "Pressed" and "released" edges last for one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _pointerDown = new bool[3];
    private readonly bool[] _pointerPressed = new bool[3];
    private readonly bool[] _pointerReleased = new bool[3];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padPressed = new bool[(int)PadButton.Count];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer motion this frame in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float ScrollDelta { get; private set; }
    /// <summary>Fingers on the screen; 0 on the desktop.</summary>
    public int TouchCount { get; set; }
    /// <summary>
    /// While true the host hides the pointer and keeps it in the window, so mouse motion only turns the view;
    /// the UI then ignores the pointer (keys and the pad still work it). Default false.
    /// </summary>
    public bool CursorLocked { get; set; }

    /// <summary>Left stick, -1..1 each, y up.</summary>
    public Vector2 LeftStick { get; set; }
    /// <summary>Right stick, -1..1 each, y up.</summary>
    public Vector2 RightStick { get; set; }
    /// <summary>Triggers, 0..1.</summary>
    public float LeftTrigger { get; set; }
    /// <summary>Right trigger, 0..1.</summary>
    public float RightTrigger { get; set; }
    /// <summary>Whether a gamepad is connected.</summary>
    public bool HasGamepad { get; set; }

    /// <summary>Which key and pad button each action answers to; the settings screen changes them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>
    /// While true (the pause menu is open) the actions, the movement axes and the mouse axes read as idle, so the game
    /// behind the menu does not steer, shift views or turn; the keys and buttons themselves still read for the menus.
    /// </summary>
    public bool GameplaySuspended { get; set; }

    /// <summary>Multiplier on the mouse axes, from the settings; 1 by default, kept within 0.1..5.</summary>
    public float MouseSensitivity
    {
        get => _mouseSensitivity;
        set => _mouseSensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 5f) : 1f;
    }

    private float _mouseSensitivity = 1f;

    /// <summary>Whether moving the mouse up looks down ("Mouse Y" turned over); false by default.</summary>
    public bool InvertLook { get; set; }

    /// <summary>Whether the action's key or pad button is held now.</summary>
    public bool GetAction(InputAction a)
    {
        if (GameplaySuspended) return false;
        var pad = Bindings.PadOf(a);
        return _down[(int)Bindings.KeyOf(a)] || (pad is { } b && _padDown[(int)b]);
    }

    /// <summary>Whether the action's key or pad button went down this frame.</summary>
    public bool GetActionDown(InputAction a)
    {
        if (GameplaySuspended) return false;
        var pad = Bindings.PadOf(a);
        return _pressed[(int)Bindings.KeyOf(a)] || (pad is { } b && _padPressed[(int)b]);
    }

    /// <summary>Any key, button or motion this frame; for idle timers.</summary>
    public bool AnyActivity { get; private set; }

    /// <summary>Whether the key is held now.</summary>
    public bool GetKey(Key k) => _down[(int)k];
    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key k) => _pressed[(int)k];
    /// <summary>Whether the key came up this frame.</summary>
    public bool GetKeyUp(Key k) => _released[(int)k];
    /// <summary>Whether the pointer button is held now.</summary>
    public bool GetPointer(PointerButton b) => _pointerDown[(int)b];
    /// <summary>Whether the pointer button went down this frame.</summary>
    public bool GetPointerDown(PointerButton b) => _pointerPressed[(int)b];
    /// <summary>Whether the pointer button came up this frame.</summary>
    public bool GetPointerUp(PointerButton b) => _pointerReleased[(int)b];
    /// <summary>Whether the gamepad button is held now.</summary>
    public bool GetPad(PadButton b) => _padDown[(int)b];
    /// <summary>Whether the gamepad button went down this frame.</summary>
    public bool GetPadDown(PadButton b) => _padPressed[(int)b];

    /// <summary>The host's (or a script's) report of a key; a change sets this frame's pressed or released edge.</summary>
    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true;
        else _released[i] = true;
        AnyActivity = true;
    }

    /// <summary>The host's report of a pointer button; a change sets this frame's edge.</summary>
    public void SetPointerButton(PointerButton b, bool down)
    {
        int i = (int)b;
        if (_pointerDown[i] == down) return;
        _pointerDown[i] = down;
        if (down) _pointerPressed[i] = true;
        else _pointerReleased[i] = true;
        AnyActivity = true;
    }

    /// <summary>The host's report of a gamepad button; a change sets this frame's edge.</summary>
    public void SetPad(PadButton b, bool down)
    {
        int i = (int)b;
        if (_padDown[i] == down) return;
        _padDown[i] = down;
        if (down) _padPressed[i] = true;
        AnyActivity = true;
    }

    /// <summary>The host's report of the pointer, in window pixels; the motion since the last report adds to <see cref="PointerDelta"/>.</summary>
    public void SetPointerPosition(Vector2 position)
    {
        var d = position - PointerPosition;
        PointerDelta += d;
        PointerPosition = position;
        if (d != Vector2.Zero) AnyActivity = true;
    }

    /// <summary>Moves the pointer without it counting as motion (the host re-centres a pointer it has just locked or freed).</summary>
    public void WarpPointer(Vector2 position) => PointerPosition = position;

    /// <summary>Adds wheel notches to this frame's <see cref="ScrollDelta"/>.</summary>
    public void AddScroll(float notches)
    {
        ScrollDelta += notches;
        if (notches != 0) AnyActivity = true;
    }

    /// <summary>Scale from window pixels to the reference canvas, set by the host; the mouse axes use it.</summary>
    public float PixelsToReference { get; set; } = 1f;

    /// <summary>A named axis (see the class summary); an unknown name reads 0.</summary>
    /// <param name="name">"Horizontal", "Vertical", "Mouse X", "Mouse Y" or "Mouse ScrollWheel".</param>
    /// <remarks>The movement keys are the bound ones plus the arrows; the mouse axes carry the sensitivity and the inverted look.</remarks>
    public float GetAxis(string name) => GameplaySuspended && name != "Mouse ScrollWheel" ? 0f : name switch
    {
        "Horizontal" => Axis(Bindings.KeyOf(InputAction.SteerRight), Key.Right, Bindings.KeyOf(InputAction.SteerLeft), Key.Left, LeftStick.X),
        "Vertical" => Axis(Bindings.KeyOf(InputAction.Accelerate), Key.Up, Bindings.KeyOf(InputAction.Brake), Key.Down, LeftStick.Y),
        "Mouse X" => PointerDelta.X * PixelsToReference / 10f * _mouseSensitivity,
        "Mouse Y" => -PointerDelta.Y * PixelsToReference / 10f * _mouseSensitivity * (InvertLook ? -1f : 1f),
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => 0f,
    };

    private float Axis(Key pos1, Key pos2, Key neg1, Key neg2, float stick)
    {
        float v = 0f;
        if (_down[(int)pos1] || _down[(int)pos2]) v += 1f;
        if (_down[(int)neg1] || _down[(int)neg2]) v -= 1f;
        if (MathF.Abs(stick) > 0.15f) v += stick;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Clears this frame's edges and motion. The engine calls it at the end of each frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_pointerPressed);
        Array.Clear(_pointerReleased);
        Array.Clear(_padPressed);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
        AnyActivity = false;
    }
}
