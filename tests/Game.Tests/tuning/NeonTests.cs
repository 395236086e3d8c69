/*
 * Checks under-car neon: when it glows, what the shop sells, and how removal differs from backing
 * out. Some tests build only the rig and look at the neon object and its material; others use
 * Enter to open the shop through a NeonDriver. The save keeps the colour and an on/off flag apart,
 * so neon can be off while its bought colour remains. Brightness is tested as well as the flag,
 * both for a picked colour and for one loaded from the save.
 */
using CamberCity.Game.Core;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tests.Tuning;

public class NeonTests
{
    private static string Key(string suffix) => SaveKeys.PerCar(TuningRig.CarId, suffix);

    private static (TuningRig rig, NeonDriver shop) Enter(Action<Platform.Storage.KeyValueStore>? seed = null)
    {
        var rig = new TuningRig(seed: seed);
        var shop = new NeonDriver(rig);
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        return (rig, shop);
    }

    /// <summary>
    /// Writes the same four keys that a purchase fills, for the rig's own car. The flag is
    /// separate, so a colour can be stored with neon switched off.
    /// </summary>
    private static void StoreNeon(Platform.Storage.KeyValueStore s, Color c, int used)
    {
        s.SetFloat(Key(SaveKeys.NeonR), c.R);
        s.SetFloat(Key(SaveKeys.NeonG), c.G);
        s.SetFloat(Key(SaveKeys.NeonB), c.B);
        s.SetInt(Key(SaveKeys.NeonIsUsed), used);
    }

    [Fact]
    public void A_car_without_neon_shows_nothing_under_it()
    {
        var rig = new TuningRig();
        Assert.False(rig.NeonObject.ActiveSelf);
        Assert.Equal(new Color(0, 0, 0, 0), rig.NeonMaterial.GetColor(Material.BaseColorProperty));
        Assert.False(rig.Neon.IsOn);
    }

    [Fact]
    public void Bought_neon_glows_in_its_colour_and_is_drawn_over_the_ground()
    {
        var green = new Color(0.1f, 1f, 0.4f);
        // The channels add up to 1.5, or 382.5 on the 255 scale, well above the limit of 150.
        var rig = new TuningRig(seed: s => StoreNeon(s, green, 1));

        var m = rig.NeonMaterial;
        Assert.True(rig.NeonObject.ActiveSelf);
        Assert.Equal(green, m.GetColor(Material.BaseColorProperty));
        Assert.Equal(green, m.Color);
        Assert.Equal(green, m.Emission);
        Assert.True(m.Transparent);
    }

    // (r + g + b) × 255 below 150 is too dark to glow; exactly 150 is bright enough.
    [Theory]
    [InlineData(150, 0, 0, true)]
    [InlineData(50, 50, 50, true)]
    [InlineData(0, 75, 75, true)]
    [InlineData(149, 0, 0, false)]
    [InlineData(25.5f, 25.5f, 25.5f, false)]
    [InlineData(0, 0, 0, false)]
    public void Only_a_colour_bright_enough_to_glow_is_shown_and_offered(float r, float g, float b, bool glows)
    {
        var (rig, shop) = Enter();
        // The rows are on the 0 to 255 scale and are divided down to the picker's 0 to 1. The two
        // bright rows at exactly 150 with several channels are sensitive to float rounding if the
        // comparison changes form.
        var picked = new Color(r / 255f, g / 255f, b / 255f);

        shop.Picker.Color = picked;

        Assert.Equal(glows, rig.NeonObject.ActiveSelf);
        Assert.Equal(glows, shop.OffersPurchase);
        ((NeonShop)shop.Shop).ApplyChanges();
        // Neon costs 600 of the starting 5000. ApplyChanges is called directly, so a dark colour
        // must be refused by the shop itself and not just by a hidden button.
        Assert.Equal(glows ? 4400 : 5000, rig.Wallet.totalMoney);
        Assert.Equal(glows ? 1 : 0, rig.Store.GetInt(Key(SaveKeys.NeonIsUsed)));
        if (glows) Assert.Equal(picked.R, rig.Store.GetFloat(Key(SaveKeys.NeonR)));
    }

    [Fact]
    public void Moving_from_a_bright_preview_into_the_dark_takes_the_offer_away_and_keeps_what_shows()
    {
        var (rig, shop) = Enter();
        shop.Preview(1);
        var shown = rig.NeonMaterial.GetColor(Material.BaseColorProperty);

        // 0.1 in each channel gives 76.5, below 150. The last bright preview stays on the car, but
        // it must no longer be for sale while the picker stands on a dark colour.
        shop.Picker.Color = new Color(0.1f, 0.1f, 0.1f);

        Assert.False(shop.OffersPurchase);
        Assert.Equal(shown, rig.NeonMaterial.GetColor(Material.BaseColorProperty));
    }

    [Fact]
    public void The_free_removal_turns_the_neon_off_for_good_and_keeps_the_bought_colour()
    {
        var bought = new Color(1f, 0.1f, 0.6f);
        var (rig, shop) = Enter(s => StoreNeon(s, bought, 1));
        var neonShop = (NeonShop)shop.Shop;
        // Previews another colour first, so the later checks prove that the stored colour is the
        // bought one and not the one on display.
        shop.Preview(2);

        neonShop.Disable();

        Assert.False(rig.NeonObject.ActiveSelf);
        Assert.False(shop.OffersPurchase);
        Assert.True(shop.Panel.ActiveSelf);
        Assert.Equal(5000, rig.Wallet.totalMoney);
        Assert.Equal(0, rig.Store.GetInt(Key(SaveKeys.NeonIsUsed)));
        Assert.Equal(bought.R, rig.Store.GetFloat(Key(SaveKeys.NeonR)));
        Assert.Equal(bought.G, rig.Store.GetFloat(Key(SaveKeys.NeonG)));
        Assert.Equal(bought.B, rig.Store.GetFloat(Key(SaveKeys.NeonB)));

        // Back normally restores what was stored, so it must respect the flag as well as the
        // colour. Respawning repeats the check with the car loaded afresh from the save.
        shop.BackButton.Click();
        Assert.False(rig.NeonObject.ActiveSelf);
        rig.Respawn();
        Assert.False(rig.NeonObject.ActiveSelf);
    }

    [Fact]
    public void RemoveNeon_stores_off_and_leaves_the_colour_keys()
    {
        var bought = new Color(0.2f, 0.6f, 1f);
        var rig = new TuningRig(seed: s => StoreNeon(s, bought, 1));

        // The same rule without a shop: the component alone must clear the flag and hide the
        // object.
        rig.Neon.RemoveNeon();

        Assert.False(rig.NeonObject.ActiveSelf);
        Assert.Equal(0, rig.Store.GetInt(Key(SaveKeys.NeonIsUsed)));
        Assert.Equal(bought.B, rig.Store.GetFloat(Key(SaveKeys.NeonB)));
    }

    [Fact]
    public void A_saved_on_state_too_dark_to_glow_shows_off()
    {
        // The flag says on, but 76.5 is under the limit, so loading must apply the brightness rule
        // too.
        var rig = new TuningRig(seed: s => StoreNeon(s, new Color(0.1f, 0.1f, 0.1f), 1));
        Assert.False(rig.NeonObject.ActiveSelf);
        Assert.False(rig.Neon.IsOn);
        Assert.True(rig.F.Log.Contains("too dark to glow"));
    }
}
