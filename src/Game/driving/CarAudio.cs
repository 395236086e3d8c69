using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// The car's voice: the engine note follows the revs and the throttle, a clunk marks every change of forward
/// gear, the tyres squeal with their sideways slip, a blow-off sighs when the throttle lifts at high revs, a low
/// rumble sits under the idle, and a hard knock makes a crash. Silent while the engine is off (a car on show in
/// the garage).
/// </summary>
public sealed class CarAudio : Component
{
    /// <summary>The revs at which the engine clip plays at its own pitch.</summary>
    public float clipRpm = 1700f;
    public float minPitch = 0.55f;
    public float maxPitch = 2.6f;
    /// <summary>
    /// Slip angle (radians) at which the tyres start to be heard, and at which they are loudest: from just past the
    /// tyre's grip peak (about 0.14) to a slide.
    /// </summary>
    public float squealFrom = 0.2f;
    public float squealFull = 0.6f;
    /// <summary>Impact speed (m/s) that makes a crash sound, and the speed at full volume.</summary>
    public float crashFrom = 3f;
    public float crashFull = 14f;
    /// <summary>Level of the gear clunk against the effects source.</summary>
    public float shiftVolume = 0.7f;
    /// <summary>Level of the loudest crash, and the least time between two (a knock and its rebound are one crash).</summary>
    public float crashVolume = 1f;
    public float crashGap = 0.25f;

    public AudioSource? engineSource;
    public AudioSource? tyreSource;
    public AudioSource? hitSource;
    public AudioClip? engineClip;
    public AudioClip? tyreClip;
    public AudioClip? crashClip;
    public AudioClip? shiftClip;

    /// <summary>Rumble and blow-off (the tyres are the kit's too, from the sources above).</summary>
    public CarVoiceKit extras = new();

    private VehicleController? _car;
    private int _lastGear;
    private float _lastCrash = float.NegativeInfinity;

    /// <summary>Gear clunks played since the car started.</summary>
    public int Shifts { get; private set; }

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        Prepare(engineSource, engineClip);
        extras.tyreSource = tyreSource;
        extras.tyreClip = tyreClip;
        extras.squealFrom = squealFrom;
        extras.squealFull = squealFull;
        extras.effectSource ??= hitSource;
        extras.Prepare();
        _lastGear = _car?.Gear ?? 0;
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

        int gear = _car.Gear;
        if (running && gear != _lastGear && gear >= 1 && _lastGear >= 1)
        {
            hitSource?.PlayOneShot(shiftClip, shiftVolume);
            if (shiftClip is not null && hitSource is not null) Shifts++;
        }
        _lastGear = gear;

        float revs = (_car.Rpm - _car.IdleRpm) / MathF.Max(1f, _car.MaxRpm - _car.IdleRpm);
        extras.Update(running, _car.Throttle, Math.Clamp(revs, 0f, 1f), _car.Wheels, Time.DeltaTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (hitSource is null || crashClip is null) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < crashFrom) return;
        float now = Time.UnscaledTime;
        if (now - _lastCrash < crashGap) return;
        _lastCrash = now;
        hitSource.PlayOneShot(crashClip, crashVolume * Math.Clamp(speed / crashFull, 0.25f, 1f));
    }

    protected override void OnDisable()
    {
        engineSource?.Stop();
        extras.Stop();
    }
}
