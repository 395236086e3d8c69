using CamberCity.Game.Core;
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

    // A car is several "Player" colliders. It passes when the first of them enters, and can pass again only once
    // all of them have left: what is inside is counted per body (per collider for one without a body).
    private readonly List<(object car, int colliders)> _inside = new(2);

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
        if (Count(CarOf(other), +1) > 1) return;
        s_onCheckpointPassed.Raise(Log, CheckpointIndex);
        s_onCheckpointPassedPoint.Raise(Log, Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag) return;
        Count(CarOf(other), -1);
    }

    // No leave is reported to a gate that is off, so whatever was inside is forgotten with it.
    protected override void OnDisable() => _inside.Clear();

    private static object CarOf(Collider c) => (object?)c.AttachedRigidbody ?? c;

    private int Count(object car, int change)
    {
        for (int i = 0; i < _inside.Count; i++)
        {
            if (!ReferenceEquals(_inside[i].car, car)) continue;
            int n = _inside[i].colliders + change;
            if (n <= 0) _inside.RemoveAt(i);
            else _inside[i] = (car, n);
            return n;
        }
        if (change <= 0) return 0;
        _inside.Add((car, change));
        return change;
    }
}
