using System.Collections;
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Time;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving;

/// <summary>
/// A prop that falls apart when a car hits it hard enough: its own box collider goes, and every piece under it
/// becomes a loose body with a hull of its own, which the car's body and wheels pass through (so the car is not
/// thrown by the debris). After <see cref="releaseTime"/> the pieces lose body and collider and stay where they lie.
/// </summary>
/// <remarks>
/// A car that has no box collider of its own (or wheels) still breaks the prop; every piece is treated alike.
/// Hit again while the pieces are loose, the release waits its full time again.
/// </remarks>
public sealed class DamageItem : Component
{
    public float damageVelocity = 30f;
    public float releaseTime = 10f;
    public bool ignoreCarCollision = true;
    public List<Transform> childs = new();

    /// <summary>The tag of what breaks the prop. Default "Car"; in the city it is the player's car.</summary>
    public string carTag = "Car";

    /// <summary>Share of the impact velocity the pieces fly off with. Default 0: they just fall.</summary>
    public float pushShare;

    /// <summary>
    /// Share of its impact velocity the hitting body keeps, since the prop gave way instead of stopping it.
    /// Default 0: the contact stops it as a wall would.
    /// </summary>
    public float carryThrough;

    private Routine? _release;
    private readonly List<WheelCollider> _wheels = new();

    /// <summary>Whether the prop has been broken (and not yet hit again since).</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Whether the pieces have come to rest for good.</summary>
    public bool IsSettled { get; private set; }

    protected override void Start()
    {
        childs.Clear();
        Collect(Transform);
    }

    private void Collect(Transform t)
    {
        childs.Add(t);
        var children = t.GameObject.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Transform);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var hitter = collision.GameObject;
        if (!hitter.CompareTag(carTag)) return;
        if (collision.RelativeVelocity.Length() < damageVelocity) return;
        Break(collision.Collider, collision.Rigidbody, collision.RelativeVelocity);
    }

    private void Break(Collider hit, Rigidbody? hitterBody, Vector3 impact)
    {
        var own = GetComponent<BoxCollider>();
        if (own is not null) Engine.Destroy(own);

        var car = hit.GameObject;
        var carBox = car.GetComponent<BoxCollider>();
        _wheels.Clear();
        car.GetComponentsInChildren(_wheels);
        var push = impact * pushShare;
        if (hitterBody is not null && carryThrough > 0f && !hitterBody.IsKinematic) hitterBody.Velocity = impact * carryThrough;

        for (int i = 0; i < childs.Count; i++)
        {
            var piece = childs[i];
            if (piece == Transform || piece.GameObject.IsDestroyed) continue;
            var go = piece.GameObject;
            if (go.GetComponent<Rigidbody>() is null)
            {
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 100f;
                body.ContinuousCollision = true;
                if (pushShare > 0f)
                {
                    // A little hop and a tumble of its own, so the pieces scatter rather than slide off as one.
                    body.Velocity = push + Vector3.UnitY * (push.Length() * 0.35f);
                    body.AngularVelocity = Spin(i) * MathF.Min(4f, push.Length() * 0.5f);
                }
            }
            if (go.GetComponent<MeshCollider>() is not null) continue;
            var hull = go.AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.Mesh = go.GetComponent<MeshRenderer>()?.Mesh;
            if (ignoreCarCollision && carBox is not null) Engine.Physics.IgnoreCollision(carBox, hull);
            for (int w = 0; w < _wheels.Count; w++) _wheels[w].IgnoreCollider(hull);
        }
        _wheels.Clear();
        IsBroken = true;
        IsSettled = false;
        StopRoutine(_release);
        _release = StartRoutine(Release());
    }

    private static Vector3 Spin(int piece)
    {
        // A fixed pattern per piece: the same hit breaks the same way every time.
        float a = piece * 2.399f;
        return new Vector3(MathF.Cos(a), 0.5f * MathF.Sin(a * 1.7f), MathF.Sin(a));
    }

    private IEnumerator Release()
    {
        yield return new WaitForSeconds(releaseTime);
        for (int i = 0; i < childs.Count; i++)
        {
            var piece = childs[i];
            if (piece == Transform || piece.GameObject.IsDestroyed) continue;
            var body = piece.GameObject.GetComponent<Rigidbody>();
            if (body is not null) Engine.Destroy(body);
            var hull = piece.GameObject.GetComponent<MeshCollider>();
            if (hull is not null) Engine.Destroy(hull);
        }
        IsSettled = true;
        _release = null;
    }
}
