using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving;

/// <summary>
/// Getting in and out of the arcade car with F: in the car's entry zone F hides the walker, hands the car to the
/// player and puts the chase camera behind it; in the car F puts the walker back at the zone's exit point,
/// parks the car and gives the camera back to the walker.
/// </summary>
/// <remarks>
/// The chase camera follows only with a body to read its speed from, so the switch hands it the body of what it
/// now follows as well as the object (none for the walker, who is seen through his own eyes).
/// </remarks>
public sealed class GameManager : Component
{
    public const string CarTag = "Car";
    public const string PlayerTag = "Player";

    public Transform? car;
    public Transform? player;
    public Transform? exitPoint;
    public SmoothFollow? cameraScript;

    public float cDistance = 5f;
    public float cHeight = 2f;
    public float cOffset = 1f;
    public float pDistance = 3f;
    public float pHeight = 2f;
    public float pOffset = 1.44f;

    public bool entered;
    public bool canEnter;

    private Car_Controller? _controller;

    /// <summary>Raised after the walker got in (true) or out (false), for the screen's hints.</summary>
    public event Action<bool>? Switched;

    protected override void Start()
    {
        car ??= Engine.FindWithTag(CarTag)?.Transform;
        player ??= Engine.FindWithTag(PlayerTag)?.Transform;
        cameraScript ??= Engine.FindObjectOfType<SmoothFollow>();
        _controller = car?.GameObject.GetComponent<Car_Controller>();
        if (car is null || _controller is null) Log.Warning($"GameManager on '{Name}': no car tagged \"{CarTag}\" with a Car_Controller; F does nothing");
        if (player is null) Log.Warning($"GameManager on '{Name}': no walker tagged \"{PlayerTag}\"");
        if (cameraScript is null) Log.Warning($"GameManager on '{Name}': no chase camera in the scene");
    }

    protected override void Update()
    {
        if (canEnter)
        {
            if (Input.GetActionDown(InputAction.EnterCar)) Enter();
        }
        else if (entered && Input.GetActionDown(InputAction.EnterCar)) Leave();
    }

    private void Enter()
    {
        if (car is null || _controller is null || player is null) return;
        entered = true;
        player.GameObject.SetActive(false);
        _controller.canControl = true;
        _controller.driverModel?.SetActive(true);
        if (cameraScript is not null)
        {
            cameraScript.target = car;
            cameraScript.CarRigidBody = car.GameObject.GetComponent<Rigidbody>();
            cameraScript.distance = cDistance;
            cameraScript.height = cHeight;
            cameraScript.offset = cameraScript.offset with { Y = cOffset };
        }
        canEnter = false;
        Switched?.Invoke(true);
    }

    private void Leave()
    {
        if (car is null || _controller is null || player is null) return;
        entered = false;
        player.GameObject.SetActive(true);
        if (exitPoint is not null)
        {
            player.Position = exitPoint.Position;
            player.Rotation = MathUtil.FromEuler(0f, exitPoint.EulerAngles.Y, 0f);
        }
        else Log.Warning($"GameManager on '{Name}': no exit point; the walker steps out where he got in");
        _controller.canControl = false;
        _controller.driverModel?.SetActive(false);
        _controller.StopCar();
        if (cameraScript is not null)
        {
            cameraScript.distance = pDistance;
            cameraScript.height = pHeight;
            cameraScript.offset = cameraScript.offset with { Y = pOffset };
            cameraScript.target = player;
            cameraScript.CarRigidBody = player.GameObject.GetComponent<Rigidbody>();
        }
        Switched?.Invoke(false);
    }
}
