namespace CamberCity.Platform.Input;

/// <summary>What the player does with a key or a pad button while driving or walking; each can be bound anew.</summary>
public enum InputAction
{
#pragma warning disable CS1591 // every action is named for itself
    Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Camera, Recover, EnterCar,
#pragma warning restore CS1591
}

/// <summary>
/// Which key and which pad button each <see cref="InputAction"/> answers to. One key (or pad button) serves one
/// action only: binding one that another action holds is refused, and the keys and buttons the menus live on
/// (Escape, Enter, Tab, the arrows; Start and the d-pad) cannot be bound at all. The arrow keys, the left stick and
/// the triggers keep driving the car whatever the bindings say.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Number of actions.</summary>
    public static readonly int Count = Enum.GetValues<InputAction>().Length;

    private readonly Key[] _keys = new Key[Count];
    private readonly PadButton?[] _pads = new PadButton?[Count];

    /// <summary>Makes the default bindings (W A S D, Space, C, R, F; south, north, back and west on the pad).</summary>
    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>The default key of an action.</summary>
    public static Key DefaultKey(InputAction a) => a switch
    {
        InputAction.Accelerate => Key.W,
        InputAction.Brake => Key.S,
        InputAction.SteerLeft => Key.A,
        InputAction.SteerRight => Key.D,
        InputAction.Handbrake => Key.Space,
        InputAction.Camera => Key.C,
        InputAction.Recover => Key.R,
        _ => Key.F,
    };

    /// <summary>The default pad button of an action; the pedals have none, the triggers are theirs.</summary>
    public static PadButton? DefaultPad(InputAction a) => a switch
    {
        InputAction.Handbrake => PadButton.South,
        InputAction.Camera => PadButton.North,
        InputAction.Recover => PadButton.Back,
        InputAction.EnterCar => PadButton.West,
        _ => null,
    };

    /// <summary>Puts every binding back to its default.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < Count; i++)
        {
            _keys[i] = DefaultKey((InputAction)i);
            _pads[i] = DefaultPad((InputAction)i);
        }
        Changed?.Invoke();
    }

    /// <summary>Unbinds every action (a save's bindings are then bound one by one, so a swap of two keys loads).</summary>
    public void ClearAll()
    {
        Array.Fill(_keys, Key.None);
        Array.Fill(_pads, null);
    }

    /// <summary>The key bound to the action (<see cref="Key.None"/> while unbound).</summary>
    public Key KeyOf(InputAction a) => _keys[(int)a];

    /// <summary>The pad button bound to the action, or null when it has none.</summary>
    public PadButton? PadOf(InputAction a) => _pads[(int)a];

    /// <summary>Keys the menus need: never bindable.</summary>
    public static bool IsReserved(Key k) => k is Key.None or Key.Count or Key.Escape or Key.Enter or Key.Tab
        or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>Pad buttons the menus need: never bindable.</summary>
    public static bool IsReserved(PadButton b) => b is PadButton.Start or PadButton.Count
        or PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight;

    /// <summary>The action other than <paramref name="except"/> that holds the key, if any.</summary>
    public InputAction? HolderOf(Key k, InputAction? except = null)
    {
        for (int i = 0; i < Count; i++)
            if (_keys[i] == k && (InputAction)i != except) return (InputAction)i;
        return null;
    }

    /// <summary>The action other than <paramref name="except"/> that holds the pad button, if any.</summary>
    public InputAction? HolderOf(PadButton b, InputAction? except = null)
    {
        for (int i = 0; i < Count; i++)
            if (_pads[i] == b && (InputAction)i != except) return (InputAction)i;
        return null;
    }

    /// <summary>Binds the key to the action unless it is reserved or another action holds it; says why when refused.</summary>
    public bool TryBindKey(InputAction a, Key k, out string refusal)
    {
        if (IsReserved(k))
        {
            refusal = $"{KeyName(k)} belongs to the menus";
            return false;
        }
        if (HolderOf(k, a) is { } holder)
        {
            refusal = $"{KeyName(k)} is already {ActionName(holder)}";
            return false;
        }
        refusal = "";
        if (_keys[(int)a] == k) return true;
        _keys[(int)a] = k;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Binds the pad button to the action unless it is reserved or another action holds it; says why when refused.</summary>
    public bool TryBindPad(InputAction a, PadButton b, out string refusal)
    {
        if (IsReserved(b))
        {
            refusal = $"{PadName(b)} belongs to the menus";
            return false;
        }
        if (HolderOf(b, a) is { } holder)
        {
            refusal = $"{PadName(b)} is already {ActionName(holder)}";
            return false;
        }
        refusal = "";
        if (_pads[(int)a] == b) return true;
        _pads[(int)a] = b;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Takes the pad button away from the action (the pedals keep their triggers).</summary>
    public void ClearPad(InputAction a)
    {
        if (_pads[(int)a] is null) return;
        _pads[(int)a] = null;
        Changed?.Invoke();
    }

    /// <summary>The action as the settings screen names it.</summary>
    public static string ActionName(InputAction a) => a switch
    {
        InputAction.Accelerate => "Accelerate",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Camera => "Camera view",
        InputAction.Recover => "Recover car",
        _ => "Enter / leave car",
    };

    /// <summary>A key as the player reads it.</summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => k.ToString(),
    };

    /// <summary>A pad button as the player reads it.</summary>
    public static string PadName(PadButton? b) => b switch
    {
        null => "—",
        PadButton.South => "A (south)",
        PadButton.East => "B (east)",
        PadButton.West => "X (west)",
        PadButton.North => "Y (north)",
        PadButton.LeftShoulder => "Left bumper",
        PadButton.RightShoulder => "Right bumper",
        PadButton.Back => "Back",
        _ => b.Value.ToString(),
    };
}
