namespace CamberCity.Content.Tuning;

/// <summary>What each tuning job costs. A new player's 2000 buys a paint job and a set of rims, not everything at once.</summary>
public static class TuningPrices
{
    public const int Paint = 400;
    public const int Glass = 250;
    public const int Neon = 600;
    public const int Rims = 500;
    public const int Skins = 800;
    public const int Stance = 350;
}
