using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Cars;

/// <summary>The car templates, registered by id as "⟨id⟩_Car".</summary>
public static class CarCatalog
{
    public const int CarCount = 11;

    public static string TemplateName(int id) => id + "_Car";

    public static void Register(Engine engine)
    {
        for (int id = 0; id < CarCount; id++)
        {
            int carId = id;
            engine.Templates.Register(TemplateName(id), root => BuildPlaceholder(root, carId));
        }
    }

    // Stands in for the real bodies until the catalogue is modelled.
    private static void BuildPlaceholder(GameObject root, int id)
    {
        root.Tag = "Player";
        var mb = new MeshBuilder();
        var paint = Color.FromHsv(id / 11f, 0.7f, 0.85f);
        mb.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.2f), paint);
        mb.AddBox(new Vector3(0, 1.05f, -0.2f), new Vector3(1.5f, 0.45f, 2.1f), paint * 0.9f);
        foreach (var (x, z) in new[] { (0.85f, 1.3f), (-0.85f, 1.3f), (0.85f, -1.3f), (-0.85f, -1.3f) })
            mb.AddCylinderX(new Vector3(x, 0.34f, z), 0.34f, 0.25f, 16, Color.FromHex("#1C1C1C"), Color.FromHex("#B8BCC4"));
        var body = root.CreateChild("Body");
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("car" + id);
        r.Material = new Material("Paint", Color.White) { Glossiness = 0.8f, ClearCoat = true };
    }
}
