using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// The car's voice: the engine note follows the revs and the throttle, the tyres squeal with their sideways
/// slip, and a hard knock makes a crash. Silent while the engine is off (a car on show in the garage).
/// </summary>
public sealed class CarAudio : Component
{
    /// <summary>The revs at which the engine clip plays at its own pitch.</summary>
    public float clipRpm = 1700f;
    public float minPitch = 0.55f;
    public float maxPitch = 2.6f;
    /// <summary>Sideways slip (m/s) at which the tyres start to be heard, and at which they are loudest.</summary>
    public float squealFrom = 1.2f;
    public float squealFull = 5f;
    /// <summary>Impact speed (m/s) that makes a crash sound, and the speed at full volume.</summary>
    public float crashFrom = 3f;
    public float crashFull = 14f;

    public AudioSource? engineSource;
    public AudioSource? tyreSource;
    public AudioSource? hitSource;
    public AudioClip? engineClip;
    public AudioClip? tyreClip;
    public AudioClip? crashClip;

    private VehicleController? _car;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        Prepare(engineSource, engineClip);
        Prepare(tyreSource, tyreClip);
        if (tyreSource is not null) tyreSource.Volume = 0f;
    }

    private static void Prepare(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 0.7f;
    }

    protected override void Update()
    {
        if (_car is null) return;
        bool running = _car.EngineRunning;
        if (engineSource is not null && engineSource.Clip is not null)
        {
            if (!running)
            {
                if (engineSource.IsPlaying) engineSource.Stop();
            }
            else
            {
                if (!engineSource.IsPlaying) engineSource.Play();
                float pitch = _car.Rpm / MathF.Max(1f, clipRpm);
                engineSource.Pitch = Math.Clamp(pitch * 0.6f + 0.25f, minPitch, maxPitch);
                engineSource.Volume = 0.35f + 0.3f * Math.Clamp(_car.Throttle, 0f, 1f);
            }
        }
        if (tyreSource is not null && tyreSource.Clip is not null)
        {
            float slip = 0f;
            var wheels = _car.Wheels;
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i].IsGrounded) slip = MathF.Max(slip, MathF.Abs(wheels[i].SidewaysSlip));
            float level = Math.Clamp((slip - squealFrom) / MathF.Max(0.1f, squealFull - squealFrom), 0f, 1f);
            tyreSource.Volume = 0.55f * level;
            tyreSource.Pitch = 0.9f + 0.2f * level;
            if (level > 0f && !tyreSource.IsPlaying) tyreSource.Play();
            else if (level <= 0f && tyreSource.IsPlaying) tyreSource.Stop();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (hitSource is null || crashClip is null) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < crashFrom) return;
        hitSource.PlayOneShot(crashClip, Math.Clamp(speed / crashFull, 0.25f, 1f));
    }

    protected override void OnDisable()
    {
        engineSource?.Stop();
        tyreSource?.Stop();
    }
}
