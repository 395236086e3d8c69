using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tuning;

/// <summary>How the tuning switches colour a car's materials, and make sure the car wears the ones they coloured.</summary>
public static class MaterialTint
{
    /// <summary>A material that declares "_BaseColor" takes the colour there (its main colour follows); the rest as their main colour.</summary>
    public static void Tint(Material m, Color c)
    {
        if (m.HasProperty(Material.BaseColorProperty)) m.SetColor(Material.BaseColorProperty, c);
        else m.Color = c;
    }

    public static void Tint(List<Material> materials, Color c)
    {
        for (int i = 0; i < materials.Count; i++) Tint(materials[i], c);
    }

    /// <summary>Puts the switch's own material list on the renderer, unless it already wears it.</summary>
    public static void Wear(MeshRenderer? renderer, List<Material> materials)
    {
        if (renderer is not null && !ReferenceEquals(renderer.Materials, materials)) renderer.Materials = materials;
    }
}
