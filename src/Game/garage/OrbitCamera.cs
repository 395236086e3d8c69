/*
 * Turns a camera around a target while the left button is dragged. Awake fixes the orbit distance
 * and aims the camera; Update then starts, continues or ends a drag, with CanDrag and
 * previousPosition carrying it from frame to frame.
 */
using System.Numerics;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Garage;

/// <summary>
/// A plain drag-to-orbit garage camera: the pitch stays between 5 and 65 degrees, and a press that lands on
/// a 2D collider (a UI element that takes the pointer) does not start a drag.
/// </summary>
public sealed class OrbitCamera : Component
{
    public const float MinPitch = 5f;
    public const float MaxPitch = 65f;

    public Camera? cam;
    public Transform? target;
    public float distanceToTarget = 10f;
    public Vector2 previousPosition;
    public bool CanDrag;

    protected override void Awake()
    {
        if (target is null || cam is null)
        {
            Log.Error($"OrbitCamera on '{Name}': camera or target not set; the camera will not orbit");
            return;
        }
        distanceToTarget = Vector3.Distance(target.Position, Transform.Position);
        cam.Transform.LookAt(target.Position);
    }

    protected override void Update()
    {
        if (cam is null || target is null) return;
        var input = Input;
        // A second touch ends the drag, and only a new press can start another.
        if (input.TouchCount >= 2)
        {
            CanDrag = false;
            return;
        }
        if (input.GetPointerDown(PointerButton.Left))
        {
            bool onUi = Engine.Physics.OverlapPoint2D(Engine.Ui.PointerOnCanvas) is not null;
            if (!onUi) previousPosition = ViewportPointer();
            CanDrag = !onUi;
        }
        else if (input.GetPointer(PointerButton.Left) && CanDrag)
        {
            var current = ViewportPointer();
            var delta = previousPosition - current;
            var t = cam.Transform;
            // The camera is put on the target, turned there, then backed off along its forward
            // axis, which keeps the target centred at a constant distance.
            t.Position = target.Position;
            TurnAboutOwnX(t, delta.Y * 180f);
            // Multiplying on the left turns about the world's vertical, so the horizon stays
            // level; a quarter-screen drag gives 90 degrees.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta.X * -360f * MathUtil.Deg2Rad) * t.Rotation;
            // A pitch step that crosses a limit is undone whole, not cut to the limit: 0.05 of the
            // height is 9 degrees, so 60 would become 69 and goes back to 60.
            if (t.EulerAngles.X < MinPitch) TurnAboutOwnX(t, -delta.Y * 180f);
            if (t.EulerAngles.X > MaxPitch) TurnAboutOwnX(t, -delta.Y * 180f);
            t.Position += t.Forward * -distanceToTarget;
            previousPosition = current;
        }
        else if (input.GetPointerUp(PointerButton.Left))
        {
            CanDrag = false;
        }
    }

    private static void TurnAboutOwnX(Transform t, float degrees) =>
        t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    private Vector2 ViewportPointer() =>
        Camera.ScreenToViewportPoint(Input.PointerPosition, Engine.Ui.ScreenWidth, Engine.Ui.ScreenHeight);
}
