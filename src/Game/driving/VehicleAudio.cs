using System.Collections;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Time;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// The arcade car's engine: a looping note whose pitch follows simulated revs, an automatic gearbox of its own
/// driven by the speed (a gear clunk and a short dip of the engine at every shift), a crash on hard knocks, and the
/// gear handed to the <see cref="Car_Controller"/> every frame for its torque factor. The shared pieces of
/// <see cref="CarVoiceKit"/> (tyre squeal, blow-off, idle rumble) come on top.
/// </summary>
/// <remarks>
/// Every gear covers nextGearSpeed / numberOfGears of speed; within a gear the revs climb from a floor that rises
/// with the gear (the share of the gearbox already used, as a fraction) to the top. Reversing on the ground drops
/// to gear 0 without a sound; in the air the gear stays.
/// </remarks>
public sealed class VehicleAudio : Component
{
    public AudioClip? EngineSound;
    public AudioClip? gearShiftClip;
    public AudioClip? crashSound;
    public AudioSource? audioSource;

    /// <summary>The engine's level in the mix; the shift dips are shares of it. Default 1.</summary>
    public float engineVolume = 1f;
    public float gearVolume = 1f;
    public float crashVolume = 1f;
    public float crashVelocity = 10f;
    public float pitchMultiplier = 1f;
    public float PitchMin = 0.7f;
    public float PitchMax = 1.4f;
    public float nextGearSpeed = 300f;
    public int numberOfGears = 20;
    public float GearShiftDelay = 0.3f;

    public int currentGear;
    public float GearFactor;
    public float Revs;

    public AudioSource? gearSource;
    public AudioSource? crashSource;
    public bool isRevering;
    public bool isGrounded;
    public float currentSpeed;
    public Car_Controller? carController;

    /// <summary>Tyre squeal, blow-off and idle rumble, shared with the city car.</summary>
    public CarVoiceKit extras = new();

    /// <summary>Gear changes with a sound, up and down, since the car started.</summary>
    public int Shifts { get; private set; }

    private static readonly WaitForSeconds Pass = new(0.01f);
    private WaitForSeconds? _shiftDelay;
    private bool _started;

    /// <summary>ULerp: to × v + (1 − v) × from, not clamped.</summary>
    public static float ULerp(float from, float to, float value) => to * value + (1f - value) * from;

    /// <summary>1 − (1 − f)²: rises fast, then levels off at 1.</summary>
    public static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    private int Gears => Math.Max(1, numberOfGears);

    protected override void Start()
    {
        carController = GetComponent<Car_Controller>();
        if (carController is null) Log.Warning($"VehicleAudio on '{Name}': no Car_Controller beside it; the gearbox follows nothing");
        if (numberOfGears < 1) Log.Warning($"VehicleAudio on '{Name}': {numberOfGears} gears makes no gearbox; one gear is used");

        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is null) Log.Warning($"VehicleAudio on '{Name}': no audio source for the engine; it is silent");
        else if (EngineSound is not null)
        {
            audioSource.Clip = EngineSound;
            audioSource.Loop = true;
            audioSource.Volume = engineVolume;
            audioSource.Play();
        }

        gearSource = GameObject.AddComponent<AudioSource>();
        gearSource.Loop = false;
        gearSource.PlayOnAwake = false;
        gearSource.SpatialBlend = 1f;
        gearSource.Volume = gearVolume;

        crashSource = GameObject.AddComponent<AudioSource>();
        crashSource.Clip = crashSound;
        crashSource.Loop = false;
        crashSource.PlayOnAwake = false;
        crashSource.SpatialBlend = 1f;
        crashSource.Volume = crashVolume;

        extras.effectSource ??= gearSource;
        extras.Prepare();
        _shiftDelay = new WaitForSeconds(GearShiftDelay);
        _started = true;
        StartRoutine(Gearbox());
    }

    protected override void OnEnable()
    {
        // Switched off and on again: the engine and the gearbox carry on (the first start does this itself).
        if (!_started) return;
        SetEngineVolume(1f);
        if (audioSource?.Clip is not null) audioSource.Play();
        StartRoutine(Gearbox());
    }

    protected override void Update()
    {
        if (carController is not null)
        {
            isRevering = carController.isReversing;
            isGrounded = carController.isGrounded;
            currentSpeed = carController.currentSpeed;
            carController.currentGear = currentGear;
        }

        if (audioSource is not null) audioSource.Pitch = MathF.Min(PitchMax, ULerp(PitchMin, PitchMax, Revs)) * pitchMultiplier;

        float step = 1f / Gears;
        float f = MathF.Abs(currentSpeed / nextGearSpeed);
        float t = InverseLerp(step * currentGear, step * (currentGear + 1), f);
        GearFactor = MathUtil.Lerp(GearFactor, t, 5f * Time.DeltaTime);

        float g = currentGear / (float)Gears;
        Revs = GearFactor * 1f + (1f - GearFactor) * CurveFactor(g);

        float throttle = carController is null ? 0f : MathF.Abs(carController.throttleInput);
        extras.Update(true, throttle, Revs, carController?.Wheel_Colliders ?? (IReadOnlyList<WheelCollider>)Array.Empty<WheelCollider>(), Time.DeltaTime);
    }

    private static float InverseLerp(float a, float b, float value) =>
        MathF.Abs(b - a) < 1e-9f ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    private IEnumerator Gearbox()
    {
        while (true)
        {
            if (isRevering)
            {
                if (isGrounded) currentGear = 0;
            }
            else if (isGrounded)
            {
                float step = 1f / Gears;
                float f = MathF.Abs(currentSpeed / nextGearSpeed);
                float upper = step * (currentGear + 1);
                if (currentGear >= 1 && f < step * currentGear)
                {
                    SetEngineVolume(0.7f);
                    PlayShift();
                    yield return null;
                    SetEngineVolume(1f);
                    currentGear--;
                }
                else if (f > upper && currentGear < Gears - 1)
                {
                    SetEngineVolume(0.3f);
                    PlayShift();
                    yield return _shiftDelay;
                    SetEngineVolume(1f);
                    currentGear++;
                }
            }
            yield return Pass;
        }
    }

    private void SetEngineVolume(float share)
    {
        if (audioSource is not null) audioSource.Volume = share * engineVolume;
    }

    private void PlayShift()
    {
        if (gearSource is null || gearShiftClip is null) return;
        gearSource.PlayOneShot(gearShiftClip);
        Shifts++;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (crashSource is null || crashSource.Clip is null) return;
        if (collision.RelativeVelocity.Length() <= crashVelocity) return;
        if (!crashSource.IsPlaying) crashSource.Play();
    }

    protected override void OnDisable()
    {
        audioSource?.Stop();
        extras.Stop();
    }
}
