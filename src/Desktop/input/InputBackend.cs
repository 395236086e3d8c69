/*
 * Polls Raylib for the present state of each device and writes it into an InputState, translating
 * through two static tables. Read is the single entry point and is meant to run once a frame. It
 * passes on what is held now, not presses or releases. The instance remembers the last cursor lock
 * and whether a pad was there, so that a change in either is acted on once.
 */
using System.Numerics;
using CamberCity.Platform.Input;
using Raylib_cs;

namespace CamberCity.Desktop.Input;

/// <summary>Copies the keyboard, the mouse and the first gamepad into the engine's input state once a frame.</summary>
public sealed class InputBackend
{
    /// <summary>
    /// Pairs, not a dictionary, because two Raylib keys may lead to the same game key.
    /// </summary>
    private static readonly (KeyboardKey from, Key to)[] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton from, PadButton to)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    /// <summary>
    /// Scratch space indexed by Key, kept between frames to spare an allocation; its contents
    /// matter only within one Read.
    /// </summary>
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private bool _hadPad;
    /// <summary>
    /// Starts false, so a first Read with the pointer free leaves the cursor mode alone.
    /// </summary>
    private bool _cursorLocked;

    public void Read(InputState input)
    {
        if (input.CursorLocked != _cursorLocked)
        {
            // The game asked for the pointer to steer the view (or to be free again); the jump this makes is no motion.
            _cursorLocked = input.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            // Read after the mode switch, so the input state starts from the position that the
            // switch left behind.
            input.WarpPointer(Raylib.GetMousePosition());
        }

        // Several keys may feed one game key (both Enters), so gather before setting.
        Array.Clear(_keys);
        // The OR matters: with plain assignment the keypad's Enter, later in the table, would
        // overwrite a held main Enter with false.
        foreach (var (from, to) in KeyMap) _keys[(int)to] |= Raylib.IsKeyDown(from);
        // Starts at 1, so the key with value 0 is never set. Keys missing from the table are
        // reported as up.
        for (int k = 1; k < (int)Key.Count; k++) input.SetKey((Key)k, _keys[k]);

        input.SetPointerPosition(Raylib.GetMousePosition());
        input.SetPointerButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        bool pad = Raylib.IsGamepadAvailable(0);
        input.HasGamepad = pad;
        if (pad)
        {
            // Raylib's stick Y grows downwards; negating it makes up positive.
            input.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Examples: -1 gives 0, 0 gives 0.5 and 1 gives 1.
            input.LeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            input.RightTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            foreach (var (from, to) in PadMap) input.SetPad(to, Raylib.IsGamepadButtonDown(0, from));
        }
        else if (_hadPad)
        {
            // A pad pulled out mid-turn must not leave the car steering or a button held.
            input.LeftStick = input.RightStick = Vector2.Zero;
            input.LeftTrigger = input.RightTrigger = 0f;
            // Walks the whole enum, not PadMap, so no button stays down. This runs only in the
            // first Read after the pad goes; later ones skip it and leave the zeroed state.
            for (int i = 0; i < (int)PadButton.Count; i++) input.SetPad((PadButton)i, false);
        }
        // Set last, since the branch above needs the previous frame's value.
        _hadPad = pad;
    }

    // Raylib reports triggers from -1 (released) to 1 (pressed).
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Adding i to both sides relies on letters, digits and function keys being consecutive in
        // both enums; i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // Keys without such a common run are paired by name, Enter twice.
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        ]);
        return list.ToArray();
    }
}
