/*
 * Checks what the garage puts on screen: whether labels and panels keep apart, where the orbit
 * camera places the car, and whether the owned-car pictures match the saved tuning. Every test
 * builds its own GarageFixture and so starts from a separate game. The layout tests change the
 * screen size after the scene has opened, so time must pass before any box is measured. The
 * picture test goes from seeded save to icon texture, then through the skin shop and back,
 * comparing pixels with Differing.
 */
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
        // The garage was already open when the size changed, so a frame runs before the text boxes
        // are read.
        g.Frames(1);
        var button = g.Find(GarageAdsBuilder.GoldLabel);
        var label = button.Find("Label")!.GetComponent<Label>()!;
        var note = button.Find("Lock")!.GetComponent<Label>()!;
        // Switched on by hand, so the two texts are compared while both are showing.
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
        // The banner goes away again within seconds of a purchase, so it is measured early. The
        // Contains check proves it is among the panels, without which the gap check could pass
        // with no banner at all.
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
        // Gives the sine of the angle between the view's axis and the target, positive to the
        // right. A target 5 m away and 1 m to the right gives 0.2; a centred one gives 0.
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
        // Guards the next check: a framing near zero would let a car that never moved pass.
        Assert.InRange(wanted, 0.1f, 0.3f);
        Assert.InRange(Sideways(), wanted - 0.02f, wanted + 0.02f);

        g.Click("Back");
        g.Seconds(3f);
        Assert.InRange(Sideways(), -0.01f, 0.01f);
    }

    [Fact]
    public void Owned_cars_are_pictured_as_tuned_and_the_picture_follows_a_purchase()
    {
        using var g = new GarageFixture(seed: store =>
        {
            store.SetInt(CamberCity.Game.Core.SaveKeys.CarOwned(3), CamberCity.Game.Core.SaveKeys.FlagSet);
            store.SetInt(CamberCity.Game.Core.SaveKeys.PerCar(3, CamberCity.Game.Core.SaveKeys.BodyMaterial), 4);
            store.SetInt(CamberCity.Game.Core.SaveKeys.PerCar(3, CamberCity.Game.Core.SaveKeys.RingId), 4);
        });
        var factory = CamberCity.Content.Cars.CarCatalog.Icon(3);
        var listed = g.Garage.Prefabs.Single(b => b.CarID == 3).Icon!.Texture!;
        // The tuned picture must be a texture of its own, since drawing into the catalogue's icon
        // would change the factory look too.
        Assert.NotSame(factory, listed);
        Assert.True(Differing(factory, listed) > 0.05f, "the camouflage and the dark rims do not show in the picture");

        // Choose the car, tune it in a shop, come back: its picture is drawn again in the new skin.
        g.ClickRow(g.Garage.Prefabs, g.Garage.Prefabs.FindIndex(b => b.CarID == 3));
        g.Frames(5);
        // Copied because a redraw may write into the same array, and then before and after would
        // be equal whatever was drawn.
        var before = (byte[])listed.Pixels.Clone();
        int version = listed.Version;
        g.Click("Tuning");
        g.Click("Skins");
        g.Engine.FindObjectOfType<CamberCity.Game.Tuning.SkinShop>()!.SwitchMaterial(6);
        g.Click("Apply");
        g.Click("Back");
        g.Frames(5);
        var now = g.Garage.Prefabs.Single(b => b.CarID == 3).Icon!.Texture!;
        Assert.True(now.Version > version);
        Assert.NotEqual(before, now.Pixels);
    }

    /// <summary>
    /// Returns the share of pixels whose red, green and blue differences add up to more than 40: 10
    /// + 20 + 15 counts, 10 + 10 + 20 does not. Pixels are four bytes, and the fourth is ignored.
    /// Both textures must be the same size, as only the length of the first bounds the loop.
    /// </summary>
    private static float Differing(CamberCity.Platform.Rendering.Texture a, CamberCity.Platform.Rendering.Texture b)
    {
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 40) n++;
        return n / (a.Pixels.Length / 4f);
    }
}
