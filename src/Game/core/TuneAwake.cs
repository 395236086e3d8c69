using CamberCity.Platform.Objects;

namespace CamberCity.Game.Core;

/// <summary>Opens the garage either in its normal view or straight in the tuning panel, as the store says.</summary>
public sealed class TuneAwake : Component
{
    public List<GameObject> StartObject = new();
    public GameObject? TunePanel;

    protected override void Awake()
    {
        bool tuning = Store.IsFlagSet(SaveKeys.Tuning);
        foreach (var o in StartObject) o.SetActive(!tuning);
        TunePanel?.SetActive(tuning);
    }
}
