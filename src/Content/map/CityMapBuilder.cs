using System.Numerics;
using CamberCity.Content.Art;
using CamberCity.Content.City;
using CamberCity.Content.Missions;
using CamberCity.Content.Scenes;
using CamberCity.Game.Map;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Map;

/// <summary>
/// The city map: a minimap in the bottom-left corner while driving, the full map on M over everything, and
/// the chevrons on the road that lead to the zone the player picked. Both maps draw the same streets, laid out
/// here once as a few dozen rectangles; the views only move markers.
/// </summary>
public static class CityMapBuilder
{
    public const string FullMapTitle = "CITY MAP";
    public const string NearestLabel = "Nearest zone";
    public const string ClearLabel = "Clear route";
    public const string CloseLabel = "Close map";
    public const int RouteMarks = 60;

    public const float MinimapSize = 340f;
    public const float MinimapScale = 1.3f;
    public const float FullMapScale = 2.25f;

    private static readonly Color Ground = Color.FromHex("#1F2A22");
    private static readonly Color Road = Color.FromHex("#8E8A86");
    private static readonly Color Buildings = Color.FromHex("#3A3F4B");
    private static readonly Color ParkColour = Color.FromHex("#2F6B3A");
    private static readonly Color PlazaColour = Color.FromHex("#6B5E4E");
    private static readonly Color CarParkColour = Color.FromHex("#4A4E57");
    private static readonly Color StuntColour = Color.FromHex("#6B4A2F");

    /// <summary>The minimap's frame on the city canvas, above the recovery button; built early so panels draw over it.</summary>
    public static CityMapView Minimap(GameObject canvas)
    {
        var frame = UiKit.Panel(canvas, "Minimap", UiKit.SafeMargin, -(UiKit.SafeMargin + 72 + 16), MinimapSize, MinimapSize, Anchor.BottomLeft);
        var window = UiKit.Rect(frame, "Window", 0, 0, MinimapSize - 12, MinimapSize - 12, Anchor.Center);
        window.AddComponent<RectMask>();
        var content = Streets(window, MinimapScale);
        var view = frame.AddComponent<CityMapView>();
        view._content = content;
        view._scale = MinimapScale;
        view._followCar = true;
        view._zoneSize = 14f;
        view._routeWidth = 5f;
        return view;
    }

    /// <summary>The full map, the navigator that both maps follow, and the route's chevrons in the street.</summary>
    public static void Build(CityContext city, CityMapView minimap)
    {
        var scene = city.Scene;
        // While it is open the full map is the only screen: keys, pad and clicks go to it alone.
        var mapCanvas = UiKit.Canvas(scene, "MapCanvas", sortOrder: 4);
        mapCanvas.GetComponent<Canvas>()!.BlocksInputBelow = true;
        var cover = UiKit.FullScreen(mapCanvas, "FullMap");
        UiKit.Fill(cover, new Color(0f, 0f, 0f, 0.55f));

        float span = CityLayout.BarrierDistance * 2f * FullMapScale;
        var frame = UiKit.Panel(cover, "MapFrame", -260, 0, span + 40, span + 40, Anchor.Center);
        var content = Streets(frame, FullMapScale);
        var full = frame.AddComponent<CityMapView>();
        full._content = content;
        full._scale = FullMapScale;
        full._zoneButtons = true;
        full._zoneSize = 24f;
        full._moneySize = 12f;
        full._routeWidth = 7f;

        var side = UiKit.Panel(cover, "MapSide", -260 + (span + 40) / 2f + 20 + 240, 0, 480, span + 40, Anchor.Center);
        UiKit.Text(side, FullMapTitle, 0, 30, 420, 60, 44, Anchor.Top, bold: true, color: Color.Accent);
        UiKit.Text(side, "Press a zone to show the way", 0, 96, 420, 40, 28, Anchor.Top, color: UiKit.DimText);
        Legend(side, 0, 160, MissionArt.ParkingColor, "Parking");
        Legend(side, 0, 208, MissionArt.ParkourColor, "Parkour");
        Legend(side, 0, 256, MissionArt.StreetXColor, "Street-X");
        Legend(side, 0, 304, Ads.MoneyZonesBuilder.CoinColor, "Money");
        UiKit.Text(side, "ROUTE TO", 36, 380, 400, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText);
        var target = UiKit.Text(side, "No zone picked", 36, 420, 420, 48, 30, Anchor.TopLeft, TextAlign.Left, bold: true, name: "RouteTarget");
        var distance = UiKit.Text(side, "", 36, 468, 420, 44, 30, Anchor.TopLeft, TextAlign.Left, color: Color.Accent, name: "RouteDistance");

        var marksRoot = scene.CreateObject("RouteMarks");
        var chevron = Chevron();
        var glow = MissionArt.Glow("RouteMark", Color.Accent, 0.8f);
        var navigator = scene.CreateObject("MapNavigator").AddComponent<MapNavigator>();
        for (int i = 0; i < RouteMarks; i++)
        {
            var mark = marksRoot.CreateChild("RouteMark");
            var r = mark.AddComponent<MeshRenderer>();
            r.Mesh = chevron;
            r.Material = glow;
            r.CastShadows = false;
            // Only the next stretch of the way is drawn: each chevron is a draw of its own.
            r.DrawDistance = 90f;
            mark.SetActive(false);
            navigator._marks.Add(mark);
        }
        navigator._spawn = city.Spawn;
        navigator._lanes = city.Map.Lanes;
        navigator._fullMap = mapCanvas;
        navigator._targetTexts.Add(target);
        navigator._distanceTexts.Add(distance);

        var nearest = UiKit.Button(side, NearestLabel, 0, -212, 400, 76, navigator.PickNearest, Anchor.Bottom, primary: true);
        UiKit.Button(side, ClearLabel, 0, -124, 400, 76, navigator.ClearPick, Anchor.Bottom);
        // Escape and B close the map (and open no pause under it); the keys land on the side's buttons first,
        // a Left away from the sixty zone dots.
        UiKit.Button(side, CloseLabel, 0, -36, 400, 76, navigator.ToggleFullMap, Anchor.Bottom).IsBack = true;
        mapCanvas.AddComponent<FocusOnShow>().Target = nearest;

        // Above the minimap: the zone's name on the left, how far on the right.
        var caption = UiKit.Text(minimap.GameObject, "", 0, -40, MinimapSize - 110, 36, 26, Anchor.TopLeft, TextAlign.Left, bold: true, name: "MinimapTarget");
        var far = UiKit.Text(minimap.GameObject, "", 0, -40, 110, 36, 26, Anchor.TopRight, TextAlign.Right, bold: true, color: Color.Accent, name: "MinimapDistance");
        navigator._targetTexts.Add(caption);
        navigator._distanceTexts.Add(far);
        minimap._navigator = navigator;
        full._navigator = navigator;
    }

    /// <summary>The streets at a scale: ground, blocks by kind and the roads, centred on the middle of the city.</summary>
    private static UIRect Streets(GameObject parent, float scale)
    {
        float span = CityLayout.BarrierDistance * 2f * scale;
        var content = UiKit.Rect(parent, "Streets", 0, 0, span, span, Anchor.Center);
        UiKit.Fill(content, Ground).RaycastTarget = false;
        float block = CityLayout.BlockSize * scale;
        for (int c = 0; c < CityLayout.Blocks; c++)
            for (int r = 0; r < CityLayout.Blocks; r++)
            {
                var centre = CityLayout.BlockCentre(c, r);
                var o = UiKit.Rect(content, "Block", centre.X * scale, -centre.Z * scale, block, block, Anchor.Center);
                var colour = CityLayout.KindOf(c, r) switch
                {
                    BlockKind.Park => ParkColour,
                    BlockKind.Plaza => PlazaColour,
                    BlockKind.CarPark => CarParkColour,
                    BlockKind.Stunt => StuntColour,
                    _ => Buildings,
                };
                UiKit.Fill(o, colour).RaycastTarget = false;
            }
        float road = CityLayout.RoadWidth * scale;
        float length = CityLayout.Extent * scale;
        for (int k = 0; k < CityLayout.Roads; k++)
        {
            float at = CityLayout.RoadCentre(k) * scale;
            UiKit.Fill(UiKit.Rect(content, "RoadNS", at, 0, road, length, Anchor.Center), Road).RaycastTarget = false;
            UiKit.Fill(UiKit.Rect(content, "RoadEW", 0, -at, length, road, Anchor.Center), Road).RaycastTarget = false;
        }
        return content.GetComponent<UIRect>()!;
    }

    private static void Legend(GameObject side, float x, float y, Color colour, string text)
    {
        var dot = UiKit.Rect(side, text + "Dot", 48 + x, y + 8, 24, 24, Anchor.TopLeft);
        UiKit.Fill(dot, colour, ImageStyle.Circle);
        UiKit.Text(side, text, 88 + x, y, 300, 40, 28, Anchor.TopLeft, TextAlign.Left);
    }

    /// <summary>A flat chevron on the road pointing along +z, 2.4 m across.</summary>
    private static Mesh Chevron()
    {
        var m = new MeshBuilder();
        var c = Color.White;
        float y = 0f;
        m.AddQuad(new Vector3(-1.2f, y, -0.5f), new Vector3(0f, y, 0.7f), new Vector3(0f, y, 0.15f), new Vector3(-1.2f, y, -1.05f), c);
        m.AddQuad(new Vector3(0f, y, 0.7f), new Vector3(1.2f, y, -0.5f), new Vector3(1.2f, y, -1.05f), new Vector3(0f, y, 0.15f), c);
        return m.Build("RouteChevron");
    }
}
