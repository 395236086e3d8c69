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

    [Fact]
    public void The_tuning_view_slides_the_car_into_the_space_beside_the_panels_and_back_out_after()
    {
        using var g = new GarageFixture();
        var orbit = g.Camera;
        var lens = orbit.GetComponent<CamberCity.Platform.Rendering.Camera>()!;
        float Sideways()
        {
            // How far right of the view's middle the orbit's target sits, as a share of the distance to it.
            var toTarget = orbit.targetObject!.Position - orbit.Transform.Position;
            return System.Numerics.Vector3.Dot(toTarget, orbit.Transform.Right) / toTarget.Length();
        }
        Assert.InRange(Sideways(), -0.01f, 0.01f);

        g.Click("Tuning");
        g.Seconds(3f);
        float wanted = GarageSceneBuilder.TuningFraming(lens);
        Assert.InRange(wanted, 0.1f, 0.3f);
        Assert.InRange(Sideways(), wanted - 0.02f, wanted + 0.02f);

        g.Click("Back");
        g.Seconds(3f);
        Assert.InRange(Sideways(), -0.01f, 0.01f);
    }
}
