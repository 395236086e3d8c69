using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Scenes;

/// <summary>The late-afternoon light of the outdoor scenes: a sky, fog and ambient, and one warm low sun.</summary>
public sealed record GoldenHour(string SkyTop, string SkyHorizon, float Ambient, float FogStart, float FogEnd, float SunPitch, float SunYaw, string SunColor)
{
    /// <summary>The city: the sun low in the south-west, the fog closing in at the edge of town.</summary>
    public static readonly GoldenHour City = new("#3568B0", "#FFC88E", 0.5f, 110f, 470f, 17f, 52f, "#FFCF98");

    /// <summary>The yard: the same hour a little earlier, over an open lot.</summary>
    public static readonly GoldenHour Yard = new("#3A6DB5", "#FFCB95", 0.52f, 140f, 480f, 24f, 38f, "#FFD3A0");

    public void Light(Scene scene)
    {
        var env = scene.CreateObject("Environment").AddComponent<Platform.Rendering.Environment>();
        env.SkyTop = Color.FromHex(SkyTop);
        env.SkyHorizon = Color.FromHex(SkyHorizon);
        env.Ground = Color.FromHex("#6A5A48");
        env.Ambient = Color.FromHex("#8D9BC0");
        env.AmbientIntensity = Ambient;
        env.FogStart = FogStart;
        env.FogEnd = FogEnd;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(SunPitch, SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Color.FromHex(SunColor);
        light.Intensity = 1.35f;
    }
}
