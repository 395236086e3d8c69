/*
 * Checks body paint: the first capture of the factory colour, previews and purchases in the paint
 * shop, and how paint combines with the body's skin. A TuningRig builds the car from a seeded
 * store, and Enter adds an open shop through a PaintDriver. The paint switch and the skin loader
 * both act on the same body materials, so several tests run them in both wake orders and expect
 * the same result. Colours are stored per car, along with a first-ride key that decides whether
 * the factory colour is still to be captured.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tests.Tuning;

public class PaintTests
{
    /// <summary>
    /// Takes the car as a parameter because the starter-car test works on car 0 and the others on
    /// the rig's usual car.
    /// </summary>
    private static string Key(int car, string suffix) => SaveKeys.PerCar(car, suffix);

    private static void StorePaint(Platform.Storage.KeyValueStore s, int car, Color c)
    {
        s.SetFloat(Key(car, SaveKeys.BodyRed), c.R);
        s.SetFloat(Key(car, SaveKeys.BodyGreen), c.G);
        s.SetFloat(Key(car, SaveKeys.BodyBlue), c.B);
        // Marks the car as already ridden, so it loads these colours and does not capture the
        // factory colour. 3 is the value a real capture leaves.
        s.SetInt(Key(car, SaveKeys.FirstRide), 3);
    }

    private static (TuningRig rig, PaintDriver shop) Enter(Action<Platform.Storage.KeyValueStore>? seed = null)
    {
        var rig = new TuningRig(seed: seed);
        var shop = new PaintDriver(rig);
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        return (rig, shop);
    }

    [Fact]
    public void A_new_car_captures_its_factory_colour_once_and_every_slot_wears_it()
    {
        var rig = new TuningRig();

        Assert.Equal(3, rig.Store.GetInt(Key(TuningRig.CarId, SaveKeys.FirstRide)));
        Assert.Equal(TuningRig.FactoryPaint, rig.Paint.StoredColor());
        Assert.All(rig.Body.Materials, m => Assert.Equal(TuningRig.FactoryPaint, m.Color));
        // The skin itself is never painted: a later skin purchase reads its own colour from it.
        rig.Paint.SwithcColor(0, 1, 0);
        Assert.Equal(TuningRig.FactoryPaint, rig.Skins.MaterialsArray[0].Color);
    }

    [Fact]
    public void A_car_whose_first_ride_is_recorded_but_has_no_colour_keys_is_black()
    {
        // The key's presence counts, not its value: even 0 means the capture is over. The missing
        // channels then read as 0, which gives opaque black.
        var rig = new TuningRig(seed: s => s.SetInt(Key(TuningRig.CarId, SaveKeys.FirstRide), 0));
        Assert.Equal(new Color(0, 0, 0, 1), rig.BodyColor);
    }

    [Fact]
    public void Apply_is_hidden_on_opening_even_after_a_visit_that_left_it_showing_and_an_unchanged_colour_is_never_sold()
    {
        var (rig, shop) = Enter();
        shop.Preview(1);
        // The scene hides the shop by another way than Apply or Back: Apply is left showing.
        shop.Panel.SetActive(false);
        Assert.True(shop.ApplyButton.GameObject.ActiveSelf);
        // Drops the preview, so the car wears its bought colour again before the shop reopens.
        // Apply must then be hidden by the opening itself.
        rig.Paint.Decline();

        shop.Panel.SetActive(true);

        Assert.False(shop.ApplyButton.GameObject.ActiveSelf);
        ((BodyColorshop)shop.Shop).ApplyChanges();
        // Calling ApplyChanges past the hidden button must neither charge nor close the panel,
        // because the colour equals the bought one.
        Assert.Equal(5000, rig.Wallet.totalMoney);
        Assert.True(shop.Panel.ActiveSelf);
    }

    [Fact]
    public void Picking_the_bought_colour_again_takes_the_offer_away()
    {
        var (rig, shop) = Enter();
        var picker = ((BodyColorshop)shop.Shop).Hue!;
        shop.Preview(1);
        Assert.True(shop.OffersPurchase);

        // Going back through the picker must cancel the offer just as Back would; otherwise the
        // player could pay for the colour already owned.
        picker.Color = TuningRig.FactoryPaint;

        Assert.Equal(TuningRig.FactoryPaint, rig.BodyColor);
        Assert.False(shop.OffersPurchase);
        ((BodyColorshop)shop.Shop).ApplyChanges();
        Assert.Equal(5000, rig.Wallet.totalMoney);
    }

    // The game's colour equality: a squared distance under 1e-10 is the same colour.
    [Theory]
    [InlineData(0.000001f, false)]
    [InlineData(0.000009f, false)]
    [InlineData(0.00002f, true)]
    [InlineData(0.01f, true)]
    public void A_picker_move_within_the_colour_tolerance_is_no_preview(float nudge, bool previews)
    {
        var (rig, shop) = Enter();
        var picker = ((BodyColorshop)shop.Shop).Hue!;
        var c = TuningRig.FactoryPaint;

        // Sets the colour silently and then raises the event by hand, so the shop receives even
        // the tiniest nudge and its own comparison decides.
        picker.SetColorWithoutNotify(new Color(c.R + nudge, c.G, c.B));
        picker.OnValueChanged.Invoke(picker.Color);

        Assert.Equal(previews, shop.OffersPurchase);
        Assert.Equal(previews, !rig.BodyColor.ApproximatelyEquals(c));
    }

    // Paintability is the car's own, from the skin it wears; a stale global flag from another car decides nothing.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(2, 3, false)]
    [InlineData(2, 0, false)]
    public void Only_a_body_whose_skin_takes_paint_can_be_painted(int skin, int staleFlag, bool paintable)
    {
        var (rig, shop) = Enter(s => s.SetInt(Key(TuningRig.CarId, SaveKeys.BodyMaterial), skin));
        // Written after the car has loaded, so it overrides the flag the car set. Reopening the
        // panel lets the shop start with the stale value: flag 0 must not block skins 0 and 1, and
        // flag 3 must not open skin 2.
        rig.Store.SetInt(SaveKeys.IsPaintMaterial, staleFlag);
        shop.Panel.SetActive(false);
        shop.Panel.SetActive(true);
        var before = rig.Body.Materials[0].Color;

        shop.Preview(1);

        Assert.Equal(paintable, shop.OffersPurchase);
        Assert.Equal(paintable, rig.Body.Materials[0].Color != before);
    }

    [Fact]
    public void The_flag_follows_the_skin_on_display()
    {
        var rig = new TuningRig(seed: s => s.SetInt(Key(TuningRig.CarId, SaveKeys.BodyMaterial), 2));
        Assert.Equal(0, rig.Store.GetInt(SaveKeys.IsPaintMaterial));
        rig.Store.SetInt(Key(TuningRig.CarId, SaveKeys.BodyMaterial), 1);
        // The new skin number takes effect only when the car is built again, and the flag then
        // goes from 0 to 3.
        rig.Respawn();
        Assert.Equal(3, rig.Store.GetInt(SaveKeys.IsPaintMaterial));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bought_paint_shows_whichever_of_the_paint_switch_and_the_skin_loader_wakes_first(bool paintFirst)
    {
        var bought = new Color(0.1f, 0.7f, 0.3f);
        // The order in which the two components wake. If the skin loader comes last it replaces
        // the materials, so the paint has to reach the new ones as well.
        Type[] order = paintFirst
            ? [typeof(BodyColorSwitch), typeof(MaterialLoader)]
            : [typeof(MaterialLoader), typeof(BodyColorSwitch)];
        var rig = new TuningRig(seed: s =>
        {
            StorePaint(s, TuningRig.CarId, bought);
            s.SetInt(Key(TuningRig.CarId, SaveKeys.BodyMaterial), 1);
        }, order: order);

        // Skin 1 must be on every slot and carry the bought colour; checking just one of the two
        // would miss a component undoing the other's work.
        Assert.All(rig.Body.Materials, m => Assert.Equal("Matte", m.Name));
        Assert.All(rig.Body.Materials, m => Assert.Equal(bought, m.Color));
        Assert.Equal(bought, rig.Paint.color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_ride_captures_the_factory_colour_in_either_wake_order(bool paintFirst)
    {
        Type[] order = paintFirst ? [typeof(BodyColorSwitch), typeof(MaterialLoader)] : [typeof(MaterialLoader), typeof(BodyColorSwitch)];
        // No seed, so the capture runs here. It must read the factory colour whether or not the
        // skin is already in place.
        var rig = new TuningRig(order: order);
        Assert.Equal(TuningRig.FactoryPaint, rig.Paint.StoredColor());
        Assert.Equal(TuningRig.FactoryPaint, rig.BodyColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_patterned_skin_keeps_its_own_look_over_any_stored_paint(bool paintFirst)
    {
        Type[] order = paintFirst ? [typeof(BodyColorSwitch), typeof(MaterialLoader)] : [typeof(MaterialLoader), typeof(BodyColorSwitch)];
        var rig = new TuningRig(seed: s =>
        {
            StorePaint(s, TuningRig.CarId, new Color(0.9f, 0.1f, 0.1f));
            s.SetInt(Key(TuningRig.CarId, SaveKeys.BodyMaterial), 2);
        }, order: order);

        // White leaves the texture untinted. The stored red would show through the pattern if
        // paint were applied to this skin.
        Assert.All(rig.Body.Materials, m => Assert.Equal(Color.White, m.Color));
        Assert.All(rig.Body.Materials, m => Assert.NotNull(m.Texture));
    }

    // Car 0's default only fills what is missing, and in the 0..1 range.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_starter_car_default_never_overwrites_bought_paint(bool bought, bool wakesAfterTheCar)
    {
        var paint = new Color(0.2f, 0.4f, 0.9f);
        var rig = new TuningRig(carId: 0, seed: s =>
        {
            // Records the first ride without any colour, so the car does not capture its factory
            // colour as the rig is built and the default finds the keys missing.
            if (bought) StorePaint(s, 0, paint);
            else s.SetInt(Key(0, SaveKeys.FirstRide), 3);
        });
        // Removes the car so that the default is written first and the respawned car can load it.
        // In the other order only the stored values are checked.
        if (!wakesAfterTheCar) rig.F.Engine.Destroy(rig.Car);

        rig.F.Engine.CreateObject("BaseCarColors").AddComponent<BaseCarColors>();
        if (!wakesAfterTheCar) rig.Respawn();

        // 48 of 255 is about 0.188. Storing 48 itself would break the 0 to 1 range that the
        // colours use.
        var expected = bought ? paint : new Color(48f / 255f, 48f / 255f, 48f / 255f);
        Assert.Equal(expected.R, rig.Store.GetFloat(Key(0, SaveKeys.BodyRed)));
        Assert.Equal(expected.G, rig.Store.GetFloat(Key(0, SaveKeys.BodyGreen)));
        Assert.Equal(expected.B, rig.Store.GetFloat(Key(0, SaveKeys.BodyBlue)));
        if (!wakesAfterTheCar) Assert.Equal(expected, rig.BodyColor);
    }

    [Fact]
    public void The_swatch_shows_the_picked_colour_opaque()
    {
        var rig = new TuningRig();
        var picker = TuningRig.Picker(rig.Canvas);
        var image = rig.Canvas.CreateChild("Swatch").AddComponent<Platform.UI.Image>();
        var swatch = image.GameObject.AddComponent<ColoredImage>();
        swatch._handle = image;
        swatch._colorSlider = picker;
        // An alpha of 0.2 shows that the swatch keeps the three channels but forces its own alpha
        // to 1. No event is raised, so SetColor must read the picker itself.
        picker.SetColorWithoutNotify(new Color(0.3f, 0.6f, 0.9f, 0.2f));

        swatch.SetColor();

        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 1f), image.Color);
        Assert.Equal(image.Color, swatch._color);
    }
}
