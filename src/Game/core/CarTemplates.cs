namespace CamberCity.Game.Core;

/// <summary>How a car id names its template: the id in plain decimal followed by "_Car".</summary>
public static class CarTemplates
{
    public const string Suffix = "_Car";

    public static string Name(int carId) => SaveKeys.Number(carId) + Suffix;
}
