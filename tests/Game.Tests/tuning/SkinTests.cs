/*
 * Checks how a body skin and the car's paint affect each other when skins are previewed, bought or
 * declined. Tests click choice buttons by skin number: 0 is Gloss, 1 is Matte and 2 is Stripes, in
 * the order BuildCar lists them. The first two take paint, while Stripes is a pattern that does
 * not. Results come from the body's material slots, the save and the paint switch, and two tests
 * open a paint shop on the same car to see how it treats the bought skin.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Tuning;

public class SkinTests
{
    private static string Key(string suffix) => SaveKeys.PerCar(TuningRig.CarId, suffix);

    /// <summary>
    /// A seed can store a skin before the car is spawned, so the car starts out wearing it and the
    /// shop opens on it.
    /// </summary>
    private static (TuningRig rig, SkinDriver shop) Enter(Action<Platform.Storage.KeyValueStore>? seed = null)
    {
        var rig = new TuningRig(seed: seed);
        var shop = new SkinDriver(rig);
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        return (rig, shop);
    }

    private static void Choose(SkinDriver shop, int k) => shop.Buttons[k].GetComponent<Button>()!.Click();

    [Fact]
    public void A_car_without_a_stored_skin_wears_skin_0_and_the_shop_opens_on_it()
    {
        var (rig, shop) = Enter();
        Assert.All(rig.Body.Materials, m => Assert.Equal("Gloss", m.Name));
        Assert.Equal(ChoiceButtons.ChosenSize, shop.Buttons[0].Size);
        Assert.Equal(ChoiceButtons.NormalSize, shop.Buttons[1].Size);
    }

    [Fact]
    public void The_shop_shows_a_button_per_skin_of_the_car_dressed_in_that_skin()
    {
        var (rig, shop) = Enter();
        // With five buttons and three skins, buttons 0 to 2 must be visible and 3 and 4 hidden.
        for (int k = 0; k < shop.Buttons.Count; k++)
            Assert.Equal(k < rig.Skins.MaterialsArray.Count, shop.Buttons[k].GameObject.ActiveSelf);
        Assert.Equal(TuningRig.MattePaint, shop.Buttons[1].GetComponent<Image>()!.Color);
        Assert.Same(rig.Skins.MaterialsArray[2].Texture, shop.Buttons[2].GetComponent<Image>()!.Texture);
    }

    [Fact]
    public void Apply_buys_the_skin_chosen_last_in_every_body_slot()
    {
        var (rig, shop) = Enter();
        Choose(shop, 2);
        Choose(shop, 1);

        shop.ApplyButton.Click();

        Assert.Equal(1, rig.Store.GetInt(Key(SaveKeys.BodyMaterial)));
        // Guards the next check, which would pass on an empty list and would miss a lost slot.
        Assert.Equal(2, rig.Body.Materials.Count);
        Assert.All(rig.Body.Materials, m => Assert.Equal("Matte", m.Name));
        // 5000 less the skin price of 800.
        Assert.Equal(4200, rig.Wallet.totalMoney);
    }

    [Fact]
    public void A_preview_shows_the_bare_skin_without_the_stored_paint()
    {
        var (rig, shop) = Enter();
        rig.Paint.SwithcColor(0.1f, 0.9f, 0.1f);
        rig.Paint.Apply();
        Choose(shop, 1);
        // Green is stored as the paint by now, yet the preview must show Matte in its own 0.2,
        // 0.5, 0.9.
        Assert.Equal(TuningRig.MattePaint, rig.BodyColor);
    }

    [Fact]
    public void Buying_a_skin_makes_its_own_colour_the_paint_and_the_paint_shop_starts_from_it()
    {
        var (rig, shop) = Enter();
        rig.Paint.SwithcColor(0.1f, 0.9f, 0.1f);
        rig.Paint.Apply();
        Choose(shop, 1);

        shop.ApplyButton.Click();

        Assert.Equal(TuningRig.MattePaint, rig.Paint.StoredColor());
        Assert.Equal(TuningRig.MattePaint, rig.BodyColor);
        var paint = new PaintDriver(rig);
        paint.Panel.SetActive(true);
        Assert.Equal(TuningRig.MattePaint, ((BodyColorshop)paint.Shop).Hue!.Color);
        // Previewing and declining makes the paint shop restore the stored colour, which shows
        // that Matte's colour reached the save and was not merely on display.
        paint.Preview(2);
        paint.BackButton.Click();
        Assert.Equal(TuningRig.MattePaint, rig.BodyColor);
    }

    [Fact]
    public void The_bought_skin_takes_the_next_paint_job_and_a_pattern_refuses_it()
    {
        var (rig, shop) = Enter();
        Choose(shop, 2);
        shop.ApplyButton.Click();
        // Unlike the skin number, this flag is kept under a key without the car's id.
        Assert.Equal(0, rig.Store.GetInt(SaveKeys.IsPaintMaterial));

        var paint = new PaintDriver(rig);
        paint.Panel.SetActive(true);
        paint.Preview(1);

        Assert.False(paint.OffersPurchase);
        // White is the Stripes material's own colour, so the refused paint left no trace on the
        // body.
        Assert.Equal(Color.White, rig.BodyColor);
    }

    [Fact]
    public void Back_after_a_preview_puts_the_stored_skin_back_in_the_stored_paint()
    {
        var bought = new Color(0.9f, 0.6f, 0.1f);
        // The skin is stored before the spawn and the paint after it, so Back has two stored
        // values to bring together.
        var (rig, shop) = Enter(s => s.SetInt(Key(SaveKeys.BodyMaterial), 1));
        rig.Paint.SwithcColor(bought.R, bought.G, bought.B);
        rig.Paint.Apply();
        Choose(shop, 2);
        // Ends on a skin that is neither the stored one nor the first preview, so Back has to
        // replace the materials and cannot pass by doing nothing.
        Choose(shop, 0);

        shop.BackButton.Click();

        Assert.All(rig.Body.Materials, m => Assert.Equal("Matte", m.Name));
        Assert.All(rig.Body.Materials, m => Assert.Equal(bought, m.Color));
        // The paint switch works on the fresh materials: a new colour lands on the body.
        rig.Paint.SwithcColor(0, 0, 1);
        Assert.All(rig.Body.Materials, m => Assert.Equal(new Color(0, 0, 1), m.Color));
    }

    [Fact]
    public void Without_a_choice_Apply_is_bound_to_nothing()
    {
        var (rig, shop) = Enter();
        // Opening leaves Apply hidden, so it is shown by hand here to test its binding rather than
        // its visibility.
        shop.ApplyButton.GameObject.SetActive(true);
        shop.ApplyButton.Click();
        Assert.Equal(5000, rig.Wallet.totalMoney);
    }
}
