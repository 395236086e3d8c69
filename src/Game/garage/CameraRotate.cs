using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Garage;

/// <summary>
/// The garage orbit camera: drag to turn around the target, wheel to zoom, and after a while without a
/// drag it starts turning slowly by itself. Every rate uses a fixed 0.02 per frame rather than the
/// measured frame time, so the feel is per frame.
/// </summary>
public sealed class CameraRotate : Component
{
    public const float Step = 0.02f;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float zoomDampening = 5f;
    public float rotateOnOff = 1f;

    public float xDeg;
    public float yDeg;
    public float currentDistance;
    public float desiredDistance;
    public Quaternion currentRotation = Quaternion.Identity;
    public Quaternion desiredRotation = Quaternion.Identity;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 position;
    public float idleTimer;
    public float idleSmooth;

    /// <summary>
    /// When set, a drag that begins on the UI and the wheel over the UI leave the camera alone (scrolling
    /// a car list must not zoom). Off by default.
    /// </summary>
    public bool ignorePointerOverUi;

    /// <summary>
    /// How far the view slides sideways, as a share of the distance to the target: positive puts the target
    /// right of the screen's middle (beside a panel on the left). The view eases to a new value. Default 0.
    /// </summary>
    public float framingShift;
    private float _shift;

    private Key _altKey = Key.LeftShift;
    private bool _dragFromUi;

    protected override void Awake()
    {
        // The zoom chord wants left Alt; until the input layer names that key, left Shift stands in.
        if (Enum.TryParse<Key>("LeftAlt", out var alt)) _altKey = alt;
    }

    protected override void Start() => Prepare();
    protected override void OnEnable() => Prepare();

    private void Prepare()
    {
        var cam = Transform;
        if (targetObject is null)
        {
            var go = GameObject.Scene.CreateObject("Cam Target");
            go.Transform.Position = cam.Position + cam.Forward * averageDistance;
            targetObject = go.Transform;
        }
        currentDistance = desiredDistance = averageDistance;
        position = cam.Position;
        rotation = currentRotation = desiredRotation = cam.Rotation;
        // The world's right is -x here (right-handed, forward +z), so an unturned camera starts at yaw 0.
        xDeg = AngleBetween(-Vector3.UnitX, cam.Right);
        yDeg = AngleBetween(Vector3.UnitY, cam.Up);
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
    }

    protected override void LateUpdate()
    {
        if (targetObject is null) return;
        var input = Input;
        bool primary = input.GetPointer(PointerButton.Left) || input.TouchCount > 0;
        if (ignorePointerOverUi)
        {
            if (input.GetPointerDown(PointerButton.Left)) _dragFromUi = Engine.Ui.PointerOverUi;
            if (!primary) _dragFromUi = false;
            if (_dragFromUi) primary = false;
        }

        if (input.GetPointer(PointerButton.Middle) && input.GetKey(_altKey) && input.GetKey(Key.LeftControl))
        {
            desiredDistance += -Step * input.GetAxis("Mouse Y") * zoomSpeed * 0.125f * MathF.Abs(desiredDistance);
        }
        else if (primary)
        {
            xDeg += input.GetAxis("Mouse X") * xSpeed * Step;
            yDeg -= input.GetAxis("Mouse Y") * ySpeed * Step;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            // Aim at the dragged angles while the button is held; easing toward the last idle aim instead
            // made the view lag behind the hand and then jump on release.
            desiredRotation = MathUtil.FromEuler(yDeg, xDeg, 0f);
            currentRotation = Transform.Rotation;
            rotation = Blend(currentRotation, desiredRotation, zoomDampening * Step);
            Transform.Rotation = rotation;
            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += Step;
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                idleSmooth = Math.Clamp(idleSmooth + (idleSmooth + Step) * 0.005f, 0f, 1f);
                xDeg += idleSmooth * xSpeed * 0.001f;
            }
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = MathUtil.FromEuler(yDeg, xDeg, 0f);
            currentRotation = Transform.Rotation;
            rotation = Blend(currentRotation, desiredRotation, zoomDampening * Step * 2f);
            Transform.Rotation = rotation;
        }

        bool wheelOverUi = ignorePointerOverUi && Engine.Ui.PointerOverUi;
        if (!wheelOverUi)
            desiredDistance -= input.GetAxis("Mouse ScrollWheel") * Step * zoomSpeed * MathF.Abs(desiredDistance);
        desiredDistance = Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = MathUtil.Lerp(currentDistance, desiredDistance, zoomDampening * Step);
        _shift = MathUtil.Lerp(_shift, framingShift, zoomDampening * Step);
        position = targetObject.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        // Sliding the eye to its left leaves the target to the right of the middle, still looked at straight.
        if (_shift != 0f) position += Vector3.Transform(Vector3.UnitX, rotation) * (_shift * currentDistance);
        Transform.Position = position;
    }

    /// <summary>Wraps once from below -360 or above 360, then clamps to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    // A scene may give limits the wrong way round; the lower one wins then, as it always has, instead of throwing.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>Normalised linear blend of two orientations, the factor clamped to [0, 1].</summary>
    public static Quaternion Blend(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Take the short way round: q and -q are the same orientation.
        if (Quaternion.Dot(from, to) < 0f) to = -to;
        var q = new Quaternion(
            from.X + (to.X - from.X) * t,
            from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t,
            from.W + (to.W - from.W) * t);
        return Quaternion.Normalize(q);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
