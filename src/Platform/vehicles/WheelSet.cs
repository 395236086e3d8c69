using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Vehicles;

/// <summary>What drives a set of wheels (the vehicle controller) gets to do inside each sub-step.</summary>
internal interface IWheelDriver
{
    /// <summary>Loads are known, nothing applied yet: anti-roll, brake and traction limits.</summary>
    void BeforeApply(WheelSet set, float h);

    /// <summary>After the tyres: aerodynamics and the speed governor.</summary>
    void AfterWheels(WheelSet set, float h);

    float GripFactor { get; }

    /// <summary>True while the driver asks for motion, so the car must not be put to sleep.</summary>
    bool WantsToMove { get; }
}

/// <summary>
/// The wheels of one body, stepped together: casts once per world step, then per sub-step every suspension
/// first and every tyre after. A body pushed by its wheels never rests by itself, so the set puts it to sleep
/// once it has stood still on all wheels with nothing asking it to move, and wakes it on any change.
/// </summary>
internal sealed class WheelSet : IPhysicsStepper, ITeleportFollower
{
    /// <summary>Standing still this long (seconds) on all wheels puts the car to sleep.</summary>
    internal const float RestTimeToSleep = 0.5f;
    internal const float RestSpeed = 0.05f;
    internal const float RestTurnRate = 0.05f;

    private readonly PhysicsWorld _world;
    private float _restTime;
    private bool _sleepWanted;
    private bool _reverseOrder;
    private bool _wheelsDown = true;

    private WheelSet(Rigidbody body)
    {
        Body = body;
        _world = body.Engine.Physics;
    }

    public Rigidbody Body { get; }
    public List<WheelCollider> Wheels { get; } = new();
    public IWheelDriver? Driver { get; set; }

    public static void Join(WheelCollider wheel, Rigidbody body)
    {
        if (body.WheelData is not WheelSet set)
        {
            set = new WheelSet(body);
            body.WheelData = set;
        }
        if (!set.Wheels.Contains(wheel)) set.Wheels.Add(wheel);
        wheel.Set = set;
        if (set.Wheels.Count == 1)
        {
            set._world.AddStepper(set);
            // Leave resting to us; the library would otherwise doze off a car creeping at walking pace.
            body.SetSleepThresholds(0.01f, 0.01f);
        }
        set.Wake();
    }

    public void Leave(WheelCollider wheel)
    {
        Wheels.Remove(wheel);
        if (Wheels.Count > 0)
        {
            Wake();
            return;
        }
        _world.RemoveStepper(this);
        if (Body.WheelData == this) Body.WheelData = null;
    }

    public void RolesChanged() => Wake();

    /// <summary>A car put somewhere at rest starts there with its wheels still, not spinning on from before.</summary>
    public void Teleported()
    {
        foreach (var w in Wheels) w.StopSpinning();
        Wake();
    }

    public void Wake()
    {
        _restTime = 0f;
        _sleepWanted = false;
        if (Body.IsActiveAndEnabled) Body.WakeUp();
    }

    /// <summary>Front wheels are the marked ones, or those ahead of the origin; each carries its share of the weight.</summary>
    private void ResolveRoles()
    {
        bool anyMarked = false;
        foreach (var w in Wheels) anyMarked |= w.IsFront;
        int nf = 0, nr = 0;
        float zf = 0f, zr = 0f;
        foreach (var w in Wheels)
        {
            w.IsFrontResolved = anyMarked ? w.IsFront : w.MountLocal.Z > 0f;
            if (w.IsFrontResolved) { nf++; zf += w.MountLocal.Z; }
            else { nr++; zr += w.MountLocal.Z; }
        }
        float mass = Body.Mass;
        if (nf == 0 || nr == 0)
        {
            foreach (var w in Wheels) w.SprungMass = mass / Wheels.Count;
            return;
        }
        zf /= nf;
        zr /= nr;
        float comZ = Body.CenterOfMass.Z;
        float frontShare = MathF.Abs(zf - zr) > 1e-3f ? Math.Clamp((comZ - zr) / (zf - zr), 0.15f, 0.85f) : 0.5f;
        foreach (var w in Wheels) w.SprungMass = w.IsFrontResolved ? mass * frontShare / nf : mass * (1f - frontShare) / nr;
    }

    public void EnsureRoles()
    {
        if (!Body.HasOwner) return;
        foreach (var w in Wheels) w.RefreshMount(Body);
        ResolveRoles();
    }

    public bool AllGrounded()
    {
        foreach (var w in Wheels)
            if (!w.IsGrounded) return false;
        return true;
    }

    public void PreStep(float dt)
    {
        if (!Body.IsBodyActive) return;
        foreach (var w in Wheels) w.RefreshMount(Body);
        ResolveRoles();
        foreach (var w in Wheels) w.Cast(_world, Body);
    }

    public void PreSubStep(float h)
    {
        if (!Body.IsBodyActive) return;
        var gravity = _world.Gravity;
        float g = Body.UseGravity ? gravity.Length() : 0f;
        var wheels = Wheels;
        for (int i = 0; i < wheels.Count; i++) wheels[i].UpdateContact(Body, g);
        // A kinematic car (held by a cut-scene, say) keeps its wheels on the road for the eye but pushes nothing.
        if (Body.IsKinematic) return;
        Driver?.BeforeApply(this, h);
        for (int i = 0; i < wheels.Count; i++) wheels[i].ApplySuspension(Body, h);
        float grip = Driver?.GripFactor ?? 1f;
        // Each tyre sees what the previous ones did; swapping the order every sub-step keeps left and right even.
        _reverseOrder = !_reverseOrder;
        for (int i = 0; i < wheels.Count; i++) wheels[_reverseOrder ? wheels.Count - 1 - i : i].ApplyTyre(Body, h, gravity, grip);
        Driver?.AfterWheels(this, h);
    }

    public void PostStep(float dt)
    {
        if (!Body.IsBodyActive || Body.IsKinematic) return;
        // On its roof (no wheel down) the car is just a box, and may doze off like one.
        bool anyGrounded = false;
        foreach (var w in Wheels) anyGrounded |= w.IsGrounded;
        if (anyGrounded != _wheelsDown)
        {
            _wheelsDown = anyGrounded;
            if (anyGrounded) Body.SetSleepThresholds(0.01f, 0.01f);
            else Body.SetSleepThresholds(0.15f, 0.15f);
        }
        if (!IsAtRest())
        {
            _restTime = 0f;
            return;
        }
        _restTime += dt;
        if (_restTime >= RestTimeToSleep) _sleepWanted = true;
    }

    private bool IsAtRest()
    {
        if (Driver is { WantsToMove: true }) return false;
        if (Body.Velocity.Length() > RestSpeed || Body.AngularVelocity.Length() > RestTurnRate) return false;
        foreach (var w in Wheels)
        {
            if (!w.IsGrounded || w.MotorTorque != 0f) return false;
            if (MathF.Abs(w.Omega * w.Radius) > 0.1f) return false;
        }
        return true;
    }

    public void AfterTick()
    {
        if (!_sleepWanted) return;
        _sleepWanted = false;
        _restTime = 0f;
        foreach (var w in Wheels) w.StopSpinning();
        Body.Sleep();
    }
}
