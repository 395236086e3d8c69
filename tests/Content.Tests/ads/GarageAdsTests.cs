/*
 * Plays the garage's ways to earn money or prizes through the buttons a player would press. Most
 * tests start a GarageFixture with 2000 in the wallet, wait for an advertisement to load, open it,
 * watch or skip it, and then compare the wallet, the store and which buttons can be found. The
 * loot case adds a spin, paid for by a stored flag that the advertisement sets. The tuning test
 * uses another fixture, starting with 100, and counts its own frames.
 */
using CamberCity.Content.Rewards;
using CamberCity.Content.Scenes;
using CamberCity.Content.Tests.Garage;
using CamberCity.Content.Tests.Missions;
using CamberCity.Content.Tests.Tuning;
using CamberCity.Game.Ads;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Game.Tuning;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Services;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Tests.Ads;

/// <summary>The garage's advertisements, loot case and not-enough-money panels, played through their buttons.</summary>
public class GarageAdsTests
{
    private static readonly ServiceSettings Defaults = new();

    /// <summary>
    /// Call this before pressing an advertisement button, which cannot be found until loading has
    /// finished; the extra 0.2 seconds keeps the wait clear of the exact boundary.
    /// </summary>
    private static void WaitForAd(GarageFixture g) => g.Seconds(Defaults.LoadSeconds + 0.2f);

    /// <summary>Sits through the advertisement on screen to its end, then presses its close button.</summary>
    private static void WatchToTheEnd(GarageFixture g)
    {
        Assert.True(g.Engine.Services.HouseAds.IsShowing, "no advertisement is on screen");
        g.Seconds(Defaults.RewardedSeconds + 0.2f);
        g.Click("Close");
    }

    [Fact]
    public void The_advertisement_button_shows_a_house_advertisement_and_watching_it_to_the_end_adds_1000_once()
    {
        using var g = new GarageFixture();
        // Until the first advertisement has loaded the button cannot be pressed, and says why.
        Assert.Null(g.Engine.Ui.FindButton(GarageAdsBuilder.GoldLabel));
        Assert.True(g.TextShown("loading"));
        WaitForAd(g);
        g.Click(GarageAdsBuilder.GoldLabel);

        Assert.Equal(AdKind.Rewarded, g.Engine.Services.HouseAds.Showing);
        // While the advertisement is up, the garage's own buttons must be out of reach.
        Assert.Null(g.Engine.Ui.FindButton("Drive"));
        Assert.True(g.TextShown("Reward in"));
        WatchToTheEnd(g);
        Assert.Equal(3000, g.Wallet.totalMoney);
        Assert.Equal(3000, g.Store.GetInt(SaveKeys.Money));
        // Idle time in which a second or late payment would show: the total must stay at 2000 +
        // 1000 = 3000.
        g.Seconds(12f);
        Assert.Equal(3000, g.Wallet.totalMoney);
        Assert.NotNull(g.Engine.Ui.FindButton("Drive"));
    }

    [Fact]
    public void An_advertisement_skipped_before_its_end_pays_nothing()
    {
        using var g = new GarageFixture();
        WaitForAd(g);
        g.Click(GarageAdsBuilder.GoldLabel);
        g.Seconds(Defaults.RewardedSeconds / 2f);
        g.Click("Skip");
        // With the half already watched this makes one and a half lengths, so a reward timer left
        // running after the skip would have paid by now.
        g.Seconds(Defaults.RewardedSeconds);

        Assert.False(g.Engine.Services.HouseAds.IsShowing);
        Assert.Equal(2000, g.Wallet.totalMoney);
        Assert.NotNull(g.Engine.Ui.FindButton(GarageAdsBuilder.GoldLabel));
    }

    [Fact]
    public void The_loot_case_asks_for_an_advertisement_first_then_spins_rests_on_one_card_and_pays_it()
    {
        using var g = new GarageFixture();
        int before = g.Wallet.totalMoney;
        g.Click(GarageAdsBuilder.LootCaseLabel);
        Assert.False(g.Find("GarageView").ActiveSelf);
        Assert.Null(g.Engine.Ui.FindButton(LootCaseBuilder.RollLabel));
        WaitForAd(g);
        g.Click(LootCaseBuilder.AdRollLabel);
        WatchToTheEnd(g);
        // The watched advertisement is kept as a saved right to one spin; the spin uses it up,
        // which is why the same flag must be clear further down.
        Assert.True(g.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        Assert.Null(g.Engine.Ui.FindButton(LootCaseBuilder.AdRollLabel));

        string? won = null;
        Action<string, Image?> listen = (tag, _) => won = tag;
        // The event is static, so the handler is removed in the finally block; left attached, it
        // would outlive this test and go on hearing spins from others.
        CaseScroll.OnRewardClaim += listen;
        try
        {
            g.Click(LootCaseBuilder.RollLabel);
            // Steps one frame at a time and stops as soon as the prize is announced, giving up
            // after 1200 frames so that a spin which never ends fails at the null check instead of
            // hanging.
            for (int i = 0; i < 60 * 20 && won is null; i++) g.Frames(1);
        }
        finally
        {
            CaseScroll.OnRewardClaim -= listen;
        }

        Assert.NotNull(won);
        // Finds the card resting under the screen centre by its 2D collider; its tag must match
        // the announced prize, so what the player sees is what gets paid.
        var under = g.Engine.Physics.RaycastScreenCentreUp2D().Collider;
        Assert.Equal(won, under?.GameObject.Tag);
        Assert.False(g.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        Assert.NotNull(g.Engine.Ui.FindButton(LootCaseBuilder.CollectLabel));
        var prize = LootCaseBuilder.Prizes.Single(p => p.Tag == won);
        // A cash amount is read from the card's title with its thousands commas removed, so
        // "2,000" counts as 2000. Any other prize counts as 0 and must leave the wallet unchanged.
        int cash = prize.Caption == "CASH" ? int.Parse(prize.Title.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture) : 0;
        Assert.Equal(before + cash, g.Wallet.totalMoney);

        g.Click(LootCaseBuilder.CollectLabel);
        g.Click(LootCaseBuilder.CloseLabel);
        Assert.True(g.Find("GarageView").ActiveSelf);
        Assert.NotNull(g.Engine.Ui.FindButton(GarageAdsBuilder.LootCaseLabel));
    }

    [Fact]
    public void A_car_won_in_the_loot_case_is_in_my_cars_when_the_case_closes()
    {
        using var g = new GarageFixture();
        // The scene's odds, changed before the case first opens: every card is car 7.
        var drop = g.Engine.FindObjectsOfType<CaseStartAnDrop>(includeInactive: true).Single();
        // Probability and Prizes run in parallel by index, so both lists must keep the same order.
        for (int i = 0; i < drop.Probability.Count; i++) drop.Probability[i] = drop.Prizes[i].EndsWith("Car1", StringComparison.Ordinal) ? 1f : 0f;
        // Setting the flag directly takes the place of watching an advertisement, so the roll
        // button is there at once.
        g.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        g.Click(GarageAdsBuilder.LootCaseLabel);
        g.Click(LootCaseBuilder.RollLabel);
        for (int i = 0; i < 60 * 20 && g.Engine.Ui.FindButton(LootCaseBuilder.CollectLabel) is null; i++) g.Frames(1);

        Assert.True(g.Store.IsFlagSet(SaveKeys.CarOwned(7)));
        Assert.True(g.TextShown(CamberCity.Content.Cars.CarCatalog.Design(7).Name));
        g.Click(LootCaseBuilder.CollectLabel);
        g.Click(LootCaseBuilder.CloseLabel);
        // The saved ownership flag is not enough: the garage's list must also contain the car once
        // the case closes, with no scene load in between.
        Assert.Contains(g.Garage.Prefabs, b => b.CarID == 7);
    }

    [Fact]
    public void The_odds_are_scene_data_adding_up_to_exactly_1_with_eight_cards_of_their_own_and_the_cars_rarest()
    {
        using var g = new GarageFixture();
        var drop = g.Engine.FindObjectsOfType<CaseStartAnDrop>(includeInactive: true).Single();
        float sum = 0f;
        foreach (var p in drop.Probability) sum += p;
        // An exact comparison of floats added in list order. Each addition rounds, so changing or
        // reordering the odds can miss 1 by a tiny amount even when the decimals add up.
        Assert.Equal(1f, sum);
        Assert.Equal(8, drop.Prizes.Count);

        var pictures = new HashSet<object>();
        var tags = new HashSet<string>();
        foreach (var name in drop.Prizes)
        {
            var card = g.Engine.Templates.Instantiate(name)!;
            Assert.Equal(CaseScroll.PrizeLayer, card.Layer);
            Assert.NotNull(card.GetComponent<Collider2D>());
            var icon = card.Find(CaseScroll.IconName)?.GetComponent<Image>()?.Texture;
            Assert.NotNull(icon);
            pictures.Add(icon);
            tags.Add(card.Tag);
            g.Engine.Destroy(card);
        }
        // A set drops repeats, so eight entries mean that no two cards share a picture.
        Assert.Equal(8, pictures.Count);
        Assert.Equal(["500Gold", "1000Gold", "2000Gold", "5000Gold", "Car1", "Car2", "Car3", "CAR_RARE"], tags);
        // Every car is rarer than every cash prize, and car 10 the rarest of all.
        float rarestCash = drop.Probability.Take(4).Min();
        Assert.All(drop.Probability.Skip(4), p => Assert.True(p < rarestCash));
        Assert.Equal(drop.Probability.Min(), drop.Probability[^1]);
        // The smallest chance must occur once only, so a tie with another car fails.
        Assert.Single(drop.Probability, p => p == drop.Probability.Min());
    }

    [Fact]
    public void The_car_shops_advertisement_pays_1000_and_leaves_the_same_car_on_sale_to_buy()
    {
        using var g = new GarageFixture();
        g.Click("Shop");
        g.ClickRow(g.Shop.Prefabs, 1); // car 2, 3000
        g.Click("Buy");
        // With 2000 in hand against a price of 3000, Buy opens the offer instead of selling. The
        // reward then makes exactly 3000, and buying leaves 0.
        Assert.True(g.Find("WatchAd").ActiveSelf);
        WaitForAd(g);

        g.Click("Watch ad");
        WatchToTheEnd(g);

        Assert.False(g.Find("WatchAd").ActiveSelf);
        Assert.True(g.Find("ShopView").ActiveSelf);
        Assert.Equal(2, g.Shop.CarOnSale);
        Assert.Equal(3000, g.Wallet.totalMoney);
        g.Click("Buy");
        Assert.True(g.Store.IsFlagSet(SaveKeys.CarOwned(2)));
        Assert.Equal(0, g.Wallet.totalMoney);
    }

    [Fact]
    public void A_tuning_shops_advertisement_pays_1000_and_leaves_the_same_preview_in_the_same_shop()
    {
        using var game = GarageTuningTests.Garage(100);
        game.Click("Paint");
        var paint = game.Shop<BodyColorshop>();
        GarageTuningTests.PickOn(game, paint.Hue!, 0.9f, 0.9f, 0.6f);
        // Taken before the advertisement, to prove afterwards that the unpaid preview is still on
        // the car.
        var previewed = game.Car.GetComponent<CamberCity.Content.Cars.CarTuningSlots>()!.BodyRenderer!.Materials[0].Color;
        game.Click("Apply");
        Assert.True(game.Engine.Ui.AnyTextContains("NOT ENOUGH MONEY"));
        // Fixed frame counts, here for loading and below for watching, are not tied to
        // ServiceSettings; longer times there would need larger counts here.
        for (int i = 0; i < 60 * 4; i++) game.Frames(1);

        game.Click("Watch ad");
        Assert.True(game.Engine.Services.HouseAds.IsShowing);
        for (int i = 0; i < 60 * 9; i++) game.Frames(1);
        game.Click("Close");

        Assert.False(game.Engine.Ui.AnyTextContains("NOT ENOUGH MONEY"));
        Assert.True(paint.GameObject.ActiveSelf);
        Assert.Equal(previewed, game.Car.GetComponent<CamberCity.Content.Cars.CarTuningSlots>()!.BodyRenderer!.Materials[0].Color);
        Assert.Equal(1100, game.Store.GetInt(SaveKeys.Money));
        game.Click("Apply");
        // The price comes out of 100 + 1000 = 1100, so this purchase works only while paint costs
        // no more than that.
        Assert.Equal(1100 - CamberCity.Content.Tuning.TuningPrices.Paint, game.Store.GetInt(SaveKeys.Money));
    }
}
