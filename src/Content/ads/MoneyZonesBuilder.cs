using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Content.City;
using CamberCity.Content.Missions;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Rendering;

namespace CamberCity.Content.Ads;

/// <summary>
/// The city's money: ten free pickups (a spinning gold coin over the middle of the road, 200 each) and five
/// advertisement zones (a glowing pink pad under a floating screen, 2000 for an advertisement), each on a road of
/// its own, away from the mission zones, nearest the start first. All of them sit under one "MoneyZones" object,
/// which the missions hide while one runs.
/// </summary>
public static class MoneyZonesBuilder
{
    public const string RootName = "MoneyZones";
    public const int FreeZones = 10;
    public const int AdZones = 5;
    /// <summary>Metres before the middle of its road that a money zone stands (the mission zones take the middle).</summary>
    public const float AlongRoad = -18f;

    public static readonly Color CoinColor = Color.FromHex("#FFC531");
    public static readonly Color AdZoneColor = Color.FromHex("#FF4FD8");

    /// <summary>Where each zone stands: free pickups and advertisement zones take turns along the roads nearest the start.</summary>
    internal static (List<(Vector3 Position, float Heading)> Free, List<(Vector3 Position, float Heading)> Ad) Places(IReadOnlyList<CitySpot> spots)
    {
        var sites = new MissionSites(spots);
        var roads = new List<RoadSegment>(sites.Segments);
        var from = sites.Spawn;
        roads.Sort((a, b) => Vector3.DistanceSquared(a.Mid, from).CompareTo(Vector3.DistanceSquared(b.Mid, from)));
        var free = new List<(Vector3, float)>();
        var ad = new List<(Vector3, float)>();
        // Every third road of the nearest ones carries a zone; one in three of those is an advertisement zone,
        // so both kinds are met early.
        for (int i = 0; i < roads.Count / 3 && (free.Count < FreeZones || ad.Count < AdZones); i++)
        {
            var r = roads[i * 3];
            var at = (new Pose(r.Mid, r.Heading).At(0f, AlongRoad), r.Heading);
            bool wantAd = i % 3 == 1 ? ad.Count < AdZones : free.Count >= FreeZones;
            if (wantAd) ad.Add(at);
            else free.Add(at);
        }
        return (free, ad);
    }

    public static GameObject Build(Scene scene, IReadOnlyList<CitySpot> spots, T_Money wallet, GameObject offerPanel, GameObject popUp)
    {
        var root = scene.CreateObject(RootName);
        var (free, ad) = Places(spots);
        if (free.Count < FreeZones || ad.Count < AdZones)
            scene.Engine.Log.Warning($"money zones: the city has roads for only {free.Count} pickups and {ad.Count} advertisement zones");

        var coinMaterial = new Material("MoneyCoin", Color.White) { Emission = CoinColor * 0.55f, Glossiness = 0.85f, ClearCoat = true };
        // One draw per pickup: the coin turns on the spot, and so may the round glow under it.
        var pickupMesh = PickupMesh(1.5f);
        for (int i = 0; i < free.Count; i++)
        {
            var z = root.CreateChild("MoneyPickup." + SaveKeys.Number(i));
            z.Transform.Position = free[i].Position;
            z.Transform.Rotation = MathUtil.FromEuler(0f, free[i].Heading, 0f);
            // Across both lanes, so a car in either one drives through it.
            Trigger(z, new Vector3(4.4f, 2.4f, 3f));
            var pickup = z.AddComponent<MoneyFreeZone>();
            pickup.id = i;
            pickup._money = wallet;
            pickup.PopUp = popUp;
            var coin = z.CreateChild("Coin");
            var beacon = coin.AddComponent<ZoneBeacon>();
            beacon.DegreesPerSecond = 120f;
            beacon.BobHeight = 0f;
            Renderer(coin, "Face", pickupMesh, coinMaterial, Vector3.Zero, 170f);
        }

        var padMesh = PadMesh(3f);
        var padGlow = MissionArt.Glow("AdZoneGlow", AdZoneColor);
        var signMesh = SignMesh();
        var screenMaterial = new Material("AdZoneScreen", Color.White) { Emission = AdZoneColor * 0.2f, Glossiness = 0.5f, DoubleSided = true };
        for (int i = 0; i < ad.Count; i++)
        {
            // The parent holds what is seen and is what hides; the trigger is its child.
            var holder = root.CreateChild("MoneyAdZone." + SaveKeys.Number(i));
            holder.Transform.Position = ad[i].Position;
            holder.Transform.Rotation = MathUtil.FromEuler(0f, ad[i].Heading, 0f);
            Renderer(holder, "Pad", padMesh, padGlow, Vector3.Zero, 180f);
            var sign = holder.CreateChild("Sign");
            sign.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
            sign.AddComponent<ZoneBeacon>().DegreesPerSecond = 45f;
            Renderer(sign, "Screen", signMesh, screenMaterial, Vector3.Zero, 180f);

            var zone = holder.CreateChild("Trigger");
            Trigger(zone, new Vector3(6f, 2.6f, 6f));
            var adZone = zone.AddComponent<MoneyAdZone>();
            adZone.id = i;
            adZone._ShowAdPanel = offerPanel;
        }
        return root;
    }

    /// <summary>A trigger box standing on the ground at the object.</summary>
    private static void Trigger(GameObject o, Vector3 size)
    {
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0, size.Y / 2f, 0);
    }

    private static void Renderer(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, float drawDistance)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.DrawDistance = drawDistance;
    }

    // A coin standing on its edge: a short cylinder across x with a raised rim on both faces.
    private static void AddCoin(MeshBuilder m, Vector3 at)
    {
        var rim = CoinColor * 0.8f;
        m.AddCylinderX(at, 0.85f, 0.18f, 28, rim, CoinColor);
        m.AddCylinderX(at, 0.64f, 0.23f, 28, CoinColor, Color.Lerp(CoinColor, Color.White, 0.35f));
    }

    // The coin at its height over a warm pool of light on the road.
    private static Mesh PickupMesh(float height)
    {
        var m = new MeshBuilder();
        AddCoin(m, new Vector3(0, height, 0));
        m.AddDisc(new Vector3(0, 0.03f, 0), 1.9f, 28, Color.Lerp(CoinColor, Color.White, 0.2f), CoinColor * 0.45f);
        return m.Build("money-pickup");
    }

    // A ring on the ground with a soft fill and a low wall of light, like the mission zones but pink.
    private static Mesh PadMesh(float radius)
    {
        var m = new MeshBuilder();
        const int seg = 36;
        float r0 = radius - 0.25f, r1 = radius;
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            Vector3 P(float r, float a, float y) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            m.AddQuad(P(r0, a0, 0.04f), P(r0, a1, 0.04f), P(r1, a1, 0.04f), P(r1, a0, 0.04f), Color.White);
            int v0 = m.AddVertex(P(r1, a0, 0), Vector3.UnitY, Vector2.Zero, new Color(1, 1, 1, 0.4f));
            int v1 = m.AddVertex(P(r1, a1, 0), Vector3.UnitY, Vector2.Zero, new Color(1, 1, 1, 0.4f));
            int v2 = m.AddVertex(P(r1, a1, 1.6f), Vector3.UnitY, Vector2.Zero, new Color(1, 1, 1, 0f));
            int v3 = m.AddVertex(P(r1, a0, 1.6f), Vector3.UnitY, Vector2.Zero, new Color(1, 1, 1, 0f));
            m.AddTriangle(v0, v2, v1);
            m.AddTriangle(v0, v3, v2);
        }
        m.AddDisc(new Vector3(0, 0.03f, 0), r0, seg, new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0.08f));
        return m.Build("money-ad-pad");
    }

    // A little screen on a stand with a play mark on both faces ("watch this"), and a coin over it.
    private static Mesh SignMesh()
    {
        var m = new MeshBuilder();
        AddCoin(m, new Vector3(0, 1.45f, 0));
        var frame = new Color(0.12f, 0.13f, 0.16f);
        var glass = new Color(0.95f, 0.3f, 0.82f);
        var play = Color.White;
        m.AddBox(new Vector3(0, 0, 0), new Vector3(1.6f, 1.0f, 0.14f), frame);
        m.AddBox(new Vector3(0, -0.85f, 0), new Vector3(0.12f, 0.7f, 0.12f), frame);
        foreach (float side in (float[])[1f, -1f])
        {
            float z = 0.075f * side;
            m.AddBox(new Vector3(0, 0, z), new Vector3(1.42f, 0.82f, 0.02f), glass);
            // The play triangle, pointing right as seen from its own side.
            var n = new Vector3(0, 0, side);
            float zz = z + 0.015f * side;
            var a = new Vector3(-0.16f * side, 0.24f, zz);
            var b = new Vector3(-0.16f * side, -0.24f, zz);
            var c = new Vector3(0.26f * side, 0f, zz);
            int ia = m.AddVertex(a, n, Vector2.Zero, play);
            int ib = m.AddVertex(b, n, Vector2.Zero, play);
            int ic = m.AddVertex(c, n, Vector2.Zero, play);
            if (side > 0) m.AddTriangle(ia, ib, ic);
            else m.AddTriangle(ia, ic, ib);
        }
        return m.Build("money-ad-sign");
    }
}
