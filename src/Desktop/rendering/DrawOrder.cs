namespace CamberCity.Desktop.Rendering;

/// <summary>The order opaque meshes are drawn in, so that what is in front fills its pixels first.</summary>
public static class DrawOrder
{
    /// <summary>
    /// Nearest first, by the far side of each bounding sphere: the room's floor and walls and a street's merged blocks,
    /// whose centres can lie nearer the camera than a car standing on them, go after it, so the pixels the car covers
    /// are not lit for them first and then drawn over.
    /// </summary>
    public static int FrontToBack(DrawItem a, DrawItem b) => a.FarSide.CompareTo(b.FarSide);

    /// <summary>How far the far side of a bounding sphere lies from the camera; worked out once per draw a frame.</summary>
    public static float FarSide(float distanceSq, float radius) => MathF.Sqrt(distanceSq) + radius;
}
