using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Driving.Traffic;

/// <summary>
/// One car of the city traffic. The <see cref="TrafficSystem"/> above it drives it along the lanes as a
/// kinematic body, so the player's car bumps into it as into something solid; the car itself only keeps
/// its place on the road and shows its brake lights.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Where the car starts: a lane id and the distance of its centre along that lane.</summary>
    public int StartLane;
    public float StartDistance;

    /// <summary>Body length and width in metres (the gap keeping uses them).</summary>
    public float Length = 4.3f;
    public float Width = 1.85f;
    /// <summary>Distance between the axles: the car follows the lane with both, which rounds its turns.</summary>
    public float Wheelbase = 2.6f;
    /// <summary>How keen this driver is: a factor on every speed limit.</summary>
    public float Temper = 1f;

    /// <summary>The glowing brake lights, shown only while the car brakes (one draw call less the rest of the time).</summary>
    public MeshRenderer? BrakeLights;

    // Where the car is, kept by the traffic system.
    public int Lane { get; internal set; } = -1;
    public float Distance { get; internal set; }
    public float Speed { get; internal set; }
    public int PreviousLane { get; internal set; } = -1;
    /// <summary>The next two lanes the car will take.</summary>
    public int NextLane { get; internal set; } = -1;
    public int LaneAfterNext { get; internal set; } = -1;
    public bool IsBraking { get; private set; }

    /// <summary>The connector this car may drive through its intersection, or -1.</summary>
    public int HeldConnector { get; internal set; } = -1;
    /// <summary>The connector it has asked for and waits on, or -1.</summary>
    public int RequestedConnector { get; internal set; } = -1;

    public Vector3 Position { get; internal set; }
    public Vector3 Heading { get; internal set; } = Vector3.UnitZ;

    internal Rigidbody? Body;
    internal float Acceleration;
    /// <summary>Free road ahead of the front bumper when the step was decided, in metres.</summary>
    internal float Gap = float.PositiveInfinity;
    internal float ProbeGap = float.PositiveInfinity;
    internal float ProbeOdometer;
    /// <summary>Metres driven since the traffic started.</summary>
    internal float Odometer;
    internal bool WarnedNoRoute;

    // Dealing with the player's car (see TrafficSystem.Player and TrafficSystem.Passing).
    /// <summary>Seconds this car has stood held up by the player's car.</summary>
    internal float BlockedFor;
    internal bool HeldByPlayer;
    /// <summary>Metres this car still means to reverse, and has reversed since it last drove on.</summary>
    internal float BackOffLeft;
    internal float BackedOff;
    /// <summary>The way round a stopped car: on <see cref="PassLane"/>, the offset to the left rises from
    /// <see cref="PassFrom"/> at PassS0 to <see cref="PassOffset"/> at PassS1, holds to PassS2 and is gone at PassS3.</summary>
    internal int PassLane = -1;
    internal float PassS0, PassS1, PassS2, PassS3, PassFrom, PassOffset;
    internal float NextPassTry;
    /// <summary>Backing off to make room to pull out: it holds still afterwards until it has gone round or given up.</summary>
    internal bool PassPending;
    internal float LastContact = float.NegativeInfinity;

    /// <summary>Metres this car is off its lane to the left while it goes round something (0 on its lane).</summary>
    public float SideOffset { get; internal set; }
    /// <summary>True while the car is on its way round a stopped car.</summary>
    public bool IsPassing => PassLane >= 0;

    internal float HalfLength => Length * 0.5f;

    protected override void Awake()
    {
        if (BrakeLights is not null) BrakeLights.Enabled = false;
    }

    /// <summary>Set by the traffic system: told of every knock from the player's car.</summary>
    internal TrafficSystem? System;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody;
        if (other is not null && System is not null) System.NoteContact(this, other);
    }

    internal void SetBraking(bool braking)
    {
        if (braking == IsBraking) return;
        IsBraking = braking;
        if (BrakeLights is not null) BrakeLights.Enabled = braking;
    }

    /// <summary>Moves the car to its pose: through the body while running, straight onto the transform when placed.</summary>
    internal void ApplyPose(bool teleport)
    {
        var rotation = MathUtil.LookRotation(Heading, Vector3.UnitY);
        if (!teleport && Body is not null && Body.IsKinematic)
        {
            Body.MovePosition(Position);
            Body.MoveRotation(rotation);
            return;
        }
        Transform.SetPositionAndRotation(Position, rotation);
    }
}
