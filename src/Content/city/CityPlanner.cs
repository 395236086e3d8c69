using System.Numerics;

namespace CamberCity.Content.City;

/// <summary>
/// Lays out what stands on every block: buildings around the edges of the building blocks, the park,
/// the plaza, the two car parks with their bays, and the stunt yard with its ramps and jump. The same
/// seed always gives the same city.
/// </summary>
internal static class CityPlanner
{
    public const int Seed = 1987;
    private const float Lot = CityLayout.BlockSize / 2f - CityLayout.PavementWidth;
    private const float Half = CityLayout.BlockSize / 2f;
    private const float Top = CityLayout.KerbHeight;
    private const float FloorHeight = 3.2f;
    private const float GroundFloor = 4f;

    public const int PastelFamilies = 6;
    public const int BrickFamilies = 4;
    public const int ConcreteFamilies = 2;

    public static List<BlockPlan> Plan()
    {
        var random = new Random(Seed);
        var blocks = new List<BlockPlan>();
        for (int row = 0; row < CityLayout.Blocks; row++)
            for (int column = 0; column < CityLayout.Blocks; column++)
            {
                var block = new BlockPlan(column, row, CityLayout.KindOf(column, row));
                switch (block.Kind)
                {
                    case BlockKind.Buildings: PlanBuildings(block, random); break;
                    case BlockKind.Park: PlanPark(block, random); break;
                    case BlockKind.Plaza: PlanPlaza(block); break;
                    case BlockKind.CarPark: PlanCarPark(block, alongX: column == 1); break;
                    case BlockKind.Stunt: PlanStunt(block); break;
                }
                PlanCornerLamps(block);
                blocks.Add(block);
            }
        return blocks;
    }

    private static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    // --- building blocks ---

    private static void PlanBuildings(BlockPlan block, Random r)
    {
        float L = Lot;
        // Corner buildings first; the street fronts between them are filled after.
        var w = new float[4];
        var d = new float[4];
        for (int c = 0; c < 4; c++)
        {
            w[c] = Range(r, 14f, 19f);
            d[c] = Range(r, 14f, 19f);
        }
        // Corners: 0 south-west, 1 south-east, 2 north-east, 3 north-west.
        AddBuilding(block, r, -L, -L, -L + w[0], -L + d[0], new Vector2(-1, -1));
        AddBuilding(block, r, L - w[1], -L, L, -L + d[1], new Vector2(1, -1));
        AddBuilding(block, r, L - w[2], L - d[2], L, L, new Vector2(1, 1));
        AddBuilding(block, r, -L, L - d[3], -L + w[3], L, new Vector2(-1, 1));

        // Fronts: south, east, north, west, each between its two corners.
        Front(block, r, -L + w[0], L - w[1], depth => (-L, -L + depth), alongX: true, new Vector2(0, -1));
        Front(block, r, -L + d[1], L - d[2], depth => (L - depth, L), alongX: false, new Vector2(1, 0));
        Front(block, r, -L + w[3], L - w[2], depth => (L - depth, L), alongX: true, new Vector2(0, 1));
        Front(block, r, -L + d[0], L - d[3], depth => (-L, -L + depth), alongX: false, new Vector2(-1, 0));

        // A couple of street trees on the pavement.
        int side = r.Next(4);
        for (int k = 0; k < 2; k++)
        {
            var (x, z, heading) = PavementSpot((side + 2 * k) % 4, Range(r, -12f, 12f), 1.3f);
            block.Props.Add(new PropPlan(PropKind.Tree, block.World(x, z, Top), heading, Range(r, 0.85f, 1.15f)));
        }
        // Now and then a bench and a bin by the kerb.
        if (r.NextDouble() < 0.5)
        {
            int s = r.Next(4);
            var (x, z, heading) = PavementSpot(s, Range(r, -16f, 16f), 2.6f);
            block.Props.Add(new PropPlan(PropKind.Bench, block.World(x, z, Top), heading + 180f));
            var (bx, bz, _) = PavementSpot(s, Range(r, -16f, 16f), 0.7f);
            block.Props.Add(new PropPlan(PropKind.Bin, block.World(bx, bz, Top), heading));
        }
    }

    private static void Front(BlockPlan block, Random r, float from, float to, Func<float, (float lo, float hi)> across, bool alongX, Vector2 outward)
    {
        const float minGap = 1.2f;
        float start = from + Range(r, minGap, 2.6f);
        float end = to - Range(r, minGap, 2.6f);
        float span = end - start;
        if (span < 6f) return;
        int pieces = span > 20f ? 2 : 1;
        float cut = pieces == 2 ? start + span * Range(r, 0.4f, 0.6f) : end;
        for (int p = 0; p < pieces; p++)
        {
            float a = p == 0 ? start : cut + Range(r, minGap, 2.4f);
            float b = p == 0 ? (pieces == 2 ? cut : end) : end;
            var (lo, hi) = across(Range(r, 11f, 16f));
            if (alongX) AddBuilding(block, r, a, lo, b, hi, outward);
            else AddBuilding(block, r, lo, a, hi, b, outward);
        }
    }

    private static void AddBuilding(BlockPlan block, Random r, float x0, float z0, float x1, float z1, Vector2 outward)
    {
        var centre = block.World((x0 + x1) / 2f, (z0 + z1) / 2f, Top);
        // Taller towards the middle of the city, with plenty of variety.
        float fromMiddle = new Vector2(centre.X, centre.Z).Length();
        float typical = 30f - 16f * Math.Clamp(fromMiddle / 220f, 0f, 1f);
        float height = typical * Range(r, 0.55f, 1.45f);
        int floors = Math.Max(2, (int)MathF.Round((height - GroundFloor) / FloorHeight));
        height = GroundFloor + floors * FloorHeight + 0.6f;
        int family = r.Next(PastelFamilies + BrickFamilies + ConcreteFamilies);
        var roof = height > 26f && r.NextDouble() < 0.55 ? RoofStyle.Tower : r.NextDouble() < 0.4 ? RoofStyle.Tanks : RoofStyle.Flat;
        block.Buildings.Add(new BuildingPlan(centre, new Vector2(x1 - x0, z1 - z0), height, family, roof, r.Next())
        {
            Outward = Vector2.Normalize(outward),
        });
    }

    /// <summary>A spot on the pavement of one side: offset along the side, distance in from the kerb, heading facing the road.</summary>
    private static (float x, float z, float heading) PavementSpot(int side, float along, float fromKerb)
    {
        float edge = Half - fromKerb;
        return side switch
        {
            0 => (along, -edge, 180f),
            1 => (edge, along, 90f),
            2 => (-along, edge, 0f),
            _ => (-edge, -along, 270f),
        };
    }

    private static void PlanCornerLamps(BlockPlan block)
    {
        // Some building blocks also carry a billboard on a free corner, turning to watch the traffic.
        bool billboard = block.Kind == BlockKind.Buildings && (block.Column * 3 + block.Row) % 4 == 1;
        // Two lamps per block on opposite corners, alternating from block to block, so every
        // intersection has a lamp at one or two of its corners.
        bool even = (block.Column + block.Row) % 2 == 0;
        float e = Half - 0.9f;
        float b = Half - 1.6f;
        if (even)
        {
            block.Props.Add(new PropPlan(PropKind.Lamp, block.World(-e, -e, Top), 225f));
            block.Props.Add(new PropPlan(PropKind.Lamp, block.World(e, e, Top), 45f));
            if (billboard) block.Props.Add(new PropPlan(PropKind.Billboard, block.World(b, -b, Top), 135f));
        }
        else
        {
            block.Props.Add(new PropPlan(PropKind.Lamp, block.World(e, -e, Top), 135f));
            block.Props.Add(new PropPlan(PropKind.Lamp, block.World(-e, e, Top), 315f));
            if (billboard) block.Props.Add(new PropPlan(PropKind.Billboard, block.World(-b, -b, Top), 225f));
        }
    }

    // --- park ---

    private static void PlanPark(BlockPlan block, Random r)
    {
        block.Patches.Add((block.World(0, 0, Top), new Vector2(2 * Lot, 4f), 1));
        block.Patches.Add((block.World(0, 0, Top), new Vector2(4f, 2 * Lot), 1));
        block.Props.Add(new PropPlan(PropKind.Pond, block.World(13f, 13f, Top), 0f, 7f));
        block.Props.Add(new PropPlan(PropKind.Statue, block.World(0, 0, Top), 180f));
        int placed = 0;
        for (int tries = 0; tries < 400 && placed < 22; tries++)
        {
            float x = Range(r, -Lot + 2f, Lot - 2f), z = Range(r, -Lot + 2f, Lot - 2f);
            if (MathF.Abs(x) < 4.5f || MathF.Abs(z) < 4.5f) continue; // the paths
            if (Vector2.Distance(new Vector2(x, z), new Vector2(13f, 13f)) < 9.5f) continue; // the pond
            var spot = block.World(x, z, Top);
            bool crowded = false;
            foreach (var p in block.Props)
                if (p.Kind == PropKind.Tree && Vector3.Distance(p.Position, spot) < 6.5f) { crowded = true; break; }
            if (crowded) continue;
            block.Props.Add(new PropPlan(PropKind.Tree, spot, Range(r, 0f, 360f), Range(r, 0.9f, 1.4f)));
            placed++;
        }
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f;
            var dir = Heading(a);
            var side = new Vector3(dir.Z, 0, -dir.X);
            var bench = block.World(0, 0, Top) + dir * 12f + side * 3.2f;
            block.Props.Add(new PropPlan(PropKind.Bench, bench, a + 90f));
            block.Props.Add(new PropPlan(PropKind.Bin, bench + dir * 2f, a));
            block.Props.Add(new PropPlan(PropKind.Lamp, block.World(0, 0, Top) + dir * 20f - side * 3f, a + 270f));
        }
    }

    // --- plaza ---

    private static void PlanPlaza(BlockPlan block)
    {
        block.Patches.Add((block.World(0, 0, Top), new Vector2(2 * Lot, 2 * Lot), 2));
        block.Props.Add(new PropPlan(PropKind.Fountain, block.World(0, 0, Top), 0f, 5f));
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f + 22.5f;
            var dir = Heading(a);
            block.Props.Add(new PropPlan(PropKind.Bench, block.World(0, 0, Top) + dir * 9f, a + 180f));
        }
        foreach (var (x, z) in new[] { (-17f, -17f), (17f, -17f), (17f, 17f), (-17f, 17f) })
        {
            block.Props.Add(new PropPlan(PropKind.Planter, block.World(x, z, Top), 0f));
            block.Props.Add(new PropPlan(PropKind.Tree, block.World(x, z, Top + 0.6f), x * z > 0 ? 30f : 120f, 1.1f));
            block.Props.Add(new PropPlan(PropKind.Bin, block.World(x * 0.7f, z, Top), 0f));
        }
        block.Props.Add(new PropPlan(PropKind.Billboard, block.World(-22f, 0f, Top), 90f));
        block.Props.Add(new PropPlan(PropKind.Billboard, block.World(22f, 0f, Top), 270f));
        foreach (var (x, z) in new[] { (0f, -24f), (0f, 24f), (-24f, 12f), (24f, -12f) })
            block.Props.Add(new PropPlan(PropKind.Lamp, block.World(x, z, Top), z > 0 ? 0f : 180f));
    }

    // --- car parks ---

    public const float BayWidth = 2.7f;
    public const float BayLength = 5.5f;
    public const int BaysPerRow = 12;

    private static void PlanCarPark(BlockPlan block, bool alongX)
    {
        // The aisle runs between the two entrances; rows of bays face it on both sides, and two outer
        // rows face the outer aisles.
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        if (alongX) { block.Entrances[1] = true; block.Entrances[3] = true; }
        else { block.Entrances[0] = true; block.Entrances[2] = true; }

        string park = block.Column == 1 ? "CarParkA" : "CarParkB";
        int n = 0;
        foreach (float rowOffset in new[] { -18.75f, -6.75f, 6.75f, 18.75f })
        {
            // Nose in: cars in a row on the +across side of its aisle face +across, and the other way round.
            bool facesPlus = rowOffset is > 0f and < 10f or < -10f;
            var nose = facesPlus ? across : -across;
            for (int k = 0; k < BaysPerRow; k++)
            {
                float a = (k - (BaysPerRow - 1) / 2f) * BayWidth;
                var centre = block.Centre + along * a + across * rowOffset;
                float heading = HeadingOf(nose);
                block.Bays.Add(new ParkingBay($"{park}.Bay{++n:00}", centre, heading, BayWidth, BayLength));
            }
        }
        // Trees in planters and lamps at the ends of the rows, a pay booth by the first entrance.
        float rowEnd = BaysPerRow * BayWidth / 2f + 1.6f;
        int item = 0;
        foreach (float side in new[] { -1f, 1f })
            foreach (float rowOffset in new[] { -18.75f, -6.75f, 6.75f, 18.75f })
            {
                var p = block.Centre + along * (side * rowEnd) + across * rowOffset;
                if (item++ % 2 == 0)
                {
                    block.Props.Add(new PropPlan(PropKind.Planter, p, 0f));
                    block.Props.Add(new PropPlan(PropKind.Tree, p + new Vector3(0, 0.6f, 0), side * 40f + rowOffset, 1f));
                }
                else block.Props.Add(new PropPlan(PropKind.Lamp, p, HeadingOf(along * -side)));
            }
        // The pay booth stands in the wide aisle along the pavement, clear of the way in and out.
        block.Props.Add(new PropPlan(PropKind.Booth, block.Centre + along * 25f + across * 13f, HeadingOf(-along)));
    }

    // --- stunt yard ---

    private static void PlanStunt(BlockPlan block)
    {
        block.Entrances[0] = true;
        block.Entrances[1] = true;
        block.Entrances[3] = true;
        // The gap jump runs west to east through the middle: in from the west entrance with some 24 m
        // to get up to speed, take off, clear the 6 m gap and land on the down slope. About 45 km/h does it.
        block.Ramps.Add(new RampPlan("Jump.Takeoff", block.World(-8f, 0f), 90f, 8f, 5.5f, 1.4f));
        block.Ramps.Add(new RampPlan("Jump.Landing", block.World(18f, 0f), 270f, 12f, 6.5f, 1.4f));
        block.Ramps.Add(new RampPlan("Ramp.Kicker", block.World(-6f, -19f), 90f, 4.5f, 4f, 0.7f));
        block.Ramps.Add(new RampPlan("Ramp.Big", block.World(-20f, 19f), 90f, 14f, 6f, 2.6f));
        // A slalom of cones and a row of barriers to skid around.
        for (int k = 0; k < 7; k++)
            block.Props.Add(new PropPlan(PropKind.Cone, block.World(-15f + k * 5f, -9f + (k % 2 == 0 ? 0.8f : -0.8f)), 0f));
        for (int k = 0; k < 5; k++)
            block.Props.Add(new PropPlan(PropKind.Barrier, block.World(6f + k * 3.2f, -24f), 90f));
        block.Props.Add(new PropPlan(PropKind.Statue, block.World(23f, -22f), 0f, 0.8f));
        block.Props.Add(new PropPlan(PropKind.Billboard, block.World(-24f, -24f), 45f));
    }

    public static Vector3 Heading(float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    public static float HeadingOf(Vector3 dir)
    {
        float deg = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        return deg < 0f ? deg + 360f : deg;
    }
}
