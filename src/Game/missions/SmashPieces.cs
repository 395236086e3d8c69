using System.Numerics;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Missions;

/// <summary>
/// What is left of a smashed box: its children fly apart, tumble, fall and shrink away, then the whole
/// burst removes itself. The smash sound plays once as it appears.
/// </summary>
public sealed class SmashPieces : Component
{
    public float LifeSeconds = 0.9f;
    public float Speed = 6f;
    public float Gravity = 14f;
    public AudioSource? _audio;
    public AudioClip? _smashClip;

    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private float _age;

    protected override void Awake()
    {
        var children = GameObject.Children;
        _velocity = new Vector3[children.Count];
        _spin = new Vector3[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            // Outward from the centre and upward, a little different each piece.
            var dir = children[i].Transform.LocalPosition;
            dir.Y = 0;
            dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitX;
            float jitter = (float)Engine.Random.NextDouble();
            _velocity[i] = dir * Speed * (0.6f + 0.6f * jitter) + new Vector3(0, Speed * (0.8f + 0.5f * jitter), 0);
            _spin[i] = new Vector3(360f * jitter, 540f * (1f - jitter), 270f);
        }
        _audio?.PlayOneShot(_smashClip);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        var children = GameObject.Children;
        float scale = MathF.Max(0f, 1f - _age / LifeSeconds);
        for (int i = 0; i < children.Count && i < _velocity.Length; i++)
        {
            _velocity[i].Y -= Gravity * dt;
            var t = children[i].Transform;
            t.LocalPosition += _velocity[i] * dt;
            t.LocalRotation *= MathUtil.FromEuler(_spin[i] * dt);
            t.LocalScale = new Vector3(scale);
        }
        if (_age >= LifeSeconds) Engine.Destroy(GameObject);
    }
}
