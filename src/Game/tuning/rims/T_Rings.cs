using CamberCity.Game.Core;
using CamberCity.Platform.Objects;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The rim switch on every car: for each of the fifteen rim models the objects that make it up on this car,
/// and on the car's first frame exactly the stored set shown.
/// </summary>
public sealed class T_Rings : Component
{
    public const int RimCount = 15;

    public int carID;
    public GameObject[] Ring_0 = [];
    public GameObject[] Ring_1 = [];
    public GameObject[] Ring_2 = [];
    public GameObject[] Ring_3 = [];
    public GameObject[] Ring_4 = [];
    public GameObject[] Ring_5 = [];
    public GameObject[] Ring_6 = [];
    public GameObject[] Ring_7 = [];
    public GameObject[] Ring_8 = [];
    public GameObject[] Ring_9 = [];
    public GameObject[] Ring_10 = [];
    public GameObject[] Ring_11 = [];
    public GameObject[] Ring_12 = [];
    public GameObject[] Ring_13 = [];
    public GameObject[] Ring_14 = [];

    /// <summary>The stored rim number of a car (0 when none is stored).</summary>
    public static int StoredRim(Platform.Storage.IKeyValueStore store, int carId) => store.GetInt(SaveKeys.PerCar(carId, SaveKeys.RingId));

    /// <summary>The objects of rim model <paramref name="id"/>, or null outside 0..14.</summary>
    public GameObject[]? Set(int id) => id switch
    {
        0 => Ring_0, 1 => Ring_1, 2 => Ring_2, 3 => Ring_3, 4 => Ring_4,
        5 => Ring_5, 6 => Ring_6, 7 => Ring_7, 8 => Ring_8, 9 => Ring_9,
        10 => Ring_10, 11 => Ring_11, 12 => Ring_12, 13 => Ring_13, 14 => Ring_14,
        _ => null,
    };

    /// <summary>Shows or hides every object of rim model <paramref name="id"/>; a number outside 0..14 changes nothing.</summary>
    public void SetRing(int id, bool state)
    {
        var set = Set(id);
        if (set is null) return;
        for (int i = 0; i < set.Length; i++) set[i]?.SetActive(state);
    }

    protected override void Start()
    {
        int stored = StoredRim(Store, carID);
        for (int k = 0; k < RimCount; k++) SetRing(k, false);
        if (stored < 0 || stored >= RimCount)
        {
            // Only the shop writes the key, with a number it has a button for; a car without rims looks broken.
            Log.Warning($"T_Rings on '{Name}' (car {carID}): stored rim {stored} does not exist; showing rim 0");
            stored = 0;
        }
        SetRing(stored, true);
    }
}
