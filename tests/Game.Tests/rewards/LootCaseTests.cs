/*
 * Follows a loot case from the draw of its cards to the payout. CaseStartAnDrop fills the strip by
 * comparing random numbers with running sums of the odds, CaseScroll moves the strip and raises
 * OnRewardClaim for the card resting under the middle, and ClaimReward turns that card's tag into
 * cash or a car. To spin, a test sets the RollCanBeTurned flag, calls RollCheck to show the spin
 * button and then clicks it; the payout clears the flag. OnRewardClaim is static, so a handler has
 * to be removed again or it would hear the spins of later tests.
 */
using System.Numerics;
using CamberCity.Game.Core;
using CamberCity.Game.Rewards;
using CamberCity.Game.Tests.Missions;
using CamberCity.Platform.Physics;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Rewards;

/// <summary>The loot case: odds, the strip's 80 cards, the spin that always rests on a prize, and what each prize pays.</summary>
public class LootCaseTests
{
    /// <summary>
    /// The odds are sums of powers of two, so the floats add up exactly and can be compared without
    /// a tolerance. 0.5 + 0.375 + 0.25 = 1.125 is logged; 0.75, short of 1, is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, new[] { 0.5f, 1f }, false)]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f }, new[] { 0.25f, 0.5f, 0.75f }, false)]
    [InlineData(new[] { 0.5f, 0.375f, 0.25f }, new[] { 0.5f, 0.875f, 1.125f }, true)]
    public void The_running_sums_are_made_once_and_more_than_100_percent_is_logged(float[] odds, float[] sums, bool exceeds)
    {
        using var w = new LootWorld(odds);
        Assert.Equal(sums, w.Case.Cumulative);
        Assert.Equal(exceeds, w.Fixture.Log.Contains(CaseStartAnDrop.ExceedLine));
        // Hiding and showing the window enables the case a second time. Sums added again at that
        // point would double the count, from 2 to 4 in the first row.
        w.Window.SetActive(false);
        w.Window.SetActive(true);
        Assert.Equal(sums.Length, w.Case.Cumulative.Count);
    }

    /// <summary>
    /// Each prize owns the range from the sum before it, included, up to its own, excluded. A draw
    /// of 0.25 is not below the first sum, 0.25, so it moves on to prize 1, while 0.2499 stays on
    /// prize 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.7499f, 2)]
    // At or beyond the last sum (odds short of 1, or a draw of exactly 1): the last prize, never no card.
    [InlineData(0.75f, 2)]
    [InlineData(1f, 2)]
    public void A_draw_takes_the_first_prize_whose_running_sum_lies_above_it(float r, int prize)
    {
        Assert.Equal(prize, CaseStartAnDrop.Pick([0.25f, 0.5f, 0.75f], r));
    }

    [Fact]
    public void The_strip_always_has_80_cards_drawn_near_their_odds_even_when_the_odds_fall_short_of_1()
    {
        using var w = new LootWorld([0.5f, 0.25f]);
        Assert.Equal(CaseStartAnDrop.CardCount, w.Case.objects.Count);
        var counts = new Dictionary<string, int>();
        for (int fill = 0; fill < 50; fill++)
        {
            // Counted before the respin, so the strip made at load is the first of the 50 fills.
            foreach (var card in w.Case.objects) counts[card.Tag] = counts.GetValueOrDefault(card.Tag) + 1;
            w.Case.RespinCase();
            w.Frames(2);
            Assert.Equal(CaseStartAnDrop.CardCount, w.Case.objects.Count);
        }
        // 4000 cards: a half, and the rest (a quarter drawn, a quarter short of 1) on the last prize.
        Assert.InRange(counts["500Gold"], 1850, 2150);
        // The margin of 150 is nearly five standard deviations: the square root of 4000 × 0.5 ×
        // 0.5 is about 32.
        Assert.InRange(counts["1000Gold"], 1850, 2150);
        Assert.Equal(2, counts.Count);
    }

    [Fact]
    public void The_real_odds_are_drawn_in_their_proportions_with_no_runs_beyond_chance()
    {
        using var w = new LootWorld();
        var counts = new Dictionary<string, int>();
        int repeats = 0, pairs = 0;
        for (int fill = 0; fill < 100; fill++)
        {
            // Starts empty for each strip, so the last card of one fill is not paired with the
            // first of the next: 79 pairs a fill, 7900 in all.
            string? previous = null;
            foreach (var card in w.Case.objects)
            {
                counts[card.Tag] = counts.GetValueOrDefault(card.Tag) + 1;
                if (previous is not null)
                {
                    pairs++;
                    if (previous == card.Tag) repeats++;
                }
                previous = card.Tag;
            }
            w.Case.RespinCase();
            w.Frames(2);
        }
        // 8000 cards against 96, 64, 48 and 24 in 256 for cash: within a few standard deviations.
        Assert.InRange(counts["500Gold"], 2850, 3150);
        // 8000 × 64 / 256 = 2000 expected; the next two lines expect 1500 and 750 in the same way.
        Assert.InRange(counts["1000Gold"], 1850, 2150);
        Assert.InRange(counts["2000Gold"], 1370, 1630);
        Assert.InRange(counts["5000Gold"], 650, 850);
        // The cars are counted together, 14 + 6 + 3 + 1 = 24 in 256, or 750 cards. The rare car
        // alone would come to about 31, too few for a narrow range, and it is read with a default
        // in case none was drawn.
        Assert.InRange(counts["Car1"] + counts["Car2"] + counts["Car3"] + counts.GetValueOrDefault("CAR_RARE"), 630, 870);
        // Neighbours match as often as independent draws would: about 26 % for these odds.
        Assert.InRange(repeats / (float)pairs, 0.23f, 0.29f);
    }

    [Fact]
    public void A_new_player_sees_only_the_advertisement_button_and_an_earned_spin_shows_only_the_spin_button()
    {
        using var w = new LootWorld();
        Assert.True(w.AdRoll.GameObject.ActiveSelf);
        Assert.False(w.Roll.GameObject.ActiveSelf);
        w.Fixture.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        // RollCheck reads the flag and swaps the buttons at once; no frame is stepped before the
        // assertions.
        w.Case.RollCheck();
        Assert.False(w.AdRoll.GameObject.ActiveSelf);
        Assert.True(w.Roll.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The throw is negative because the strip runs to the left, and it is proportional to the
    /// width: half of 2960 gives half of -8000.
    /// </summary>
    [Theory]
    [InlineData(2960, -8000f)]
    [InlineData(1480, -4000f)]
    public void Speeds_scale_with_the_window_width(int width, float throwSpeed)
    {
        using var w = new LootWorld(screenWidth: width, screenHeight: width * 9 / 16);
        Assert.Equal(throwSpeed, w.Scroll.Speed, 0.01f);
        w.Fixture.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        w.Case.RollCheck();
        var brakes = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            // No frame is stepped between the starts, so each VelocityDown is read as drawn,
            // before any motion.
            w.Scroll.StartSpin();
            brakes.Add(w.Scroll.VelocityDown);
        }
        float k = width / CaseScroll.ReferenceWidth;
        Assert.All(brakes, b => Assert.InRange(b, CaseScroll.BrakeMin * k, CaseScroll.BrakeMax * k));
        // A single brake value reused for all 20 spins would pass the range check above; the
        // spread rules that out.
        Assert.True(brakes.Max() - brakes.Min() > 100f * k, "the braking is drawn anew for every spin");
    }

    [Theory]
    [InlineData(1, 1920, 1080)]
    [InlineData(2, 1920, 1080)]
    [InlineData(3, 1280, 720)]
    [InlineData(4, 2960, 1665)]
    [InlineData(5, 1480, 832)]
    public void A_spin_rests_with_a_prize_card_under_the_middle_and_pays_that_card(int seed, int width, int height)
    {
        using var w = new LootWorld(randomSeed: seed, screenWidth: width, screenHeight: height);
        var claimed = w.Spin();

        // Null would mean that no claim was raised before Spin gave up waiting.
        Assert.NotNull(claimed);
        var card = w.CardUnderCentre();
        Assert.NotNull(card);
        Assert.Equal(card.Tag, claimed.Value.Tag);
        // Each tag has its own texture, so this ties picture and tag to the same card, first in
        // the event and then on the panel.
        Assert.Same(LootWorld.Icons[card.Tag], claimed.Value.Icon!.Texture);
        Assert.True(w.RewardPanel.ActiveSelf);
        Assert.Same(LootWorld.Icons[card.Tag], w.Claim.RewardIcon!.Texture);
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        Assert.True(w.AdRoll.GameObject.ActiveSelf);
        Assert.True(w.Roll.Interactable);
        // At rest it stays at rest: nothing more is paid.
        int balance = w.Balance;
        w.Seconds(2f);
        Assert.Equal(balance, w.Balance);
    }

    [Fact]
    public void While_the_middle_falls_in_a_gap_or_on_something_that_is_no_prize_the_strip_crawls_on()
    {
        using var w = new LootWorld(configure: world =>
        {
            // A label over the middle with a collider on another layer, as a header might have.
            var header = world.Window.CreateChild("Header");
            header.AddComponent<UIRect>().At(0, -200, 600, 100, 0.5f, 0.5f);
            // The header keeps its default layer, so the centre ray can hit it, but its layer is
            // not PrizeLayer.
            header.AddComponent<Collider2D>();
        });
        w.Fixture.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        w.Case.RollCheck();
        w.Roll.Click();
        w.Frames(3);
        // Slow enough to look, still in motion: put the middle in the gap after a card.
        w.Scroll.Speed = -45f;
        w.Scroll.VelocityDown = 10f;
        var first = w.Case.objects[0].GetComponent<UIRect>()!;
        var strip = w.Scroll.GetComponent<UIRect>()!;
        // Half of the gap past the first card's right edge: (240 - 200) / 2 = 20.
        float gapMiddle = first.CanvasRect.Right + (LootWorld.Pitch - LootWorld.CardWidth) / 2f;
        // Cards move with their strip, so shifting the strip by the distance between the two
        // points puts the gap under the middle.
        strip.AnchoredPosition += new Vector2(w.CentreX - gapMiddle, 0f);
        Assert.Null(w.CardUnderCentre());
        // Shows that the ray does hit something here. The strip has to go on because the hit is no
        // prize, not because there was no hit.
        Assert.Same(w.Window.Find("Header")!.GetComponent<Collider2D>(), w.Engine.Physics.RaycastScreenCentreUp2D().Collider);

        w.Frames(6);
        Assert.True(w.Scroll.IsCaseOpened);
        Assert.InRange(w.Scroll.Speed, CaseScroll.CrawlSpeed, CaseScroll.CrawlFrom);
        w.Seconds(1.5f);
        Assert.False(w.Scroll.IsCaseOpened);
        Assert.NotNull(w.CardUnderCentre());
        // The strip only crawls forwards, so it rests on the card after the gap and not on the
        // nearer edge behind it.
        Assert.Same(w.Case.objects[1], w.CardUnderCentre());
    }

    [Fact]
    public void A_spin_that_would_run_past_the_last_card_stops_on_it()
    {
        using var w = new LootWorld();
        w.Fixture.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        w.Case.RollCheck();
        w.Roll.Click();
        w.Frames(3);
        // Five cards from the end at full speed: the braking alone would carry it thousands of pixels further.
        var strip = w.Scroll.GetComponent<UIRect>()!;
        // The fifth card from the end lies four pitches, 960, short of the last one.
        var fifthFromEnd = w.Case.objects[^5].GetComponent<UIRect>()!;
        strip.AnchoredPosition += new Vector2(w.CentreX - fifthFromEnd.CanvasRect.Center.X, 0f);
        string lastTag = w.Case.objects[^1].Tag;
        string? claimed = null;
        // Held in a variable so that the very same delegate can be removed in the finally block,
        // even if a frame throws.
        Action<string, Image?> listen = (tag, _) => claimed = tag;
        CaseScroll.OnRewardClaim += listen;
        try
        {
            w.Seconds(12f);
        }
        finally
        {
            CaseScroll.OnRewardClaim -= listen;
        }

        Assert.False(w.Scroll.IsCaseOpened);
        Assert.Same(w.Case.objects[^1], w.CardUnderCentre());
        Assert.Equal(lastTag, claimed);
    }

    [Fact]
    public void Closing_the_case_mid_spin_pays_nothing_and_keeps_the_earned_spin()
    {
        using var w = new LootWorld();
        // Taken before the spin, to show later that closing the case also rewinds the strip.
        var start = w.Scroll.GetComponent<UIRect>()!.AnchoredPosition;
        w.Fixture.Store.SetFlag(SaveKeys.RollCanBeTurned, true);
        w.Case.RollCheck();
        w.Roll.Click();
        w.Seconds(1f);
        Assert.True(w.Scroll.IsCaseOpened);
        Assert.NotEqual(start, w.Scroll.GetComponent<UIRect>()!.AnchoredPosition);

        w.Window.SetActive(false);
        // Longer than the spin would have needed to pay unnoticed: frames go on while the window
        // is hidden, and none of them may raise a claim.
        w.Seconds(10f);
        Assert.Equal(LootWorld.StartBalance, w.Balance);
        // The flag survives because it is cleared by the payout and not by the start of the spin.
        Assert.True(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
        Assert.False(w.Scroll.IsCaseOpened);
        Assert.True(w.Roll.Interactable);
        Assert.Equal(start, w.Scroll.GetComponent<UIRect>()!.AnchoredPosition);

        w.Window.SetActive(true);
        w.Frames(2);
        // Checked before Spin is called, since Spin sets the flag itself and would cover up a lost
        // one.
        Assert.True(w.Roll.GameObject.ActiveSelf);
        Assert.NotNull(w.Spin());
        Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.RollCanBeTurned));
    }

    /// <summary>
    /// A car of -1 stands for no car: it matches none of the ids 7 to 10, so the loop below expects
    /// all four flags to be unset.
    /// </summary>
    [Theory]
    [InlineData("500Gold", 500, -1, "500", "CASH")]
    [InlineData("1000Gold", 1000, -1, "1000", "CASH")]
    [InlineData("2000Gold", 2000, -1, "2000", "CASH")]
    [InlineData("5000Gold", 5000, -1, "5000", "CASH")]
    [InlineData("Car1", 0, 7, "Stinger R", "NEW CAR")]
    [InlineData("Car2", 0, 8, "Aurelia GT", "NEW CAR")]
    [InlineData("Car3", 0, 9, "Razor", "NEW CAR")]
    [InlineData("CAR_RARE", 0, 10, "Halo", "RARE CAR")]
    public void Each_prize_pays_cash_into_the_wallet_or_a_car_into_the_garage(string tag, int cash, int car, string info, string label)
    {
        using var w = new LootWorld();
        // Called without a spin and with no image, so the payout depends on the tag alone.
        w.Claim.RewardClaim(tag, null);
        Assert.Equal(LootWorld.StartBalance + cash, w.Balance);
        Assert.Equal(LootWorld.StartBalance + cash, w.Fixture.Store.GetInt(SaveKeys.Money));
        // Checks all four ids, so a prize that also unlocked a neighbouring car would fail.
        for (int id = 7; id <= 10; id++) Assert.Equal(id == car, w.Fixture.Store.IsFlagSet(SaveKeys.CarOwned(id)));
        Assert.Equal(info, w.Claim.InfoText!.Text);
        Assert.Equal(label, w.Claim.Label!.Text);
        Assert.True(w.RewardPanel.ActiveSelf);
    }

    [Fact]
    public void A_car_won_again_only_keeps_it_owned_and_says_so()
    {
        // The seed runs before the scene loads, so the car is owned from the start.
        using var w = new LootWorld(seed: s => s.SetFlag(SaveKeys.CarOwned(9), true));
        w.Claim.RewardClaim("Car3", null);
        Assert.True(w.Fixture.Store.IsFlagSet(SaveKeys.CarOwned(9)));
        // A repeated car is not turned into cash.
        Assert.Equal(LootWorld.StartBalance, w.Balance);
        Assert.Equal("ALREADY IN YOUR GARAGE", w.Claim.Label!.Text);
        Assert.True(w.RewardPanel.ActiveSelf);
    }

    [Fact]
    public void A_card_that_is_no_prize_shows_its_picture_and_pays_nothing()
    {
        using var w = new LootWorld();
        var image = w.Window.CreateChild("Odd").AddComponent<Image>();
        image.Texture = LootWorld.Icons["Car1"];
        // Differs from the real tag Car1 only in its first letter, so tags have to match in case
        // as well.
        w.Claim.RewardClaim("car1", image);

        Assert.Equal(LootWorld.StartBalance, w.Balance);
        for (int id = 7; id <= 10; id++) Assert.False(w.Fixture.Store.IsFlagSet(SaveKeys.CarOwned(id)));
        // Both texts still hold what LootWorld gave them; an unknown tag changes only the picture.
        Assert.Equal("info before", w.Claim.InfoText!.Text);
        Assert.Equal("label before", w.Claim.Label!.Text);
        Assert.True(w.RewardPanel.ActiveSelf);
        Assert.Same(image.Texture, w.Claim.RewardIcon!.Texture);
        Assert.True(w.Fixture.Log.Contains("'car1' is no prize"));
    }
}
