using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;
using CamberCity.Platform.Services;

namespace CamberCity.Game.Ads;

/// <summary>
/// A free money pickup in the street: the player's car drives in, 200 is paid once, a pop-up says so and the
/// pickup is gone for good.
/// </summary>
public sealed class MoneyFreeZone : Component
{
    public const int Reward = 200;

    public T_Money? _money;
    public int id;
    /// <summary>Shown after the pickup.</summary>
    public GameObject? PopUp;

    // Several colliders of one car may enter in the same physics step; only the first one pays.
    private bool _taken;

    private string Key => SaveKeys.Indexed(SaveKeys.MoneyCollectSmallZone, id);

    protected override void OnEnable()
    {
        if (!Store.IsFlagSet(Key)) return;
        _taken = true;
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !MoneyZones.IsPlayer(other)) return;
        _taken = true;
        // The pickup is recorded before the money moves: a pickup is never paid twice.
        Store.SetFlag(Key, true);
        if (_money is null) Log.Error($"money pickup {id}: no wallet is set; its {Reward} was not credited");
        else _money.Credit(Reward);
        Engine.Services.Analytics.LogEvent("money_pickup", AnalyticsField.Of("id", id), AnalyticsField.Of("amount", Reward));
        PopUp?.SetActive(true);
        GameObject.SetActive(false);
    }
}
