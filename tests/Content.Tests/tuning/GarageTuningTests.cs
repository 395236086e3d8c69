/*
 * Runs each garage tuning test on a headless game of its own: a balance is written to the save,
 * the garage opened, a shop entered by its button, and a change previewed before the screen, the
 * store and the car are checked. The garage has to be open first, because the helpers look up the
 * shop and the car in the live scene. A preview alters only the car's materials and the shop's
 * labels; money and saved values are compared around a click on Apply. One test passes the same
 * store to two games in turn, which is how it plays a restart.
 */
using System.Numerics;
using CamberCity.Content.Cars;
using CamberCity.Content.Tuning;
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.Storage;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Tuning;

/// <summary>The shops in the real garage, played through their buttons, pickers and sliders as a new player would.</summary>
public class GarageTuningTests
{
    /// <summary>
    /// The balance goes into the store before the scene opens, so the garage starts with it. Zero
    /// is written as a real empty purse, while a negative amount writes nothing and leaves the
    /// save's own balance, as the restart test needs with -1. The caller owns the returned game and
    /// disposes it.
    /// </summary>
    internal static TunedGame Garage(int money, KeyValueStore? store = null)
    {
        var game = new TunedGame(store);
        if (money >= 0) game.Store.SetInt(SaveKeys.Money, money);
        game.OpenGarage();
        // A save that left the garage from the tuning panel opens there again.
        if (!game.Store.IsFlagSet(SaveKeys.Tuning)) game.Click("Tuning");
        return game;
    }

    /// <summary>
    /// The rectangle is in canvas units, which is what Drag expects, since Drag multiplies by the
    /// UI scale itself. A component without a UIRect throws here.
    /// </summary>
    private static Rect RectOf(Component c) => c.GetComponent<UIRect>()!.CanvasRect;

    /// <summary>
    /// Saturation, brightness and hue are fractions from 0 to 1 of the picker's areas. Brightness
    /// is measured up from the bottom while canvas Y grows downwards, hence the 1 - brightness: 0.9
    /// ends a tenth of the height below the square's top edge.
    /// </summary>
    internal static void PickOn(TunedGame game, ColorPicker picker, float saturation, float brightness, float hue)
    {
        var (square, bar) = picker.Areas;
        // The press starts 2 units inside the bar, so it lands on the bar whatever the target. On
        // a bar 200 high, a hue of 0.6 is released 120 below its top.
        game.Drag(new Vector2(bar.Center.X, bar.Y + 2), new Vector2(bar.Center.X, bar.Y + hue * bar.Height));
        // Pressing at the centre keeps the start inside the square even when the release is on its
        // very corner, as with the neon's saturation and brightness of 1.
        game.Drag(square.Center, new Vector2(square.X + saturation * square.Width, square.Y + (1 - brightness) * square.Height));
    }

    /// <summary>
    /// The fraction is a share of the slider's width, not its value: 0.6 on the camber slider,
    /// which runs from 0 to 15, gives 9 degrees.
    /// </summary>
    private static void SlideTo(TunedGame game, Slider slider, float fraction)
    {
        var r = RectOf(slider);
        // The press lands where the handle stands now, found from the normalized value, and only
        // then moves to the target.
        game.Drag(new Vector2(r.X + r.Width * slider.NormalizedValue, r.Center.Y), new Vector2(r.X + r.Width * fraction, r.Center.Y));
    }

    [Fact]
    public void The_tuning_panel_offers_the_six_shops_and_each_opens_with_nothing_to_buy_yet()
    {
        // The loop reuses one garage for all the shops, so each pass must end back on the panel or
        // the next label could not be clicked.
        using var game = Garage(2000);
        var panel = TunedGame.FindObject(game.Engine.ActiveScene, "TuningPanel")!;
        foreach (var label in TuningShops.EntryLabels)
        {
            game.Click(label);
            Assert.False(panel.ActiveSelf);
            Assert.Null(game.Engine.Ui.FindButton("Apply"));
            Assert.NotNull(game.Engine.Ui.FindButton("Back"));
            // Nothing to buy yet, so the shop's own price tag stays hidden; its stand-in shows what a change
            // will cost, and a greyed Apply says what it waits for.
            var shop = ShownShop(game);
            // The price label's parent is tested in the hierarchy, so a tag hidden through an
            // ancestor counts as hidden too.
            Assert.False(shop.PriceLabel!.GameObject.Parent!.ActiveInHierarchy);
            var standIn = shop.GameObject.Find("PriceStandIn")!;
            Assert.True(standIn.ActiveInHierarchy);
            Assert.Equal(shop.ShopPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), standIn.Find("Price")!.GetComponent<Label>()!.Text);
            Assert.True(game.Engine.Ui.AnyTextContains("Make a change to apply it"));
            game.Click("Back");
            Assert.True(panel.ActiveSelf);
        }
    }

    /// <summary>
    /// Single makes this a check as well as a lookup: it throws when no shop is showing or when two
    /// show at once.
    /// </summary>
    private static TuningShop ShownShop(TunedGame game) =>
        game.Engine.FindObjectsOfType<TuningShop>().Single(s => s.GameObject.ActiveInHierarchy);

    [Fact]
    public void A_preview_swaps_the_stand_ins_for_the_real_price_and_Apply()
    {
        using var game = Garage(2000);
        game.Click("Stance");
        var shop = game.Shop<UnderstateShop>();
        // Setting the value directly skips the mouse; 7 differs from the untouched car's camber of
        // 0, so it counts as a change. The frame after it lets the shop swap its labels.
        shop.CamberSlider!.Value = 7f;
        game.Frames(1);
        Assert.NotNull(game.Engine.Ui.FindButton("Apply"));
        Assert.True(shop.PriceLabel!.GameObject.Parent!.ActiveInHierarchy);
        Assert.False(shop.GameObject.Find("PriceStandIn")!.ActiveInHierarchy);
        Assert.False(game.Engine.Ui.AnyTextContains("Make a change to apply it"));
    }

    [Fact]
    public void Short_of_money_the_panel_says_how_much_is_missing()
    {
        // A purse of 100 has to be smaller than the stance price, or Apply would buy and no
        // shortfall would be reported.
        using var game = Garage(100);
        game.Click("Stance");
        var shop = game.Shop<UnderstateShop>();
        shop.CamberSlider!.Value = 9f;
        game.Frames(1);
        game.Click("Apply");
        game.Frames(1);
        Assert.True(game.Engine.Ui.AnyTextContains("NOT ENOUGH MONEY"));
        // N0 adds group separators, so a shortfall of 1400 is looked for as "1,400".
        string missing = (TuningPrices.Stance - 100).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(game.Engine.Ui.AnyTextContains("You need " + missing + " more"));
        Assert.Equal(100, game.Store.GetInt(SaveKeys.Money));
    }

    [Fact]
    public void The_skins_shop_warns_before_a_skin_replaces_bought_paint_and_only_then()
    {
        using var game = Garage(2000);
        game.Click("Skins");
        var skins = game.Shop<SkinShop>();
        int id = skins.CarMaterialLoader!.CarID;
        // Bought paint is faked by writing the three channels straight into the save of the car on
        // display, with no visit to the paint shop.
        game.Store.SetFloat(SaveKeys.PerCar(id, SaveKeys.BodyRed), 0.1f);
        game.Store.SetFloat(SaveKeys.PerCar(id, SaveKeys.BodyGreen), 0.6f);
        game.Store.SetFloat(SaveKeys.PerCar(id, SaveKeys.BodyBlue), 0.2f);
        // The paint is already stored here, yet no skin has been previewed, so there is nothing to
        // warn about.
        Assert.False(game.Engine.Ui.AnyTextContains("This skin replaces your paint"));
        skins.SwitchMaterial(3);
        game.Frames(1);
        Assert.True(game.Engine.Ui.AnyTextContains("This skin replaces your paint"));

        // Paint that is the skin's own colour is not lost by buying it.
        var own = skins.CarMaterialLoader.MaterialsArray[1].Color;
        // The channels are copied unrounded from skin 1, so the stored paint matches the skin's
        // colour exactly when that skin is previewed.
        game.Store.SetFloat(SaveKeys.PerCar(id, SaveKeys.BodyRed), own.R);
        game.Store.SetFloat(SaveKeys.PerCar(id, SaveKeys.BodyGreen), own.G);
        game.Store.SetFloat(SaveKeys.PerCar(id, SaveKeys.BodyBlue), own.B);
        skins.SwitchMaterial(1);
        game.Frames(1);
        Assert.False(game.Engine.Ui.AnyTextContains("This skin replaces your paint"));
    }

    [Fact]
    public void Rim_and_skin_buttons_are_64_with_the_worn_one_78_and_the_sliders_span_their_ranges()
    {
        using var game = Garage(2000);
        game.Click("Rims");
        var rims = game.Shop<RimShop>();
        Assert.Equal(15, rims._ButtonsTransform.Count);
        // A fresh save wears rim 0, so the first button is the large one and the other fourteen
        // keep the small size.
        Assert.Equal(new Vector2(78, 78), rims._ButtonsTransform[0].Size);
        Assert.All(rims._ButtonsTransform.Skip(1), b => Assert.Equal(new Vector2(64, 64), b.Size));
        game.Click("Back");

        game.Click("Skins");
        var skins = game.Shop<SkinShop>();
        int carSkins = game.Car.GetComponent<MaterialLoader>()!.MaterialsArray.Count;
        // Only active buttons are counted, which lets the row hold more buttons than this car has
        // skins.
        Assert.Equal(carSkins, skins._ButtonsTransform.Count(b => b.GameObject.ActiveSelf));
        Assert.Equal(new Vector2(78, 78), skins._ButtonsTransform[0].Size);
        game.Click("Back");

        game.Click("Stance");
        var stance = game.Shop<UnderstateShop>();
        // The tuples read minimum, maximum and current value: an untouched car sits at the bottom
        // of both ranges.
        Assert.Equal((0.23f, 0.3f, 0.23f), (stance.SuspensionSlider!.MinValue, stance.SuspensionSlider.MaxValue, stance.SuspensionSlider.Value));
        Assert.Equal((0f, 15f, 0f), (stance.CamberSlider!.MinValue, stance.CamberSlider.MaxValue, stance.CamberSlider.Value));
        game.Click("Back");

        game.Click("Neon");
        Assert.NotNull(game.Engine.Ui.FindButton("Remove neon (free)"));
    }

    [Fact]
    public void A_short_balance_opens_the_not_enough_money_panel_and_the_preview_stays()
    {
        using var game = Garage(100);
        game.Click("Paint");
        var paint = game.Shop<BodyColorshop>();
        // The stored colour is taken before the picker moves, so it can show later that the failed
        // purchase saved nothing.
        var before = game.Car.GetComponent<BodyColorSwitch>()!.StoredColor();
        PickOn(game, paint.Hue!, 0.9f, 0.9f, 0.6f);
        var previewed = game.Car.GetComponent<CarTuningSlots>()!.BodyRenderer!.Materials[0].Color;
        Assert.NotEqual(before, previewed);

        game.Click("Apply");

        Assert.True(game.Engine.Ui.AnyTextContains("NOT ENOUGH MONEY"));
        // A refused purchase leaves three things as they were: the previewed colour on the body,
        // the balance, and the stored paint.
        Assert.Equal(previewed, game.Car.GetComponent<CarTuningSlots>()!.BodyRenderer!.Materials[0].Color);
        Assert.Equal(100, game.Store.GetInt(SaveKeys.Money));
        Assert.Equal(before, game.Car.GetComponent<BodyColorSwitch>()!.StoredColor());
        game.Click("Close");
        // Closing the message returns to a shop that still has an unpaid preview, so Apply must
        // still be on offer.
        Assert.NotNull(game.Engine.Ui.FindButton("Apply"));
    }

    [Fact]
    public void A_fully_tuned_car_keeps_its_look_in_the_city_and_after_a_restart()
    {
        // The store is created outside both games so that it outlives the first. The inner blocks
        // dispose the first game before the second opens over the same save.
        var store = new KeyValueStore();
        Color paint, tint, neon;
        {
            using var game = Garage(10000, store);
            // Adds up each shop's price, so the balance can be checked after the first purchase
            // and again after the last without assuming what any of them costs.
            int spent = 0;

            game.Click("Paint");
            PickOn(game, game.Shop<BodyColorshop>().Hue!, 0.85f, 0.9f, 0.58f);
            game.Click("Apply");
            spent += TuningPrices.Paint;
            Assert.Equal(10000 - spent, store.GetInt(SaveKeys.Money));

            game.Click("Glass");
            var glass = game.Shop<GlassColorShop>();
            PickOn(game, glass.Hue!, 0.6f, 0.35f, 0.9f);
            SlideTo(game, glass.AlphaSlider!, 0.85f);
            game.Click("Apply");
            spent += TuningPrices.Glass;

            game.Click("Neon");
            PickOn(game, game.Shop<NeonShop>()._color!, 1f, 1f, 0.83f);
            game.Click("Apply");
            spent += TuningPrices.Neon;

            game.Click("Rims");
            // Buttons count from 1 and rim sets from 0, so button 8 is the set AssertTuned expects
            // at index 7.
            game.Click("8");
            game.Click("Apply");
            spent += TuningPrices.Rims;

            game.Click("Skins");
            game.Click("3");
            game.Click("Apply");
            spent += TuningPrices.Skins;

            game.Click("Stance");
            var stance = game.Shop<UnderstateShop>();
            // The full width gives the range's maximum of 0.3, and 0.6 of the camber range gives
            // 9. The camber is compared with a tolerance of 0.05 because it comes from a pointer
            // position partway along the slider.
            SlideTo(game, stance.SuspensionSlider!, 1f);
            SlideTo(game, stance.CamberSlider!, 0.6f);
            game.Click("Apply");
            spent += TuningPrices.Stance;

            Assert.Equal(10000 - spent, store.GetInt(SaveKeys.Money));
            var slots = game.Car.GetComponent<CarTuningSlots>()!;
            // The colours are read once everything is bought, since a skin may replace the paint
            // chosen earlier. What must survive is the final look, not the colour first picked.
            paint = slots.BodyRenderer!.Materials[0].Color;
            tint = slots.GlassRenderer!.Materials[0].Color;
            neon = slots.NeonRenderer!.Materials[0].Color;
            Assert.True(slots.Neon!.ActiveSelf);
            Assert.Equal(0.3f, store.GetFloat(SaveKeys.PerCar(0, SaveKeys.Suspension)));
            Assert.Equal(9f, store.GetFloat(SaveKeys.PerCar(0, SaveKeys.Camber)), 0.05f);

            // Into the city: the car made there is the tuned one.
            game.Engine.Scenes.LoadScene(GameContent.CityScene);
            // The city needs some frames to put its car in place; Car throws while there is none.
            game.Frames(10);
            AssertTuned(game.Car, paint, tint, neon);
        }
        {
            // A restart: a new game over the same save.
            using var game = Garage(-1, store);
            AssertTuned(game.Car, paint, tint, neon);
        }
    }

    /// <summary>
    /// The fixed numbers here belong to the purchases in the test above: rim index 7, suspension
    /// 0.3 and camber 9. Change one there and it must change here too.
    /// </summary>
    private static void AssertTuned(GameObject car, Color paint, Color tint, Color neon)
    {
        var slots = car.GetComponent<CarTuningSlots>()!;
        Assert.All(slots.BodyRenderer!.Materials, m => Assert.Equal("Paint Metallic", m.Name));
        Assert.Equal(paint, slots.BodyRenderer.Materials[0].Color);
        Assert.Equal(tint, slots.GlassRenderer!.Materials[0].Color);
        Assert.True(slots.Neon!.ActiveSelf);
        Assert.Equal(neon, slots.NeonRenderer!.Materials[0].Color);
        // Goes through every rim set, so it fails when the bought set is hidden and also when an
        // old one is still showing.
        for (int k = 0; k < T_Rings.RimCount; k++) Assert.All(slots.Rings[k], o => Assert.Equal(k == 7, o.ActiveSelf));
        Assert.All(slots.Wheels, w => Assert.Equal(0.3f, w.SuspensionDistance));
        Assert.All(slots.Wheels, w => Assert.Equal(9f, w.Camber, 0.05f));
    }

    [Fact]
    public void Stance_lifts_the_body_and_tilts_the_wheels_of_the_car_on_display()
    {
        using var game = Garage(10000);
        // The car settles on its springs first; a height read while it is still dropping would
        // make the later comparison meaningless.
        game.Frames(120);
        var car = game.Car;
        float lowY = car.Transform.Position.Y;
        var wheel = car.GetComponent<CarTuningSlots>()!.Wheels[0];

        game.Click("Stance");
        var stance = game.Shop<UnderstateShop>();
        SlideTo(game, stance.SuspensionSlider!, 1f);
        SlideTo(game, stance.CamberSlider!, 1f);
        game.Frames(120);

        // The slider adds 0.07 of suspension travel, from 0.23 to 0.3, so a rise of 0.02 is a
        // cautious lower bound.
        Assert.True(car.Transform.Position.Y > lowY + 0.02f, $"ride height {car.Transform.Position.Y} after {lowY}");
        wheel.GetWorldPose(out _, out var pose);
        // Multiplying by the inverse of the car's rotation brings the wheel's pose into the car's
        // own frame, so a lean of the body is not counted as camber. Spin about the X axis leaves
        // this vector unchanged.
        var axle = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(car.Transform.Rotation) * pose);
        // The height of a unit axle is the sine of its tilt: about 0.259 gives 15 degrees. The
        // absolute value makes the side the wheel is on irrelevant.
        float tilt = MathF.Asin(MathF.Abs(axle.Y)) * 180f / MathF.PI;
        Assert.Equal(15f, tilt, 1f);
    }
}
