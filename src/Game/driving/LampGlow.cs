using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Driving;

/// <summary>
/// Makes a lamp's lens glow with its light: the material's emission goes from <see cref="offGlow"/> to
/// <see cref="onGlow"/> as the light's intensity goes from 0 to 1 (the brake and reverse lights of the arcade car).
/// </summary>
public sealed class LampGlow : Component
{
    public Light? lamp;
    public Material? lens;
    public Color offGlow = Color.Black;
    public Color onGlow = Color.White;

    protected override void LateUpdate()
    {
        if (lamp is null || lens is null) return;
        float k = Math.Clamp(lamp.Intensity, 0f, 1f);
        lens.Emission = new Color(
            offGlow.R + (onGlow.R - offGlow.R) * k,
            offGlow.G + (onGlow.G - offGlow.G) * k,
            offGlow.B + (onGlow.B - offGlow.B) * k);
    }
}
