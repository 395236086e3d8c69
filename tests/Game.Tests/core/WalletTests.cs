/*
 * Drives the wallet component, T_Money, through loading, crediting, spending, display and sounds.
 * The Wallet helper puts an optional balance in the store, assembles the object while it is
 * inactive and then wakes it, so the component starts with its label and clips in place. The tests
 * then change the balance through the component and compare its total with the stored value and,
 * where it matters, the label, the log or the Changed event.
 */
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Tests.Core;

public class WalletTests
{
    /// <summary>
    /// A null balance leaves the key absent, as for a new player. With start false the object stays
    /// inactive, so the component neither wakes nor starts.
    /// </summary>
    private static (GameFixture f, T_Money money, Label label) Wallet(int? stored = null, bool start = true)
    {
        var f = new GameFixture();
        if (stored is int s) f.Store.SetInt(SaveKeys.Money, s);
        var o = f.Engine.CreateObject("wallet");
        o.SetActive(false);
        var label = o.CreateChild("text").AddComponent<Label>();
        o.AddComponent<AudioSource>();
        var money = o.AddComponent<T_Money>();
        money.totalMoneyText = label;
        money.buyClip = new AudioClip("buy", new float[10]);
        money.errorClip = new AudioClip("error", new float[10]);
        if (start)
        {
            o.SetActive(true);
            f.Frames(1);
        }
        return (f, money, label);
    }

    [Theory]
    [InlineData(50, "50")]
    [InlineData(51, "51")]
    [InlineData(1500, "1,500")]
    [InlineData(2000, "2,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(-20, "-20")]
    public void Balance_is_shown_grouped_from_51_up(int balance, string shown)
    {
        // The grouping sign depends on the current culture, so it is pinned while the label is
        // written and put back even when the check fails; otherwise the expected commas would hold
        // on some machines only.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var (_, _, label) = Wallet(balance);
            Assert.Equal(shown, label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_new_player_starts_with_2000_and_the_key_is_written_on_the_first_change()
    {
        var (f, money, _) = Wallet();
        Assert.Equal(2000, money.totalMoney);
        Assert.False(f.Store.HasKey(SaveKeys.Money));
        money.ChangeMoney(200);
        Assert.Equal(2200, f.Store.GetInt(SaveKeys.Money));
    }

    /// <summary>
    /// SetMoney adds like ChangeMoney and does not replace the balance: 1000 with -300 gives 700,
    /// then -700 gives 0.
    /// </summary>
    [Fact]
    public void SetMoney_and_ChangeMoney_both_add_and_store()
    {
        var (f, money, label) = Wallet(1000);
        money.SetMoney(-300);
        Assert.Equal(700, money.totalMoney);
        Assert.Equal("700", label.Text);
        Assert.Equal(700, f.Store.GetInt(SaveKeys.Money));
        money.ChangeMoney(-700);
        Assert.Equal(0, f.Store.GetInt(SaveKeys.Money));
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void A_credit_made_before_the_wallet_starts_adds_to_the_saved_balance()
    {
        var (f, money, _) = Wallet(5000, start: false);
        // The wallet's object has not been active yet: no wake, no start.
        money.SetMoney(1000);
        // With no wake to load the balance, the credit itself has to bring in the saved 5000
        // before adding; the later wake must then find 6000 and not add the credit again.
        Assert.Equal(6000, f.Store.GetInt(SaveKeys.Money));
        money.GameObject.SetActive(true);
        f.Frames(2);
        Assert.Equal(6000, money.totalMoney);
        Assert.Equal(6000, money.GetMoney());
    }

    /// <summary>
    /// A price equal to the balance is taken and one above it refused. A price of 0 passes even at
    /// -20, and since it counts as taken it still raises Changed once with the balance unmoved.
    /// </summary>
    [Theory]
    [InlineData(1000, 300, true, 700)]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(999, 1000, false, 999)]
    [InlineData(-20, 0, true, -20)]
    [InlineData(-20, 1, false, -20)]
    [InlineData(int.MaxValue, int.MaxValue, true, 0)]
    public void TrySpend_takes_the_whole_price_or_nothing(int balance, int price, bool taken, int after)
    {
        var (f, money, _) = Wallet(balance);
        var changes = new List<(int, int)>();
        money.Changed += (o, n) => changes.Add((o, n));

        Assert.Equal(taken, money.TrySpend(price));

        Assert.Equal(after, money.totalMoney);
        // A refusal touches neither the save nor the listeners.
        Assert.Equal(taken ? after : balance, f.Store.GetInt(SaveKeys.Money));
        Assert.Equal(taken ? 1 : 0, changes.Count);
    }

    /// <summary>
    /// 2,147,483,500 + 300 lies 153 past the largest int, and the minimum plus 50 less 300 lies 250
    /// below the smallest, so both stop at the end. In the second row the balance already stands
    /// there and cannot move, yet the line is still logged.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_500, 300, int.MaxValue, "largest")]
    [InlineData(int.MaxValue, 1, int.MaxValue, "largest")]
    [InlineData(int.MinValue + 50, -300, int.MinValue, "smallest")]
    public void The_balance_stops_at_the_ends_of_its_range_and_says_so_once(int balance, int change, int after, string end)
    {
        var (f, money, label) = Wallet(balance);

        money.ChangeMoney(change);

        Assert.Equal(after, money.totalMoney);
        Assert.Equal(after, f.Store.GetInt(SaveKeys.Money));
        Assert.Equal(T_Money.Format(after), label.Text);
        Assert.Equal(1, f.Log.Recent.Count(l => l.Contains(end + " balance", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_credit_past_the_largest_balance_still_leaves_money_to_spend()
    {
        // Before the balance saturated, 2,147,483,500 + 300 wrapped to a negative number and every car was refused.
        var (_, money, _) = Wallet(2_147_483_500);
        money.Credit(300);
        Assert.True(money.totalMoney > 0);
        Assert.True(money.TrySpend(1500));
        Assert.Equal(int.MaxValue - 1500, money.totalMoney);
    }

    /// <summary>
    /// Taken at face value, spending -50 would add 50 and crediting -50 would take 50 away, so both
    /// calls have to leave the total and the save alone.
    /// </summary>
    [Theory]
    [InlineData("spend")]
    [InlineData("credit")]
    public void A_negative_price_or_credit_moves_nothing_and_is_logged(string what)
    {
        var (f, money, _) = Wallet(1000);
        if (what == "spend") Assert.False(money.TrySpend(-50));
        else money.Credit(-50);
        Assert.Equal(1000, money.totalMoney);
        Assert.Equal(1000, f.Store.GetInt(SaveKeys.Money));
        Assert.Contains(f.Log.Recent, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("-50", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "buy")]
    [InlineData(1, "error")]
    [InlineData(7, "error")]
    public void PlayAudio_plays_the_purchase_clip_only_for_0(int id, string clip)
    {
        var (_, money, _) = Wallet(100);
        money.PlayAudio(id);
        var source = money.GetComponent<AudioSource>()!;
        Assert.Equal(clip, source.LastOneShot!.Name);
        Assert.Equal(1, source.OneShotCount);
    }

    [Theory]
    [InlineData("text", "the text \"lots\"")]
    [InlineData("fraction", "the float 3400.5")]
    public void A_balance_stored_as_anything_but_a_whole_number_starts_at_2000_with_a_line_naming_the_key(string stored, string described)
    {
        var f = new GameFixture();
        if (stored == "text") f.Store.SetString(SaveKeys.Money, "lots");
        else f.Store.SetFloat(SaveKeys.Money, 3400.5f);
        // Active from the start and given no label, clips or audio source, so loading has to work
        // with those references unset.
        var o = f.Engine.CreateObject("wallet");
        var money = o.AddComponent<T_Money>();
        f.Frames(1);

        Assert.Equal(T_Money.StartingBalance, money.GetMoney());
        Assert.Single(f.Log.Recent, l => l.Contains($"save key '{SaveKeys.Money}' holds {described}", StringComparison.Ordinal));
        // Nothing is written back until the balance changes.
        Assert.Equal(-1, f.Store.GetInt(SaveKeys.Money, -1));
        money.Credit(100);
        Assert.Equal(2100, f.Store.GetInt(SaveKeys.Money));
    }
}
