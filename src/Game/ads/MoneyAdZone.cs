using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Physics;

namespace CamberCity.Game.Ads;

/// <summary>
/// An advertisement money zone: the player's car drives in, the offer panel opens and the zone waits in
/// <see cref="CityAdManager.OnGettingRewardZoneIndex"/> until a money-zone advertisement is watched (2000, and
/// the zone is collected for good) or dropped. The zone's parent carries what is seen of it and is what hides.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The zone's id and its answer to the city manager keep the names the game gives them.")]
public sealed class MoneyAdZone : Component
{
    /// <summary>The panel that offers the advertisement.</summary>
    public GameObject? _ShowAdPanel;
    public int id;

    private RewardZonePass? _pass;
    private int _subscriptions;
    private float _enteredAtStep = float.NaN;

    private string Key => SaveKeys.Indexed(SaveKeys.ZoneCollected, id);
    private GameObject Visible => GameObject.Parent ?? GameObject;

    protected override void OnEnable()
    {
        // May switch this very zone off again (its parent holds it).
        Visible.SetActive(Store.GetInt(Key, 0) != SaveKeys.FlagSet);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!MoneyZones.IsPlayer(other)) return;
        // The car's colliders all arrive in the same step: that is one entry, not one per collider.
        if (_enteredAtStep == Time.FixedTime) return;
        _enteredAtStep = Time.FixedTime;
        _ShowAdPanel?.SetActive(true);
        _pass ??= ID;
        CityAdManager.OnGettingRewardZoneIndex += _pass;
        _subscriptions++;
    }

    /// <summary>The zone's answer when the city manager pays a money zone: it hides (with its offer) and gives its id.</summary>
    public int ID()
    {
        Visible.SetActive(false);
        _ShowAdPanel?.SetActive(false);
        int stored = Store.GetInt(Key, 0);
        Log.Info(SaveKeys.Number(stored) + SaveKeys.Number(id));
        return id;
    }

    protected override void OnDestroy()
    {
        // A zone that goes with its city must not be called by the next one.
        for (; _subscriptions > 0; _subscriptions--) CityAdManager.OnGettingRewardZoneIndex -= _pass;
    }
}
