using System.Numerics;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Vehicles;

namespace CamberCity.Content.Cars;

public enum HeadLightStyle { Rect, Round, Slim, Slit }
public enum TailLightStyle { Pair, Bar, Round }

/// <summary>
/// Everything that makes one car model: its side profile and greenhouse, its wheels, its details and how it
/// drives. Lengths in metres with the car's forward along +z and its origin on the ground under its middle.
/// </summary>
public sealed class CarDesign
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Kind { get; init; }

    public required float Width { get; init; }
    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }
    public required float WheelRadius { get; init; }
    public required float TyreWidth { get; init; }
    /// <summary>Rim radius over wheel radius.</summary>
    public float RimRatio { get; init; } = 0.64f;
    public float ArchGap { get; init; } = 0.05f;
    public required float GroundClearance { get; init; }
    /// <summary>How much the body's side edges are rounded off.</summary>
    public float Bevel { get; init; } = 0.07f;
    /// <summary>Plan-view rounding of the nose and tail: the fraction of the half-width lost at the very end, and over what length.</summary>
    public float NoseTaper { get; init; } = 0.1f;
    public float NoseLength { get; init; } = 0.7f;
    public float TailTaper { get; init; } = 0.07f;
    public float TailLength { get; init; } = 0.5f;

    /// <summary>The body's top line, from the front bumper's bottom over nose, hood, belt and deck to the rear bumper's bottom: (z, y, corner radius).</summary>
    public required (float z, float y, float r)[] Top { get; init; }

    /// <summary>Windscreen base and rear-window base, both on the top line.</summary>
    public required float CabinFront { get; init; }
    public required float CabinRear { get; init; }
    /// <summary>Roof points between the two bases, front to rear: (z, y, corner radius).</summary>
    public required (float z, float y, float r)[] Roof { get; init; }
    /// <summary>How far the greenhouse sits in from the body's side at the belt, and how much it leans in per metre of height.</summary>
    public float Shoulder { get; init; } = 0.1f;
    public float CabinTaper { get; init; } = 0.28f;
    public bool FourDoors { get; init; }

    public required Color Paint { get; init; }
    public required Color Stripe { get; init; }
    public HeadLightStyle Head { get; init; } = HeadLightStyle.Rect;
    public TailLightStyle Tail { get; init; } = TailLightStyle.Pair;
    /// <summary>Height of the head and tail lights above the ground.</summary>
    public required float HeadY { get; init; }
    public required float TailY { get; init; }

    public bool Wing { get; init; }
    public bool RoofWing { get; init; }
    public bool Ducktail { get; init; }
    public bool HoodScoop { get; init; }
    public bool RoofRails { get; init; }
    public bool SpareWheel { get; init; }
    public bool BedCover { get; init; }
    public bool RollBar { get; init; }
    public bool ArchFlares { get; init; }
    public bool FogLights { get; init; }
    public bool Louvres { get; init; }
    public bool ChromeBumpers { get; init; }
    public int Exhausts { get; init; } = 1;

    // How it drives.
    public DriveWheels Drive { get; init; } = DriveWheels.Rear;
    public required float Mass { get; init; }
    public required float MaxSpeedKmh { get; init; }
    public required float EngineTorque { get; init; }
    public float MaxEngineRpm { get; init; } = 7000f;
    public float BrakeTorque { get; init; } = 2600f;
    public float MaxSteerAngle { get; init; } = 34f;
    public float GripFactor { get; init; } = 1f;
    public required float FrontAntiRoll { get; init; }
    public required float CounterSteerFactor { get; init; }
    public float Downforce { get; init; }
    public float SuspensionDistance { get; init; } = 0.2f;
    public float Spring { get; init; } = 35000f;
    public float Damper { get; init; } = 3500f;

    public float FrontEnd => Top[0].z;
    public float RearEnd => Top[^1].z;
    public float Length => MathF.Max(FrontEnd, Top.Max(p => p.z)) - MathF.Min(RearEnd, Top.Min(p => p.z));
    public float HalfWidth => Width / 2f;
    public float RoofHeight => Roof.Max(p => p.y);

    /// <summary>The wheels' lateral offset from the middle: the tyre's outer face just inside the body side.</summary>
    public float WheelX => HalfWidth - TyreWidth / 2f - 0.03f;

    /// <summary>Plan-view width factor at z (1 along the middle, less toward the nose and the tail).</summary>
    public float PlanScale(float z, out float slope)
    {
        float front = FrontEnd, rear = RearEnd;
        // The pinch stays ahead of the front arch and behind the rear one, so it never uncovers a tyre.
        float clear = WheelRadius + ArchGap + 0.05f;
        float nose = Math.Clamp(front - FrontAxle - clear, 0.2f, NoseLength);
        float tailLength = Math.Clamp(RearAxle - clear - rear, 0.2f, TailLength);
        // A shorter pinch is also a shallower one, so the sides never fold in sharply.
        float noseTaper = NoseTaper * nose / NoseLength, tailTaper = TailTaper * tailLength / TailLength;
        float tf = Math.Clamp((z - (front - nose)) / nose, 0f, 1f);
        float tr = Math.Clamp(((rear + tailLength) - z) / tailLength, 0f, 1f);
        slope = -2f * noseTaper * tf / nose + 2f * tailTaper * tr / tailLength;
        return 1f - noseTaper * tf * tf - tailTaper * tr * tr;
    }

    public Vector2 FrontWheel => new(FrontAxle, WheelRadius);
    public Vector2 RearWheel => new(RearAxle, WheelRadius);
}
