/*
 * Runs the same player steps against each of the six shops, with ShopDriver hiding their
 * differences. Enter builds a fresh rig and swaps the tuning panel for the shop's panel; the tests
 * then preview, press Apply or Back, and compare what the car shows, what the save holds, the
 * balance and the visible panels. PanelProbe records what the final state cannot tell: the order
 * in which the two panels were switched.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tests.Tuning;

/// <summary>What every one of the six shops must get right: open, preview, buy, refuse, decline.</summary>
public class ShopPatternTests
{
    /// <summary>
    /// The driver must exist before its panel is activated, because its constructor fills in the
    /// fields the shop uses. The single frame lets work the shop leaves for the next frame finish
    /// before a test looks.
    /// </summary>
    private static (TuningRig rig, ShopDriver shop) Enter(string shop, int money = 5000)
    {
        var rig = new TuningRig(money);
        var driver = ShopDriver.For(shop, rig);
        rig.Menu.SetActive(false);
        driver.Panel.SetActive(true);
        rig.F.Frames(1);
        return (rig, driver);
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void Opening_offers_nothing_to_buy_until_a_preview(string name)
    {
        var (_, shop) = Enter(name);
        Assert.False(shop.ApplyButton.GameObject.ActiveSelf);
        Assert.False(shop.PriceTag.ActiveSelf);
        // Filling in pickers and sliders on entry must not count as a preview, so the car still
        // has to show the stored look.
        Assert.Equal(shop.Stored(), shop.Shown());

        shop.Preview(1);

        Assert.True(shop.OffersPurchase);
        Assert.NotEqual(shop.Stored(), shop.Shown());
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void A_balance_of_exactly_the_price_buys_the_preview_once_and_the_shop_hands_back_to_the_tuning_panel(string name)
    {
        var (rig, shop) = Enter(name, money: 0);
        // The price is known only once the driver exists, so the rig starts with 0 and the wallet
        // is topped up here in memory.
        rig.Wallet.totalMoney = shop.Price;
        shop.Preview(1);
        string previewed = shop.Shown();

        Assert.True(shop.ApplyButton.Click());

        Assert.Equal(0, rig.Wallet.totalMoney);
        Assert.Equal(0, rig.Store.GetInt(SaveKeys.Money));
        Assert.Equal("0", rig.Wallet.totalMoneyText!.Text);
        Assert.Equal(previewed, shop.Stored());
        Assert.Equal(previewed, shop.Shown());
        Assert.False(shop.Panel.ActiveSelf);
        Assert.True(rig.Menu.ActiveSelf);
        Assert.False(rig.WatchAd.ActiveSelf);
        // The shop is closed: its Apply no longer reaches it, so a second press cannot charge again.
        Assert.False(shop.ApplyButton.Click());
        Assert.Equal(0, rig.Wallet.totalMoney);
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void One_below_the_price_opens_the_not_enough_money_panel_and_keeps_the_preview_and_the_save(string name)
    {
        var (rig, shop) = Enter(name, money: 0);
        rig.Wallet.totalMoney = shop.Price - 1;
        string stored = shop.Stored();
        shop.Preview(1);
        string previewed = shop.Shown();

        shop.ApplyButton.Click();

        Assert.True(rig.WatchAd.ActiveSelf);
        Assert.True(shop.Panel.ActiveSelf);
        Assert.False(rig.Menu.ActiveSelf);
        Assert.Equal(shop.Price - 1, rig.Wallet.totalMoney);
        // The save held 0 from the start and the wallet was raised only in memory, so a refusal
        // that wrote the balance would leave price minus 1 here.
        Assert.Equal(0, rig.Store.GetInt(SaveKeys.Money));
        Assert.Equal(stored, shop.Stored());
        Assert.Equal(previewed, shop.Shown());
        Assert.True(shop.OffersPurchase);
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void Back_after_several_previews_shows_the_stored_look_and_moves_no_money(string name)
    {
        var (rig, shop) = Enter(name);
        string stored = shop.Stored();
        shop.Preview(1);
        shop.Preview(2);
        shop.Preview(3);
        // Without this check the test would also pass if the previews had never reached the car.
        Assert.NotEqual(stored, shop.Shown());

        Assert.True(shop.BackButton.Click());

        Assert.Equal(stored, shop.Shown());
        Assert.Equal(stored, shop.Stored());
        Assert.Equal(5000, rig.Wallet.totalMoney);
        Assert.False(shop.Panel.ActiveSelf);
        Assert.True(rig.Menu.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void A_bought_look_is_worn_again_when_the_car_is_next_created(string name)
    {
        var (rig, shop) = Enter(name);
        shop.Preview(1);
        // The later preview has to win: what is bought is the look on the car at the moment Apply
        // is pressed.
        shop.Preview(3);
        string bought = shop.Shown();
        shop.ApplyButton.Click();

        rig.Respawn();

        // This second driver is only a reader for the new car. Its panel is never activated, so
        // the look must have come from the car's own start and not from opening a shop.
        Assert.Equal(bought, ShopDriver.For(name, rig).Shown());
    }

    [Theory]
    [MemberData(nameof(Shops))]
    public void Leaving_and_entering_again_binds_the_buttons_once(string name)
    {
        var (rig, shop) = Enter(name, money: 0);
        shop.BackButton.Click();
        rig.Menu.SetActive(false);
        shop.Panel.SetActive(true);
        // Twice the price is enough for two charges. If the second entry had bound Apply again,
        // one click would leave 0 instead of one price.
        rig.Wallet.totalMoney = shop.Price * 2;

        shop.Preview(1);
        shop.ApplyButton.Click();

        Assert.Equal(shop.Price, rig.Wallet.totalMoney);
    }

    // Which of "show the tuning panel" and "hide the shop" comes first, on a purchase and on a decline.
    [Theory]
    [InlineData("paint", "hide,show", "show,hide")]
    [InlineData("glass", "hide,show", "show,hide")]
    [InlineData("neon", "show,hide", "show,hide")]
    [InlineData("rims", "hide,show", "hide,show")]
    [InlineData("skins", "hide,show", "hide,show")]
    [InlineData("stance", "show,hide", "show,hide")]
    public void Purchase_and_decline_switch_panels_in_the_shop_s_own_order(string name, string onPurchase, string onDecline)
    {
        // Purchase and decline each get their own rig, because either one closes the shop.
        foreach (var (expected, buy) in new[] { (onPurchase, true), (onDecline, false) })
        {
            var (rig, shop) = Enter(name);
            var order = new List<string>();
            // The probes are added after entering, when the menu is hidden and the shop is
            // visible, so the next change of each panel is the one to record.
            rig.Menu.AddComponent<PanelProbe>().Setup(order, "show");
            shop.Panel.AddComponent<PanelProbe>().Setup(order, "hide");
            shop.Preview(1);
            // Drops anything noted while the probes were attached or the preview was made, so the
            // list holds only what the click causes.
            order.Clear();

            (buy ? shop.ApplyButton : shop.BackButton).Click();

            Assert.Equal(expected, string.Join(",", order));
        }
    }

    public static TheoryData<string> Shops => ShopDriver.All;
}

/// <summary>Notes when its object is shown or hidden; put it on an object that is hidden now, or shown now.</summary>
internal sealed class PanelProbe : Component
{
    /// <summary>
    /// Null until Setup runs, so a callback that arrives before then records nothing.
    /// </summary>
    private List<string>? _log;
    /// <summary>
    /// Picks the one direction this probe reports: with "show" it ignores being hidden, and with
    /// "hide" it ignores being shown.
    /// </summary>
    private string _word = "";

    public void Setup(List<string> log, string word)
    {
        _log = log;
        _word = word;
    }

    protected override void OnEnable()
    {
        if (_word == "show") _log?.Add(_word);
    }

    protected override void OnDisable()
    {
        if (_word == "hide") _log?.Add(_word);
    }
}
