using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;

namespace CamberCity.Game.Tuning;

/// <summary>
/// The skin loader on every car: puts the stored skin on the body, previews another one, stores a bought
/// skin and keeps the paint switch of the same car working on whatever skin the body wears.
/// </summary>
/// <remarks>
/// <para>Every slot of the body gets its own copy of the skin, so painting the body never changes the skin
/// itself (a later purchase reads the skin's own colour from it).</para>
/// <para>The paint and the loader both act when the car is created, in either order. Whichever comes last
/// leaves the bought paint on the stored skin: the loader repaints once it has put the skin on, if the paint
/// switch is already up; otherwise the paint switch paints the skin when it wakes.</para>
/// <para>A skin takes paint when <see cref="PaintableSkins"/> says so; a skin it says nothing about takes
/// paint unless it carries a pattern texture. "IsPaintMaterial" is kept true to the skin the car on display
/// wears (3 or 0), but the paint shop asks the car itself.</para>
/// </remarks>
public sealed class MaterialLoader : Component
{
    public MeshRenderer? CarBody;
    public List<Material> MaterialsArray = new();
    public BodyColorSwitch? _carBodyPaint;
    public List<Material> BodyMaterials = new();
    public int CarID;

    /// <summary>Entry k: whether skin k takes the player's paint.</summary>
    public List<bool> PaintableSkins = new();

    /// <summary>The skin the body shows now (a preview included).</summary>
    public int CurrentSkin { get; private set; } = -1;

    /// <summary>The stored skin number of a car (0 when none is stored).</summary>
    public static int StoredSkin(Platform.Storage.IKeyValueStore store, int carId) => store.GetInt(SaveKeys.PerCar(carId, SaveKeys.BodyMaterial));

    public bool TakesPaint(int index)
    {
        if (index < 0 || index >= MaterialsArray.Count) return false;
        if (index < PaintableSkins.Count) return PaintableSkins[index];
        return MaterialsArray[index].Texture is null;
    }

    protected override void Awake()
    {
        if (CarBody is null)
        {
            Log.Error($"MaterialLoader on '{Name}' (car {CarID}): no body renderer is set; skins cannot show");
            return;
        }
        BodyMaterials = new List<Material>(CarBody.Materials);
        if (MaterialsArray.Count == 0)
        {
            Log.Warning($"MaterialLoader on '{Name}' (car {CarID}): the car has no skins; the body keeps its material");
            return;
        }
        int stored = StoredSkin(Store, CarID);
        if (stored < 0 || stored >= MaterialsArray.Count)
        {
            Log.Warning($"MaterialLoader on '{Name}' (car {CarID}): stored skin {stored} does not exist ({MaterialsArray.Count} skins); wearing skin 0");
            stored = 0;
        }
        Store.SetFlag(SaveKeys.IsPaintMaterial, TakesPaint(stored));
        SwitchMaterialStart(stored);
        if (_carBodyPaint is { HasWoken: true }) _carBodyPaint.Decline();
    }

    /// <summary>Puts skin <paramref name="index"/> in every slot of the body (a preview); stores nothing.</summary>
    public void SwitchMaterial(int index)
    {
        if (CarBody is null) return;
        if (index < 0 || index >= MaterialsArray.Count)
        {
            Log.Warning($"MaterialLoader on '{Name}' (car {CarID}): there is no skin {index} ({MaterialsArray.Count} skins)");
            return;
        }
        int slots = Math.Max(1, BodyMaterials.Count);
        var list = new List<Material>(slots);
        for (int i = 0; i < slots; i++) list.Add(MaterialsArray[index].Clone());
        CarBody.Materials = list;
        CurrentSkin = index;
    }

    /// <summary>Puts skin <paramref name="index"/> on and hands the body's new materials to the paint switch.</summary>
    public void SwitchMaterialStart(int index)
    {
        SwitchMaterial(index);
        HandToPaint();
    }

    /// <summary>Stores skin <paramref name="index"/> as the car's skin and its own colour as the car's paint.</summary>
    public void SaveMaterial(int index)
    {
        if (index < 0 || index >= MaterialsArray.Count)
        {
            Log.Warning($"MaterialLoader on '{Name}' (car {CarID}): there is no skin {index} to store");
            return;
        }
        Store.SetInt(SaveKeys.PerCar(CarID, SaveKeys.BodyMaterial), index);
        Store.SetFlag(SaveKeys.IsPaintMaterial, TakesPaint(index));
        if (CurrentSkin != index) SwitchMaterial(index);
        HandToPaint();
        var own = MaterialsArray[index].Color;
        Store.SetFloat(SaveKeys.PerCar(CarID, SaveKeys.BodyRed), own.R);
        Store.SetFloat(SaveKeys.PerCar(CarID, SaveKeys.BodyGreen), own.G);
        Store.SetFloat(SaveKeys.PerCar(CarID, SaveKeys.BodyBlue), own.B);
        // The body already shows the skin's colour; this brings the paint switch's idea of it in line, so the
        // paint shop opens on the colour the player sees.
        _carBodyPaint?.Decline();
    }

    /// <summary>Puts the stored skin back and repaints it with the stored paint colour.</summary>
    public void DeclineMaterial()
    {
        int stored = StoredSkin(Store, CarID);
        if (stored < 0 || stored >= MaterialsArray.Count) stored = 0;
        SwitchMaterial(stored);
        HandToPaint();
        _carBodyPaint?.Decline();
    }

    private void HandToPaint()
    {
        if (_carBodyPaint is null || CarBody is null) return;
        _carBodyPaint.BodyMaterials = CarBody.Materials;
        _carBodyPaint.TakesPaint = TakesPaint(CurrentSkin);
    }
}
