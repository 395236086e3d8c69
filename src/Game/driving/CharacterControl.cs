using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving;

/// <summary>
/// The walker, seen through its child "Camera": the mouse turns it (sideways) and tilts the view (up and down,
/// stopping at 70° either way), W/A/S/D walk, Left Shift runs. The tilt keeps counting past the stop, so the
/// mouse must come back that far before the view moves again.
/// </summary>
public sealed class CharacterControl : Component
{
    /// <summary>Steepest look up or down, degrees.</summary>
    public const float PitchLimit = 70f;

    /// <summary>How much faster Left Shift makes the walk.</summary>
    public const float RunFactor = 1.6f;

    public float speed = 10f;
    public float sensitivity = 100f;
    public float xRotation;
    public Transform? cam;

    private CharacterMover? _mover;

    /// <summary>The tilt the view shows: <see cref="xRotation"/> held within ±70°.</summary>
    public float ViewPitch => Math.Clamp(xRotation, -PitchLimit, PitchLimit);

    protected override void Start()
    {
        Input.CursorLocked = true;
        _mover = GetComponent<CharacterMover>();
        if (_mover is null) Log.Warning($"CharacterControl on '{Name}': no character mover; the walker cannot walk");
        cam = GameObject.Find("Camera")?.Transform;
        if (cam is null) Log.Warning($"CharacterControl on '{Name}': no child named \"Camera\"; the view cannot tilt");
    }

    protected override void Update()
    {
        Engine.Ui.ClaimDirections();
        float dt = Time.DeltaTime;
        float dx = Input.GetAxis("Mouse X") * sensitivity * dt;
        float dy = Input.GetAxis("Mouse Y") * sensitivity * dt;
        xRotation -= dy;
        if (cam is not null) cam.LocalRotation = MathUtil.FromEuler(ViewPitch, 0f, 0f);
        // Turning right is a negative yaw in our right-handed world.
        Transform.Rotation = MathUtil.FromEuler(0f, -dx, 0f) * Transform.Rotation;

        var m = Transform.Right * Input.GetAxis("Horizontal") + Transform.Forward * Input.GetAxis("Vertical");
        m.Y = 0f;
        if (m.LengthSquared() > 1f) m = Vector3.Normalize(m);
        float pace = speed * (Input.GetKey(Key.LeftShift) ? RunFactor : 1f);
        _mover?.SimpleMove(m * pace);
    }
}
