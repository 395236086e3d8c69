using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Missions;

/// <summary>One gate of a course. Its course sets its index and shows only the one that is due.</summary>
public sealed class CheckpointBase : Component
{
    public const string PlayerTag = "Player";

    private static readonly ClassEvent<int> s_onCheckpointPassed = new("CheckpointBase.OnCheckpointPassed");
    private static readonly ClassEvent<Transform> s_onCheckpointPassedPoint = new("CheckpointBase.OnCheckpointPassedPoint");

    /// <summary>A checkpoint was passed: its index.</summary>
    public static event Action<int>? OnCheckpointPassed
    {
        add => s_onCheckpointPassed.Add(value);
        remove => s_onCheckpointPassed.Remove(value);
    }

    /// <summary>A checkpoint was passed: where it stands and which way it faces.</summary>
    public static event Action<Transform>? OnCheckpointPassedPoint
    {
        add => s_onCheckpointPassedPoint.Add(value);
        remove => s_onCheckpointPassedPoint.Remove(value);
    }

    internal static ClassEvent<int> OnCheckpointPassedEvent => s_onCheckpointPassed;
    internal static ClassEvent<Transform> OnCheckpointPassedPointEvent => s_onCheckpointPassedPoint;

    public int CheckpointIndex { get; private set; }

    /// <summary>Passing it completes a lap (the course's last checkpoint).</summary>
    public bool IsFinalPoint;

    /// <summary>The gate's glowing parts; their colour tells the final point apart.</summary>
    public List<MeshRenderer> _sprites = new();

    private Rigidbody? _lastBody;
    private float _lastPassAt = float.NegativeInfinity;

    public void SetIndex(int index) => CheckpointIndex = index;

    /// <summary>Colours the gate (its glow follows the colour).</summary>
    public void SetColor(Color color)
    {
        foreach (var r in _sprites)
        {
            var m = r?.Material;
            if (m is null) continue;
            m.Color = color;
            m.Emission = color * 0.9f;
        }
    }

    /// <summary>The gate's colour as last set (the first sprite's).</summary>
    public Color Color => _sprites.Count > 0 && _sprites[0]?.Material is { } m ? m.Color : Color.White;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag) return;
        // A car is several "Player" colliders; they all cross the gate in the same step, and that is one pass.
        var body = other.GetComponentInParent<Rigidbody>();
        if (body is not null && body == _lastBody && Time.FixedTime == _lastPassAt) return;
        _lastBody = body;
        _lastPassAt = Time.FixedTime;
        s_onCheckpointPassed.Raise(Log, CheckpointIndex);
        s_onCheckpointPassedPoint.Raise(Log, Transform);
    }
}
