using System.Numerics;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Game.Driving.Traffic;

// The player's car among the traffic. Traffic cars are moved by code and push with infinite weight, so they must
// never drive into the player's car: they brake for its footprint wherever it stands (straight, skewed, across the
// lane, on its side), never step into it, make room when it wants to back out, and, if the two ever end up inside
// each other, part them within a few steps.
public sealed partial class TrafficSystem
{
    /// <summary>Gap kept behind the player's car standing in a lane: room for it to back out, and for us to pull round.</summary>
    public float PlayerStandstillGap = 3.5f;
    /// <summary>Seconds a car waits, held up by the player's car, before it backs off or goes round.</summary>
    public float BlockedPatience = 4f;
    /// <summary>How fast a car reverses out of the player's way, m/s.</summary>
    public float BackOffSpeed = 1.5f;
    /// <summary>Most a car reverses for the player before it drives on again, metres.</summary>
    public float MaxBackOff = 4f;
    /// <summary>Loose bodies lighter than this (cones, bins) are pushed aside, not waited for.</summary>
    public float LightBodyMass = 150f;

    private BoxCollider? _playerHull;
    private VehicleController? _playerDriver;
    private Print _playerPrint;
    private bool _hasPlayerPrint;
    private float _playerBottom;

    /// <summary>Knocks between the player's car and traffic cars since the traffic started (touches within a second of the last one with the same car count once).</summary>
    public int PlayerContacts { get; private set; }

    /// <summary>A car's outline seen from above: centre, unit heading, half length and half width (metres).</summary>
    private readonly record struct Print(Vector2 Centre, Vector2 Axis, float HalfLength, float HalfWidth)
    {
        public Vector2 Side => new(-Axis.Y, Axis.X);
    }

    internal void NoteContact(TrafficCar car, Rigidbody other)
    {
        if (_playerBody is null || other != _playerBody) return;
        // A car shoved along bumper to bumper touches and parts many times a second: that is one knock.
        float now = Time.TimeSinceStart;
        if (now - car.LastContact > 1f) PlayerContacts++;
        car.LastContact = now;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Print PrintOf(TrafficCar car, Vector3 centre, Vector3 heading, float grow = 0f) =>
        new(Flat(centre), Vector2.Normalize(Flat(heading)), car.HalfLength + grow, car.Width * 0.5f + grow);

    /// <summary>
    /// Where the player's car is this step, from its body box as the physics has it: the rectangle around the box's
    /// eight corners seen from above, so a car lying on its side or standing on its nose is covered too.
    /// </summary>
    private void UpdatePlayerPrint()
    {
        _hasPlayerPrint = false;
        if (_player is null || _player.IsDestroyed) return;
        // As the physics has it now; a player without a body (a test's marker) by its transform.
        bool body = _playerBody is not null && !_playerBody.IsDestroyed;
        var rot = body ? _playerBody!.Rotation : _player.Transform.Rotation;
        var origin = body ? _playerBody!.Position : _player.Transform.Position;
        Vector3 centre, half;
        if (_playerHull is not null && !_playerHull.IsDestroyed)
        {
            centre = _playerHull.Center;
            half = _playerHull.Size * 0.5f;
        }
        else
        {
            centre = new Vector3(0f, 0.7f, 0f);
            half = new Vector3(PlayerHalfWidth, 0.6f, PlayerHalfLength);
        }
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, rot));
        if (forward.LengthSquared() < 0.04f)
        {
            // Nose up or down: the car's side gives the outline's axes instead.
            var right = Flat(Vector3.Transform(Vector3.UnitX, rot));
            forward = right.LengthSquared() > 1e-6f ? new Vector2(right.Y, -right.X) : Vector2.UnitY;
        }
        forward = Vector2.Normalize(forward);
        var side = new Vector2(-forward.Y, forward.X);
        float minA = float.PositiveInfinity, maxA = float.NegativeInfinity, minS = float.PositiveInfinity, maxS = float.NegativeInfinity;
        float bottom = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = origin + Vector3.Transform(corner, rot);
            var p = Flat(w);
            float a = Vector2.Dot(p, forward), s = Vector2.Dot(p, side);
            minA = MathF.Min(minA, a); maxA = MathF.Max(maxA, a);
            minS = MathF.Min(minS, s); maxS = MathF.Max(maxS, s);
            bottom = MathF.Min(bottom, w.Y);
        }
        var mid = forward * ((minA + maxA) * 0.5f) + side * ((minS + maxS) * 0.5f);
        _playerPrint = new Print(mid, forward, (maxA - minA) * 0.5f, (maxS - minS) * 0.5f);
        _playerBottom = bottom;
        _hasPlayerPrint = true;
    }

    /// <summary>Whether the player's car is where a traffic car can meet it (not flying over the roofs).</summary>
    private bool PlayerWithin(TrafficCar car, float reach)
    {
        if (!_hasPlayerPrint || _playerBottom > car.Position.Y + 2.2f) return false;
        float r = reach + car.HalfLength + _playerPrint.HalfLength + _playerPrint.HalfWidth;
        return Vector2.DistanceSquared(Flat(car.Position), _playerPrint.Centre) < r * r;
    }

    /// <summary>
    /// Free road from this car's front bumper to the nearest part of the player's car inside the strip the car
    /// drives along (its width and a little air); infinity when none of it is there. Also the part of the player's
    /// speed that runs the same way (one driving away counts as moving, one coming at us as standing).
    /// </summary>
    private float GapToPlayer(TrafficCar car, out float playerSpeed)
    {
        playerSpeed = 0f;
        if (!PlayerWithin(car, LookAhead)) return float.PositiveInfinity;
        var axis = Vector2.Normalize(Flat(car.Heading));
        var side = new Vector2(-axis.Y, axis.X);
        var c = Flat(car.Position);
        float band = car.Width * 0.5f + 0.3f;

        // The player's outline in this car's frame (x across, y ahead), cut to the strip |x| <= band.
        Span<Vector2> poly = stackalloc Vector2[4];
        var p = _playerPrint;
        var along = p.Axis * p.HalfLength;
        var across = p.Side * p.HalfWidth;
        poly[0] = Local(p.Centre + along + across);
        poly[1] = Local(p.Centre + along - across);
        poly[2] = Local(p.Centre - along - across);
        poly[3] = Local(p.Centre - along + across);
        float nearest = float.PositiveInfinity, farthest = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) & 3];
            if (MathF.Abs(a.X) <= band) Take(a.Y);
            // Where the edge crosses either side of the strip.
            if ((a.X - band) * (b.X - band) < 0f) Take(a.Y + (b.Y - a.Y) * (band - a.X) / (b.X - a.X));
            if ((a.X + band) * (b.X + band) < 0f) Take(a.Y + (b.Y - a.Y) * (-band - a.X) / (b.X - a.X));
        }
        if (nearest == float.PositiveInfinity || farthest <= 0f) return float.PositiveInfinity;
        if (nearest > LookAhead) return float.PositiveInfinity;
        // Some of it beside us already: in our way only if most of it is ahead; one behind us we drive away from.
        if (nearest < car.HalfLength && Vector2.Dot(p.Centre - c, axis) <= 0f) return float.PositiveInfinity;
        var v = _playerBody?.Velocity ?? Vector3.Zero;
        playerSpeed = MathF.Max(0f, v.X * axis.X + v.Z * axis.Y);
        return MathF.Max(0f, nearest - car.HalfLength);

        Vector2 Local(Vector2 q)
        {
            var d = q - c;
            return new Vector2(Vector2.Dot(d, side), Vector2.Dot(d, axis));
        }

        void Take(float y)
        {
            nearest = MathF.Min(nearest, y);
            farthest = MathF.Max(farthest, y);
        }
    }

    /// <summary>
    /// The step a car may take without touching the player's car: the whole step when its outline there stays clear
    /// (with a hand's breadth of air), nothing when it would touch. A car already inside the player's may only move
    /// so that it gets less deep.
    /// </summary>
    private float StepClearOfPlayer(TrafficCar car, float step)
    {
        if (step <= 0f || !PlayerWithin(car, step + 1f)) return step;
        const float air = 0.15f;
        var ahead = car.Position + car.Heading * step;
        float now = Overlap(PrintOf(car, car.Position, car.Heading, air), _playerPrint, out _);
        float then = Overlap(PrintOf(car, ahead, car.Heading, air), _playerPrint, out _);
        if (then <= 0f || then < now) return step;
        // A nose pushed into our flank from behind (a car cutting in as we turn away): driving on slides off it, no
        // deeper than now. Standing still for it would hold both cars there for good.
        if (then <= now + 1e-4f && Vector2.Dot(_playerPrint.Centre - Flat(car.Position), Flat(car.Heading)) < 0f) return step;
        return 0f;
    }

    /// <summary>Separating-axis test: how deep two outlines are in each other (0 or less when apart) and along which axis.</summary>
    private static float Overlap(in Print a, in Print b, out Vector2 axis)
    {
        var d = b.Centre - a.Centre;
        float best = float.PositiveInfinity;
        axis = a.Axis;
        Test(a.Axis, d, a, b, ref best, ref axis);
        Test(a.Side, d, a, b, ref best, ref axis);
        Test(b.Axis, d, a, b, ref best, ref axis);
        Test(b.Side, d, a, b, ref best, ref axis);
        return best;

        static void Test(Vector2 n, Vector2 d, in Print a, in Print b, ref float best, ref Vector2 axis)
        {
            float dist = Vector2.Dot(d, n);
            float depth = Reach(a, n) + Reach(b, n) - MathF.Abs(dist);
            if (depth < best)
            {
                best = depth;
                // Pointing from a to b.
                axis = dist >= 0f ? n : -n;
            }
        }
    }

    private static float Reach(in Print p, Vector2 n) =>
        p.HalfLength * MathF.Abs(Vector2.Dot(p.Axis, n)) + p.HalfWidth * MathF.Abs(Vector2.Dot(p.Side, n));

    /// <summary>
    /// Before the cars move: a car the player's car has ended up inside makes room, or, when it cannot, the player's
    /// car is eased out of it; a car in front of which the player wants to back out reverses a little.
    /// </summary>
    private void MakeRoomForPlayer(TrafficCar car)
    {
        if (car.IsPassing || !PlayerWithin(car, 2f)) return;
        var print = PrintOf(car, car.Position, car.Heading);
        float depth = Overlap(print, _playerPrint, out var towardsPlayer);
        var heading = Flat(car.Heading);
        bool playerAhead = Vector2.Dot(_playerPrint.Centre - print.Centre, Vector2.Normalize(heading)) > 0f;
        if (depth > DeepOverlap)
        {
            // Deep inside (a teleport, a crash at speed): put the player's car straight out; the contact alone would
            // fling it, or roll it over, to get out of a wall that pushes with infinite weight.
            NudgePlayerOut(towardsPlayer, depth + 0.05f);
            return;
        }
        if (depth > 0.02f)
        {
            if (playerAhead && CanReverse(car, depth + 0.3f))
            {
                car.BackOffLeft = MathF.Max(car.BackOffLeft, depth + 0.3f);
                return;
            }
            PushPlayerOut(towardsPlayer, depth);
            return;
        }
        if (!playerAhead || car.BackedOff >= MaxBackOff || _playerDriver is null) return;
        // Close in front of us and trying to come back this way: reverse a little while it does.
        if (depth < -1.2f) return;
        var intent = WantedDirection(_playerDriver);
        if (Vector2.Dot(intent, -Vector2.Normalize(heading)) > 0.5f) car.BackOffLeft = MathF.Max(car.BackOffLeft, 0.3f);
    }

    /// <summary>Which way the player's pedals ask the car to go, flat and unit length (zero when they ask for nothing).</summary>
    private static Vector2 WantedDirection(VehicleController driver)
    {
        if (driver.Throttle < 0.2f || driver.Body is null) return Vector2.Zero;
        var f = Flat(Vector3.Transform(Vector3.UnitZ, driver.Body.Rotation));
        if (f.LengthSquared() < 1e-4f) return Vector2.Zero;
        f = Vector2.Normalize(f);
        return driver.IsReversing || driver.Reverse ? -f : f;
    }

    /// <summary>Overlaps deeper than this (metres) are parted by moving the player's car, not by pushing it.</summary>
    private const float DeepOverlap = 0.1f;

    /// <summary>Moves the player's car out along the shortest way at once; its speed stays as it was.</summary>
    private void NudgePlayerOut(Vector2 towardsPlayer, float by)
    {
        if (_player is null) return;
        if (_playerBody is { IsKinematic: true }) return;
        var t = _player.Transform;
        t.Position += new Vector3(towardsPlayer.X, 0f, towardsPlayer.Y) * by;
        // Not back in the way at its next step: the outline moves with it.
        _playerPrint = _playerPrint with { Centre = _playerPrint.Centre + towardsPlayer * by };
    }

    /// <summary>A nudge that moves the player's car out along the shortest way, at a walking pace.</summary>
    private void PushPlayerOut(Vector2 towardsPlayer, float depth)
    {
        var body = _playerBody;
        if (body is null || body.IsKinematic) return;
        var dir = new Vector3(towardsPlayer.X, 0f, towardsPlayer.Y);
        float away = Vector3.Dot(body.Velocity, dir);
        float wanted = MathF.Min(3f, 1f + depth * 4f);
        if (away < wanted) body.AddImpulse(dir * ((wanted - away) * body.Mass));
    }

    /// <summary>Whether the car can go back by this much on its own road lane without touching another car.</summary>
    private bool CanReverse(TrafficCar car, float by)
    {
        var lane = Lanes![car.Lane];
        // Inside a junction only along the path it holds; on a road its tail stays off the junction behind, which it
        // no longer holds.
        if (lane.IsConnector && car.HeldConnector != car.Lane) return false;
        if (!lane.IsConnector && car.Distance - car.HalfLength - by < 0.5f && car.HeldConnector < 0) return false;
        if (car.Distance - by < 0f) return false;
        var back = PrintOf(car, car.Position - car.Heading * by, car.Heading, 0.25f);
        for (int i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (ReferenceEquals(other, car)) continue;
            if (Vector2.DistanceSquared(Flat(other.Position), back.Centre) > 100f) continue;
            if (Overlap(back, PrintOf(other, other.Position, other.Heading), out _) > 0f) return false;
        }
        return true;
    }

    /// <summary>Reverses a car that means to make room; false when it drives as usual this step.</summary>
    private bool BackOff(TrafficCar car, float dt)
    {
        if (car.BackOffLeft <= 0f) return false;
        float speed = car.BackOffLeft > 0.5f ? BackOffSpeed * 2f : BackOffSpeed;
        float d = MathF.Min(car.BackOffLeft, speed * dt);
        if (!CanReverse(car, d))
        {
            car.BackOffLeft = 0f;
            return false;
        }
        car.Distance -= d;
        car.Odometer += d;
        car.BackOffLeft -= d;
        car.BackedOff += d;
        car.Speed = 0f;
        car.SetBraking(true);
        UpdatePose(car);
        car.ApplyPose(teleport: false);
        return true;
    }
}
