/*
 * Reads the shared meshes and lists from CityArt.Default and hangs them under one City root as
 * renderers, colliders and components. Build places the ground, verge and skyline first, then goes
 * block by block, handing one Materials set to the helpers. Parents stay at the origin because the
 * art is already in city space; moving one would shift everything beneath it. Statues, billboards
 * and cones are marked as not still, and the LookAt components are returned in Result.
 */
using System.Numerics;
using CamberCity.Game.Driving;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>
/// Puts the city into a scene: one object per block with one renderer per material, the static
/// colliders (a box per building, per block surface, per prop), the loose cones, and the statues and
/// billboards that turn to watch the player.
/// </summary>
public static class CityBuilder
{
    /// <summary>Small things are drawn only this close (beyond it the fog has mostly eaten them anyway).</summary>
    public const float DetailDistance = 115f;
    /// <summary>
    /// Applies to roof clutter only; the roofs themselves are in the solid mesh, which has no draw
    /// distance set.
    /// </summary>
    public const float RoofDistance = 150f;
    /// <summary>Unlit windows read as texture on a wall nearby; far off the fog has made them wall colour.</summary>
    public const float DarkWindowDistance = 240f;

    public sealed class Result
    {
        public required GameObject Root { get; init; }
        /// <summary>
        /// Build adds the components without setting anything on them.
        /// </summary>
        public List<LookAt> Followers { get; } = new();
    }

    /// <summary>
    /// Each call creates a new root with new objects, while the meshes are shared between calls.
    /// </summary>
    public static Result Build(Scene scene, CityMap map)
    {
        var art = CityArt.Default;
        var root = scene.CreateObject("City");
        var materials = new Materials();

        var ground = root.CreateChild("Ground");
        Renderer(ground, art.Ground, materials.Opaque, shadows: false);
        var groundBox = ground.AddComponent<BoxCollider>();
        // A box 1 high centred at -0.5 has its top at y = 0, the level on which the kerb-high
        // boxes stand.
        groundBox.Center = new Vector3(0, -0.5f, 0);
        groundBox.Size = new Vector3(1800f, 1f, 1800f);
        // Set by hand because this collider is not made through Colliders, which sets the layer
        // for the others.
        ground.Layer = CityLayers.World;
        var verge = root.CreateChild("Verge");
        Renderer(verge, art.Verge, materials.Opaque);
        Colliders(verge, art.EdgeColliders);
        Renderer(root.CreateChild("Skyline"), art.Skyline, materials.Opaque, shadows: false);

        var blocks = root.CreateChild("Blocks");
        // Moving props get parents of their own, apart from the static block objects.
        var followers = root.CreateChild("Followers");
        var cones = root.CreateChild("Cones");
        var result = new Result { Root = root };
        foreach (var b in art.Blocks)
        {
            var block = blocks.CreateChild(b.Name);
            Renderer(block, "Solid", b.Solid, materials.Opaque);
            var detail = Renderer(block, "Detail", b.Detail, materials.Opaque);
            // The renderer is null when the block has no such mesh, so the distance is set only
            // after a check; the same goes for roofs and dark windows.
            if (detail is not null) detail.DrawDistance = DetailDistance;
            var roofs = Renderer(block, "Roofs", b.Roofs, materials.Opaque);
            if (roofs is not null) roofs.DrawDistance = RoofDistance;
            // Lit windows get no draw distance, so they still show where the dark ones have been
            // dropped.
            Renderer(block, "WindowsLit", b.WindowsLit, materials.Lit, shadows: false);
            var dark = Renderer(block, "WindowsDark", b.WindowsDark, materials.Dark, shadows: false);
            if (dark is not null) dark.DrawDistance = DarkWindowDistance;
            Renderer(block, "Glow", b.Glow, materials.Glow, shadows: false);
            Renderer(block, "Water", b.Water, materials.Water, shadows: false);
            Colliders(block.CreateChild("Colliders"), b.Colliders);
            foreach (var f in b.Followers) result.Followers.Add(Follower(followers, f, art, materials));
            foreach (var c in b.Cones) Cone(cones, c, art, materials);
        }
        return result;
    }

    /// <summary>
    /// Made once per Build and passed down, so renderers of one kind share a material and a change
    /// to it shows on all of them.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Opaque = CityPalette.Opaque();
        public readonly Material Lit = CityPalette.WindowsLit();
        public readonly Material Dark = CityPalette.WindowsDark();
        public readonly Material Glow = CityPalette.Glow();
        public readonly Material Water = CityPalette.Water();
        public readonly Material Bronze = CityPalette.BronzeMaterial();
        public readonly Material Poster = CityPalette.Poster();
    }

    /// <summary>
    /// A null mesh returns null before the child is created, so blocks leave no empty objects
    /// behind. Otherwise it makes a named child and hands over to the overload below.
    /// </summary>
    private static MeshRenderer? Renderer(GameObject parent, string name, Mesh? mesh, Material material, bool shadows = true)
    {
        if (mesh is null) return null;
        return Renderer(parent.CreateChild(name), mesh, material, shadows);
    }

    /// <summary>
    /// Adds the renderer to the given object itself. Pass still: false for anything that moves, or
    /// its kept shadow would stay where it was first drawn.
    /// </summary>
    private static MeshRenderer Renderer(GameObject o, Mesh mesh, Material material, bool shadows = true, bool still = true)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
        // The streets and buildings never move: their shadow is drawn once and kept.
        r.IsStatic = still;
        return r;
    }

    /// <summary>
    /// Each box gets its own child, since the rotation is carried by the transform. The child sits
    /// at the box's centre, so the collider's own Center is left alone.
    /// </summary>
    private static void Colliders(GameObject parent, List<SolidBox> boxes)
    {
        foreach (var box in boxes)
        {
            var o = parent.CreateChild(box.Name);
            o.Layer = CityLayers.World;
            o.Transform.LocalPosition = box.Centre;
            o.Transform.LocalRotation = box.Rotation;
            o.AddComponent<BoxCollider>().Size = box.Size;
        }
    }

    private static LookAt Follower(GameObject parent, FollowerPlan f, CityArt art, Materials materials)
    {
        bool statue = f.Kind == PropKind.Statue;
        var o = parent.CreateChild(statue ? "Statue" : "Billboard");
        o.Transform.LocalPosition = f.Position;
        // The planned heading is the direction the prop faces at first.
        o.Transform.LocalRotation = MathUtil.FromEuler(0f, f.Heading, 0f);
        // The variant must be a valid index into BillboardHeads; BuildBlock keeps it between 0 and
        // 3.
        Renderer(o, statue ? art.StatueFigure : art.BillboardHeads[f.Variant], statue ? materials.Bronze : materials.Poster, still: false);
        return o.AddComponent<LookAt>();
    }

    /// <summary>A traffic cone: a light loose body the car can knock over.</summary>
    private static void Cone(GameObject parent, Vector3 at, CityArt art, Materials materials)
    {
        var o = parent.CreateChild("Cone");
        o.Transform.LocalPosition = at;
        // Every cone draws the one shared mesh.
        Renderer(o, art.Cone, materials.Opaque, still: false);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 4f;
        body.Drag = 0.3f;
        body.AngularDrag = 0.5f;
        var box = o.AddComponent<BoxCollider>();
        // Half the 0.7 height, so the box's underside is at the cone's origin and it stands on its
        // position.
        box.Center = new Vector3(0, 0.35f, 0);
        box.Size = new Vector3(0.42f, 0.7f, 0.42f);
    }
}
