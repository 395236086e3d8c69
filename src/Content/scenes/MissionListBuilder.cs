using CamberCity.Content.Missions;
using CamberCity.Game.Core;
using CamberCity.Game.Missions;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>
/// The garage's progress screen: the share of the sixty missions won, and the list of every level by kind
/// (a tab each) with its reward, whether it is won, the best time, and "Show on map", which drives to the city
/// with that level's zone picked and the route to it drawn.
/// </summary>
public static class MissionListBuilder
{
    public const string ShowOnMapLabel = "Show on map";
    public static readonly string[] KindTabs = ["Parking", "Parkour", "Street-X"];

    private const float RowHeight = 64f;
    private const int RowsPerColumn = 10;

    /// <summary>
    /// Above the garage's reward notices (a "daily reward is waiting" would slide in over the list) and below the
    /// windows that open over everything (the loot case, the pause).
    /// </summary>
    public const int SortOrder = 41;

    public static GameObject Build(GameObject canvas, Button opener, SceneLoader loader)
    {
        // A canvas of its own, so the reward notices slide in under the list. The screen is a cover, faint enough to
        // leave the garage in view around the list: the garage's buttons behind it are out of the pointer's and the
        // keys' reach.
        var own = UiKit.Canvas(canvas.Scene, "ProgressCanvas", SortOrder);
        var screen = UiKit.FullScreen(own, "ProgressScreen");
        UiKit.Fill(screen, new Color(0f, 0f, 0f, 0.06f));
        var progress = UiKit.Panel(screen, "ProgressPanel", 0, 0, 1640, 980, Anchor.Center);
        // Panels are translucent; over the busy garage the list reads better on a solid backing (it fades in with the panel).
        var backing = UiKit.Rect(progress, "Backing", 0, 0, 1640, 980, Anchor.Center);
        UiKit.Fill(backing, Color.FromHex("#151A22"), ImageStyle.Rounded).CornerRadius = 14f;
        UiKit.Text(progress, "CITY PROGRESS", 48, 30, 640, 60, 44, Anchor.TopLeft, TextAlign.Left, bold: true, color: Color.Accent);
        var barBack = UiKit.Rect(progress, "BarBack", 720, 42, 640, 36, Anchor.TopLeft);
        UiKit.Fill(barBack, new Color(1, 1, 1, 0.12f), ImageStyle.Rounded).CornerRadius = 18;
        var barFill = UiKit.Rect(barBack, "BarFill", 0, 0, 640, 36, Anchor.Left);
        var fill = UiKit.Fill(barFill, Color.Accent, ImageStyle.Rounded);
        fill.CornerRadius = 18;
        var percentText = UiKit.Text(progress, "0%", -48, 30, 200, 60, 44, Anchor.TopRight, TextAlign.Right, bold: true);
        var pl = progress.AddComponent<ProgressLoader>();
        pl._fillImage = fill;
        pl._text = percentText;

        var tabs = UiKit.Rect(progress, "KindTabs", 48, 112, 720, 64, Anchor.TopLeft);
        var pages = new GameObject[3];
        var tabButtons = new Button[3];
        for (int k = 0; k < 3; k++)
        {
            tabButtons[k] = UiKit.Button(tabs, KindTabs[k], k * 240, 0, 228, 64, null, Anchor.Left, primary: k == 0, textSize: 30);
            pages[k] = UiKit.Rect(progress, KindTabs[k] + "Levels", 0, 236, 1560, RowsPerColumn * RowHeight, Anchor.Top);
            for (int c = 0; c < 2; c++)
            {
                float x = c * 790;
                UiKit.Text(pages[k], "LEVEL", x + 20, -34, 200, 30, 24, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "Heading");
                UiKit.Text(pages[k], "REWARD", x + 280, -34, 120, 30, 24, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "Heading");
                UiKit.Text(pages[k], "STATUS", x + 390, -34, 120, 30, 24, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "Heading");
                UiKit.Text(pages[k], "BEST", x + 490, -34, 90, 30, 24, Anchor.TopLeft, TextAlign.Left, bold: true, color: UiKit.DimText, name: "Heading");
            }
        }
        for (int k = 0; k < 3; k++)
        {
            int shown = k;
            tabButtons[k].OnClick.AddListener(() =>
            {
                for (int i = 0; i < 3; i++)
                {
                    pages[i].SetActive(i == shown);
                    StyleTab(tabButtons[i], i == shown);
                }
            });
        }

        for (int n = 0; n < MissionLevels.Parking.Count; n++)
            Row(pages[0], n, MissionLevels.ParkingName(n), MissionLevels.Parking[n].Reward, loader);
        for (int n = 0; n < MissionLevels.Parkour.Count; n++)
            Row(pages[1], n, MissionLevels.ParkourName(n), MissionLevels.Parkour[n].Reward, loader);
        for (int n = 0; n < MissionLevels.StreetX.Count; n++)
            Row(pages[2], n, MissionLevels.StreetXName(n), MissionLevels.StreetX[n].Reward, loader);
        pages[1].SetActive(false);
        pages[2].SetActive(false);

        UiKit.Button(progress, "Close", 0, -28, 240, 64, () => own.SetActive(false), Anchor.Bottom);
        // The focus starts on the first tab rather than on the garage's Progress behind.
        own.AddComponent<FocusOnShow>().Target = tabButtons[0];
        own.SetActive(false);
        opener.OnClick.AddListener(() => own.SetActive(true));
        return own;
    }

    private static void Row(GameObject page, int n, string name, int reward, SceneLoader loader)
    {
        int column = n / RowsPerColumn, line = n % RowsPerColumn;
        var row = UiKit.Rect(page, name, column * 790, line * RowHeight, 770, RowHeight - 8, Anchor.TopLeft);
        UiKit.Fill(row, new Color(1, 1, 1, line % 2 == 0 ? 0.05f : 0.02f), ImageStyle.Rounded).CornerRadius = 10;
        var entry = row.AddComponent<MissionListEntry>();
        entry._missionName = name;
        entry._reward = reward;
        var mark = UiKit.Rect(row, "Picked", 0, 0, 8, RowHeight - 8, Anchor.Left);
        entry._pickedMark = UiKit.Fill(mark, Color.Accent, ImageStyle.Plain);
        UiKit.Text(row, name, 20, 0, 260, RowHeight - 8, 28, Anchor.Left, TextAlign.Left, bold: true, name: "Name");
        entry._rewardText = UiKit.Text(row, "", 280, 0, 110, RowHeight - 8, 28, Anchor.Left, TextAlign.Left, color: Color.FromHex("#FFC531"), name: "Reward");
        entry._statusText = UiKit.Text(row, "", 390, 0, 110, RowHeight - 8, 28, Anchor.Left, TextAlign.Left, name: "Status");
        entry._bestText = UiKit.Text(row, "", 490, 0, 90, RowHeight - 8, 28, Anchor.Left, TextAlign.Left, color: Color.Accent, name: "Best");
        UiKit.Button(row, ShowOnMapLabel, -6, 0, 184, RowHeight - 16, () =>
        {
            entry.PickOnMap();
            loader.LoadCityTraffic(true);
            loader.LoadSceneAsync(GameContent.CityScene);
        }, Anchor.Right, textSize: 24, name: name + " map");
    }

    private static void StyleTab(Button tab, bool active)
    {
        var face = tab.GetComponent<Image>();
        var color = active ? Color.Accent : UiKit.ButtonColor;
        if (face is not null) face.Color = color;
        tab.NormalColor = color;
        var label = tab.GetComponentInChildren<Label>();
        if (label is not null)
        {
            label.Color = active ? Color.FromHex("#1A1206") : UiKit.TextColor;
            label.Shadow = !active;
        }
    }
}
