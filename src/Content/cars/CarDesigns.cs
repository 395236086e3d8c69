/*
 * Holds the fixed data for each car model as one list of CarDesign objects, made once when the
 * class is first used and then shared by every car built from them. CarCatalog looks a design up
 * by car id and passes it on: the profile points, axles and widths go into the body shape, wheel
 * meshes, colliders and shadow, while the driving figures are copied into the vehicle controller,
 * the rigid body and the wheel colliders. Nothing is computed here; lengths, wheel offsets and the
 * narrowing of nose and tail are worked out in CarDesign from these numbers, so changing one
 * figure can move several parts at once.
 */
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Cars;

/// <summary>
/// The eleven models. Car 0 is the player's first car; 7 to 10 are the loot-case prizes, 10 the rarest.
/// Handling grows with the price: heavier is slower to turn, the prizes have the most grip and speed.
/// </summary>
public static class CarDesigns
{
    /// <summary>
    /// A car's place in this list must equal its Id: the catalog finds the design by position, then
    /// uses the design's own Id to pick the wheel meshes, the striped and flame skins and some mesh
    /// names, so a mismatch would mix two cars. The length must also match CarCarCount in
    /// CarCatalog; an entry past it is never registered, and a missing one fails with an index
    /// error when that car is built. Top has to run from front to rear, because its first and last
    /// points serve as the car's ends. Properties left out take CarDesign's defaults, such as rear
    /// drive and 7000 rpm.
    /// </summary>
    public static readonly IReadOnlyList<CarDesign> All =
    [
        new CarDesign
        {
            // Worked through for this car: the wheels sit 0.86 - 0.095 - 0.03 = 0.735 m from the
            // middle, and the rim radius is 0.30 * 0.64 = 0.192 m, the ratio being the default.
            // The nose may narrow only ahead of the front arch, which leaves 1.90 - 1.20 - 0.40 =
            // 0.30 m of the 0.6 m asked for, so the taper halves too, from 0.12 to 0.06, and the
            // body is 0.94 of full width at z = 1.90. Moving FrontAxle forward shortens that pinch
            // further, down to 0.2 m. From 6500 rpm the controller gets an upshift at 5850 and a
            // downshift at 2925.
            Id = 0, Name = "Pip", Kind = "hatchback",
            Width = 1.72f, FrontAxle = 1.20f, RearAxle = -1.25f, WheelRadius = 0.30f, TyreWidth = 0.19f, GroundClearance = 0.15f,
            Top = [(1.90f, 0.24f, 0f), (1.95f, 0.40f, 0.06f), (1.93f, 0.58f, 0.10f), (1.80f, 0.70f, 0.15f), (0.98f, 0.86f, 0.12f),
                   (-1.60f, 0.96f, 0.08f), (-1.82f, 0.95f, 0.10f), (-1.90f, 0.70f, 0.06f), (-1.92f, 0.40f, 0.05f), (-1.88f, 0.24f, 0f)],
            CabinFront = 0.98f, CabinRear = -1.80f, Roof = [(0.25f, 1.42f, 0.25f), (-1.30f, 1.46f, 0.20f)], FourDoors = true,
            NoseTaper = 0.12f, NoseLength = 0.6f, TailTaper = 0.06f, TailLength = 0.35f,
            Paint = Color.FromHex("#E8452C"), Stripe = Color.FromHex("#F4F4F4"), HeadY = 0.62f, TailY = 0.80f,
            Head = HeadLightStyle.Round, Tail = TailLightStyle.Pair,
            Drive = DriveWheels.Front, Mass = 980.6f, MaxSpeedKmh = 165f, EngineTorque = 190f, MaxEngineRpm = 6500f, GripFactor = 1.0f,
            FrontAntiRoll = 5200f, CounterSteerFactor = 0.62f, MaxSteerAngle = 36f,
        },
        new CarDesign
        {
            Id = 1, Name = "Meridian", Kind = "saloon",
            Width = 1.80f, FrontAxle = 1.42f, RearAxle = -1.38f, WheelRadius = 0.32f, TyreWidth = 0.21f, GroundClearance = 0.15f,
            Top = [(2.30f, 0.25f, 0f), (2.36f, 0.42f, 0.06f), (2.33f, 0.62f, 0.10f), (2.18f, 0.74f, 0.18f), (1.15f, 0.88f, 0.15f),
                   (-1.50f, 0.98f, 0.06f), (-2.18f, 1.00f, 0.10f), (-2.32f, 0.78f, 0.08f), (-2.35f, 0.45f, 0.05f), (-2.30f, 0.25f, 0f)],
            CabinFront = 1.15f, CabinRear = -1.50f, Roof = [(0.35f, 1.42f, 0.30f), (-0.80f, 1.45f, 0.25f)], FourDoors = true,
            Paint = Color.FromHex("#2E5BBA"), Stripe = Color.FromHex("#F4F4F4"), HeadY = 0.66f, TailY = 0.84f,
            Head = HeadLightStyle.Rect, Tail = TailLightStyle.Pair,
            Drive = DriveWheels.Front, Mass = 1320f, MaxSpeedKmh = 190f, EngineTorque = 260f, GripFactor = 1.0f,
            FrontAntiRoll = 5600f, CounterSteerFactor = 0.55f,
        },
        new CarDesign
        {
            Id = 2, Name = "Kestrel", Kind = "coupé",
            Width = 1.82f, FrontAxle = 1.30f, RearAxle = -1.30f, WheelRadius = 0.33f, TyreWidth = 0.23f, GroundClearance = 0.14f,
            // A notchback: upright glass front and rear and a short boot deck of its own.
            Top = [(2.20f, 0.22f, 0f), (2.27f, 0.38f, 0.06f), (2.22f, 0.58f, 0.12f), (2.02f, 0.70f, 0.18f), (0.95f, 0.84f, 0.18f),
                   (-1.30f, 0.92f, 0.05f), (-1.94f, 0.96f, 0.08f), (-2.11f, 0.80f, 0.08f), (-2.14f, 0.42f, 0.05f), (-2.09f, 0.22f, 0f)],
            CabinFront = 0.95f, CabinRear = -1.30f, Roof = [(0.18f, 1.32f, 0.26f), (-0.68f, 1.33f, 0.22f)],
            Paint = Color.FromHex("#F2C230"), Stripe = Color.FromHex("#1A1A1A"), HeadY = 0.60f, TailY = 0.82f,
            Head = HeadLightStyle.Rect, Tail = TailLightStyle.Bar, Exhausts = 2,
            Mass = 1240f, MaxSpeedKmh = 215f, EngineTorque = 300f, GripFactor = 1.02f,
            FrontAntiRoll = 6500f, CounterSteerFactor = 0.68f,
        },
        new CarDesign
        {
            Id = 3, Name = "Brawler", Kind = "muscle car",
            Width = 1.92f, FrontAxle = 1.45f, RearAxle = -1.40f, WheelRadius = 0.35f, TyreWidth = 0.27f, GroundClearance = 0.16f,
            Top = [(2.40f, 0.28f, 0f), (2.45f, 0.45f, 0.04f), (2.45f, 0.72f, 0.04f), (2.36f, 0.82f, 0.06f), (0.75f, 0.95f, 0.08f),
                   (-1.70f, 1.00f, 0.05f), (-2.38f, 0.99f, 0.05f), (-2.45f, 0.80f, 0.04f), (-2.45f, 0.45f, 0.04f), (-2.40f, 0.28f, 0f)],
            CabinFront = 0.75f, CabinRear = -1.70f, Roof = [(-0.05f, 1.34f, 0.20f), (-0.90f, 1.36f, 0.20f)],
            NoseTaper = 0.05f, NoseLength = 0.5f, TailTaper = 0.04f, TailLength = 0.4f, Bevel = 0.05f,
            Paint = Color.FromHex("#1F5E43"), Stripe = Color.FromHex("#F4F4F4"), HeadY = 0.62f, TailY = 0.86f,
            Head = HeadLightStyle.Round, Tail = TailLightStyle.Bar, HoodScoop = true, ChromeBumpers = true, Ducktail = true, Exhausts = 2,
            Mass = 1620f, MaxSpeedKmh = 235f, EngineTorque = 480f, MaxEngineRpm = 6200f, GripFactor = 0.95f,
            FrontAntiRoll = 6000f, CounterSteerFactor = 0.45f,
        },
        new CarDesign
        {
            Id = 4, Name = "Haul", Kind = "pickup",
            Width = 1.95f, FrontAxle = 1.70f, RearAxle = -1.55f, WheelRadius = 0.40f, TyreWidth = 0.28f, GroundClearance = 0.28f,
            Top = [(2.60f, 0.42f, 0f), (2.66f, 0.62f, 0.05f), (2.66f, 1.00f, 0.06f), (2.56f, 1.14f, 0.08f), (1.55f, 1.24f, 0.10f),
                   (-0.55f, 1.28f, 0.02f), (-2.55f, 1.28f, 0.03f), (-2.62f, 1.18f, 0.03f), (-2.62f, 0.55f, 0.03f), (-2.58f, 0.42f, 0f)],
            CabinFront = 1.55f, CabinRear = -0.52f, Roof = [(0.85f, 1.88f, 0.15f), (-0.35f, 1.92f, 0.10f)], FourDoors = true,
            NoseTaper = 0.04f, NoseLength = 0.4f, TailTaper = 0.02f, TailLength = 0.3f, Bevel = 0.06f,
            Paint = Color.FromHex("#C9A46A"), Stripe = Color.FromHex("#2A2A2A"), HeadY = 0.98f, TailY = 1.02f,
            Head = HeadLightStyle.Rect, Tail = TailLightStyle.Pair, BedCover = true, RollBar = true, ArchFlares = true, FogLights = true,
            Mass = 1950f, MaxSpeedKmh = 175f, EngineTorque = 420f, MaxEngineRpm = 5500f, GripFactor = 0.92f,
            FrontAntiRoll = 7000f, CounterSteerFactor = 0.40f, SuspensionDistance = 0.26f, MaxSteerAngle = 32f,
        },
        new CarDesign
        {
            Id = 5, Name = "Ridge", Kind = "SUV",
            Width = 1.90f, FrontAxle = 1.45f, RearAxle = -1.40f, WheelRadius = 0.38f, TyreWidth = 0.26f, GroundClearance = 0.24f,
            Top = [(2.35f, 0.40f, 0f), (2.40f, 0.62f, 0.05f), (2.40f, 0.92f, 0.08f), (2.28f, 1.06f, 0.12f), (1.30f, 1.16f, 0.15f),
                   (-2.18f, 1.22f, 0.05f), (-2.36f, 1.18f, 0.06f), (-2.40f, 0.95f, 0.05f), (-2.40f, 0.55f, 0.05f), (-2.35f, 0.40f, 0f)],
            CabinFront = 1.30f, CabinRear = -2.18f, Roof = [(0.55f, 1.78f, 0.20f), (-1.95f, 1.82f, 0.12f)], FourDoors = true,
            NoseTaper = 0.06f, NoseLength = 0.5f, TailTaper = 0.04f, TailLength = 0.35f,
            Paint = Color.FromHex("#4E5763"), Stripe = Color.FromHex("#E9E9E9"), HeadY = 0.95f, TailY = 1.05f,
            Head = HeadLightStyle.Rect, Tail = TailLightStyle.Pair, RoofRails = true, SpareWheel = true, ArchFlares = true,
            Drive = DriveWheels.All, Mass = 2100f, MaxSpeedKmh = 185f, EngineTorque = 450f, MaxEngineRpm = 6000f, GripFactor = 0.95f,
            FrontAntiRoll = 7500f, CounterSteerFactor = 0.42f, SuspensionDistance = 0.25f,
        },
        new CarDesign
        {
            Id = 6, Name = "Vanta", Kind = "sports car",
            Width = 1.88f, FrontAxle = 1.35f, RearAxle = -1.25f, WheelRadius = 0.34f, TyreWidth = 0.25f, GroundClearance = 0.12f, RimRatio = 0.70f,
            // A fastback: one long sweep of glass from the roof down to the ducktail.
            Top = [(2.22f, 0.20f, 0f), (2.30f, 0.34f, 0.08f), (2.18f, 0.52f, 0.15f), (1.90f, 0.64f, 0.20f), (0.70f, 0.80f, 0.25f),
                   (-2.00f, 0.88f, 0.04f), (-2.14f, 0.90f, 0.06f), (-2.25f, 0.70f, 0.06f), (-2.27f, 0.40f, 0.05f), (-2.22f, 0.20f, 0f)],
            CabinFront = 0.70f, CabinRear = -2.00f, Roof = [(-0.12f, 1.19f, 0.30f), (-0.50f, 1.19f, 0.25f)],
            Paint = Color.FromHex("#16A3A8"), Stripe = Color.FromHex("#111111"), HeadY = 0.52f, TailY = 0.78f,
            Head = HeadLightStyle.Slim, Tail = TailLightStyle.Bar, Ducktail = true, Exhausts = 2,
            Mass = 1350f, MaxSpeedKmh = 255f, EngineTorque = 420f, MaxEngineRpm = 7800f, GripFactor = 1.08f,
            FrontAntiRoll = 8000f, CounterSteerFactor = 0.75f, Downforce = 1.5f,
        },
        new CarDesign
        {
            Id = 7, Name = "Stinger R", Kind = "rally hatch",
            Width = 1.80f, FrontAxle = 1.28f, RearAxle = -1.30f, WheelRadius = 0.32f, TyreWidth = 0.23f, GroundClearance = 0.17f,
            Top = [(2.00f, 0.24f, 0f), (2.06f, 0.42f, 0.05f), (2.04f, 0.60f, 0.10f), (1.90f, 0.72f, 0.15f), (1.02f, 0.88f, 0.15f),
                   (-1.70f, 0.98f, 0.06f), (-1.92f, 0.96f, 0.08f), (-2.02f, 0.72f, 0.05f), (-2.04f, 0.42f, 0.05f), (-2.00f, 0.24f, 0f)],
            CabinFront = 1.02f, CabinRear = -1.88f, Roof = [(0.22f, 1.42f, 0.25f), (-1.35f, 1.45f, 0.18f)], FourDoors = true,
            NoseTaper = 0.10f, NoseLength = 0.6f, TailTaper = 0.05f, TailLength = 0.35f,
            Paint = Color.FromHex("#F2F2F2"), Stripe = Color.FromHex("#1E5BD8"), HeadY = 0.62f, TailY = 0.84f,
            Head = HeadLightStyle.Rect, Tail = TailLightStyle.Pair, RoofWing = true, ArchFlares = true, FogLights = true,
            Drive = DriveWheels.All, Mass = 1180f, MaxSpeedKmh = 240f, EngineTorque = 380f, MaxEngineRpm = 7500f, GripFactor = 1.15f,
            FrontAntiRoll = 7200f, CounterSteerFactor = 0.90f, MaxSteerAngle = 38f,
        },
        new CarDesign
        {
            Id = 8, Name = "Aurelia GT", Kind = "grand tourer",
            Width = 1.95f, FrontAxle = 1.58f, RearAxle = -1.35f, WheelRadius = 0.36f, TyreWidth = 0.27f, GroundClearance = 0.13f, RimRatio = 0.70f,
            // The long bonnet of a front-engined tourer, the cabin set well back over the rear wheels, chrome and four pipes.
            Top = [(2.45f, 0.24f, 0f), (2.52f, 0.38f, 0.08f), (2.44f, 0.56f, 0.15f), (2.15f, 0.70f, 0.25f), (0.20f, 0.86f, 0.30f),
                   (-1.80f, 0.94f, 0.08f), (-2.30f, 0.92f, 0.12f), (-2.45f, 0.68f, 0.08f), (-2.47f, 0.38f, 0.05f), (-2.42f, 0.22f, 0f)],
            CabinFront = 0.20f, CabinRear = -1.80f, Roof = [(-0.55f, 1.26f, 0.35f), (-1.12f, 1.26f, 0.30f)],
            Paint = Color.FromHex("#6E1A2E"), Stripe = Color.FromHex("#E8D8B0"), HeadY = 0.58f, TailY = 0.78f,
            Head = HeadLightStyle.Round, Tail = TailLightStyle.Round, ChromeBumpers = true, Exhausts = 4,
            Mass = 1550f, MaxSpeedKmh = 285f, EngineTorque = 560f, MaxEngineRpm = 7200f, GripFactor = 1.05f,
            FrontAntiRoll = 8200f, CounterSteerFactor = 0.70f, Downforce = 2f,
        },
        new CarDesign
        {
            Id = 9, Name = "Razor", Kind = "wedge supercar",
            Width = 1.96f, FrontAxle = 1.35f, RearAxle = -1.30f, WheelRadius = 0.34f, TyreWidth = 0.28f, GroundClearance = 0.12f, RimRatio = 0.70f,
            Top = [(2.25f, 0.18f, 0f), (2.32f, 0.30f, 0.03f), (2.20f, 0.40f, 0.03f), (1.00f, 0.74f, 0.08f),
                   (-0.85f, 0.92f, 0.04f), (-2.15f, 0.95f, 0.04f), (-2.30f, 0.88f, 0.03f), (-2.32f, 0.35f, 0.03f), (-2.27f, 0.18f, 0f)],
            CabinFront = 1.00f, CabinRear = -0.85f, Roof = [(0.12f, 1.08f, 0.12f), (-0.45f, 1.09f, 0.10f)],
            NoseTaper = 0.08f, NoseLength = 0.6f, TailTaper = 0.03f, TailLength = 0.3f, Bevel = 0.05f, Shoulder = 0.14f,
            Paint = Color.FromHex("#7B3FC4"), Stripe = Color.FromHex("#F4F4F4"), HeadY = 0.36f, TailY = 0.78f,
            Head = HeadLightStyle.Slit, Tail = TailLightStyle.Bar, Wing = true, Louvres = true, Exhausts = 2,
            Mass = 1380f, MaxSpeedKmh = 305f, EngineTorque = 600f, MaxEngineRpm = 8000f, GripFactor = 1.10f,
            FrontAntiRoll = 8800f, CounterSteerFactor = 0.80f, Downforce = 3f,
        },
        new CarDesign
        {
            Id = 10, Name = "Halo", Kind = "hypercar",
            Width = 2.00f, FrontAxle = 1.45f, RearAxle = -1.35f, WheelRadius = 0.35f, TyreWidth = 0.29f, GroundClearance = 0.10f, RimRatio = 0.72f,
            // Cab-forward: a teardrop canopy far up the car, a long engine deck behind it under a wing.
            Top = [(2.30f, 0.16f, 0f), (2.40f, 0.26f, 0.08f), (2.25f, 0.40f, 0.20f), (1.80f, 0.54f, 0.30f), (1.25f, 0.66f, 0.25f),
                   (-0.90f, 0.96f, 0.15f), (-2.10f, 0.96f, 0.10f), (-2.36f, 0.80f, 0.08f), (-2.38f, 0.40f, 0.05f), (-2.33f, 0.16f, 0f)],
            CabinFront = 1.25f, CabinRear = -0.90f, Roof = [(0.50f, 1.10f, 0.35f), (-0.22f, 1.11f, 0.35f)], Shoulder = 0.16f, CabinTaper = 0.5f,
            NoseTaper = 0.14f, NoseLength = 0.8f, TailTaper = 0.05f, TailLength = 0.4f,
            Paint = Color.FromHex("#FF9827"), Stripe = Color.FromHex("#141414"), HeadY = 0.40f, TailY = 0.74f,
            Head = HeadLightStyle.Slim, Tail = TailLightStyle.Bar, Wing = true, Louvres = true, Exhausts = 4,
            Drive = DriveWheels.All, Mass = 1290f, MaxSpeedKmh = 340f, EngineTorque = 700f, MaxEngineRpm = 8500f, GripFactor = 1.18f,
            FrontAntiRoll = 9500f, CounterSteerFactor = 0.95f, Downforce = 4f,
        },
    ];
}
