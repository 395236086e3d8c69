/*
 * Checks the front-to-back comparison that sorts draw items by where their far side lies, so that
 * small things come before the large surfaces behind or beneath them. Each case builds two items
 * from a distance and a radius, sorts them, then compares them directly.
 */
using CamberCity.Desktop.Rendering;

namespace CamberCity.Desktop.Tests.Rendering;

public class DrawOrderTests
{
    private static DrawItem At(float distance, float radius) => 
        new() { DistanceSq = distance * distance, Radius = radius, FarSide = DrawOrder.FarSide(distance * distance, radius) };

    /// <summary>
    /// In each row, distance plus radius is smaller for the first object. The showroom car gives
    /// 7.3 + 2.2 = 9.5 against 7.0 + 19.1 = 26.1 for the floor, although the floor's middle is
    /// nearer.
    /// </summary>
    public static TheoryData<string, float, float, float, float> FirstDrawn => new()
    {
        // The showroom from the orbit camera: the floor's middle is nearer than the car on the plate, its far side is not.
        { "a car before the floor it stands on", 7.3f, 2.2f, 7.0f, 19.1f },
        { "a kerbside car before the street block behind it", 12f, 2.5f, 10f, 60f },
        { "of two cars alike, the nearer", 6f, 2.2f, 9f, 2.2f },
        { "a small part beside a large one at the same middle, the small one", 8f, 0.4f, 8f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(FirstDrawn))]
    public void FrontToBack_DrawsFirst(string why, float firstDistance, float firstRadius, float secondDistance, float secondRadius)
    {
        var first = At(firstDistance, firstRadius);
        var second = At(secondDistance, secondRadius);
        // The expected winner goes in last, so a sort that changes nothing fails.
        var items = new List<DrawItem> { second, first };
        items.Sort(DrawOrder.FrontToBack);

        Assert.True(items[0].Equals(first), why);
        Assert.True(DrawOrder.FrontToBack(first, second) < 0 && DrawOrder.FrontToBack(second, first) > 0, why);
    }
}
