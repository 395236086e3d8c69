using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Platform.Rendering;

/// <summary>
/// Lets go of puffs (road smoke, dust) while <see cref="Emitting"/> is on. Each puff is a small mesh drawn by the
/// ordinary renderer: it leaves the emitter with <see cref="StartVelocity"/> (in the emitter's axes) and a random
/// <see cref="Spread"/>, slows down, grows from <see cref="StartSize"/> to <see cref="EndSize"/> and fades out over
/// <see cref="Lifetime"/>. The puffs are made once, when the emitter starts, and kept in a pool under one object at
/// the top of the scene, so they stay where they were let go while the emitter moves on, and a steady stream
/// allocates nothing. Units: metres, seconds.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Puff[] _puffs = [];
    private GameObject? _pool;
    private float _due;
    private bool _emitting;
    private int _nextSource;

    /// <summary>The shape of one puff, at size 1. Without it nothing is drawn.</summary>
    public Mesh? ParticleMesh { get; set; }

    /// <summary>The look of a puff; each puff gets its own copy, so it fades alone. Should be transparent.</summary>
    public Material? ParticleMaterial { get; set; }

    /// <summary>Puffs let go per second while emitting. Default 20.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Seconds a puff lasts. Default 1.2.</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>Size of a puff when let go and when it ends, metres. Default 0.4 and 1.6.</summary>
    public float StartSize { get; set; } = 0.4f;

    /// <inheritdoc cref="StartSize"/>
    public float EndSize { get; set; } = 1.6f;

    /// <summary>Velocity a puff leaves with, in the emitter's own axes, m/s. Default a slow rise.</summary>
    public Vector3 StartVelocity { get; set; } = new(0f, 0.6f, 0f);

    /// <summary>Largest random change of that velocity on each axis, m/s. Default 0.4.</summary>
    public float Spread { get; set; } = 0.4f;

    /// <summary>Share of its speed a puff loses per second. Default 1.5.</summary>
    public float Drag { get; set; } = 1.5f;

    /// <summary>Opacity of a new puff; it fades to nothing. Default 0.5.</summary>
    public float StartAlpha { get; set; } = 0.5f;

    /// <summary>
    /// Points in the emitter's axes that the puffs take turns to leave from (both rear wheels, say); empty (the
    /// default) is the emitter's own position. A point left of the middle (x below 0) mirrors the sideways part of
    /// <see cref="StartVelocity"/>, so puffs from both sides lean outwards alike.
    /// </summary>
    public List<Vector3> Sources { get; } = new();

    /// <summary>Most puffs alive at once; the pool is this big. Default 24.</summary>
    public int MaxParticles { get; set; } = 24;

    /// <summary>Whether new puffs are let go; puffs already out live on either way. Default false.</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            if (value && !_emitting) _due = MathF.Max(_due, 0.999f); // the first puff comes at once
            _emitting = value;
        }
    }

    /// <summary>Puffs out at the moment.</summary>
    public int AliveCount { get; private set; }

    /// <summary>Puffs let go since the emitter was made.</summary>
    public int EmittedCount { get; private set; }

    /// <inheritdoc />
    protected override void Start() => EnsurePool();

    private void EnsurePool()
    {
        if (_pool is not null || ParticleMesh is null || ParticleMaterial is null) return;
        int n = Math.Clamp(MaxParticles, 1, 256);
        _pool = GameObject.Scene.CreateObject(Name + " puffs");
        _puffs = new Puff[n];
        for (int i = 0; i < n; i++)
        {
            var o = _pool.CreateChild("Puff");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = ParticleMesh;
            r.Material = ParticleMaterial.Clone();
            r.CastShadows = false;
            r.Enabled = false;
            _puffs[i] = new Puff { Renderer = r, BaseColor = ParticleMaterial.Color };
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        EnsurePool();
        if (_puffs.Length == 0) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_emitting)
        {
            _due += MathF.Max(0f, Rate) * dt;
            while (_due >= 1f)
            {
                _due -= 1f;
                Emit();
            }
        }
        else _due = 0f;

        float life = MathF.Max(0.05f, Lifetime);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        int alive = 0;
        for (int i = 0; i < _puffs.Length; i++)
        {
            ref var p = ref _puffs[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= life)
            {
                p.Alive = false;
                p.Renderer.Enabled = false;
                continue;
            }
            alive++;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / life;
            float size = StartSize + (EndSize - StartSize) * t;
            var tr = p.Renderer.Transform;
            tr.LocalPosition = p.Position;
            tr.LocalScale = new Vector3(size);
            float fade = (1f - t) * (1f - t);
            p.Renderer.Material!.Color = p.BaseColor with { A = StartAlpha * fade };
        }
        AliveCount = alive;
    }

    private void Emit()
    {
        int slot = -1;
        float oldest = -1f;
        for (int i = 0; i < _puffs.Length; i++)
        {
            if (!_puffs[i].Alive) { slot = i; break; }
            if (_puffs[i].Age > oldest) { oldest = _puffs[i].Age; slot = i; }
        }
        ref var p = ref _puffs[slot];
        var rng = Engine.Random;
        var jitter = new Vector3(Rand(rng), Rand(rng), Rand(rng)) * Spread;
        var from = Vector3.Zero;
        var velocity = StartVelocity;
        if (Sources.Count > 0)
        {
            from = Sources[_nextSource++ % Sources.Count];
            if (from.X < 0f) velocity.X = -velocity.X;
        }
        p.Alive = true;
        p.Age = 0f;
        p.Position = Transform.TransformPoint(from);
        p.Velocity = Transform.TransformDirection(velocity) + jitter;
        p.Renderer.Transform.LocalPosition = p.Position;
        p.Renderer.Transform.LocalScale = new Vector3(StartSize);
        p.Renderer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
        p.Renderer.Material!.Color = p.BaseColor with { A = StartAlpha };
        p.Renderer.Enabled = true;
        EmittedCount++;
    }

    private static float Rand(Random rng) => (float)rng.NextDouble() * 2f - 1f;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        for (int i = 0; i < _puffs.Length; i++)
        {
            _puffs[i].Alive = false;
            if (!_puffs[i].Renderer.IsDestroyed) _puffs[i].Renderer.Enabled = false;
        }
        AliveCount = 0;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_pool is not null && !_pool.IsDestroyed) Engine.Destroy(_pool);
        _pool = null;
        _puffs = [];
    }

    private struct Puff
    {
        public MeshRenderer Renderer;
        public Color BaseColor;
        public bool Alive;
        public float Age;
        public Vector3 Position;
        public Vector3 Velocity;
    }
}
