using CamberCity.Platform.Audio;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// The parts of a car's voice that the city car and the arcade car share beside their engine notes: the tyres
/// squeal with their sideways slip, a turbo blow-off sighs when the throttle is lifted at high revs, and a low
/// rumble sits under the engine at idle and fades as the revs rise. The scene gives the sources and clips; the
/// car's voice component calls <see cref="Update"/> every frame with what its engine does.
/// </summary>
public sealed class CarVoiceKit
{
    public AudioSource? tyreSource;
    public AudioClip? tyreClip;
    public AudioSource? rumbleSource;
    public AudioClip? rumbleClip;
    public AudioSource? effectSource;
    public AudioClip? blowOffClip;

    /// <summary>Slip angle (radians) at which the tyres start to be heard, and at which they are loudest.</summary>
    public float squealFrom = 0.2f;
    public float squealFull = 0.6f;
    public float squealVolume = 0.55f;

    /// <summary>The rumble's level at idle; it is gone by <see cref="rumbleGoneRevs"/>.</summary>
    public float rumbleVolume = 0.45f;
    public float rumbleGoneRevs = 0.45f;

    /// <summary>Revs (0..1) a lift must start from to blow off, the throttle it must have held, and its level.</summary>
    public float blowOffRevs = 0.7f;
    public float blowOffThrottle = 0.6f;
    public float blowOffVolume = 0.6f;

    /// <summary>Throttle at or below which the foot counts as off.</summary>
    public const float LiftedThrottle = 0.15f;

    /// <summary>Seconds after a blow-off before the next one may come.</summary>
    public const float BlowOffRest = 0.8f;

    private bool _armed;
    private float _rest;

    /// <summary>How many blow-offs have been played.</summary>
    public int BlowOffs { get; private set; }

    /// <summary>Puts the loops on their sources; call once when the car starts.</summary>
    public void Prepare()
    {
        Loop(tyreSource, tyreClip);
        Loop(rumbleSource, rumbleClip);
        if (tyreSource is not null) tyreSource.Volume = 0f;
        if (rumbleSource is not null) rumbleSource.Volume = 0f;
    }

    private static void Loop(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Loop = true;
        if (source.SpatialBlend <= 0f) source.SpatialBlend = 0.7f;
    }

    /// <summary>
    /// One frame: <paramref name="throttle"/> 0..1 (how far the pedal is down, in either direction),
    /// <paramref name="revs"/> 0..1 from idle to the limit, and the wheels whose slip makes the squeal.
    /// </summary>
    public void Update(bool running, float throttle, float revs, IReadOnlyList<WheelCollider> wheels, float dt)
    {
        UpdateTyres(wheels);
        if (!running)
        {
            Silence(rumbleSource);
            _armed = false;
            return;
        }

        if (rumbleSource is not null && rumbleSource.Clip is not null)
        {
            float idle = 1f - Math.Clamp(revs / MathF.Max(0.01f, rumbleGoneRevs), 0f, 1f);
            rumbleSource.Volume = rumbleVolume * idle * idle * (1f - 0.5f * Math.Clamp(throttle, 0f, 1f));
            rumbleSource.Pitch = 0.9f + 0.4f * Math.Clamp(revs, 0f, 1f);
            if (!rumbleSource.IsPlaying) rumbleSource.Play();
        }

        _rest = MathF.Max(0f, _rest - dt);
        if (throttle >= blowOffThrottle && revs >= blowOffRevs) _armed = true;
        else if (revs < blowOffRevs * 0.8f) _armed = false;
        if (_armed && throttle <= LiftedThrottle)
        {
            _armed = false;
            if (_rest <= 0f && effectSource is not null && blowOffClip is not null)
            {
                effectSource.PlayOneShot(blowOffClip, blowOffVolume);
                BlowOffs++;
                _rest = BlowOffRest;
            }
        }
    }

    private void UpdateTyres(IReadOnlyList<WheelCollider> wheels)
    {
        if (tyreSource is null || tyreSource.Clip is null) return;
        float slip = 0f;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].IsGrounded) slip = MathF.Max(slip, MathF.Abs(wheels[i].SidewaysSlip));
        float level = Math.Clamp((slip - squealFrom) / MathF.Max(0.1f, squealFull - squealFrom), 0f, 1f);
        tyreSource.Volume = squealVolume * level;
        tyreSource.Pitch = 0.9f + 0.2f * level;
        if (level > 0f && !tyreSource.IsPlaying) tyreSource.Play();
        else if (level <= 0f && tyreSource.IsPlaying) tyreSource.Stop();
    }

    private static void Silence(AudioSource? source)
    {
        if (source is not null && source.IsPlaying) source.Stop();
    }

    /// <summary>Every loop of the kit stops (the car is switched off or goes away).</summary>
    public void Stop()
    {
        Silence(tyreSource);
        Silence(rumbleSource);
        _armed = false;
    }
}
