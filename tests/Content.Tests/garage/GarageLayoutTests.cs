using CamberCity.Content.Scenes;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Garage;

/// <summary>The garage screen laid out at both window sizes the game is played at.</summary>
public class GarageLayoutTests
{
    public static TheoryData<int, int> Sizes() => new() { { 1920, 1080 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_advertisement_button_keeps_its_label_clear_of_its_loading_note(int width, int height)
    {
        using var g = new GarageFixture();
        g.Engine.Ui.ScreenWidth = width;
        g.Engine.Ui.ScreenHeight = height;
        g.Frames(1);
        var button = g.Find(GarageAdsBuilder.GoldLabel);
        var label = button.Find("Label")!.GetComponent<Label>()!;
        var note = button.Find("Lock")!.GetComponent<Label>()!;
        note.GameObject.SetActive(true);
        Assert.False(UiLayout.Near(UiLayout.TextBox(label), UiLayout.TextBox(note), 2f),
            $"'{label.Text}' {UiLayout.TextBox(label)} meets '{note.Text}' {UiLayout.TextBox(note)}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_bought_car_s_banner_sits_clear_of_every_other_panel(int width, int height)
    {
        using var g = new GarageFixture();
        g.Engine.Ui.ScreenWidth = width;
        g.Engine.Ui.ScreenHeight = height;
        g.Click("Shop");
        g.Click("Buy");
        g.Seconds(0.5f);
        var panels = UiLayout.ShownPanels(g.Engine);
        Assert.Contains(panels, p => p.Name == "NewCarBanner");
        UiLayout.AssertApart(panels, gap: 8f);
    }
}
