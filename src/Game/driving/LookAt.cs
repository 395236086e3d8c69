using System.Collections;
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;

namespace CamberCity.Game.Driving;

/// <summary>
/// A city prop that keeps turning to face the player's car (a billboard, a statue), about the vertical
/// axis only, ten times a second. It idles until the spawner gives it a <see cref="Target"/>.
/// </summary>
public sealed class LookAt : Component
{
    // One wait for every follower: they all re-aim on the same beat and none allocates per aim.
    private static readonly WaitForSeconds ReAim = new(0.1f);

    public Transform? Target { get; set; }

    /// <summary>The point aimed at last: the target's position at the follower's own height.</summary>
    public Vector3 targetPos;

    protected override void OnEnable() => StartRoutine(Follow());

    private IEnumerator Follow()
    {
        while (Target is null) yield return ReAim;
        while (true)
        {
            var target = Target;
            if (target is null || target.GameObject.IsDestroyed)
            {
                // The car went away (scene teardown, a replaced car): wait for a new one.
                Target = null;
                while (Target is null) yield return ReAim;
                continue;
            }
            targetPos = target.Position;
            targetPos.Y = Transform.Position.Y;
            Transform.LookAt(targetPos);
            float heading = Transform.EulerAngles.Y;
            Transform.LocalRotation = MathUtil.FromEuler(0f, heading, 0f);
            yield return ReAim;
        }
    }
}
