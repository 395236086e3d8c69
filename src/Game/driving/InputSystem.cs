using System.Collections;
using CamberCity.Platform.Input;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Driving;

/// <summary>
/// The arcade car's keys: W (or ↑) drives, forwards or, once R has toggled reverse, backwards; A and D steer;
/// S and Space hold the rear brakes. It takes the scene's first <see cref="Car_Controller"/> once the first frame
/// is over, and from then on hands it the input every frame.
/// </summary>
public sealed class InputSystem : Component
{
    public Car_Controller? controller;
    public float motorInput;
    public float steerInput;
    public bool handBrake;
    public bool reversing;

    protected override void Start() => StartRoutine(FindCar());

    private IEnumerator FindCar()
    {
        yield return WaitForEndOfFrame.Instance;
        controller = Engine.FindObjectOfType<Car_Controller>();
        if (controller is null) Log.Warning($"InputSystem on '{Name}': no Car_Controller in the scene to drive");
    }

    protected override void Update()
    {
        Engine.Ui.ClaimDirections();
        if (controller is null) return;
        float vertical = Input.GetAxis("Vertical");
        motorInput = vertical > 0f ? (reversing ? -1f : 1f) : 0f;
        steerInput = Input.GetAxis("Horizontal");
        handBrake = Input.GetAction(InputAction.Handbrake) || vertical < 0f;
        if (Input.GetKeyDown(Key.R)) reversing = !reversing;
        controller.Move(motorInput, steerInput, handBrake);
    }
}
