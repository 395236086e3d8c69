using System.Collections;
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Driving;

/// <summary>
/// The chase camera. On start it applies a stored screen resolution, reloads its scene once per entry
/// (the "Loaded" marker), and then follows whatever is tagged "Player": yaw eased with a damping that
/// grows with the car's speed, height eased on its own, always looking at the car.
/// C switches to a bumper view and back; holding the right mouse button looks around.
/// On top of that follow the camera keeps the car in sight (see the other half of this class).
/// </summary>
public sealed partial class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vector3 offset;
    public Rigidbody? CarRigidBody;

    /// <summary>Field of view at rest and the extra degrees it opens up at 150 km/h.</summary>
    public float baseFieldOfView = 60f;
    public float speedFieldOfView = 12f;

    private bool _bumperView;
    private float _lookYaw;
    private float _lookPitch;

    public bool IsBumperView => _bumperView;

    protected override void Start()
    {
        ApplyResolution();
        if (Store.GetInt(SaveKeys.Loaded) == SaveKeys.FlagSet)
        {
            Store.SetInt(SaveKeys.Loaded, 7);
        }
        else
        {
            Engine.Scenes.LoadScene(GameObject.Scene.Name);
            Store.SetInt(SaveKeys.Loaded, SaveKeys.FlagSet);
        }
        StartRoutine(FindTarget());
    }

    private void ApplyResolution()
    {
        int res = Store.GetInt(SaveKeys.Resolution);
        (int w, int h) = res switch
        {
            506 => (900, 506),
            720 => (1280, 720),
            1080 => (1920, 1080),
            _ => (0, 0),
        };
        if (w == 0) return;
        Engine.Screen.SetResolution(w, h, true);
        var cam = GetComponent<Camera>();
        if (cam is not null)
        {
            cam.Aspect = 16f / 9f;
            cam.AspectFixed = true;
        }
    }

    private IEnumerator FindTarget()
    {
        yield return WaitForEndOfFrame.Instance;
        var player = Engine.FindWithTag("Player");
        if (player is null)
        {
            Log.Warning("chase camera found nothing tagged \"Player\" to follow");
            yield break;
        }
        target = player.Transform;
        CarRigidBody = player.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Camera)) _bumperView = !_bumperView;
        if (Input.GetPointer(PointerButton.Right))
        {
            _lookYaw += Input.GetAxis("Mouse X") * 3f;
            _lookPitch = Math.Clamp(_lookPitch - Input.GetAxis("Mouse Y") * 2f, -30f, 40f);
        }
        else
        {
            // Let go and the view swings back behind the car.
            _lookYaw = MathUtil.Lerp(_lookYaw, 0f, 4f * Time.DeltaTime);
            _lookPitch = MathUtil.Lerp(_lookPitch, 0f, 4f * Time.DeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (target is null || CarRigidBody is null) return;
        if (target.GameObject.IsDestroyed)
        {
            target = null;
            return;
        }
        float speed = CarRigidBody.Velocity.Length();
        var cam = GetComponent<Camera>();
        if (cam is not null)
            cam.FieldOfView = baseFieldOfView + speedFieldOfView * Math.Clamp(speed * 3.6f / 150f, 0f, 1f);

        if (_bumperView)
        {
            FollowBumper();
            _leftChase = true;
            return;
        }
        if (MustJumpBehind())
        {
            JumpBehind();
        }
        else
        {
            ResumeFollowPose();
            Follow(Time.DeltaTime, speed);
            if (MathF.Abs(_lookYaw) > 0.01f || MathF.Abs(_lookPitch) > 0.01f) OrbitLook();
        }
        KeepCarInView(Time.DeltaTime);
    }

    /// <summary>One frame of the chase: the camera eases behind and above the target and looks at it.</summary>
    public void Follow(float dt, float bodySpeed)
    {
        float wantedYaw = target!.EulerAngles.Y;
        var yawRotation = MathUtil.FromEuler(0f, wantedYaw, 0f);
        var lookPoint = target.Position + Vector3.Transform(offset, yawRotation);
        float wantedHeight = lookPoint.Y + height;

        rotationDamping = 3f * MathF.Min(1f, bodySpeed * 3f / 40f);

        float yaw = MathUtil.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float camHeight = MathUtil.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        var back = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, yaw, 0f));
        var pos = lookPoint - back * distance;
        pos.Y = camHeight;
        Transform.Position = pos;
        Transform.LookAt(lookPoint);
    }

    private void OrbitLook()
    {
        var pivot = target!.Position + new Vector3(0, 1.2f, 0);
        var rel = Transform.Position - pivot;
        var turn = MathUtil.FromEuler(_lookPitch, _lookYaw, 0f);
        Transform.Position = pivot + Vector3.Transform(rel, turn);
        Transform.LookAt(pivot);
    }

    private void FollowBumper()
    {
        var t = target!;
        Transform.Position = t.Position + t.Up * 1.05f + t.Forward * 0.6f;
        Transform.Rotation = t.Rotation * MathUtil.FromEuler(_lookPitch * 0.5f, _lookYaw, 0f);
    }
}
