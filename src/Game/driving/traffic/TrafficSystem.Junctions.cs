namespace CamberCity.Game.Driving.Traffic;

public sealed partial class TrafficSystem
{
    /// <summary>Who is inside one intersection and who waits at it, in order of arrival.</summary>
    private sealed class Junction(int capacity)
    {
        public readonly List<TrafficCar> Holders = new(capacity);
        public readonly List<TrafficCar> Waiting = new(capacity);
    }

    /// <summary>How many cars may drive through an intersection right now (inside it or on their way in).</summary>
    public int HoldersAt(int intersection) => _junctions[intersection].Holders.Count;

    /// <summary>A car near the end of its road lane asks the intersection ahead for its connector.</summary>
    private void AskForPassage(TrafficCar car)
    {
        if (car.HeldConnector >= 0 || car.RequestedConnector >= 0 || car.NextLane < 0) return;
        var lanes = Lanes!;
        var lane = lanes[car.Lane];
        var next = lanes[car.NextLane];
        if (lane.IsConnector || !next.IsConnector) return;
        float toStop = lane.Length - car.Distance - car.HalfLength - StopLineMargin;
        float askAt = car.Speed * car.Speed / (2f * ComfortBraking) + StandstillGap + 6f;
        if (toStop > askAt) return;
        car.RequestedConnector = car.NextLane;
        _junctions[next.Intersection].Waiting.Add(car);
        _arrivals++;
    }

    /// <summary>
    /// Lets waiting cars in, first come first served among paths that cross: a car goes when its path
    /// crosses no path held inside, no earlier waiting car wants a crossing path, and its exit lane has
    /// room for the whole car.
    /// </summary>
    private void GrantPassage(Junction junction)
    {
        var waiting = junction.Waiting;
        for (int i = 0; i < waiting.Count; i++)
        {
            var car = waiting[i];
            int wanted = car.RequestedConnector;
            if (!Free(junction, wanted, i) || !HasRoom(junction, wanted, car)) continue;
            waiting.RemoveAt(i--);
            car.RequestedConnector = -1;
            Grant(car, wanted);
        }
    }

    private bool Free(Junction junction, int connector, int queuePosition)
    {
        var lane = Lanes![connector];
        foreach (var holder in junction.Holders)
            if (holder.HeldConnector != connector && lane.ConflictsWith(holder.HeldConnector)) return false;
        var waiting = junction.Waiting;
        for (int i = 0; i < queuePosition; i++)
        {
            int earlier = waiting[i].RequestedConnector;
            if (earlier != connector && lane.ConflictsWith(earlier)) return false;
        }
        return true;
    }

    /// <summary>Whether the whole car fits on the exit lane behind the last car on it and those already on its way.</summary>
    private bool HasRoom(Junction junction, int connector, TrafficCar entering)
    {
        int exitLane = Lanes![connector].Next[0];
        float needed = entering.Length + HardGap + 1f;
        foreach (var holder in junction.Holders)
            if (holder.HeldConnector == connector && holder.Lane != exitLane) needed += holder.Length + HardGap + 1f;
        foreach (var other in _cars)
            if (other.Lane == exitLane && other.Distance - other.HalfLength < needed) return false;
        // A car going round something holds a stretch of the other lane too.
        return _passerCount == 0 || RoomBeforePassers(exitLane) >= needed;
    }

    private void Grant(TrafficCar car, int connector)
    {
        car.HeldConnector = connector;
        _junctions[Lanes![connector].Intersection].Holders.Add(car);
    }

    /// <summary>Takes a car's unanswered request back.</summary>
    private void Withdraw(TrafficCar car)
    {
        if (car.RequestedConnector < 0) return;
        _junctions[Lanes![car.RequestedConnector].Intersection].Waiting.Remove(car);
        car.RequestedConnector = -1;
    }

    /// <summary>A car gives its connector back once its rear is out on the exit lane.</summary>
    private void ReleaseIfClear(TrafficCar car)
    {
        int held = car.HeldConnector;
        if (held < 0 || car.PreviousLane != held || car.Lane == held) return;
        if (car.Distance - car.HalfLength <= 0.2f) return;
        _junctions[Lanes![held].Intersection].Holders.Remove(car);
        car.HeldConnector = -1;
    }
}
