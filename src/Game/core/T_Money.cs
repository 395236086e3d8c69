using System.Globalization;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// The wallet of a scene: holds the balance, shows it, stores it on every change and plays the purchase
/// and refusal sounds. Every change of money goes through here: game code spends with <see cref="TrySpend"/>
/// and earns with <see cref="Credit"/>; <see cref="SetMoney"/> and <see cref="ChangeMoney"/> are the names
/// the scenes bind and call the same way.
/// </summary>
/// <remarks>
/// The balance is read from the store when the wallet wakes (and at the latest on first use), not at
/// start: a reward credited before the wallet's first frame must add to the saved balance, not to 0.
/// </remarks>
public sealed class T_Money : Component
{
    public const int StartingBalance = 2000;

    public int totalMoney;
    public string totalMoneyKey = SaveKeys.Money;
    public Label? totalMoneyText;
    public GameObject? showOfferWindow;
    public AudioSource? audioSource;
    public AudioClip? buyClip;
    public AudioClip? errorClip;

    private bool _loaded;

    /// <summary>Raised after every change with the old and new balance (for the count-up animation).</summary>
    public event Action<int, int>? Changed;

    protected override void Awake() => EnsureLoaded();

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? audioSource;
        EnsureLoaded();
        UpdateDisplay();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        // Text or a fraction under the key used to read as the starting balance without a word.
        totalMoney = Store.ReadInt(totalMoneyKey, StartingBalance, Log);
    }

    /// <summary>Shows the balance: grouped by threes from 51 up, plain digits below.</summary>
    public void UpdateDisplay()
    {
        if (totalMoneyText is null) return;
        totalMoneyText.Text = Format(totalMoney);
    }

    public static string Format(int money) =>
        money >= 51
            ? money.ToString("###,###,###,###", CultureInfo.CurrentCulture)
            : money.ToString(CultureInfo.CurrentCulture);

    public int GetMoney()
    {
        EnsureLoaded();
        return totalMoney;
    }

    /// <summary>How much the last refused purchase lacked (0 until one is refused), for the panel that says so.</summary>
    public int LastShortfall { get; private set; }

    /// <summary>
    /// Spends a price: takes the whole of it and answers true, or, when the balance is below the price, takes
    /// nothing and answers false (the caller then shows its not-enough-money panel). A price of 0 always
    /// succeeds; a negative price is refused with a log line, since it would be a credit in disguise.
    /// </summary>
    public bool TrySpend(int price)
    {
        EnsureLoaded();
        if (price < 0)
        {
            Log.Error($"wallet '{Name}': asked to spend {price}; a price is never negative, nothing was taken");
            return false;
        }
        if (price > 0 && totalMoney < price)
        {
            LastShortfall = price - totalMoney;
            return false;
        }
        Commit((long)totalMoney - price);
        return true;
    }

    /// <summary>
    /// Earns an amount: adds it, shows and stores the new balance. A balance that would pass the largest
    /// 32-bit value stops there, with a log line. A negative amount is refused with a log line: money leaves
    /// the wallet only through <see cref="TrySpend"/>.
    /// </summary>
    public void Credit(int amount)
    {
        EnsureLoaded();
        if (amount < 0)
        {
            Log.Error($"wallet '{Name}': asked to credit {amount}; a credit is never negative, the balance stays {totalMoney}");
            return;
        }
        Commit((long)totalMoney + amount);
    }

    /// <summary>
    /// Adds the value, as the scenes bind it: a positive value is a <see cref="Credit"/>, a negative one a
    /// debit that the caller has already decided on (it is not refused when short, and stops at the smallest
    /// 32-bit value rather than wrapping).
    /// </summary>
    public void SetMoney(int value) => ChangeMoney(value);

    /// <summary>The same as <see cref="SetMoney"/>.</summary>
    public void ChangeMoney(int value)
    {
        EnsureLoaded();
        if (value >= 0) Credit(value);
        else Commit((long)totalMoney + value);
    }

    // The one place the balance changes: saturate instead of wrapping, then show, store and tell.
    private void Commit(long wanted)
    {
        int old = totalMoney;
        if (wanted > int.MaxValue)
        {
            Log.Warning($"wallet '{Name}': {old} + {wanted - old} would pass the largest balance; it stops at {int.MaxValue}");
            wanted = int.MaxValue;
        }
        else if (wanted < int.MinValue)
        {
            Log.Warning($"wallet '{Name}': {old} - {old - wanted} would go below the smallest balance; it stops at {int.MinValue}");
            wanted = int.MinValue;
        }
        totalMoney = (int)wanted;
        UpdateDisplay();
        Store.SetInt(totalMoneyKey, totalMoney);
        Changed?.Invoke(old, totalMoney);
    }

    /// <summary>0 plays the purchase sound, anything else the refusal sound; bound to buttons.</summary>
    public void PlayAudio(int id)
    {
        var source = audioSource ?? GetComponent<AudioSource>();
        source?.PlayOneShot(id == 0 ? buyClip : errorClip);
    }
}
