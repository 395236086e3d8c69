using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Driving.Traffic;

/// <summary>
/// Drives the city traffic. Sits on the traffic root object with the cars below it, so switching the
/// root off hides and freezes every car, and switching it on lets them carry on where they stopped.
/// <para>
/// Every physics step each car follows its lane with a car-following model: it keeps a time gap to
/// whatever is ahead on its path (another traffic car, the player's car in front of it, anything a short
/// forward ray finds), slows for the bends of the intersections, and stops at the mouth of an
/// intersection until the intersection lets it through. An intersection lets a car through when no car
/// holding a crossing path is inside, no car that asked earlier for a crossing path is still waiting,
/// and the lane it leads to has room for the whole car, so no car ever stops inside a junction.
/// </para>
/// </summary>
public sealed partial class TrafficSystem : Component
{
    public LaneGraph? Lanes;
    /// <summary>The cars to drive; when left empty, every <see cref="TrafficCar"/> below this object.</summary>
    public List<TrafficCar> Cars = new();
    public int Seed = 1;

    public string PlayerTag = "Player";
    /// <summary>Half the footprint of the player's car, for the gap kept behind it.</summary>
    public float PlayerHalfWidth = 1.0f;
    public float PlayerHalfLength = 2.3f;

    /// <summary>Layers the forward ray looks for (leave out the traffic's own layer and the static city).</summary>
    public int ProbeMask = ~0;
    public float ProbeHeight = 0.55f;
    /// <summary>Each car casts its ray every this many steps, the cars taking turns.</summary>
    public int ProbeInterval = 3;

    /// <summary>How far before the end of its lane a waiting car's front stops (the zebra crossing).</summary>
    public float StopLineMargin = 3f;
    /// <summary>How far along its path a car looks for something to follow.</summary>
    public float LookAhead = 60f;

    // The driver model: gentle acceleration, comfortable braking, a time gap and a standstill gap.
    public float MaxAcceleration = 2.2f;
    public float ComfortBraking = 3f;
    public float MaxBraking = 9f;
    public float TimeHeadway = 1.2f;
    public float StandstillGap = 2f;
    /// <summary>Closest any car ever gets to what is ahead of it, whatever the model says.</summary>
    public float HardGap = 0.5f;

    private TrafficCar[] _cars = [];
    private Junction[] _junctions = [];
    private Random _random = new(1);
    private long _arrivals;
    private int _step;
    private bool _ready;

    private PlayerCarLookup? _lookup;
    private GameObject? _player;
    private Rigidbody? _playerBody;

    public IReadOnlyList<TrafficCar> ActiveCars => _cars;

    protected override void Awake() => Setup();

    private void Setup()
    {
        if (Lanes is null || !Lanes.IsBuilt)
        {
            Log.Error($"TrafficSystem on '{Name}' has no built lane graph; the traffic stays parked");
            return;
        }
        if (Cars.Count == 0) GameObject.GetComponentsInChildren(Cars, includeInactive: true);
        _random = new Random(Seed);
        _junctions = new Junction[Lanes.IntersectionCount];
        for (int i = 0; i < _junctions.Length; i++) _junctions[i] = new Junction(Cars.Count);

        var placed = new List<TrafficCar>(Cars.Count);
        // The player's traffic density keeps an even share of the cars, spread over the whole list.
        float share = Core.PlayerSettings.TrafficShare[Core.PlayerSettings.TrafficDensity(Store, Log)];
        int index = -1;
        foreach (var car in Cars)
        {
            if (car is null) continue;
            index++;
            if (MathF.Floor((index + 1) * share) <= MathF.Floor(index * share))
            {
                car.GameObject.SetActive(false);
                continue;
            }
            if (car.StartLane < 0 || car.StartLane >= Lanes.Lanes.Count)
            {
                Log.Error($"traffic car '{car.Name}' starts on lane {car.StartLane}, which does not exist; it is left out");
                car.GameObject.SetActive(false);
                continue;
            }
            car.Body = car.GetComponent<Rigidbody>();
            car.System = this;
            car.Lane = car.StartLane;
            car.Distance = Math.Clamp(car.StartDistance, 0f, Lanes[car.StartLane].Length);
            car.PreviousLane = -1;
            car.NextLane = Choose(car.Lane);
            car.LaneAfterNext = car.NextLane >= 0 ? Choose(car.NextLane) : -1;
            car.Speed = 0f;
            if (Lanes[car.Lane].IsConnector) Grant(car, car.Lane);
            UpdatePose(car);
            car.ApplyPose(teleport: true);
            placed.Add(car);
        }
        _cars = placed.ToArray();
        FindOppositeLanes();
        _ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!_ready) return;
        Step(Time.FixedDeltaTime);
    }

    /// <summary>One step of the whole traffic: asks and grants passage, then moves every car.</summary>
    public void Step(float dt)
    {
        if (!_ready || dt <= 0f) return;
        _step++;
        FindPlayer();
        UpdatePlayerPrint();
        CollectPassers();
        for (int i = 0; i < _cars.Length; i++) AskForPassage(_cars[i]);
        for (int j = 0; j < _junctions.Length; j++) GrantPassage(_junctions[j]);
        // Decide every car's acceleration from where all of them are now, then move them all.
        IndexLanes();
        for (int i = 0; i < _cars.Length; i++) _cars[i].Acceleration = DecideAcceleration(_cars[i], i);
        if (_hasPlayerPrint)
            for (int i = 0; i < _cars.Length; i++) MakeRoomForPlayer(_cars[i]);
        for (int i = 0; i < _cars.Length; i++) Move(_cars[i], dt);
    }

    private float DecideAcceleration(TrafficCar car, int index)
    {
        var lanes = Lanes!;
        var lane = lanes[car.Lane];
        float leaderSpeed = 0f;
        float gap = GapToTraffic(car, ref leaderSpeed);

        float toEnd = lane.Length - car.Distance;
        if (MustStopAtLaneEnd(car, lane))
        {
            float stop = toEnd - car.HalfLength - StopLineMargin;
            if (stop < gap) { gap = stop; leaderSpeed = 0f; }
        }
        else if (car.NextLane < 0)
        {
            // A lane that leads nowhere: stop at its end rather than drive off it.
            float stop = toEnd - car.HalfLength - HardGap;
            if (stop < gap) { gap = stop; leaderSpeed = 0f; }
        }

        bool held = false;
        if (!car.IsPassing)
        {
            // A car going round has already planned its way past the player's car; it only must not touch it.
            float player = GapToPlayer(car, out float playerSpeed);
            if (player < gap) { gap = player; leaderSpeed = playerSpeed; held = true; }
        }
        if (_passerCount > 0)
        {
            float passers = GapToPassers(car);
            if (passers < gap) { gap = passers; leaderSpeed = 0f; held = false; }
        }

        if (ProbeInterval > 0 && (index + _step) % ProbeInterval == 0)
        {
            car.ProbeGap = Probe(car);
            car.ProbeOdometer = car.Odometer;
        }
        // The ray is cast every few steps only: count what the car has driven since off what it saw.
        float probed = car.ProbeGap - (car.Odometer - car.ProbeOdometer);
        if (probed < gap) { gap = probed; leaderSpeed = 0f; held = false; }

        car.Gap = gap;
        car.HeldByPlayer = held;
        float desired = DesiredSpeed(car, lane, toEnd);
        if (car.IsPassing) desired = MathF.Min(desired, PassSpeed);
        return DriverModel(car.Speed, desired, gap, leaderSpeed, held ? PlayerStandstillGap : StandstillGap);
    }

    /// <summary>A car on a road lane waits at its end for passage through the intersection ahead.</summary>
    private bool MustStopAtLaneEnd(TrafficCar car, TrafficLane lane) =>
        !lane.IsConnector && car.NextLane >= 0 && Lanes![car.NextLane].IsConnector && car.HeldConnector != car.NextLane;

    /// <summary>The speed the car wants: the lane's limit, lowered in time for a slower lane ahead.</summary>
    private float DesiredSpeed(TrafficCar car, TrafficLane lane, float toEnd)
    {
        var lanes = Lanes!;
        float v = lane.SpeedLimit * car.Temper;
        float ahead = toEnd;
        int next = car.NextLane;
        for (int k = 0; k < 2 && next >= 0; k++)
        {
            var nl = lanes[next];
            float limit = nl.SpeedLimit * car.Temper;
            float reach = MathF.Max(0f, ahead - car.HalfLength);
            float allowed = MathF.Sqrt(limit * limit + 2f * ComfortBraking * reach);
            if (allowed < v) v = allowed;
            ahead += nl.Length;
            next = k == 0 ? car.LaneAfterNext : -1;
        }
        return MathF.Max(v, 0.5f);
    }

    /// <summary>
    /// Intelligent-driver acceleration: towards the desired speed on a free road, braking as the gap
    /// closes below a safe one that grows with speed and with the speed difference to the leader.
    /// </summary>
    private float DriverModel(float v, float desired, float gap, float leaderSpeed, float standstill)
    {
        float ratio = v / desired;
        float free = 1f - ratio * ratio * ratio * ratio;
        float interaction = 0f;
        if (gap < float.PositiveInfinity)
        {
            float safe = standstill + MathF.Max(0f, v * TimeHeadway + v * (v - leaderSpeed) / (2f * MathF.Sqrt(MaxAcceleration * ComfortBraking)));
            float g = MathF.Max(gap, 0.05f);
            interaction = safe / g;
            interaction *= interaction;
        }
        float a = MaxAcceleration * (free - interaction);
        return Math.Clamp(a, -MaxBraking, MaxAcceleration);
    }

    private void Move(TrafficCar car, float dt)
    {
        var lanes = Lanes!;
        if (BackOff(car, dt)) return;
        float v = MathF.Max(0f, car.Speed + car.Acceleration * dt);
        // Made room to pull out round the player's car: it does not creep up again meanwhile.
        if (car.PassPending) v = 0f;
        float step = v * dt;

        // Whatever the model asked for, never close in on what is ahead past the hard gap. What was
        // ahead when the step was decided has only moved on since, or backed off by less than the hard gap
        // (a car reversing for the player keeps clear of the one behind it), so the gap measured then is a
        // safe bound now.
        float room = MathF.Max(0f, car.Gap - HardGap);
        if (step > room)
        {
            step = room;
            v = MathF.Min(v, room / dt);
        }
        if (_hasPlayerPrint && step > 0f && StepClearOfPlayer(car, step) < step)
        {
            // Its path bends into the player's car where the strip ahead did not see it: held up all the same.
            step = 0f;
            v = 0f;
            car.HeldByPlayer = true;
        }
        car.Speed = v;
        KeepPatience(car, v, dt);
        // Lit while slowing down, and while standing held by something; not while pulling away.
        car.SetBraking(car.Acceleration < -0.6f || (v < 0.3f && car.Acceleration <= 0.05f));

        car.Distance += step;
        car.Odometer += step;
        while (car.Distance > lanes[car.Lane].Length)
        {
            if (car.NextLane < 0)
            {
                car.Distance = lanes[car.Lane].Length;
                car.Speed = 0f;
                break;
            }
            car.Distance -= lanes[car.Lane].Length;
            EnterNextLane(car);
        }
        ReleaseIfClear(car);
        FinishPass(car);
        UpdatePose(car);
        car.ApplyPose(teleport: false);
    }

    /// <summary>How long the player's car has held this one up; past the patience it backs off or goes round.</summary>
    private void KeepPatience(TrafficCar car, float v, float dt)
    {
        if (car.PassPending)
        {
            // Backed off to pull out: look for the way round at once, and again each second while held up.
            if (car.HeldByPlayer) ConsiderGoingRound(car);
            else car.PassPending = false;
            return;
        }
        if (v > 1f)
        {
            car.BlockedFor = 0f;
            car.BackedOff = 0f;
            return;
        }
        if (!car.HeldByPlayer || v > 0.3f)
        {
            car.BlockedFor = 0f;
            return;
        }
        car.BlockedFor += dt;
        if (car.BlockedFor >= BlockedPatience) ConsiderGoingRound(car);
    }

    private void EnterNextLane(TrafficCar car)
    {
        var lanes = Lanes!;
        car.PreviousLane = car.Lane;
        car.Lane = car.NextLane;
        car.NextLane = car.LaneAfterNext;
        car.LaneAfterNext = car.NextLane >= 0 ? Choose(car.NextLane) : -1;
        var entered = lanes[car.Lane];
        if (entered.IsConnector && car.HeldConnector != car.Lane)
        {
            // Only a car pushed in (placed by hand, shoved by the player) gets here; keep the books straight.
            Log.Warning($"traffic car '{car.Name}' entered {entered} without passage; taking it now");
            Withdraw(car);
            Grant(car, car.Lane);
        }
        if (car.NextLane < 0 && !car.WarnedNoRoute)
        {
            car.WarnedNoRoute = true;
            Log.Warning($"traffic car '{car.Name}' is on {entered}, which leads nowhere");
        }
    }

    /// <summary>The next lane at the end of this one: straight on twice as often as a turn.</summary>
    private int Choose(int laneId)
    {
        var lanes = Lanes!;
        var next = lanes[laneId].Next;
        if (next.Length == 0) return -1;
        if (next.Length == 1) return next[0];
        int total = 0;
        for (int i = 0; i < next.Length; i++) total += lanes[next[i]].Turn == LaneTurn.Straight ? 2 : 1;
        int pick = _random.Next(total);
        for (int i = 0; i < next.Length; i++)
        {
            pick -= lanes[next[i]].Turn == LaneTurn.Straight ? 2 : 1;
            if (pick < 0) return next[i];
        }
        return next[^1];
    }

    /// <summary>Sets the car's position and heading from two points on its path, one per axle.</summary>
    private void UpdatePose(TrafficCar car)
    {
        float half = car.Wheelbase * 0.5f;
        var front = PathPoint(car, car.Distance + half);
        var rear = PathPoint(car, car.Distance - half);
        if (car.PassLane >= 0)
        {
            var lane = Lanes![car.Lane];
            front += LeftOf(lane.DirectionAt(car.Distance + half)) * OffsetAt(car, car.Lane, car.Distance + half);
            rear += LeftOf(lane.DirectionAt(car.Distance - half)) * OffsetAt(car, car.Lane, car.Distance - half);
            car.SideOffset = OffsetAt(car, car.Lane, car.Distance);
        }
        var heading = front - rear;
        heading.Y = 0f;
        car.Position = (front + rear) * 0.5f;
        if (heading.LengthSquared() > 1e-8f) car.Heading = Vector3.Normalize(heading);
    }

    /// <summary>A point on the car's path at distance s from the start of its current lane (s may run into the lanes before and after).</summary>
    private Vector3 PathPoint(TrafficCar car, float s)
    {
        var lanes = Lanes!;
        var lane = lanes[car.Lane];
        if (s < 0f)
        {
            if (car.PreviousLane < 0) return lane.Start + lane.DirectionAt(0f) * s;
            var prev = lanes[car.PreviousLane];
            return prev.PointAt(MathF.Max(0f, prev.Length + s));
        }
        if (s <= lane.Length || car.NextLane < 0) return lane.PointAt(MathF.Min(s, lane.Length)) + (s > lane.Length ? lane.DirectionAt(lane.Length) * (s - lane.Length) : Vector3.Zero);
        s -= lane.Length;
        var next = lanes[car.NextLane];
        if (s <= next.Length || car.LaneAfterNext < 0) return next.PointAt(MathF.Min(s, next.Length));
        return lanes[car.LaneAfterNext].PointAt(s - next.Length);
    }
}
