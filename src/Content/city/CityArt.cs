/*
 * Turns the city map into merged meshes, box colliders, turning props and cone positions, all as
 * plain data for a scene to place. The first read of CityArt.Default runs the private constructor,
 * which makes the city-wide meshes and edge colliders and then calls BuildBlock for each block.
 * BuildBlock sorts geometry into one MeshBuilder per material or draw distance, adds colliders
 * alongside, and packs everything into a BlockArt. Positions are in city space, so they need no
 * block offset. Drawn shapes and colliders are written separately, so a change of size in one must
 * be repeated in the other.
 */
using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.City;

/// <summary>A static box collider of the city: centre, full size and rotation.</summary>
internal readonly record struct SolidBox(string Name, Vector3 Centre, Vector3 Size, Quaternion Rotation);

/// <summary>A prop that turns to watch the player (a statue's figure or a billboard's head).</summary>
internal readonly record struct FollowerPlan(PropKind Kind, Vector3 Position, float Heading, int Variant);

/// <summary>One block's merged meshes (one per material; null when the block has nothing of it) and its colliders.</summary>
internal sealed class BlockArt
{
    public required string Name { get; init; }
    public Mesh? Solid { get; init; }
    /// <summary>
    /// Uses the same material as Solid but stays a separate mesh, so that the small props in it can
    /// have a draw distance of their own.
    /// </summary>
    public Mesh? Detail { get; init; }
    /// <summary>Roof-top clutter: only worth drawing from close by.</summary>
    public Mesh? Roofs { get; init; }
    public Mesh? WindowsLit { get; init; }
    public Mesh? WindowsDark { get; init; }
    public Mesh? Glow { get; init; }
    public Mesh? Water { get; init; }
    /// <summary>
    /// Centres are in city space, not relative to the block.
    /// </summary>
    public List<SolidBox> Colliders { get; } = new();
    /// <summary>
    /// Holds just the turning tops; the plinth or pole beneath each one is part of Solid.
    /// </summary>
    public List<FollowerPlan> Followers { get; } = new();
    /// <summary>
    /// Positions alone are enough here, because the cones share one mesh and each becomes a loose
    /// body of its own.
    /// </summary>
    public List<Vector3> Cones { get; } = new();
}

/// <summary>
/// Every mesh of the city, built once per run from the map and shared by every load of the city scene
/// (the data never changes, and the renderer then uploads it only once).
/// </summary>
internal sealed class CityArt
{
    /// <summary>
    /// With this mode one thread runs the constructor while others wait for its result. If the
    /// constructor throws, the exception is kept and thrown again on later reads. Since every load
    /// gets the same instance, its lists and meshes must be treated as read-only.
    /// </summary>
    private static readonly Lazy<CityArt> Shared = new(() => new CityArt(CityMap.Default), LazyThreadSafetyMode.ExecutionAndPublication);
    public static CityArt Default => Shared.Value;

    public List<BlockArt> Blocks { get; } = new();
    public Mesh Ground { get; }
    public Mesh Verge { get; }
    public Mesh Skyline { get; }
    public Mesh Cone { get; }
    public Mesh StatueFigure { get; }
    /// <summary>
    /// Indexed by FollowerPlan.Variant, so the number of heads must match the "% 4" that picks the
    /// variant in BuildBlock.
    /// </summary>
    public Mesh[] BillboardHeads { get; }
    public List<SolidBox> EdgeColliders { get; } = new();

    private CityArt(CityMap map)
    {
        // One builder serves the city-wide meshes in turn, so each fill must be followed by its
        // Take before the next one starts.
        var mb = new MeshBuilder();
        StreetArt.Ground(mb, map.Blocks);
        Ground = Take(mb, "city-ground");
        StreetArt.Verge(mb);
        Verge = Take(mb, "city-verge");
        StreetArt.Skyline(mb);
        Skyline = Take(mb, "city-skyline");
        PropArt.Cone(mb);
        Cone = Take(mb, "cone");
        StatueFigure = PropArt.StatueFigure();
        BillboardHeads = [PropArt.BillboardHead(0), PropArt.BillboardHead(1), PropArt.BillboardHead(2), PropArt.BillboardHead(3)];

        foreach (var (c, s) in StreetArt.BarrierBoxes()) EdgeColliders.Add(new SolidBox("Barrier", c, s, Quaternion.Identity));
        // The boxes are centred at half the kerb height, so they stand on y = 0 and their tops are
        // level with the kerb.
        float h = CityLayout.HalfExtent, b = CityLayout.BarrierDistance, y = CityLayout.KerbHeight / 2f;
        float verge = b - h;
        // Four strips fill the frame between h and b. With h = 100 and b = 110 a strip is 10 wide
        // and centred at 105. The two z strips run the full 2 * b and take the corners; the two x
        // strips are only 2 * h long, so the four meet without overlapping.
        EdgeColliders.Add(new SolidBox("Verge", new Vector3(0, y, -(h + verge / 2f)), new Vector3(2 * b, CityLayout.KerbHeight, verge), Quaternion.Identity));
        EdgeColliders.Add(new SolidBox("Verge", new Vector3(0, y, h + verge / 2f), new Vector3(2 * b, CityLayout.KerbHeight, verge), Quaternion.Identity));
        EdgeColliders.Add(new SolidBox("Verge", new Vector3(-(h + verge / 2f), y, 0), new Vector3(verge, CityLayout.KerbHeight, 2 * h), Quaternion.Identity));
        EdgeColliders.Add(new SolidBox("Verge", new Vector3(h + verge / 2f, y, 0), new Vector3(verge, CityLayout.KerbHeight, 2 * h), Quaternion.Identity));

        foreach (var block in map.Blocks) Blocks.Add(BuildBlock(block));
    }

    /// <summary>
    /// Clearing after the build matters: without it each mesh would also contain the geometry of
    /// the ones taken before it.
    /// </summary>
    private static Mesh Take(MeshBuilder mb, string name)
    {
        var m = mb.Build(name);
        mb.Clear();
        return m;
    }

    /// <summary>
    /// An empty builder gives null instead of an empty mesh, and CityBuilder then creates no object
    /// for it.
    /// </summary>
    private static Mesh? TakeOrNull(MeshBuilder mb, string name) => mb.VertexCount == 0 ? null : Take(mb, name);

    private static BlockArt BuildBlock(BlockPlan block)
    {
        var solid = new MeshBuilder();
        var roofs = new MeshBuilder();
        var detail = new MeshBuilder();
        var lit = new MeshBuilder();
        var dark = new MeshBuilder();
        var glow = new MeshBuilder();
        var water = new MeshBuilder();
        var colliders = new List<SolidBox>();
        var followers = new List<FollowerPlan>();
        var cones = new List<Vector3>();

        var surface = block.Kind == BlockKind.Park ? CityPalette.Grass : CityPalette.Pavement;
        StreetArt.BlockSurface(solid, block, surface);
        // A raised block is one slab as wide as the block. Otherwise only the pavement ring gets
        // boxes, which leaves the middle at the height of the ground collider.
        if (block.Raised)
            colliders.Add(Box("Ground", block.Centre + new Vector3(0, CityLayout.KerbHeight / 2f, 0),
                new Vector3(CityLayout.BlockSize, CityLayout.KerbHeight, CityLayout.BlockSize)));
        else
            foreach (var (x0, z0, x1, z1, _) in StreetArt.RingPieces(block))
                colliders.Add(Box("Pavement", new Vector3((x0 + x1) / 2f, CityLayout.KerbHeight / 2f, (z0 + z1) / 2f),
                    new Vector3(x1 - x0, CityLayout.KerbHeight, z1 - z0)));

        Surfaces(block, solid);
        StreetArt.RoadMarkings(solid, block.Column, block.Row);
        StreetArt.BayMarkings(solid, block);

        foreach (var b in block.Buildings)
        {
            BuildingArt.Add(b, solid, roofs, lit, dark);
            // Size is a flat footprint, so its Y is the depth along z. The box ends at Height:
            // set-back tower storeys and roof clutter above that have no collider.
            colliders.Add(Box("Building", b.Centre + new Vector3(0, b.Height / 2f, 0), new Vector3(b.Size.X, b.Height, b.Size.Y)));
        }

        foreach (var ramp in block.Ramps)
        {
            RampArt(solid, ramp);
            RampColliders(colliders, ramp);
        }

        foreach (var p in block.Props)
        {
            var up = new Vector3(0, 1, 0);
            // Headings are in degrees. Only the bench, barrier and booth boxes use this rotation;
            // the other props get upright boxes aligned to the axes, apart from the fountain's
            // second square.
            var rot = MathUtil.FromEuler(0, p.Heading, 0);
            switch (p.Kind)
            {
                case PropKind.Tree:
                    PropArt.Tree(detail, p);
                    colliders.Add(Box("Tree", p.Position + up * 1.4f, new Vector3(0.5f, 2.8f, 0.5f) * p.Scale));
                    break;
                case PropKind.Lamp:
                    PropArt.Lamp(detail, glow, p);
                    // The centre is lifted by half the box height, here 3 for 6, so that the box
                    // stands on the prop's position. The fixed-height boxes below follow the same
                    // rule, so change both numbers together.
                    colliders.Add(Box("Lamp", p.Position + up * 3f, new Vector3(0.3f, 6f, 0.3f)));
                    break;
                case PropKind.Bench:
                    PropArt.Bench(detail, p);
                    colliders.Add(new SolidBox("Bench", p.Position + up * 0.45f, new Vector3(1.8f, 0.9f, 0.55f), rot));
                    break;
                case PropKind.Bin:
                    PropArt.Bin(detail, p);
                    colliders.Add(Box("Bin", p.Position + up * 0.48f, new Vector3(0.6f, 0.96f, 0.6f)));
                    break;
                case PropKind.Barrier:
                    PropArt.Barrier(detail, p);
                    colliders.Add(new SolidBox("Barrier", p.Position + up * 0.45f, new Vector3(0.62f, 0.9f, 3f), rot));
                    break;
                case PropKind.Planter:
                    PropArt.Planter(detail, p);
                    colliders.Add(Box("Planter", p.Position + up * 0.3f, new Vector3(2.2f, 0.6f, 2.2f)));
                    break;
                case PropKind.Fountain:
                    PropArt.Fountain(solid, water, p);
                    // Two crossed squares make an octagon close enough to the round basin.
                    var basin = new Vector3(p.Scale * 1.85f, 0.65f, p.Scale * 1.85f);
                    colliders.Add(Box("Fountain", p.Position + up * 0.325f, basin));
                    // With a scale of 2 the side is 3.7, so faces lie 1.85 from the middle and
                    // corners about 2.62.
                    colliders.Add(new SolidBox("Fountain", p.Position + up * 0.325f, basin, MathUtil.FromEuler(0, 45f, 0)));
                    // The centre column keeps its size whatever the prop's scale.
                    colliders.Add(Box("Fountain", p.Position + up * 1.4f, new Vector3(1f, 2.8f, 1f)));
                    break;
                case PropKind.Pond:
                    // No collider is added, so a pond is no obstacle.
                    PropArt.Pond(solid, water, p);
                    break;
                case PropKind.Statue:
                    PropArt.Plinth(solid, p);
                    // The box reaches 1.2 above the scaled plinth height, which also covers the
                    // lower part of the figure; the figure gets no collider when it is placed.
                    colliders.Add(Box("Statue", p.Position + up * (PropArt.StatuePlinth * p.Scale / 2f + 0.6f),
                        new Vector3(2.5f * p.Scale, PropArt.StatuePlinth * p.Scale + 1.2f, 2.5f * p.Scale)));
                    // The variant is 0 because the statue has a single mesh and Follower reads the
                    // variant for billboards only.
                    followers.Add(new FollowerPlan(PropKind.Statue, p.Position + up * (PropArt.StatuePlinth + 0.2f) * p.Scale, p.Heading, 0));
                    break;
                case PropKind.Billboard:
                    PropArt.BillboardPole(solid, p);
                    colliders.Add(Box("Billboard", p.Position + up * 2.2f, new Vector3(0.45f, 4.4f, 0.45f)));
                    // The variant comes from the position, so a billboard keeps its head on every
                    // run. MathF.Abs keeps the index from going negative: x = 12.5, z = 5 gives
                    // 27.5, cut to 27, and 27 % 4 = 3.
                    followers.Add(new FollowerPlan(PropKind.Billboard, p.Position + up * PropArt.BillboardHeight, p.Heading,
                        (int)(MathF.Abs(p.Position.X + p.Position.Z * 3f)) % 4));
                    break;
                case PropKind.Booth:
                    PropArt.Booth(solid, lit, p);
                    colliders.Add(new SolidBox("Booth", p.Position + up * 1.4f, new Vector3(2.4f, 2.8f, 2f), rot));
                    break;
                case PropKind.Cone:
                    // Cones add nothing to the block's meshes or colliders, because they must be
                    // free to move.
                    cones.Add(p.Position);
                    break;
            }
        }

        var art = new BlockArt
        {
            Name = block.Name,
            Solid = TakeOrNull(solid, block.Name + "-solid"),
            Roofs = TakeOrNull(roofs, block.Name + "-roofs"),
            Detail = TakeOrNull(detail, block.Name + "-detail"),
            WindowsLit = TakeOrNull(lit, block.Name + "-lit"),
            WindowsDark = TakeOrNull(dark, block.Name + "-dark"),
            Glow = TakeOrNull(glow, block.Name + "-glow"),
            Water = TakeOrNull(water, block.Name + "-water"),
        };
        // The lists have no setter, so they are filled after the initializer.
        art.Colliders.AddRange(colliders);
        art.Followers.AddRange(followers);
        art.Cones.AddRange(cones);
        return art;
    }

    private static SolidBox Box(string name, Vector3 centre, Vector3 size) => new(name, centre, size, Quaternion.Identity);

    /// <summary>Paths, paving and courtyard lawns painted on a block's surface.</summary>
    private static void Surfaces(BlockPlan block, MeshBuilder mb)
    {
        // Paint lies a centimetre above kerb height, since faces in the same plane would flicker
        // against each other.
        float top = CityLayout.KerbHeight + 0.01f;
        foreach (var (c, size, kind) in block.Patches)
        {
            if (kind == 2)
            {
                // Plaza paving: big stone tiles in two tones.
                const float tile = 6f;
                // Only whole tiles are laid, n by n from size.X and centred on the patch. A size
                // of 40 gives n = 6, so 36 metres are tiled and 2 stay bare on each side; below 6
                // nothing is drawn.
                int n = (int)(size.X / tile);
                float x0 = c.X - n * tile / 2f, z0 = c.Z - n * tile / 2f;
                for (int i = 0; i < n; i++)
                    for (int j = 0; j < n; j++)
                        StreetArt.Flat(mb, x0 + i * tile, z0 + j * tile, x0 + (i + 1) * tile, z0 + (j + 1) * tile, top,
                            (i + j) % 2 == 0 ? CityPalette.PlazaA : CityPalette.PlazaB);
                continue;
            }
            StreetArt.Flat(mb, c.X - size.X / 2f, c.Z - size.Y / 2f, c.X + size.X / 2f, c.Z + size.Y / 2f, top, CityPalette.Path);
        }
        if (block.Kind == BlockKind.Buildings)
        {
            // The courtyard behind the buildings is a lawn.
            float l = CityLayout.BlockSize / 2f - CityLayout.PavementWidth - 1f;
            // The lawn lies half a centimetre below the patches, so paths crossing it stay
            // visible.
            StreetArt.Flat(mb, block.Centre.X - l, block.Centre.Z - l, block.Centre.X + l, block.Centre.Z + l, top - 0.005f, CityPalette.GrassDark);
        }
    }

    /// <summary>A wedge: slope, back wall and sides, with accent chevrons painted up the slope.</summary>
    private static void RampArt(MeshBuilder mb, in RampPlan r)
    {
        var fwd = CityPlanner.Heading(r.Heading);
        // Level and at right angles to fwd: a heading along +z gives a side of +x.
        var side = new Vector3(fwd.Z, 0, -fwd.X);
        var hw = side * (r.Width / 2f);
        var top = new Vector3(0, r.Height, 0);
        var s0 = r.Start;
        var s1 = r.Start + fwd * r.Length;
        var body = CityPalette.Concrete;
        // The slope's normal. For fwd = +z, length 4 and height 3 the cross product is (0, 4, -3),
        // which normalizes to (0, 0.8, -0.6). Length and height must not both be zero, or the
        // result is NaN.
        var up = Vector3.Normalize(Vector3.Cross(fwd * r.Length + top, side));
        if (up.Y < 0) up = -up;
        StreetArt.AddFacing(mb, s0 - hw, s0 + hw, s1 + hw + top, s1 - hw + top, up, body);
        StreetArt.AddFacing(mb, s1 - hw, s1 + hw, s1 + hw + top, s1 - hw + top, fwd, body * 0.8f);
        foreach (float sgn in new[] { -1f, 1f })
        {
            var n = side * sgn;
            var a = s0 + hw * sgn;
            var b = s1 + hw * sgn;
            var c = b + top;
            // Each side has its own three vertices, so the whole triangle carries one flat normal.
            int i0 = mb.AddVertex(a, n, Vector2.Zero, body * 0.88f);
            int i1 = mb.AddVertex(b, n, Vector2.Zero, body * 0.88f);
            int i2 = mb.AddVertex(c, n, Vector2.Zero, body * 0.88f);
            // Mirroring the side reverses the winding, so the test picks the order whose cross
            // product agrees with n. For side +1 the dot product is negative and the last two
            // vertices swap; for -1 they stay.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0) mb.AddTriangle(i0, i1, i2);
            else mb.AddTriangle(i0, i2, i1);
        }
        // Chevrons: three accent bars across the slope, lifted a little off it.
        for (int k = 1; k <= 3; k++)
        {
            // Bars sit at a quarter, half and three quarters of the slope. Each is 0.6 long, 0.3
            // either way along d, and nine tenths of the ramp's width.
            float t = k / 4f;
            var p = s0 + fwd * (r.Length * t) + top * t + up * 0.02f;
            var d = Vector3.Normalize(fwd * r.Length + top) * 0.3f;
            StreetArt.AddFacing(mb, p - hw * 0.9f - d, p + hw * 0.9f - d, p + hw * 0.9f + d, p - hw * 0.9f + d, up, CityPalette.Accent);
        }
    }

    /// <summary>The slope as one tilted box and the high end as an upright one.</summary>
    private static void RampColliders(List<SolidBox> colliders, in RampPlan r)
    {
        const float thickness = 0.5f;
        var fwd = CityPlanner.Heading(r.Heading);
        float slope = MathF.Sqrt(r.Length * r.Length + r.Height * r.Height);
        float angle = MathF.Atan2(r.Height, r.Length);
        // The same direction as the slope normal in RampArt: length 4 and height 3 give 0.6
        // against fwd and 0.8 up.
        var normal = -fwd * MathF.Sin(angle) + Vector3.UnitY * MathF.Cos(angle);
        var mid = r.Start + fwd * (r.Length / 2f) + new Vector3(0, r.Height / 2f, 0);
        // The pitch is negative so that the box's far end rises along the heading.
        var rot = MathUtil.FromEuler(-angle * MathUtil.Rad2Deg, r.Heading, 0f);
        // Sinking the centre by half the thickness along the normal puts the box's top face
        // exactly on the drawn slope. Its length is the hypotenuse, 5 for a 4 by 3 ramp.
        colliders.Add(new SolidBox(r.Name, mid - normal * (thickness / 2f), new Vector3(r.Width, thickness, slope), rot));
        // The box is 0.6 deep and centred 0.3 short of the end, so its outer face is flush with
        // the drawn back wall.
        var back = r.Start + fwd * (r.Length - 0.3f) + new Vector3(0, r.Height / 2f, 0);
        colliders.Add(new SolidBox(r.Name + ".End", back, new Vector3(r.Width, r.Height, 0.6f), MathUtil.FromEuler(0f, r.Heading, 0f)));
    }
}
