/*
 * Checks the window-tint shop: what the glass shows, where the opacity slider opens, and what
 * buying or backing out leaves in the save. Enter builds a rig and opens the shop panel; tests
 * then act through the GlassDriver and compare the glass material with the car's four stored tint
 * values. A preview changes only the glass, and Apply writes the store.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tests.Tuning;

public class GlassTests
{
    private static string Key(int car, string suffix) => SaveKeys.PerCar(car, suffix);

    /// <summary>
    /// The seed reaches the rig as it is built, so the car starts with those values. The menu is
    /// hidden before the panel is shown, leaving the shop as the open screen.
    /// </summary>
    private static (TuningRig rig, GlassDriver shop) Enter(Action<Platform.Storage.KeyValueStore>? seed = null)
    {
        var rig = new TuningRig(seed: seed);
        var shop = new GlassDriver(rig);
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        return (rig, shop);
    }

    /// <summary>
    /// The default of -1 lies outside the colour range, so a missing key can't pass for a stored 0.
    /// </summary>
    private static Color StoredTint(TuningRig rig) => new(
        rig.Store.GetFloat(Key(TuningRig.CarId, SaveKeys.GlassRed), -1),
        rig.Store.GetFloat(Key(TuningRig.CarId, SaveKeys.GlassGreen), -1),
        rig.Store.GetFloat(Key(TuningRig.CarId, SaveKeys.GlassBlue), -1),
        rig.Store.GetFloat(Key(TuningRig.CarId, SaveKeys.Alpha), -1));

    [Fact]
    public void A_car_that_never_bought_a_tint_wears_its_authored_tint_see_through_and_the_slider_opens_at_that_opacity()
    {
        var (rig, shop) = Enter();

        var glass = rig.GlassRenderer.Materials[0];
        Assert.Equal(TuningRig.AuthoredTint, glass.Color);
        Assert.True(glass.Transparent);
        // At 0.5 the first touch of the slider changed glass that showed 0.55.
        Assert.Equal(TuningRig.AuthoredTint.A, shop.Opacity.Value);
        Assert.Equal(0.23f, shop.Opacity.MinValue);
        Assert.Equal(1f, shop.Opacity.MaxValue);
        Assert.False(shop.OffersPurchase);
    }

    // The slider shows the opacity of the glass on display, whatever another car has stored.
    [Theory]
    [InlineData(TuningRig.CarId, null, 0.55f)]
    [InlineData(TuningRig.CarId, 0.8f, 0.8f)]
    [InlineData(TuningRig.CarId, 0.1f, 0.23f)]
    [InlineData(7, 0.9f, 0.55f)]
    [InlineData(7, null, 0.55f)]
    public void The_opacity_slider_opens_at_the_opacity_the_glass_shows_never_below_0_23(int storedFor, float? stored, float opens)
    {
        var (rig, shop) = Enter(s =>
        {
            if (stored is float a) s.SetFloat(Key(storedFor, SaveKeys.Alpha), a);
        });
        // The saved car id may now name another car than the one on display. Closing and reopening
        // the panel makes the shop choose its opening value again, and 0.9 stored for car 7 must
        // still give 0.55.
        rig.Store.SetInt(SaveKeys.CarId, storedFor);
        shop.Panel.SetActive(false);
        shop.Panel.SetActive(true);

        Assert.Equal(opens, shop.Opacity.Value);
        Assert.False(shop.OffersPurchase);
        // The lower limit also holds for later moves: 0.05 ends at 0.23.
        shop.Opacity.Value = 0.05f;
        Assert.Equal(0.23f, shop.Opacity.Value);
    }

    [Fact]
    public void Buying_a_colour_only_keeps_the_authored_opacity()
    {
        var (rig, shop) = Enter();
        shop.Preview(1);
        shop.ApplyButton.Click();

        var stored = StoredTint(rig);
        // Preview 1 supplies red, green and blue; the alpha stays at the authored 0.55, although
        // the car had no stored opacity to read.
        Assert.Equal(new Color(0.9f, 0.2f, 0.2f, TuningRig.AuthoredTint.A), stored);
    }

    [Fact]
    public void Buying_an_opacity_only_stores_all_four_keys_with_the_colour_unchanged()
    {
        var (rig, shop) = Enter();
        // Only the alpha is touched, yet the colour must be stored with it, or the missing
        // channels would read back as -1 here.
        shop.Opacity.Value = 0.7f;
        shop.ApplyButton.Click();

        var a = TuningRig.AuthoredTint;
        Assert.Equal(new Color(a.R, a.G, a.B, 0.7f), StoredTint(rig));
        Assert.Equal(new Color(a.R, a.G, a.B, 0.7f), rig.GlassRenderer.Materials[0].Color);
    }

    [Fact]
    public void Every_slider_move_is_a_preview_even_back_to_where_it_opened()
    {
        var (_, shop) = Enter();
        shop.Opacity.Value = 0.7f;
        shop.Opacity.Value = 0.5f;
        Assert.True(shop.OffersPurchase);
    }

    [Fact]
    public void Back_on_a_car_without_a_stored_tint_goes_back_to_the_authored_tint()
    {
        var (rig, shop) = Enter();
        shop.Preview(1);
        shop.Preview(2);

        shop.BackButton.Click();

        Assert.Equal(TuningRig.AuthoredTint, rig.GlassRenderer.Materials[0].Color);
        // Two previews and a Back must leave no key behind, since a stored tint would replace the
        // authored one.
        Assert.False(rig.Store.HasKey(Key(TuningRig.CarId, SaveKeys.GlassRed)));
    }
}
