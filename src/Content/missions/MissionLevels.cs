using CamberCity.Game.Core;

namespace CamberCity.Content.Missions;

/// <summary>How a parking spot is laid out.</summary>
public enum ParkingLayout
{
    /// <summary>A marked bay, straight or at an angle to the lane.</summary>
    Bay,
    /// <summary>A gap along the kerb between two parked cars, backed into.</summary>
    Parallel,
}

/// <summary>Which way the car has to go in: where it starts relative to the spot.</summary>
public enum ParkingEntry
{
    /// <summary>The spot is ahead of the car.</summary>
    Forward,
    /// <summary>The spot is behind the car: reverse in.</summary>
    Reverse,
}

/// <param name="N">Level number, 0..19.</param>
/// <param name="Reward">Money paid on the first win.</param>
/// <param name="Width">Width of the spot, metres (a car is 1.8 m wide).</param>
/// <param name="Length">Length of the spot, metres (a car is about 4.2 to 4.6 m long).</param>
/// <param name="Angle">Angle of a bay to the lane, degrees; negative leans the other way.</param>
/// <param name="Cones">Cones around the spot and along the way; every bump is a fine.</param>
/// <param name="Distance">How far from the start the spot is, metres.</param>
public sealed record ParkingLevel(int N, int Reward, ParkingLayout Layout, ParkingEntry Entry, float Width, float Length, float Angle, int Cones, float Distance);

/// <summary>The route a course takes through the street grid.</summary>
public enum CourseShape
{
    /// <summary>Round the outside of a rectangle of blocks.</summary>
    Loop,
    /// <summary>Two rectangles meeting at one corner: the course crosses itself there.</summary>
    Eight,
}

/// <param name="N">Level number, 0..19.</param>
/// <param name="Reward">Money paid on the first win.</param>
/// <param name="MaxLaps">Laps before the final one: the course is driven MaxLaps + 1 times.</param>
/// <param name="Checkpoints">Gates on one lap, the last one being the finish.</param>
/// <param name="Blocks">Width of the route's rectangle in city blocks (each rectangle of an eight).</param>
/// <param name="Depth">Depth of the route's rectangle in city blocks.</param>
/// <param name="Ramps">Humps on the way (up, over, down), per lap.</param>
/// <param name="Jumps">Kickers with a gap and a landing ramp, per lap.</param>
public sealed record ParkourLevel(int N, int Reward, int MaxLaps, int Checkpoints, CourseShape Shape, int Blocks, int Depth, int Ramps, int Jumps);

/// <param name="N">Level number, 0..19.</param>
/// <param name="Reward">Money paid on the first win.</param>
/// <param name="YellowBoxes">Boxes worth +450 each.</param>
/// <param name="RedBoxes">Boxes costing 150 each, set in the yellow boxes' way.</param>
/// <param name="RequiredScore">Score that wins before the 40 seconds run out.</param>
public sealed record StreetXLevel(int N, int Reward, int YellowBoxes, int RedBoxes, int RequiredScore);

/// <summary>
/// Every mission level of the city, as a table: one row per level, easiest first. Change a number here and
/// the city is built with it. Rewards rise with difficulty; a zone shows and pays the reward of its row.
/// </summary>
public static class MissionLevels
{
    public static readonly IReadOnlyList<ParkingLevel> Parking =
    [
        //   N  reward layout                entry                 width length angle cones distance
        new( 0,  300, ParkingLayout.Bay,      ParkingEntry.Forward, 3.8f, 6.6f,   0f,  0, 16f),
        new( 1,  340, ParkingLayout.Bay,      ParkingEntry.Forward, 3.6f, 6.4f,   0f,  2, 18f),
        new( 2,  380, ParkingLayout.Bay,      ParkingEntry.Forward, 3.5f, 6.2f,  20f,  2, 18f),
        new( 3,  430, ParkingLayout.Bay,      ParkingEntry.Forward, 3.4f, 6.1f, -30f,  4, 20f),
        new( 4,  480, ParkingLayout.Bay,      ParkingEntry.Forward, 3.3f, 6.0f,  45f,  4, 20f),
        new( 5,  540, ParkingLayout.Bay,      ParkingEntry.Reverse, 3.4f, 6.2f,   0f,  4, 12f),
        new( 6,  600, ParkingLayout.Bay,      ParkingEntry.Forward, 3.2f, 5.9f, -45f,  6, 22f),
        new( 7,  660, ParkingLayout.Bay,      ParkingEntry.Forward, 3.1f, 5.8f,  60f,  6, 22f),
        new( 8,  720, ParkingLayout.Bay,      ParkingEntry.Reverse, 3.2f, 6.0f,  30f,  6, 12f),
        new( 9,  790, ParkingLayout.Parallel, ParkingEntry.Forward, 2.8f, 7.6f,   0f,  4, 18f),
        new(10,  860, ParkingLayout.Bay,      ParkingEntry.Forward, 3.0f, 5.7f, -60f,  8, 24f),
        new(11,  930, ParkingLayout.Bay,      ParkingEntry.Reverse, 3.0f, 5.8f, -30f,  8, 12f),
        new(12, 1000, ParkingLayout.Parallel, ParkingEntry.Forward, 2.7f, 7.2f,   0f,  6, 20f),
        new(13, 1080, ParkingLayout.Bay,      ParkingEntry.Forward, 2.9f, 5.6f,  90f,  8, 24f),
        new(14, 1160, ParkingLayout.Bay,      ParkingEntry.Reverse, 2.9f, 5.6f,  45f, 10, 12f),
        new(15, 1250, ParkingLayout.Parallel, ParkingEntry.Forward, 2.6f, 6.9f,   0f,  8, 22f),
        new(16, 1340, ParkingLayout.Bay,      ParkingEntry.Reverse, 2.8f, 5.5f, -60f, 10, 12f),
        new(17, 1440, ParkingLayout.Parallel, ParkingEntry.Forward, 2.6f, 6.6f,   0f, 10, 24f),
        new(18, 1540, ParkingLayout.Bay,      ParkingEntry.Reverse, 2.7f, 5.4f,  90f, 12, 12f),
        new(19, 1650, ParkingLayout.Parallel, ParkingEntry.Forward, 2.5f, 6.4f,   0f, 12, 26f),
    ];

    public static readonly IReadOnlyList<ParkourLevel> Parkour =
    [
        //   N  reward laps gates shape              blocks depth ramps jumps
        new( 0,  500,  0,   4, CourseShape.Loop,  1, 1, 0, 0),
        new( 1,  560,  0,   5, CourseShape.Loop,  1, 1, 1, 0),
        new( 2,  620,  0,   5, CourseShape.Loop,  2, 1, 1, 0),
        new( 3,  690,  0,   6, CourseShape.Loop,  1, 2, 1, 1),
        new( 4,  760,  0,   6, CourseShape.Loop,  2, 1, 2, 1),
        new( 5,  840,  0,   7, CourseShape.Eight, 1, 1, 1, 1),
        new( 6,  920,  0,   8, CourseShape.Loop,  2, 2, 2, 1),
        new( 7, 1000,  1,   4, CourseShape.Loop,  1, 1, 1, 0),
        new( 8, 1090,  1,   5, CourseShape.Loop,  2, 1, 1, 1),
        new( 9, 1180,  1,   6, CourseShape.Loop,  1, 2, 2, 1),
        new(10, 1280,  1,   6, CourseShape.Eight, 1, 1, 2, 1),
        new(11, 1380,  1,   7, CourseShape.Loop,  2, 2, 2, 2),
        new(12, 1490,  1,   8, CourseShape.Loop,  3, 1, 2, 2),
        new(13, 1600,  1,   8, CourseShape.Eight, 1, 1, 3, 2),
        new(14, 1720,  2,   5, CourseShape.Loop,  1, 1, 1, 1),
        new(15, 1850,  2,   6, CourseShape.Loop,  2, 1, 2, 1),
        new(16, 1980,  2,   6, CourseShape.Eight, 1, 1, 2, 2),
        new(17, 2120,  2,   7, CourseShape.Loop,  2, 2, 3, 2),
        new(18, 2270,  2,   8, CourseShape.Loop,  3, 2, 3, 3),
        new(19, 2430,  2,  10, CourseShape.Eight, 2, 1, 4, 4),
    ];

    public static readonly IReadOnlyList<StreetXLevel> StreetX =
    [
        //   N  reward yellow red required
        new( 0,  600,  30,   4, 10000),
        new( 1,  650,  30,   6, 10000),
        new( 2,  700,  31,   8, 10400),
        new( 3,  760,  32,  10, 10800),
        new( 4,  820,  32,  12, 11000),
        new( 5,  880,  33,  13, 11400),
        new( 6,  950,  34,  14, 11800),
        new( 7, 1020,  34,  15, 12000),
        new( 8, 1100,  35,  16, 12400),
        new( 9, 1180,  36,  17, 12800),
        new(10, 1260,  36,  18, 13000),
        new(11, 1350,  37,  19, 13400),
        new(12, 1440,  38,  20, 13800),
        new(13, 1540,  38,  21, 14000),
        new(14, 1640,  39,  22, 14400),
        new(15, 1750,  40,  24, 14800),
        new(16, 1860,  40,  25, 15000),
        new(17, 1980,  41,  26, 15400),
        new(18, 2100,  42,  28, 15800),
        new(19, 2250,  43,  30, 16200),
    ];

    // The zone names are the completion keys the progress screen counts.
    public static string ParkingName(int n) => SaveKeys.ParkingLevel(n);
    public static string ParkourName(int n) => SaveKeys.ParkourLevel(n);
    public static string StreetXName(int n) => SaveKeys.StreetXLevel(n);
}
