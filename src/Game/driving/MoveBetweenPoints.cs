using System.Collections;
using System.Numerics;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Driving;

/// <summary>
/// Shuttles its object between the first two of <see cref="MovePoints"/>: towards the second first, at
/// <see cref="speed"/> times the physics step per frame (so the pace is per frame, whatever the frame rate),
/// turning back when it arrives. Starts again towards the second point each time the object is switched on.
/// </summary>
public sealed class MoveBetweenPoints : Component
{
    /// <summary>Closer than this (squared, m²) counts as arrived.</summary>
    public const float ArrivedSquared = 0.0001f;

    public List<Transform> MovePoints = new();
    public float speed = 3f;

    private int _target;

    /// <summary>The index of the point it is heading for.</summary>
    public int TargetIndex => _target;

    protected override void OnEnable()
    {
        if (MovePoints.Count < 2)
        {
            Log.Warning($"MoveBetweenPoints on '{Name}': {MovePoints.Count} points, two are needed; it stays put");
            return;
        }
        StartRoutine(Shuttle());
    }

    private IEnumerator Shuttle()
    {
        _target = 1;
        while (true)
        {
            var goal = MovePoints[_target].Position;
            Transform.Position = MoveTowards(Transform.Position, goal, speed * Time.FixedDeltaTime);
            yield return null;
            if (Vector3.DistanceSquared(Transform.Position, MovePoints[_target].Position) < ArrivedSquared) _target = 1 - _target;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-9f ? to : from + d / len * maxStep;
    }
}
