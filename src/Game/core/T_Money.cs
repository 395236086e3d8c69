using System.Globalization;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Core;

/// <summary>
/// The wallet of a scene: holds the balance, shows it, stores it on every change and plays the purchase
/// and refusal sounds. Every change of money goes through here.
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
        totalMoney = Store.GetInt(totalMoneyKey, StartingBalance);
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

    /// <summary>Adds the value (negative to spend), shows and stores the new balance.</summary>
    public void SetMoney(int value) => Add(value);

    /// <summary>The same as <see cref="SetMoney"/>: adds, shows, stores.</summary>
    public void ChangeMoney(int value) => Add(value);

    private void Add(int value)
    {
        EnsureLoaded();
        int old = totalMoney;
        totalMoney = unchecked(totalMoney + value);
        UpdateDisplay();
        Store.SetInt(totalMoneyKey, totalMoney);
        Changed?.Invoke(old, totalMoney);
    }

    /// <summary>
    /// For the two shops that lower <see cref="totalMoney"/> themselves: refresh the label and store,
    /// in that order.
    /// </summary>
    public void CommitDirectChange(int oldBalance)
    {
        UpdateDisplay();
        Store.SetInt(totalMoneyKey, totalMoney);
        Changed?.Invoke(oldBalance, totalMoney);
    }

    /// <summary>0 plays the purchase sound, anything else the refusal sound; bound to buttons.</summary>
    public void PlayAudio(int id)
    {
        var source = audioSource ?? GetComponent<AudioSource>();
        source?.PlayOneShot(id == 0 ? buyClip : errorClip);
    }
}
